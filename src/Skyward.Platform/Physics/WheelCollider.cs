using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Platform.Physics;

/// <summary>
/// A wheel on a suspension, simulated with a ray: each fixed step a ray is cast down the node's −Y from the
/// suspension top (<see cref="Center"/>) over the suspension travel plus the radius. On contact the spring and
/// damper carry the load, the tyre's friction curves turn forward and sideways slip into grip, and the resulting
/// force pushes the body at the contact point. Motor and brake torques spin the wheel up and down; the steer angle
/// turns it about the node's up axis. The wheel's own node sets where it is and which way it rolls (+Z).
/// </summary>
public sealed class WheelCollider : Component
{
    private float _mass = 20f;
    private float _radius = 0.5f;
    private float _suspensionDistance = 0.3f;
    private float _dampingRate = 0.25f;
    private JointSpring _spring = new(35000f, 4500f, 0.5f);
    private WheelFrictionCurve _forward = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve _sideways = WheelFrictionCurve.DefaultSideways;
    private float _motorTorque;
    private float _brakeTorque;
    private float _steerAngle;
    private Vector3 _center;

    // simulation state
    private float _omega;
    private float _spinDegrees;
    private bool _grounded;
    private WheelHit _hit;
    private float _hitDistance;

    internal RigidBody? Body;
    internal int WheelsOnBody = 1;

    /// <summary>Mass of the wheel (kg); sets its spin inertia ½·m·r².</summary>
    public float Mass
    {
        get => _mass;
        set => SetPositive(ref _mass, value, "wheel mass");
    }

    /// <summary>Tyre radius (m).</summary>
    public float Radius
    {
        get => _radius;
        set => SetPositive(ref _radius, value, "wheel radius");
    }

