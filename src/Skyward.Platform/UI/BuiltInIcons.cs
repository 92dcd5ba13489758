/*
 * Draws white icons from formulas: Load turns a path into a key, finds that key's field function
 * in the static table, and hands it to ShapeField.Draw with the picture size. A field takes a
 * point of the picture's −1..1 square (y up) and returns a signed distance, negative inside the
 * shape and positive outside. Simple icons are lambdas in the table, the others are methods below
 * it, all built by combining ShapeField primitives. The functions keep no state, so an icon
 * depends only on its formula.
 */
using System.Numerics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;
using static Skyward.Platform.UI.ShapeField;

namespace Skyward.Platform.UI;

/// <summary>
/// White pictograms drawn by code for widgets to tint ("sprite": "UI/Icons/Pause"): media and navigation
/// signs, a gear, a lock, a star, a coin, a lightning bolt, a camera, a gift, a bag, a plane and a few more for
/// the panels; a flag, a hoop, a crate, a falling drop, a clock, a cross, a flame and a map pin for the
/// missions' blips. Registered as a last resort, so a picture file of the same path takes precedence; each is
/// drawn on first use.
/// </summary>
public sealed class BuiltInIcons : IResourceProvider
{
    public const string Folder = "UI/Icons/";
    private const int Size = 128;

