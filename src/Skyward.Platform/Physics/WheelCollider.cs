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

    /// <summary>Mass of the wheel (kg); sets its spin inertia ½·m·r².</summary>
    [Content.ContentLimit(Content.ContentLimitAttribute.Mass, "mass")]
    public float Mass
    {
        get => _mass;
        set => SetSpinning(ref _mass, value, "wheel mass", value, _radius);
    }

    /// <summary>Tyre radius (m).</summary>
    [Content.ContentLimit(Content.ContentLimitAttribute.Size, "size")]
    public float Radius
    {
        get => _radius;
        set => SetSpinning(ref _radius, value, "wheel radius", _mass, value);
    }

    /// <summary>Suspension travel (m) from fully extended to fully compressed.</summary>
    [Content.ContentLimit(Content.ContentLimitAttribute.Size, "size")]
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
    [Content.ContentLimit(Content.ContentLimitAttribute.Size, "size")]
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

    /// <summary>The least spin inertia (kg·m²) a wheel may have: below it the torques would spin it up without bound.</summary>
    public const float MinSpinInertia = 1e-6f;

    /// <summary>Sets the mass or the radius, refusing a value that leaves the wheel next to no spin inertia.</summary>
    private void SetSpinning(ref float field, float value, string what, float mass, float radius)
    {
        if (!float.IsFinite(value) || value <= 0f)
        {
            Log.Error($"Physics: {what} {value} rejected on '{NodePath}' (must be positive and finite).");
            return;
        }
        var inertia = 0.5f * mass * radius * radius;
        if (!(inertia >= MinSpinInertia))
        {
            Log.Error($"Physics: {what} {value} rejected on '{NodePath}' (the wheel's spin inertia ½·m·r² would be {inertia} kg·m², under {MinSpinInertia}).");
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
    //
    // A step runs in three parts. BeginStep casts the ray, carries the load on the spring and damper along the
    // ground's normal and sets up the tyre's frame on the ground. The grip of all the wheels of one body is then
    // solved together (WheelGripSolver): each contact's grip is found against the slip the others leave, with
    // the body's true effective mass at the contact (its mass and the lever of the contact about the centre of
    // mass), so a contact below the centre of mass does not over-correct and set the body rocking. EndStep
    // pushes the body and turns the wheel.

    // this step's contact, for the joint grip solve
    internal bool InContact;
    internal Vector3 ContactArm;     // contact point − centre of mass
    internal Vector3 ForceArm;       // point the tyre forces act at − centre of mass
    internal Vector3 ContactNormal;
    internal Vector3 RollDirection;
    internal Vector3 SideDirection;
    internal float Load;
    internal Vector3 FreeVelocity;   // the contact's velocity over the ground at the end of the step without grip
    internal float ForwardCompliance; // velocity change along the roll direction per newton-second (1/kg)
    internal float SideCompliance;
    internal float GripForward;
    internal float GripSideways;
    private float _rolling;
    private bool _stillForward, _stillSideways;
    private float _omegaDriven, _brakeStep, _inertia;
    private bool _locked;
    private RigidBody? _groundBody;
    private Vector3 _forceAt;
    private Vector3 _contactPoint;
    private Collider? _contactCollider;

    internal void BeginStep(PhysicsWorld world, float dt)
    {
        var body = Body;
        var node = Node;
        var up = node.Up;
        var top = node.TransformPoint(_center);
        var reach = _suspensionDistance + _radius;
        _inertia = 0.5f * _mass * _radius * _radius;
        var mask = (int)world.LayerMaskFor(node.Layer);
        _grounded = world.RaycastExcluding(top, -up, out var ray, reach, mask, false, body?.JBody);
        // the grip solve starts from last step's grip, which a wheel standing or rolling steadily needs again
        var wasInContact = InContact;
        InContact = false;
        if (!wasInContact) GripForward = GripSideways = 0f;
        _locked = false;
        _groundBody = null;

        if (!_grounded)
        {
            GripForward = GripSideways = 0f;
            _hit = default;
            return;
        }
        _hitDistance = ray.Distance;
        var n = ray.Normal;
        if (body == null || body.JBody == null || body.IsKinematic)
        {
            GripForward = GripSideways = 0f;
            _hit = new WheelHit { Point = ray.Point, Normal = n, Collider = ray.Collider };
            return;
        }

        var s = _suspensionDistance;
        var compression = s - (ray.Distance - _radius);
        _groundBody = ray.RigidBody;
        var vGround = _groundBody != null ? _groundBody.GetPointVelocity(ray.Point) : Vector3.Zero;
        var vNow = body.GetPointVelocity(ray.Point) - vGround;
        var com = body.WorldCenterOfMass;
        _contactPoint = ray.Point;
        _contactCollider = ray.Collider;
        ContactArm = ray.Point - com;
        _forceAt = ray.Point + up * ForceAppPointDistance;
        ForceArm = _forceAt - com;

        // suspension: spring about its rest point, damper on the compression speed, a hard stop at full travel;
        // the ground pushes back along its normal, so a tilted aircraft on flat ground is not driven along it
        var compressionSpeed = -Vector3.Dot(vNow, up);
        var load = _spring.Spring * (compression - _spring.TargetPosition * s) + _spring.Damper * compressionSpeed;
        if (compression > s) load += _spring.Spring * 10f * (compression - s) + _spring.Damper * MathF.Max(0f, compressionSpeed);
        if (!float.IsFinite(load) || load < 0f) load = 0f;
        Load = load;
        ContactNormal = n;

        // tyre frame on the ground
        var steer = Quaternion.CreateFromAxisAngle(up, _steerAngle * (MathF.PI / 180f));
        var heading = Vector3.Transform(node.Forward, steer);
        var fwd = heading - n * Vector3.Dot(n, heading);
        var fl = fwd.Length();
        fwd = fl > 1e-6f ? fwd / fl : Vector3.Normalize(Vector3.Cross(node.Right, n));
        RollDirection = fwd;
        SideDirection = Vector3.Cross(n, fwd);

        // the tyre grips against the motion the step will have before it acts (gravity, engine forces)
        FreeVelocity = vNow + body.StepLinearGain + Vector3.Cross(body.StepAngularGain, ContactArm);
        ForwardCompliance = body.PointCompliance(ForceArm, fwd, ContactArm, fwd);
        SideCompliance = body.PointCompliance(ForceArm, SideDirection, ContactArm, SideDirection);
        _rolling = MathF.Max(MathF.Abs(Vector3.Dot(FreeVelocity, fwd)), 1f);
        _stillForward = MathF.Abs(Vector3.Dot(vNow, fwd)) < StictionSpeed;
        _stillSideways = MathF.Abs(Vector3.Dot(vNow, SideDirection)) < StictionSpeed;

        _omegaDriven = _omega + _motorTorque / _inertia * dt;
        _brakeStep = (_brakeTorque + _dampingRate * MathF.Abs(_omega)) / _inertia * dt;
        LimitCombinedGrip(ref GripForward, ref GripSideways);
        InContact = true;
    }

    /// <summary>
    /// The rolling grip given the contact's speed along the tyre without this wheel's own grip: a wheel the brake
    /// can hold still meets the road as a block; otherwise the grip answers the slip between the tyre's surface
    /// (with this step's drive in it) and the ground, easing both the wheel's spin and the body.
    /// </summary>
    internal float SolveForwardGrip(float freeSpeed, float dt)
    {
        var bodyEase = ForwardCompliance * dt;
        if (MathF.Abs(_omegaDriven) <= _brakeStep)
        {
            var lockedFx = SolveGrip(-freeSpeed, bodyEase, _rolling, _forward, Load, _stillForward);
            var overBrake = lockedFx * _radius - _motorTorque;
            if (MathF.Abs(overBrake) <= _brakeTorque)
            {
                _locked = true;
                return lockedFx;
            }
            // the brake cannot hold the wheel still against this much: it slips and passes on all it has, unless
            // the wheel's own spin-up takes more
            _locked = false;
            var slipping = (_motorTorque + MathF.Sign(overBrake) * _brakeTorque) / _radius;
            var turning = RollingGrip(freeSpeed, bodyEase, dt);
            return MathF.Abs(slipping) > MathF.Abs(turning) ? slipping : turning;
        }
        _locked = false;
        return RollingGrip(freeSpeed, bodyEase, dt);
    }

    /// <summary>Grip between the turning tyre's surface and the ground, easing the wheel's spin and the body alike.</summary>
    private float RollingGrip(float freeSpeed, float bodyEase, float dt)
    {
        var slipSpeed = _omegaDriven * _radius - freeSpeed;
        var ease = (_radius * _radius / _inertia) * dt + bodyEase;
        return SolveGrip(slipSpeed, ease, _rolling, _forward, Load);
    }

    /// <summary>The sideways grip (along <see cref="SideDirection"/>) given the contact's sliding speed without it.</summary>
    internal float SolveSidewaysGrip(float freeSpeed, float dt) =>
        -SolveGrip(freeSpeed, SideCompliance * dt, _rolling, _sideways, Load, _stillSideways);

    /// <summary>The tyre can give only so much grip in all directions together.</summary>
    internal void LimitCombinedGrip(ref float fx, ref float fy)
    {
        var limit = MathF.Max(_forward.PeakValue, _sideways.PeakValue) * Load;
        var combined = MathF.Sqrt(fx * fx + fy * fy);
        if (combined > limit && combined > 0f)
        {
            fx *= limit / combined;
            fy *= limit / combined;
        }
    }

    /// <summary>Pushes the body with the solved forces at the contact, records the hit and turns the wheel.</summary>
    /// <param name="finalVelocity">The contact's velocity over the ground at the end of the step, grip included.</param>
    internal void EndStep(float dt, Vector3 finalVelocity)
    {
        var fx = 0f;
        var fy = 0f;
        if (InContact)
        {
            fx = GripForward;
            fy = GripSideways;
            var force = ContactNormal * Load + RollDirection * fx + SideDirection * fy;
            if (JitterConvert.IsFinite(force))
            {
                Body!.AddForceAtPosition(force, _forceAt);
                if (_groundBody != null && !_groundBody.IsKinematic) _groundBody.AddForceAtPosition(-force, _forceAt);
            }
            else
            {
                fx = fy = 0f;
                _locked = false;
            }
        }

        if (_locked)
        {
            _omega = 0f;
        }
        else
        {
            // the wheel's own spin: motor, tyre reaction, then brake and damping, which can stop it but not reverse it
            _omega += (_motorTorque - fx * _radius) / _inertia * dt;
            // a wheel of next to no mass turns the torques into infinities: it stops rather than spin to NaN
            if (!float.IsFinite(_omega)) _omega = 0f;
            var brake = (_brakeTorque + _dampingRate * MathF.Abs(_omega)) / _inertia * dt;
            _omega = !(MathF.Abs(_omega) > brake) ? 0f : _omega - MathF.Sign(_omega) * brake;
        }

        if (!InContact) return;
        _hit = new WheelHit
        {
            Point = _contactPoint,
            Normal = ContactNormal,
            ForwardDir = RollDirection,
            SidewaysDir = SideDirection,
            Force = Load,
            ForwardSlip = (_omega * _radius - Vector3.Dot(finalVelocity, RollDirection)) / _rolling,
            SidewaysSlip = Vector3.Dot(finalVelocity, SideDirection) / _rolling,
            Collider = _contactCollider,
        };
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
