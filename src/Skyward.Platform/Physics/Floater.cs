using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Platform.Physics;

/// <summary>
/// A float of a body (a hull section, a wing float, a pontoon) at its node: in the water it pushes the body up
/// by the weight of the water it displaces — all of <see cref="Volume"/> once its whole <see cref="Height"/> is
/// under — and the water holds it back along its own axes, lightly along its length and hard across it and
/// up and down (a hull glides forwards but does not slide sideways). Several floats along a hull carry and right
/// it. The drag never does more in a step than stop the float's motion through the water.
/// </summary>
public sealed class Floater : Component
{
    private float _volume = 1f;
    private float _height = 1f;
    private float _forwardDrag = 50f;
    private float _sideDrag = 2000f;
    private float _verticalDrag = 2000f;
    private float _density = 1000f;

    internal RigidBody? Body;

    /// <summary>Water displaced (m³) with the float wholly under.</summary>
    public float Volume
    {
        get => _volume;
        set => Set(ref _volume, value, "float volume", positive: true);
    }

    /// <summary>Height (m) of the float about its node: it starts to float at its node − Height/2, and is under at + Height/2.</summary>
    public float Height
    {
        get => _height;
        set => Set(ref _height, value, "float height", positive: true);
    }

    /// <summary>Water drag along the float's forward axis at full immersion (N per (m/s)², per m/s below 1 m/s).</summary>
    public float ForwardDrag
    {
        get => _forwardDrag;
        set => Set(ref _forwardDrag, value, "forward water drag", positive: false);
    }

    /// <summary>Water drag across the float (along its right axis) at full immersion (N per (m/s)², per m/s below 1 m/s).</summary>
    public float SideDrag
    {
        get => _sideDrag;
        set => Set(ref _sideDrag, value, "side water drag", positive: false);
    }

    /// <summary>Water drag up and down (along its up axis) at full immersion (N per (m/s)², per m/s below 1 m/s).</summary>
    public float VerticalDrag
    {
        get => _verticalDrag;
        set => Set(ref _verticalDrag, value, "vertical water drag", positive: false);
    }

    /// <summary>Density of the water (kg/m³).</summary>
    public float WaterDensity
    {
        get => _density;
        set => Set(ref _density, value, "water density", positive: true);
    }

    /// <summary>Turn (degrees about the node's up axis, positive to the right) of the float's drag axes: a water rudder.</summary>
    public float SteerAngle
    {
        get => _steer;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"Physics: float steer angle {value} rejected on '{Node?.Path ?? "(detached)"}' (not finite).");
                return;
            }
            _steer = value;
        }
    }

    private float _steer;

    /// <summary>Share of the float under water in the last step (0 out of the water, 1 wholly under).</summary>
    public float Immersion { get; private set; }

    /// <summary>Whether the float touched the water in the last step.</summary>
    public bool InWater => Immersion > 0f;

    /// <summary>The force the water put on the body at the float in the last step (N).</summary>
    public Vector3 LastForce { get; private set; }

    protected internal override void OnEnable()
    {
        Immersion = 0f;
        Body = null;
        PhysicsWorld.Of(this).AddFloater(this);
    }

    protected internal override void OnDisable()
    {
        Immersion = 0f;
        PhysicsWorld.Of(this).RemoveFloater(this);
        Body = null;
    }

    /// <summary>Immersion of a float of height <paramref name="height"/> centred at <paramref name="y"/> in water standing at <paramref name="level"/>.</summary>
    public static float ImmersionAt(float y, float height, float level) => Math.Clamp((level - (y - height * 0.5f)) / height, 0f, 1f);

    internal void Simulate(PhysicsWorld world, float dt)
    {
        LastForce = Vector3.Zero;
        var body = Body;
        var node = Node;
        var p = node.Position;
        if (body == null || body.JBody == null || body.IsKinematic || !world.TryGetWaterLevel(p.X, p.Z, out var level))
        {
            Immersion = 0f;
            return;
        }
        Immersion = ImmersionAt(p.Y, _height, level);
        if (Immersion <= 0f) return;

        var force = new Vector3(0f, _density * world.Gravity.Length() * _volume * Immersion, 0f);
        var v = body.GetPointVelocity(p);
        var arm = p - body.WorldCenterOfMass;
        var forward = node.Forward;
        var right = node.Right;
        if (_steer != 0f)
        {
            var turn = Quaternion.CreateFromAxisAngle(node.Up, _steer * (MathF.PI / 180f));
            forward = Vector3.Transform(forward, turn);
            right = Vector3.Transform(right, turn);
        }
        force += Drag(body, arm, v, forward, _forwardDrag, dt) + Drag(body, arm, v, right, _sideDrag, dt) +
                 Drag(body, arm, v, node.Up, _verticalDrag, dt);
        if (!JitterConvert.IsFinite(force)) return;
        LastForce = force;
        body.AddForceAtPosition(force, p);
    }

    /// <summary>
    /// Drag along one axis: quadratic in the speed through the water, and linear below 1 m/s so that a float
    /// bobbing slowly is damped too; never more than stops the float's motion along the axis within the step.
    /// </summary>
    private Vector3 Drag(RigidBody body, Vector3 arm, Vector3 velocity, Vector3 axis, float coefficient, float dt)
    {
        var speed = Vector3.Dot(velocity, axis);
        if (speed == 0f || coefficient <= 0f) return Vector3.Zero;
        var magnitude = DragMagnitude(coefficient, speed) * Immersion;
        var compliance = body.PointCompliance(arm, axis, arm, axis);
        if (compliance > 0f) magnitude = MathF.Min(magnitude, MathF.Abs(speed) / (compliance * dt));
        return -MathF.Sign(speed) * magnitude * axis;
    }

    /// <summary>The drag (N) of a wholly immersed float moving at <paramref name="speed"/> along an axis with this coefficient.</summary>
    public static float DragMagnitude(float coefficient, float speed) => coefficient * MathF.Abs(speed) * MathF.Max(MathF.Abs(speed), 1f);

    private void Set(ref float field, float value, string what, bool positive)
    {
        if (!float.IsFinite(value) || value < 0f || (positive && value <= 0f))
        {
            Log.Error($"Physics: {what} {value} rejected on '{Node?.Path ?? "(detached)"}' (must be {(positive ? "positive" : "not negative")} and finite).");
            return;
        }
        field = value;
    }
}