    /// <summary>
    /// Keys ignore case and double as the names listed by Paths. Box takes a centre, half extents
    /// and a corner radius; Segment's last number is half the stroke's width, while Ring's is its
    /// full thickness. "Hoop" therefore covers radii 0.55 to 0.85.
    /// </summary>
    private static readonly Dictionary<string, Func<Vector2, float>> Fields = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Pause"] = p => Union(Box(p, new(-0.3f, 0f), new(0.14f, 0.6f), 0.06f), Box(p, new(0.3f, 0f), new(0.14f, 0.6f), 0.06f)),
        ["Play"] = p => Polygon(p, [new(-0.4f, -0.62f), new(-0.4f, 0.62f), new(0.62f, 0f)]),
        ["Close"] = p => Union(Segment(p, new(-0.5f, -0.5f), new(0.5f, 0.5f), 0.13f), Segment(p, new(-0.5f, 0.5f), new(0.5f, -0.5f), 0.13f)),
        ["Check"] = p => Union(Segment(p, new(-0.6f, 0.02f), new(-0.18f, -0.42f), 0.13f), Segment(p, new(-0.18f, -0.42f), new(0.62f, 0.48f), 0.13f)),
        ["ArrowLeft"] = p => Chevron(new Vector2(-p.X, p.Y)),
        ["ArrowRight"] = Chevron,
        ["Home"] = Home,
        ["Restart"] = Restart,
        ["Gear"] = Gear,
        ["Lock"] = Lock,
        ["Star"] = p => Star(p, 0.86f),
        ["Coin"] = p => Subtract(Circle(p, Vector2.Zero, 0.82f), Ring(p, Vector2.Zero, 0.6f, 0.09f)),
        ["Bolt"] = p => Polygon(p, [new(0.2f, 0.9f), new(-0.5f, -0.08f), new(-0.04f, -0.08f), new(-0.22f, -0.9f), new(0.5f, 0.12f), new(0.04f, 0.12f)]),
        ["Camera"] = Camera,
        ["Gift"] = Gift,
        ["Bag"] = Bag,
        ["Video"] = p => Subtract(Box(p, Vector2.Zero, new(0.8f, 0.56f), 0.16f),
            Polygon(p, [new(-0.22f, -0.3f), new(-0.22f, 0.3f), new(0.32f, 0f)])),
        ["Plane"] = Plane,
        ["Shield"] = p => Polygon(p, [new(0f, 0.86f), new(0.68f, 0.6f), new(0.6f, -0.1f), new(0f, -0.86f), new(-0.6f, -0.1f), new(-0.68f, 0.6f)]),
        ["Grid"] = p => Union(Union(Box(p, new(-0.4f, 0.4f), new(0.3f), 0.08f), Box(p, new(0.4f, 0.4f), new(0.3f), 0.08f)),
            Union(Box(p, new(-0.4f, -0.4f), new(0.3f), 0.08f), Box(p, new(0.4f, -0.4f), new(0.3f), 0.08f))),
        ["Exit"] = Exit,
        ["Music"] = Music,
        ["Flag"] = p => Union(Segment(p, new(-0.55f, -0.85f), new(-0.55f, 0.8f), 0.08f),
            Polygon(p, [new(-0.5f, 0.8f), new(0.65f, 0.5f), new(-0.5f, 0.12f)])),
        ["Hoop"] = p => Ring(p, Vector2.Zero, 0.7f, 0.3f),
        ["Crate"] = p => Union(Subtract(Box(p, Vector2.Zero, new(0.8f), 0.04f), Box(p, Vector2.Zero, new(0.62f))),
            Intersect(Box(p, Vector2.Zero, new(0.62f)), Union(Segment(p, new(-0.62f, -0.62f), new(0.62f, 0.62f), 0.1f), Segment(p, new(-0.62f, 0.62f), new(0.62f, -0.62f), 0.1f)))),
        ["Drop"] = p => Union(Circle(p, new(0f, -0.25f), 0.6f), Polygon(p, [new(-0.52f, -0.05f), new(0f, 0.9f), new(0.52f, -0.05f)])),
        ["Trophy"] = p => Union(Union(Polygon(p, [new(-0.6f, 0.8f), new(0.6f, 0.8f), new(0.4f, 0.05f), new(-0.4f, 0.05f)]),
            Box(p, new(0f, -0.3f), new(0.1f, 0.3f), 0.02f)), Box(p, new(0f, -0.72f), new(0.45f, 0.1f), 0.04f)),
        ["Clock"] = p => Union(Ring(p, Vector2.Zero, 0.79f, 0.18f), Union(Segment(p, Vector2.Zero, new(0f, 0.52f), 0.07f), Segment(p, Vector2.Zero, new(0.4f, 0f), 0.07f))),
        ["Cross"] = p => Union(Box(p, Vector2.Zero, new(0.25f, 0.8f)), Box(p, Vector2.Zero, new(0.8f, 0.25f))),
        ["Flame"] = p => Union(Circle(p, new(0f, -0.35f), 0.55f), Polygon(p, [new(-0.52f, -0.2f), new(0.1f, 0.92f), new(0.52f, -0.25f)])),
        ["Pin"] = p => Subtract(Union(Circle(p, new(0f, 0.25f), 0.6f), Polygon(p, [new(-0.5f, 0f), new(0f, -0.9f), new(0.5f, 0f)])), Circle(p, new(0f, 0.25f), 0.25f)),
    };

    /// <summary>Resource paths of every built-in icon.</summary>
    public static IEnumerable<string> Paths => Fields.Keys.Select(k => Folder + k);

    /// <summary>
    /// Returns null for another type, another folder or an unknown name. "ui/icons/pause" loses its
    /// first 9 characters and "pause" still finds "Pause".
    /// </summary>
    public object? Load(string path, Type type)
    {
        // Passes for Texture2D itself and for its base types, such as object.
        if (!type.IsAssignableFrom(typeof(Texture2D))) return null;
        // Must come before the slice below, which would throw on a path shorter than the prefix.
        if (!path.StartsWith(Folder, StringComparison.OrdinalIgnoreCase)) return null;
        return Fields.TryGetValue(path[Folder.Length..], out var field) ? Draw(path, Size, field) : null;
    }

    /// <summary>
    /// Two strokes meeting at the tip (0.32, 0), so it points right. "ArrowLeft" reuses it by
    /// negating p.X, so a change here alters both arrows.
    /// </summary>
    private static float Chevron(Vector2 p) =>
        Union(Segment(p, new(-0.22f, 0.6f), new(0.32f, 0f), 0.14f), Segment(p, new(0.32f, 0f), new(-0.22f, -0.6f), 0.14f));

    private static float Home(Vector2 p)
    {
        var roof = Polygon(p, [new(-0.86f, 0.04f), new(0f, 0.82f), new(0.86f, 0.04f)]);
        var body = Box(p, new(0f, -0.36f), new(0.56f, 0.44f), 0.05f);
        // Reaches down to −0.82, just past the body's bottom at −0.8, so the cut leaves no sill.
        var door = Box(p, new(0f, -0.52f), new(0.15f, 0.3f));
        return Subtract(Union(roof, body), door);
    }

    private static float Restart(Vector2 p)
    {
        // an arc open at the upper right, running counter-clockwise, with an arrow head at its end
        var arc = Ring(p, Vector2.Zero, 0.56f, 0.16f);
        // A wedge from the centre between 0.1 and 1.3 radians (about 6° to 74°). Its corners lie
        // at distance 2, so its far side, about 1.65 away, clears the ring's outer radius of 0.64.
        var gap = Polygon(p, [Vector2.Zero, new(2f * MathF.Cos(0.1f), 2f * MathF.Sin(0.1f)), new(2f * MathF.Cos(1.3f), 2f * MathF.Sin(1.3f))]);
        var head = Polygon(p, [new(0.3f, 0.06f), new(0.82f, 0.06f), new(0.56f, 0.42f)]);
        // The head lies inside the wedge, so it has to be added after the cut or it would be
        // removed with the arc.
        return Union(Subtract(arc, gap), head);
    }

    private static float Gear(Vector2 p)
    {
        var r = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        const int teeth = 8;
        var sector = MathF.Tau / teeth;
        // Folds the angle onto the nearest tooth, so one box serves all eight. With 45° sectors,
        // 100° rounds to tooth 2 (90°) and leaves 10°; the result stays within ±22.5°.
        var local = angle - sector * MathF.Round(angle / sector);
        var q = new Vector2(MathF.Cos(local), MathF.Sin(local)) * r;
        // Spans 0.54 to 0.9 along the radius, so its root overlaps the wheel of radius 0.6.
        var tooth = Box(q, new(0.72f, 0f), new(0.18f, 0.13f), 0.04f);
        var wheel = Circle(p, Vector2.Zero, 0.6f);
        return Subtract(Union(wheel, tooth), Circle(p, Vector2.Zero, 0.24f));
    }

    private static float Lock(Vector2 p)
    {
        var body = Box(p, new(0f, -0.32f), new(0.56f, 0.44f), 0.1f);
        // The negated height is a half-plane that is negative above y = 0.18; intersecting with it
        // keeps the ring's upper half.
        var arc = Intersect(Ring(p, new(0f, 0.18f), 0.34f, 0.14f), -(p.Y - 0.18f));
        // Half-width 0.07 matches the ring's thickness of 0.14, so the legs continue the arc
        // without a step and end inside the body, whose top is at 0.12.
        var legs = Union(Segment(p, new(-0.34f, 0.18f), new(-0.34f, -0.1f), 0.07f), Segment(p, new(0.34f, 0.18f), new(0.34f, -0.1f), 0.07f));
        var keyhole = Union(Circle(p, new(0f, -0.24f), 0.11f), Box(p, new(0f, -0.44f), new(0.05f, 0.14f)));
        return Subtract(Union(body, Union(arc, legs)), keyhole);
    }

    /// <summary>
    /// Builds the ten corners anew for each point evaluated; the stack buffer keeps that free of
    /// heap allocation.
    /// </summary>
    private static float Star(Vector2 p, float radius)
    {
        Span<Vector2> v = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starts at the top and steps 36° counter-clockwise; even corners are tips, odd ones
            // notches at 0.42 of the radius (0.86 gives about 0.36).
            var a = MathF.PI / 2f + i * MathF.PI / 5f;
            var r = i % 2 == 0 ? radius : radius * 0.42f;
            v[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(p, v);
    }

    private static float Camera(Vector2 p)
    {
        var body = Union(Box(p, new(0f, -0.12f), new(0.8f, 0.5f), 0.14f), Box(p, new(-0.2f, 0.42f), new(0.26f, 0.14f), 0.06f));
        var lens = Ring(p, new(0f, -0.12f), 0.27f, 0.09f);
        // The inner subtraction spares the lens ring and centre dot from the hole, so only the
        // bands 0.12–0.225 and 0.315–0.36 are cut out.
        return Subtract(body, Subtract(Circle(p, new(0f, -0.12f), 0.36f), Union(lens, Circle(p, new(0f, -0.12f), 0.12f))));
    }

    private static float Gift(Vector2 p)
    {
        var box = Union(Box(p, new(0f, -0.34f), new(0.62f, 0.44f), 0.05f), Box(p, new(0f, 0.2f), new(0.74f, 0.14f), 0.04f));
        var ribbon = Box(p, new(0f, -0.1f), new(0.06f, 0.72f));
        var bow = Union(Ring(p, new(-0.2f, 0.5f), 0.16f, 0.08f), Ring(p, new(0.2f, 0.5f), 0.16f, 0.08f));
        // The bow is clipped at 0.36, leaving a 0.02 gap above the lid, and joins after the ribbon
        // is cut.
        return Union(Subtract(box, ribbon), Intersect(bow, -(p.Y - 0.36f)));
    }

    private static float Bag(Vector2 p)
    {
        var body = Polygon(p, [new(-0.66f, 0.3f), new(0.66f, 0.3f), new(0.74f, -0.82f), new(-0.74f, -0.82f)]);
        // Clipped at the body's top edge, so only the upper half of the ring shows.
        var handle = Intersect(Ring(p, new(0f, 0.3f), 0.32f, 0.11f), -(p.Y - 0.3f));
        return Union(body, handle);
    }

    private static float Plane(Vector2 p)
    {
        var fuselage = Segment(p, new(0f, -0.78f), new(0f, 0.8f), 0.12f);
        // Corners follow the outline in order; the one at (0, 0.02) is a notch that sweeps the
        // wings back.
        var wings = Polygon(p, [new(-0.92f, -0.02f), new(0f, 0.34f), new(0.92f, -0.02f), new(0.92f, -0.18f), new(0f, 0.02f), new(-0.92f, -0.18f)]);
        var tail = Polygon(p, [new(-0.38f, -0.72f), new(0f, -0.56f), new(0.38f, -0.72f), new(0.38f, -0.84f), new(0f, -0.74f), new(-0.38f, -0.84f)]);
        return Union(fuselage, Union(wings, tail));
    }

    private static float Exit(Vector2 p)
    {
        var frame = Subtract(Box(p, new(-0.3f, 0f), new(0.5f, 0.78f), 0.08f), Box(p, new(-0.3f, 0f), new(0.36f, 0.64f), 0.02f));
        // Cuts through the frame's right wall (x 0.06 to 0.2) between y −0.3 and 0.3.
        var opening = Box(p, new(0.2f, 0f), new(0.16f, 0.3f));
        var arrow = Union(Segment(p, new(-0.2f, 0f), new(0.72f, 0f), 0.09f),
            Union(Segment(p, new(0.72f, 0f), new(0.46f, 0.26f), 0.09f), Segment(p, new(0.72f, 0f), new(0.46f, -0.26f), 0.09f)));
        // The arrow passes through the opening, so it is added last to stay whole.
        return Union(Subtract(frame, opening), arrow);
    }

    private static float Music(Vector2 p)
    {
        var heads = Union(Circle(p, new(-0.42f, -0.52f), 0.22f), Circle(p, new(0.42f, -0.38f), 0.22f));
        var stems = Union(Segment(p, new(-0.24f, -0.5f), new(-0.24f, 0.62f), 0.07f), Segment(p, new(0.6f, -0.36f), new(0.6f, 0.76f), 0.07f));
        // Its ends at −0.31 and 0.67 line up with the stems' outer edges (centre ∓ 0.07); move
        // them together.
        var beam = Polygon(p, [new(-0.31f, 0.5f), new(0.67f, 0.64f), new(0.67f, 0.84f), new(-0.31f, 0.7f)]);
        return Union(heads, Union(stems, beam));
    }
}
