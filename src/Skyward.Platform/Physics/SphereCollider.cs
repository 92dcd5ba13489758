/*
 * Supplies the ball shape that collides and the mass figures that go with it, both sized by the
 * same scaled radius. The radius setter stores whatever it is given and flags the change; Validate
 * is where a bad value is refused.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyward.Platform.Physics;

/// <summary>A ball of <see cref="Radius"/> (scaled by the node's largest scale) around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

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

    /// <summary>
    /// Absolute values keep a mirrored node's radius positive: 0.5 under scale (1, -3, 2) gives
    /// 1.5.
    /// </summary>
    private float Scaled(Vector3 scale) => _radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));

    internal override bool Validate(Vector3 scale, out string problem)
    {
        var r = Scaled(scale);
        if (!float.IsFinite(r) || _radius <= 0f || r <= 0f)
        {
            problem = $"sphere radius {_radius} (scaled {r}) must be positive and finite";
            return false;
        }
        problem = "";
        return true;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var inner = new SphereShape(Scaled(frame.Scale));
        into.Add(new ColliderShape(this, inner, frame.Map(Center).ToJ(), Jitter2.LinearMath.JMatrix.Identity));
    }

    /// <summary>
    /// Moves the centre only; the inner sphere keeps the radius it was created with.
    /// </summary>
    internal override void PlaceShape(in ShapeFrame frame, ColliderShape shape) =>
        shape.Translation = frame.Map(Center).ToJ();

    internal override MassProperties ComputeMass(in ShapeFrame frame)
    {
        var r = Scaled(frame.Scale);
        var v = 4f / 3f * MathF.PI * r * r * r;
        // Solid-ball inertia 2/5·m·r² with the volume as mass, so density counts as 1.
        var i = 0.4f * v * r * r;
        return MassProperties.FromPrincipal(v, frame.Map(Center), new Vector3(i), Quaternion.Identity);
    }
}
