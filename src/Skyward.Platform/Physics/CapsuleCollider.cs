/*
 * Turns a radius, a tip-to-tip height and an axis into a Jitter capsule and its mass. The work is
 * done for a capsule along Y, then turned by AxisRotation; creation, placement and mass must share
 * that turn, or shape and inertia would disagree. Validation, creation and mass all take their
 * dimensions from Scaled, and the setters only store a value and request a rebuild.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyward.Platform.Physics;

/// <summary>Axis of a capsule in its node's local axes.</summary>
public enum CapsuleDirection
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule: a cylinder of <see cref="Radius"/> capped by half-balls, <see cref="Height"/> long from tip to tip,
/// along <see cref="Direction"/> around <see cref="Collider.Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    [Content.ContentLimit(Content.ContentLimitAttribute.Size, "size")]
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Tip-to-tip length; never shorter than the diameter.</summary>
    [Content.ContentLimit(Content.ContentLimitAttribute.Size, "size")]
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            MarkShapeChanged();
        }
    }

    /// <summary>
    /// The larger cross-axis scale widens the radius, since a capsule stays round. Along Y with
    /// radius 0.5, height 2 and scale (1, 2, 3), the radius is 1.5 and the straight part 2 · 2 − 3
    /// = 1.
    /// </summary>
    private (float radius, float cylinder) Scaled(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float axis, r;
        switch (_direction)
        {
            case CapsuleDirection.X: axis = s.X; r = MathF.Max(s.Y, s.Z); break;
            case CapsuleDirection.Z: axis = s.Z; r = MathF.Max(s.X, s.Y); break;
            default: axis = s.Y; r = MathF.Max(s.X, s.Z); break;
        }
        var radius = _radius * r;
        // A height below the diameter gives zero here, leaving a ball.
        var cylinder = MathF.Max(0f, _height * axis - 2f * radius);
        return (radius, cylinder);
    }

    /// <summary>Turns the Y-aligned capsule onto the chosen axis.</summary>
    private Quaternion AxisRotation => _direction switch
    {
        CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override bool Validate(Vector3 scale, out string problem)
    {
        var (r, c) = Scaled(scale);
        // The raw height needs its own test, because the clamp in Scaled turns a negative one into
        // a valid-looking zero cylinder.
        if (!float.IsFinite(r) || !float.IsFinite(c) || _radius <= 0f || r <= 0f || _height <= 0f || !float.IsFinite(_height))
        {
            problem = $"capsule radius {_radius} and height {_height} must be positive and finite";
            return false;
        }
        problem = "";
        return true;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var (r, c) = Scaled(frame.Scale);
        RigidBodyShape inner = c > 1e-5f ? new CapsuleShape(r, c) : new SphereShape(r);
        // The right-hand factor acts first: Y is turned onto the chosen axis, then into the body's
        // frame.
        var rot = frame.Rotation * AxisRotation;
        into.Add(new ColliderShape(this, inner, frame.Map(Center).ToJ(), rot.ToJMatrix()));
    }

    /// <summary>
    /// Overridden because the base placement uses the frame's rotation alone, which would stand an
    /// X or Z capsule back along Y.
    /// </summary>
    internal override void PlaceShape(in ShapeFrame frame, ColliderShape shape)
    {
        shape.Translation = frame.Map(Center).ToJ();
        shape.Transformation = (frame.Rotation * AxisRotation).ToJMatrix();
    }

    internal override MassProperties ComputeMass(in ShapeFrame frame)
    {
        var (r, h) = Scaled(frame.Scale);
        var vc = MathF.PI * r * r * h;
        var vs = 4f / 3f * MathF.PI * r * r * r;
        var axial = vc * r * r / 2f + vs * 0.4f * r * r;
        // The h terms carry the half-balls' inertia out to the cylinder's ends. At h = 0 both
        // moments reduce to a ball's, vs · 0.4 · r².
        var perp = vc * (r * r / 4f + h * h / 12f) + vs * (0.4f * r * r + h * h / 4f + 3f * h * r / 8f);
        // The axial moment sits in Y, matching the unturned capsule.
        return MassProperties.FromPrincipal(vc + vs, frame.Map(Center), new Vector3(perp, axial, perp),
            frame.Rotation * AxisRotation);
    }
}