    /// <summary>Suspension travel (m) from fully extended to fully compressed.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Physics: suspension distance {value} rejected on '{NodePath}'.");
                return;
            }
            _suspensionDistance = value;
        }
    }

    /// <summary>Spin damping (N·m per rad/s) that slows a free-running wheel.</summary>
    public float WheelDampingRate
    {
        get => _dampingRate;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Error($"Physics: wheel damping rate {value} rejected on '{NodePath}'.");
                return;
            }
            _dampingRate = value;
        }
    }

    /// <summary>Height above the contact where the tyre forces act (0 = at the contact point).</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>Top of the suspension in the node's local coordinates.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Log.Error($"Physics: wheel centre {value} rejected on '{NodePath}'.");
                return;
            }
            _center = value;
        }
    }

    public JointSpring SuspensionSpring
    {
        get => _spring;
        set
        {
            if (!float.IsFinite(value.Spring) || value.Spring < 0f || !float.IsFinite(value.Damper) || value.Damper < 0f ||
                !float.IsFinite(value.TargetPosition))
            {
                Log.Error($"Physics: suspension spring {value.Spring}/{value.Damper}/{value.TargetPosition} rejected on '{NodePath}'.");
                return;
            }
            value.TargetPosition = Math.Clamp(value.TargetPosition, 0f, 1f);
            _spring = value;
        }
    }

    public WheelFrictionCurve ForwardFriction
    {
        get => _forward;
        set
        {
            if (CheckCurve(value, "forward")) _forward = value;
        }
    }

    public WheelFrictionCurve SidewaysFriction
    {
        get => _sideways;
        set
        {
            if (CheckCurve(value, "sideways")) _sideways = value;
        }
    }

    /// <summary>Drive torque on the axle (N·m); positive rolls forward.</summary>
    public float MotorTorque
    {
        get => _motorTorque;
        set => SetFinite(ref _motorTorque, value, "motor torque");
    }

    /// <summary>Brake torque (N·m); a negative request brakes not at all.</summary>
    public float BrakeTorque
    {
        get => _brakeTorque;
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Error($"Physics: brake torque {value} rejected on '{NodePath}'.");
                return;
            }
            _brakeTorque = MathF.Max(0f, value);
        }
    }

    /// <summary>Steer angle in degrees about the node's up axis; positive turns right.</summary>
    public float SteerAngle
    {
        get => _steerAngle;
        set => SetFinite(ref _steerAngle, value, "steer angle");
    }

    /// <summary>True when the tyre touched the ground in the last step.</summary>
    public bool IsGrounded => _grounded;

    /// <summary>Spin rate in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => _omega * 60f / (2f * MathF.PI);

    /// <summary>The mass this wheel's spring carries (kg), from the last step's load.</summary>
    public float SprungMass
    {
        get
        {
            var g = Body?.World?.Gravity.Length() ?? 9.81f;
            return _grounded && g > 1e-6f ? _hit.Force / g : 0f;
        }
    }

    /// <summary>Spin rate in rad/s.</summary>
    public float AngularVelocity => _omega;

    /// <summary>The body the wheel pushes, or null.</summary>
    public RigidBody? AttachedRigidBody => Body;

    /// <summary>The ground contact of the last step.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return _grounded;
    }

    /// <summary>World pose of the visible wheel: down the suspension to the ground, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var node = Node;
        var up = node.Up;
        var top = node.TransformPoint(_center);
        var travel = _grounded ? Math.Clamp(_hitDistance - _radius, 0f, _suspensionDistance) : _suspensionDistance;
        position = top - up * travel;
        rotation = node.Rotation *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f)) *
                   Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * (MathF.PI / 180f));
    }

    internal string NodePath => Node?.Path ?? "(detached)";

    protected internal override void OnEnable()
    {
        _omega = 0f;
        _grounded = false;
        _hit = default;
        Body = null;
        PhysicsWorld.Of(this).AddWheel(this);
    }

    protected internal override void OnDisable()
    {
        _grounded = false;
        PhysicsWorld.Of(this).RemoveWheel(this);
        Body = null;
    }

    private bool CheckCurve(WheelFrictionCurve c, string which)
    {
        if (float.IsFinite(c.ExtremumSlip) && float.IsFinite(c.ExtremumValue) && float.IsFinite(c.AsymptoteSlip) &&
            float.IsFinite(c.AsymptoteValue) && float.IsFinite(c.Stiffness) && c.ExtremumSlip > 0f && c.AsymptoteSlip > 0f &&
            c.ExtremumValue >= 0f && c.AsymptoteValue >= 0f && c.Stiffness >= 0f)
            return true;
        Log.Error($"Physics: {which} friction curve rejected on '{NodePath}' (slips must be positive, values finite and not negative).");
        return false;
    }

    private void SetPositive(ref float field, float value, string what)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            Log.Error($"Physics: {what} {value} rejected on '{NodePath}' (must be positive and finite).");
            return;
        }
        field = value;
    }

    private void SetFinite(ref float field, float value, string what)
    {
        if (!float.IsFinite(value))
        {
            Log.Error($"Physics: {what} {value} rejected on '{NodePath}' (not finite).");
            return;
        }
        field = value;
    }

    // ------------------------------------------------------------------ simulation

    internal void Simulate(PhysicsWorld world, float dt)
    {
        var body = Body;
        var node = Node;
        var up = node.Up;
        var top = node.TransformPoint(_center);
        var reach = _suspensionDistance + _radius;
        var inertia = 0.5f * _mass * _radius * _radius;
        var mask = (int)world.LayerMaskFor(node.Layer);
        _grounded = world.RaycastExcluding(top, -up, out var ray, reach, mask, false, body?.JBody);

        var fx = 0f;
        var locked = false;
        if (_grounded && body != null && body.JBody != null && !body.IsKinematic)
        {
            _hitDistance = ray.Distance;
            var s = _suspensionDistance;
            var compression = s - (ray.Distance - _radius);
            var groundBody = ray.RigidBody;
            var vGround = groundBody != null ? groundBody.GetPointVelocity(ray.Point) : Vector3.Zero;
            var vNow = body.GetPointVelocity(ray.Point) - vGround;
            // the tyre grips against the motion the step will have before it acts (gravity, engine forces)
            var arm = ray.Point - body.WorldCenterOfMass;
            var vRel = vNow + body.StepLinearGain + Vector3.Cross(body.StepAngularGain, arm);

            // suspension: spring about its rest point, damper on the compression speed, a hard stop at full travel
            var compressionSpeed = -Vector3.Dot(vNow, up);
            var load = _spring.Spring * (compression - _spring.TargetPosition * s) + _spring.Damper * compressionSpeed;
            if (compression > s) load += _spring.Spring * 10f * (compression - s) + _spring.Damper * MathF.Max(0f, compressionSpeed);
            if (!float.IsFinite(load) || load < 0f) load = 0f;

            // tyre frame on the ground
            var n = ray.Normal;
            var steer = Quaternion.CreateFromAxisAngle(up, _steerAngle * (MathF.PI / 180f));
            var heading = Vector3.Transform(node.Forward, steer);
            var fwd = heading - n * Vector3.Dot(n, heading);
            var fl = fwd.Length();
            fwd = fl > 1e-6f ? fwd / fl : Vector3.Normalize(Vector3.Cross(node.Right, n));
            var side = Vector3.Cross(n, fwd);

            var vLong = Vector3.Dot(vRel, fwd);
            var vLat = Vector3.Dot(vRel, side);
            var rolling = MathF.Max(MathF.Abs(vLong), 1f);
            var mEff = body.Mass / MathF.Max(1, WheelsOnBody);

            // forward: the tyre's surface speed (with this step's drive already in it) against the ground's;
            // the grip is solved so that it agrees with the slip it leaves behind at the end of the step
            var omegaDriven = _omega + _motorTorque / inertia * dt;
            var brakeStep = (_brakeTorque + _dampingRate * MathF.Abs(_omega)) / inertia * dt;
            float forwardSlip;
            locked = false;
            if (MathF.Abs(omegaDriven) <= brakeStep)
            {
                // the brake may hold the wheel still: then the road meets a tyre that cannot turn
                var lockedEase = dt / mEff;
                var still = MathF.Abs(Vector3.Dot(vNow, fwd)) < StictionSpeed;
                var lockedFx = SolveGrip(-vLong, lockedEase, rolling, _forward, load, still);
                if (MathF.Abs(lockedFx * _radius - _motorTorque) <= _brakeTorque)
                {
                    locked = true;
                    fx = lockedFx;
                }
            }
            if (locked)
            {
                forwardSlip = (-vLong - dt / mEff * fx) / rolling;
            }
            else
            {
                var slipSpeed = omegaDriven * _radius - vLong;
                var forwardEase = (_radius * _radius / inertia + 1f / mEff) * dt;
                fx = SolveGrip(slipSpeed, forwardEase, rolling, _forward, load);
                forwardSlip = (slipSpeed - forwardEase * fx) / rolling;
            }

            // sideways: grip against the sliding speed, solved the same way
            var sidewaysEase = dt / mEff;
            var fy = -SolveGrip(vLat, sidewaysEase, rolling, _sideways, load, MathF.Abs(Vector3.Dot(vNow, side)) < StictionSpeed);
            var sidewaysSlip = (vLat + sidewaysEase * fy) / rolling;

            // the tyre can give only so much grip in all directions together
            var limit = MathF.Max(_forward.PeakValue, _sideways.PeakValue) * load;
            var combined = MathF.Sqrt(fx * fx + fy * fy);
            if (combined > limit && combined > 0f)
            {
                fx *= limit / combined;
                fy *= limit / combined;
            }

            var force = up * load + fwd * fx + side * fy;
            if (JitterConvert.IsFinite(force))
            {
                var at = ray.Point + up * ForceAppPointDistance;
                body.AddForceAtPosition(force, at);
                if (groundBody != null && !groundBody.IsKinematic) groundBody.AddForceAtPosition(-force, at);
            }
            else
            {
                fx = 0f;
            }

            _hit = new WheelHit
            {
                Point = ray.Point,
                Normal = n,
                ForwardDir = fwd,
                SidewaysDir = side,
                Force = load,
                ForwardSlip = forwardSlip,
                SidewaysSlip = sidewaysSlip,
                Collider = ray.Collider,
            };
        }
        else if (_grounded)
        {
            _hitDistance = ray.Distance;
            _hit = new WheelHit { Point = ray.Point, Normal = ray.Normal, Collider = ray.Collider };
        }
        else
        {
            _hit = default;
        }

        if (locked)
        {
            _omega = 0f;
            return;
        }
        // the wheel's own spin: motor, tyre reaction, then brake and damping, which can stop it but not reverse it
        _omega += (_motorTorque - fx * _radius) / inertia * dt;
        var brake = (_brakeTorque + _dampingRate * MathF.Abs(_omega)) / inertia * dt;
        _omega = MathF.Abs(_omega) <= brake ? 0f : _omega - MathF.Sign(_omega) * brake;
        if (!float.IsFinite(_omega)) _omega = 0f;
    }

    /// <summary>Sliding speed (m/s) of a contact below which a tyre sticks rather than slides.</summary>
    private const float StictionSpeed = 0.05f;

    /// <summary>
    /// The grip force f (same sign as the slip speed) with f = curve(slip after f) · load, where the force eases the
    /// slip speed by <paramref name="ease"/> per newton within the step; found by bisection between no force and
    /// the force that would stop the slip outright. A sticking contact simply holds, up to the curve's peak.
    /// </summary>
    internal static float SolveGrip(float slipSpeed, float ease, float rolling, in WheelFrictionCurve curve, float load,
        bool sticking = false)
    {
        if (slipSpeed == 0f || load <= 0f || ease <= 0f || !float.IsFinite(slipSpeed)) return 0f;
        var a = MathF.Abs(slipSpeed);
        // a contact at rest sticks: it holds whatever the step would add, up to its best grip (a braked wheel on a slope)
        if (sticking) return MathF.Sign(slipSpeed) * MathF.Min(a / ease, curve.PeakValue * load);
        var lo = 0f;
        var hi = a / ease;
        for (var i = 0; i < 24; i++)
        {
            var mid = 0.5f * (lo + hi);
            var remaining = (a - ease * mid) / rolling;
            if (curve.Evaluate(remaining) * load > mid) lo = mid;
            else hi = mid;
        }
        return MathF.Sign(slipSpeed) * lo;
    }

    internal void AfterStep(float dt)
    {
        _spinDegrees = (_spinDegrees + _omega * dt * (180f / MathF.PI)) % 360f;
    }
}
