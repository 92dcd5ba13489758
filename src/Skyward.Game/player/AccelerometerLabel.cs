using System.Collections;
using System.Globalization;
using System.Numerics;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>Diagnostic label: the device accelerometer raw, unfolded and as tilt angles, twice a second.</summary>
public class AccelerometerLabel : Component
{
    private const string Format = "+000.0000;-000.0000;+000.0000";
    public Text? label;

    protected override void Awake() => label = Node.GetComponent<Text>();

    protected override void Start() => StartCoroutine(Loop());

    private IEnumerator Loop()
    {
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            if (label != null) label.Content = Describe(Platform.Input.Input.Acceleration);
            yield return wait;
        }
    }

    public static string Describe(Vector3 a) =>
        $"({F(a.X)}, {F(a.Y)}, {F(a.Z)})\n" + FormatInput(a) + "\n" + FormatInputCosine(a);

    public static string FormatInput(Vector3 a) => $"({F(CenterAngle(a.X, a.Y))}, {F(a.Y)}, {F(CenterAngle(a.Z, a.Y))})";

    public static string FormatInputCosine(Vector3 a) =>
        $"({F(CenterAngleCosine(a.X, a.Y))}, {F(a.Y)}, {F(CenterAngleCosine(a.Z, a.Y))})";

    /// <summary>Unfolds a tilt component into −2..2 so readings past the horizontal continue the scale.</summary>
    public static float CenterAngle(float xz, float y)
    {
        var c = Math.Clamp(xz, -1f, 1f);
        if (y > 0f) return (c > 0f ? 2f : -2f) - c;
        return c;
    }

    /// <summary>Tilt angle in degrees over a full turn.</summary>
    public static float CenterAngleCosine(float xz, float y)
    {
        var a = MathF.Acos(Math.Clamp(xz, -1f, 1f)) * 57.29578f;
        if (y <= 0f) return 90f - a;
        return a <= 90f ? a + 90f : a - 270f;
    }

    private static string F(float v) => v.ToString(Format, CultureInfo.InvariantCulture);
}
