using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// A paved runway along its node's Z axis, top face at the node's origin, built on wake: asphalt with white
/// threshold stripes, runway numbers (the magnetic-style heading in tens of degrees, from the node's yaw),
/// touchdown-zone and aiming-point bars, edge lines and a dashed centre line, all painted into the top face.
/// A <see cref="BoxCollider"/> of the same slab is added (on the node's layer), so wheels roll exactly on the
/// drawn surface.
/// </summary>
public sealed class RunwaySurface : Component
{
    // 3 × 5 dot digits, top row first; each dot is one stroke cell of a runway number
    private static readonly string[] s_digits =
    [
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
    ];

    public float Length { get; set; } = 1200f;
    public float Width { get; set; } = 30f;
    public float Thickness { get; set; } = 0.3f;
    public Color AsphaltColor { get; set; } = new(0.23f, 0.235f, 0.25f);
    public Color PaintColor { get; set; } = new(0.93f, 0.93f, 0.9f);
    public Color WearColor { get; set; } = new(0.17f, 0.17f, 0.18f);
    public bool AddCollider { get; set; } = true;

    public Mesh? Mesh { get; private set; }

    /// <summary>The runway number read when landing towards +Z (1..36).</summary>
    public int Number => NumberFor(Rotation.ToEuler(Node.Rotation).Y);

    protected internal override void Awake() => Build();

    public void Build()
    {
        Mesh = PaintedSlab.Build(Width, Length, Thickness, (Color32)AsphaltColor, Markings(), "Runway");
        var renderer = Node.GetComponent<MeshRenderer>() ?? Node.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh;
        if (AddCollider)
        {
            var box = Node.GetComponent<BoxCollider>() ?? Node.AddComponent<BoxCollider>();
            box.Size = new Vector3(Width, Thickness, Length);
            box.Center = new Vector3(0f, -Thickness * 0.5f, 0f);
        }
    }

    /// <summary>Runway number for a heading in degrees: tens of degrees, 36 for north.</summary>
    public static int NumberFor(float headingDegrees)
    {
        var n = (int)MathF.Round(Mathf.NormalizeAngle360(headingDegrees) / 10f) % 36;
        return n == 0 ? 36 : n;
    }

    /// <summary>Every painted mark, in the slab's local (x, z).</summary>
    public List<PaintRect> Markings()
    {
        var paint = new List<PaintRect>();
        var white = (Color32)PaintColor;
        var wear = (Color32)WearColor;
        var hx = Width * 0.5f;
        var hz = Length * 0.5f;
        var k = Math.Clamp(Width / 30f, 0.4f, 2f);

        // tyre wear first, so paint lies over it
        foreach (var dir in new[] { -1f, 1f })
        {
            var start = dir < 0 ? -hz + 120f : hz - 420f;
            paint.Add(new PaintRect(-3.5f * k, start, 3.5f * k, start + 300f, wear));
        }

        // edge lines
        paint.Add(new PaintRect(-hx + 0.3f, -hz + 3f, -hx + 1.2f, hz - 3f, white));
        paint.Add(new PaintRect(hx - 1.2f, -hz + 3f, hx - 0.3f, hz - 3f, white));

        var number = Number;
        var opposite = (number + 18 - 1) % 36 + 1;
        AddEnd(paint, -1f, number, white, k);
        AddEnd(paint, 1f, opposite, white, k);

        // dashed centre line between the two numbers
        var from = -hz + 66f;
        var to = hz - 66f;
        for (var z = from; z + 30f <= to; z += 50f) paint.Add(new PaintRect(-0.45f, z, 0.45f, z + 30f, white));
        return paint;
    }

    /// <summary>Threshold stripes, number, touchdown and aiming bars at one end (−1: the −Z end, read towards +Z).</summary>
    private void AddEnd(List<PaintRect> paint, float end, int number, Color32 white, float k)
    {
        var hz = Length * 0.5f;
        // distance d from this threshold to a local z
        float Z(float d) => end < 0 ? -hz + d : hz - d;
        PaintRect Band(float x0, float x1, float d0, float d1) =>
            new(MathF.Min(x0, x1), MathF.Min(Z(d0), Z(d1)), MathF.Max(x0, x1), MathF.Max(Z(d0), Z(d1)), white);

        // threshold bar and stripes
        paint.Add(Band(-Width * 0.5f + 0.3f, Width * 0.5f - 0.3f, 2f, 3.8f));
        var stripes = Width >= 45f ? 6 : Width >= 30f ? 4 : 3;
        var stripe = 1.8f * k;
        var spacing = (Width * 0.5f - 2.2f) / stripes;
        for (var s = 0; s < stripes; s++)
        {
            var inner = 1.5f * k + s * spacing;
            paint.Add(Band(inner, inner + stripe, 6f, 36f));
            paint.Add(Band(-inner, -inner - stripe, 6f, 36f));
        }

        // the number: two digits (or one), 9 m tall, read by a pilot landing over this threshold
        var text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var digitWidth = 3f * k;
        var gap = 1.5f * k;
        var total = text.Length * digitWidth + (text.Length - 1) * gap;
        var cellW = digitWidth / 3f;
        var cellH = 9f / 5f;
        for (var c = 0; c < text.Length; c++)
        {
            var pattern = s_digits[text[c] - '0'];
            // the pilot's left is −X landing towards +Z and +X landing towards −Z
            var left = -total * 0.5f + c * (digitWidth + gap);
            for (var row = 0; row < 5; row++)
            {
                for (var col = 0; col < 3; col++)
                {
                    if (pattern[row * 3 + col] != '1') continue;
                    var x0 = left + col * cellW;
                    var x1 = x0 + cellW;
                    if (end > 0) (x0, x1) = (-x1, -x0);
                    // row 0 is the top of the digit: furthest from the threshold
                    var d1 = 48f + 9f - row * cellH;
                    var d0 = d1 - cellH;
                    paint.Add(Band(x0, x1, d0, d1));
                }
            }
        }

        // touchdown zone bars at 150 m, aiming point bars at 300 m
        for (var b = 0; b < 3; b++)
        {
            var x0 = 4.5f * k + b * 2.6f * k;
            paint.Add(Band(x0, x0 + 1.8f * k, 150f, 172.5f));
            paint.Add(Band(-x0, -x0 - 1.8f * k, 150f, 172.5f));
        }
        paint.Add(Band(4.5f * k, 8.5f * k, 300f, 345f));
        paint.Add(Band(-4.5f * k, -8.5f * k, 300f, 345f));
    }
}
