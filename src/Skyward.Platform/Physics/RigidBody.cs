using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyward.Platform.Physics;

/// <summary>
/// Puts its node under the physics simulation. The colliders of the node's subtree (down to any nested body) make
/// its shape; mass, drag and gravity set how it moves. Forces and torques are gathered during the fixed update and
/// act in the physics step that follows. Writing the node's position or rotation teleports the body.
/// </summary>
public sealed class RigidBody : Component, ITransformListener
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _canSleep;
    private Vector3 _centerOfMass;
    private bool _customCenterOfMass;
    private Vector3 _inertiaPrincipal = new(1f / 6f);
    private Quaternion _inertiaRotation = Quaternion.Identity;
    private Matrix4x4 _inertiaLocal = Matrix4x4.CreateScale(1f / 6f);
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // ------------------------------------------------------------------ runtime state (rebuilt on enable)

    internal PhysicsWorld? World;
    internal JBody? JBody;
    internal Vector3 PendingVelocity;
    internal Vector3 PendingAngularVelocity;
    internal Vector3 PreStepVelocity;
    internal Vector3 StepLinearGain;
    internal int HierarchyDepth;
    internal Vector3 StepAngularGain;
    internal Vector3 PreStepAngularVelocity;
    internal long PoseStamp;
    internal bool MovedSinceSync;
    internal bool ShapesDirty;
    internal bool ShapesMoved;
    internal Vector3 AppliedCenterOfMass;
    internal readonly List<Collider> AttachedColliders = new();
    internal int RegistrationIndex;

    internal string NodePath => Node?.Path ?? "(detached)";

    // ------------------------------------------------------------------ properties

    /// <summary>Mass in kilograms; must be positive and finite.</summary>
    [Content.ContentLimit(Content.ContentLimitAttribute.Mass, "mass")]
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"Physics: mass {value} rejected on '{NodePath}' (must be positive and finite); keeping {_mass}.");
                return;
            }
            _mass = value;
            World?.ApplyMass(this);
        }
    }

    /// <summary>Linear drag per second: each step the velocity is divided by (1 + drag·dt).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Error($"Physics: drag {value} rejected on '{NodePath}' (must not be negative or NaN).");
                return;
            }
            _drag = value;
        }
    }

    /// <summary>Angular drag per second; +∞ stops every rotation at each step.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Error($"Physics: angular drag {value} rejected on '{NodePath}' (must not be negative or NaN).");
                return;
            }
            _angularDrag = value;
        }
    }

    /// <summary>Highest spin rate in rad/s; faster spins are clamped each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Error($"Physics: max angular velocity {value} rejected on '{NodePath}'.");
                return;
            }
            _maxAngularVelocity = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
        }
    }

    /// <summary>A kinematic body is frozen where it is (or where code puts it) and pushes others without being pushed.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>Discrete by default; continuous for small fast bodies that must not pass through thin colliders.</summary>
    public CollisionDetectionMode CollisionDetectionMode
    {
        get => _collisionDetection;
        set
        {
            _collisionDetection = value;
            if (JBody != null) JBody.EnableCcd = value == CollisionDetectionMode.Continuous;
        }
    }

    private CollisionDetectionMode _collisionDetection;

    /// <summary>Whether the body may fall asleep when it rests; off by default so flown bodies always respond.</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            World?.ApplySleep(this);
        }
    }

    /// <summary>Centre of mass in the node's local axes; by default the volume centre of the solid colliders.</summary>
    [Content.ContentLimit(Content.ContentLimitAttribute.Size, "size")]
    public Vector3 CenterOfMass
    {
        get
        {
            Fresh();
            return _centerOfMass;
        }
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Log.Error($"Physics: centre of mass {value} rejected on '{NodePath}'.");
                return;
            }
            _centerOfMass = value;
            _customCenterOfMass = true;
            World?.ApplyCenterOfMass(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _customCenterOfMass = false;
        ShapesDirty = true;
        World?.MarkBodyDirty(this);
    }

    internal bool HasCustomCenterOfMass => _customCenterOfMass;

    /// <summary>The stored centre of mass, without bringing the world up to date first.</summary>
    internal Vector3 CenterOfMassRaw => _centerOfMass;

    internal Matrix4x4 InertiaTensorMatrixRaw => _inertiaLocal;

    /// <summary>Rebuilds pending shapes so mass properties read now are those of the present colliders.</summary>
    private void Fresh() => World?.EnsureStructure();

    internal void SetComputedCenterOfMass(Vector3 com) => _centerOfMass = com;

    /// <summary>Centre of mass in world coordinates.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            Fresh();
            return JBody != null ? JBody.Position.ToN() : Node.TransformPoint(_centerOfMass);
        }
    }

    /// <summary>Principal moments of inertia (kg·m²) about the centre of mass, along <see cref="InertiaTensorRotation"/>.</summary>
    public Vector3 InertiaTensor
    {
        get
        {
            Fresh();
            return _inertiaPrincipal;
        }
    }

    /// <summary>Rotation from the node's axes to the principal axes of <see cref="InertiaTensor"/>.</summary>
    public Quaternion InertiaTensorRotation
    {
        get
        {
            Fresh();
            return _inertiaRotation;
        }
    }

    /// <summary>The full inertia tensor about the centre of mass in the node's axes (upper-left 3×3).</summary>
    public Matrix4x4 InertiaTensorMatrix
    {
        get
        {
            Fresh();
            return _inertiaLocal;
        }
    }

    internal void SetInertia(Matrix4x4 local, Vector3 principal, Quaternion rotation)
    {
        _inertiaLocal = local;
        _inertiaPrincipal = principal;
        _inertiaRotation = rotation;
    }

    /// <summary>Linear velocity of the centre of mass (m/s, world).</summary>
    public Vector3 Velocity
    {
        get => JBody != null ? JBody.Velocity.ToN() : _velocity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Log.Error($"Physics: velocity {value} rejected on '{NodePath}'.");
                return;
            }
            _velocity = value;
            if (JBody != null && !_isKinematic) JBody.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity (rad/s, world axes).</summary>
    public Vector3 AngularVelocity
    {
        get => JBody != null ? JBody.AngularVelocity.ToN() : _angularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Log.Error($"Physics: angular velocity {value} rejected on '{NodePath}'.");
                return;
            }
            _angularVelocity = value;
            if (JBody != null && !_isKinematic) JBody.AngularVelocity = value.ToJ();
        }
    }

    /// <summary>World position of the body's node.</summary>
    public Vector3 Position
    {
        get => Node.Position;
        set => Node.Position = value;
    }

    public Quaternion Rotation
    {
        get => Node.Rotation;
        set => Node.Rotation = value;
    }

    /// <summary>
    /// Moves the body to a position. A kinematic body travels there during the next step, pushing what is in the
    /// way as a moving body would; a dynamic body is teleported (velocities kept).
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!CheckFinite(position, "move position")) return;
        if (_isKinematic && JBody != null)
        {
            if (!HasMoveTarget) MoveTargetRotation = Node.Rotation;
            MoveTargetPosition = position;
            HasMoveTarget = true;
            return;
        }
        Node.Position = position;
    }

    /// <summary>Turns the body to a rotation, over the next step for a kinematic body, at once otherwise.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!JitterConvert.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Error($"Physics: move rotation {rotation} rejected on '{NodePath}'.");
            return;
        }
        if (_isKinematic && JBody != null)
        {
            if (!HasMoveTarget) MoveTargetPosition = Node.Position;
            MoveTargetRotation = Quaternion.Normalize(rotation);
            HasMoveTarget = true;
            return;
        }
        Node.Rotation = rotation;
    }

    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;

    public bool IsSleeping => JBody != null && !JBody.IsActive;

    public void WakeUp() => JBody?.SetActivationState(true);

    public void Sleep() => JBody?.SetActivationState(false);

    // ------------------------------------------------------------------ kinematics

    /// <summary>Velocity of the body's material at a world point: v + ω × (p − centre of mass).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity at a point given in the node's local coordinates.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Node.TransformPoint(localPoint));

    // ------------------------------------------------------------------ forces

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force")) return;
        PendingVelocity += LinearChange(force, mode);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the node's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "relative force")) return;
        PendingVelocity += LinearChange(Node.TransformDirection(force), mode);
    }

    /// <summary>A force at a world point: pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(force, "force") || !CheckFinite(position, "force position")) return;
        PendingVelocity += LinearChange(force, mode);
        var torque = Vector3.Cross(position - WorldCenterOfMass, force);
        PendingAngularVelocity += AngularChange(torque, mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "torque")) return;
        PendingAngularVelocity += AngularChange(torque, mode);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the node's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CheckFinite(torque, "relative torque")) return;
        PendingAngularVelocity += AngularChange(Node.TransformDirection(torque), mode);
    }

    private bool CheckFinite(Vector3 v, string what)
    {
        if (JitterConvert.IsFinite(v)) return true;
        // code that goes wrong tends to do so every step: the first rejection is logged, then one in a hundred
        if (_rejectedInputs++ % 100 == 0)
        {
            var times = _rejectedInputs > 1 ? $" ({_rejectedInputs} rejections so far)" : "";
            Log.Error($"Physics: {what} {v} rejected on '{NodePath}' (not finite){times}.");
        }
        return false;
    }

    private int _rejectedInputs;

    private float StepSeconds => World?.Engine.Time.FixedDeltaTime ?? 0.02f;

    private Vector3 LinearChange(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * (StepSeconds / _mass),
        ForceMode.Acceleration => f * StepSeconds,
        ForceMode.Impulse => f / _mass,
        _ => f,
    };

    private Vector3 AngularChange(Vector3 torque, ForceMode mode) => mode switch
    {
        ForceMode.Force => ApplyInverseInertia(torque) * StepSeconds,
        ForceMode.Acceleration => torque * StepSeconds,
        ForceMode.Impulse => ApplyInverseInertia(torque),
        _ => torque,
    };

    /// <summary>I⁻¹·τ with the world inertia of the current orientation.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        var rot = Node.Rotation;
        var local = Vector3.Transform(worldTorque, Quaternion.Inverse(rot * _inertiaRotation));
        var p = _inertiaPrincipal;
        var scaled = new Vector3(
            p.X > 1e-12f ? local.X / p.X : 0f,
            p.Y > 1e-12f ? local.Y / p.Y : 0f,
            p.Z > 1e-12f ? local.Z / p.Z : 0f);
        return Vector3.Transform(scaled, rot * _inertiaRotation);
    }

    /// <summary>
    /// The change of velocity along <paramref name="velocityDirection"/> at the point <paramref name="velocityArm"/>
    /// (from the centre of mass) that a unit impulse along <paramref name="forceDirection"/> at
    /// <paramref name="forceArm"/> gives: 1/M·(d·e) + (I⁻¹(r × d) × q)·e. With the same point and direction it
    /// is the inverse of the body's effective mass there.
    /// </summary>
    internal float PointCompliance(Vector3 forceArm, Vector3 forceDirection, Vector3 velocityArm, Vector3 velocityDirection)
    {
        var spin = ApplyInverseInertia(Vector3.Cross(forceArm, forceDirection));
        return Vector3.Dot(forceDirection, velocityDirection) / _mass + Vector3.Dot(Vector3.Cross(spin, velocityArm), velocityDirection);
    }

    // ------------------------------------------------------------------ lifecycle

    protected internal override void OnEnable()
    {
        JBody = null;
        World = null;
        PendingVelocity = Vector3.Zero;
        PendingAngularVelocity = Vector3.Zero;
        HasMoveTarget = false;
        AttachedColliders.Clear();
        PhysicsWorld.Of(this).AddBody(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveBody(this);
    }

    void ITransformListener.OnTransformChanged() => MovedSinceSync = true;

    internal void StoreVelocities(Vector3 v, Vector3 w)
    {
        _velocity = v;
        _angularVelocity = w;
    }

    internal Vector3 InitialVelocity => _velocity;
    internal Vector3 InitialAngularVelocity => _angularVelocity;

    internal static JSymmetricMatrix ToJitter(Matrix4x4 m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
}
