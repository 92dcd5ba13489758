using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyward.Platform.Diagnostics;

namespace Skyward.Platform.Physics;

/// <summary>
/// An upright capsule moved by code rather than by forces: <see cref="Move"/> slides it along what it meets
/// (collide and slide), climbing slopes up to <see cref="SlopeLimit"/>, and reports which sides touched. Others
/// collide with it as with static geometry that moves, and it sets off triggers.
/// </summary>
public sealed class CharacterMover : Collider
{
    private const int MaxIterations = 5;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _slopeLimit = 45f;
    private float _skinWidth = 0.02f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Tip-to-tip height of the capsule.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Steepest slope in degrees that counts as ground.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : _slopeLimit;
    }

    /// <summary>Gap kept between the capsule and what it touches (m).</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = float.IsFinite(value) && value > 0f ? value : _skinWidth;
    }

    /// <summary>True when the last move ended standing on ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Sides touched during the last move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>Velocity of the last move (displacement actually made over the frame time).</summary>
    public Vector3 Velocity { get; private set; }

    private float HalfLength => MathF.Max(0f, _height * 0.5f - _radius);

    internal override bool HasVolume => false;

    internal override void PlaceShape(in ShapeFrame frame, ColliderShape shape) =>
        shape.Translation = frame.Map(Center).ToJ();

    internal override bool Validate(Vector3 scale, out string problem)
    {
        if (!float.IsFinite(_radius) || !float.IsFinite(_height) || _radius <= 0f || _height <= 0f)
        {
            problem = $"character capsule radius {_radius} and height {_height} must be positive and finite";
            return false;
        }
        problem = "";
        return true;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var half = HalfLength;
        RigidBodyShape inner = half > 1e-5f ? new CapsuleShape(_radius, half * 2f) : new SphereShape(_radius);
        into.Add(new ColliderShape(this, inner, frame.Map(Center).ToJ(), Jitter2.LinearMath.JMatrix.Identity));
    }

    /// <summary>Moves the capsule by a displacement, sliding along obstacles; returns the sides touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!JitterConvert.IsFinite(motion))
        {
            Log.Error($"Physics: character move {motion} rejected on '{NodePath}' (not finite).");
            return CollisionFlags.None;
        }
        var world = World ?? PhysicsWorld.Of(this);
        world.EnsureReady();
        var node = Node;
        var start = node.Position;
        var centre = start + Center;
        var remaining = motion;
        var flags = CollisionFlags.None;
        var groundCos = MathF.Cos(_slopeLimit * (MathF.PI / 180f));
        var mask = (int)world.LayerMaskFor(node.Layer);
        var self = StaticHolder;
        var half = HalfLength;
        var grounded = false;

        for (var i = 0; i < MaxIterations && remaining.LengthSquared() > 1e-12f; i++)
        {
            var len = remaining.Length();
            var dir = remaining / len;
            if (!world.SweepCapsule(centre, _radius, half, remaining, mask, self, out var dist, out var normal, out _))
            {
                centre += remaining;
                break;
            }
            var step = MathF.Max(0f, dist - _skinWidth);
            centre += dir * step;
            if (normal.Y >= groundCos)
            {
                flags |= CollisionFlags.Below;
                grounded = true;
            }
            else if (normal.Y <= -0.7f)
            {
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
            }
            remaining -= dir * step;
            // slide: keep only the part of the rest that runs along the surface
            remaining -= normal * Vector3.Dot(remaining, normal);
            if (dist <= _skinWidth * 0.5f) centre += normal * (_skinWidth * 0.5f);
        }

        if (!grounded && motion.Y <= 0f &&
            world.SweepCapsule(centre, _radius, half, new Vector3(0f, -2f * _skinWidth, 0f), mask, self, out _, out var gn, out _) &&
            gn.Y >= groundCos)
        {
            grounded = true;
            flags |= CollisionFlags.Below;
        }

        node.Position = centre - Center;
        IsGrounded = grounded;
        CollisionFlags = flags;
        var dt = world.Engine.Time.DeltaTime;
        Velocity = dt > 0f ? (node.Position - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves at a speed for the frame's time, with gravity; returns whether it stands on ground.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        var world = World ?? PhysicsWorld.Of(this);
        var dt = world.Engine.Time.DeltaTime;
        Move((speed + world.Gravity) * dt);
        return IsGrounded;
    }
}
