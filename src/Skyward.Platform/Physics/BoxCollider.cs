/*
 * Keeps a box's size and derives its Jitter shape and mass from it. The setter stores a value and
 * asks for a rebuild; both shape and mass then use the absolute scaled size and the same frame, so
 * they describe one solid.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyward.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (in the node's local axes, scaled with the node) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    [Content.ContentLimit(Content.ContentLimitAttribute.Size, "size")]
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            MarkShapeChanged();
        }
    }

    private Vector3 Scaled(Vector3 scale) => Vector3.Abs(_size * scale);

    internal override bool Validate(Vector3 scale, out string problem)
    {
        var s = _size * scale;
        // Tests the signed product, so a negative scale on a positive size is refused. NaN slips
        // past the <= comparisons, hence the finite check.
        if (!JitterConvert.IsFinite(s) || s.X <= 0f || s.Y <= 0f || s.Z <= 0f)
        {
            problem = $"box size {_size} (scaled {s}) must be positive and finite on every axis";
            return false;
        }
        problem = "";
        return true;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var inner = new BoxShape(Scaled(frame.Scale).ToJ());
        var at = frame.Map(Center).ToJ();
        into.Add(new ColliderShape(this, inner, at, frame.Rotation.ToJMatrix()));
    }

    internal override MassProperties ComputeMass(in ShapeFrame frame)
    {
        var s = Scaled(frame.Scale);
        var v = s.X * s.Y * s.Z;
        // Solid box at unit density: 1×2×3 gives v = 6 and an X moment of (4 + 9) · 6/12 = 6.5.
        var principal = new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) * (v / 12f);
        return MassProperties.FromPrincipal(v, frame.Map(Center), principal, frame.Rotation);
    }
}
