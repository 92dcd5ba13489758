using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Platform.Physics;

/// <summary>
/// Holds the body on this node to <see cref="ConnectedBody"/> (or to the world when none) in their present relative
/// pose. When the force it takes to hold them exceeds <see cref="BreakForce"/> (or the torque exceeds
/// <see cref="BreakTorque"/>) the joint breaks for good: <see cref="Broken"/> is raised and every
/// <see cref="IJointBreakHandler"/> on the node is told. A break force of 0 breaks it at the next step.
/// </summary>
public sealed class FixedJoint : Component
{
    private RigidBody? _connectedBody;
    private float _breakForce = float.PositiveInfinity;
    private float _breakTorque = float.PositiveInfinity;
    private WeldJoint? _weld;
    private RigidBody? _ownBody;
    private PhysicsWorld? _world;

    /// <summary>The body held to; null holds to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (_connectedBody == value) return;
            _connectedBody = value;
            if (_world != null) Release();
        }
    }

    /// <summary>Force (N) above which the joint breaks; +∞ never breaks, 0 breaks at once.</summary>
    public float BreakForce
    {
        get => _breakForce;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Error($"Physics: break force {value} rejected on '{Node?.Path}'.");
                return;
            }
            _breakForce = value;
        }
    }

    /// <summary>Torque (N·m) above which the joint breaks.</summary>
    public float BreakTorque
    {
        get => _breakTorque;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                Log.Error($"Physics: break torque {value} rejected on '{Node?.Path}'.");
                return;
            }
            _breakTorque = value;
        }
    }

    /// <summary>Whether the two joined bodies collide with each other; off by default.</summary>
    public bool EnableCollision { get; set; }

    internal bool Joins(RigidBody? a, RigidBody? b)
    {
        var own = _ownBody;
        if (own == null) return false;
        return (own == a && _connectedBody == b) || (own == b && _connectedBody == a);
    }

    /// <summary>True once the joint has broken; a broken joint stays broken.</summary>
    public bool IsBroken { get; private set; }

    /// <summary>The force the joint carried in the last step (N).</summary>
    public float CurrentForce { get; private set; }

    /// <summary>The torque the joint carried in the last step (N·m).</summary>
    public float CurrentTorque { get; private set; }

    /// <summary>Raised once when the joint breaks, with the force that broke it.</summary>
    public event Action<FixedJoint, float>? Broken;

    protected internal override void OnEnable()
    {
        _weld = null;
        _ownBody = null;
        _world = PhysicsWorld.Of(this);
        _world.AddJoint(this);
    }

    protected internal override void OnDisable()
    {
        Release();
        _world?.RemoveJoint(this);
        _world = null;
    }

    internal bool Touches(RigidBody body) => _ownBody == body || _connectedBody == body;

    /// <summary>Drops the Jitter constraint (the joint is made again before the next step unless broken).</summary>
    internal void Release()
    {
        if (_weld != null)
        {
            try
            {
                _weld.Remove();
            }
            catch (InvalidOperationException)
            {
                // already gone with one of its bodies
            }
            catch (ArgumentException)
            {
            }
        }
        _weld = null;
        _ownBody = null;
    }

    internal void PrepareStep(PhysicsWorld world)
    {
        if (IsBroken) return;
        if (_breakForce <= 0f || _breakTorque <= 0f)
        {
            Break(0f);
            return;
        }
        if (_weld != null && _ownBody?.JBody != null && (_connectedBody == null || _connectedBody.JBody != null)) return;
        Release();
        var own = Node.GetComponent<RigidBody>();
        if (own?.JBody == null) return;
        var other = _connectedBody?.JBody ?? world.JitterWorld.NullBody;
        if (_connectedBody != null && _connectedBody.JBody == null) return;
        if (other == own.JBody) return;
        var anchor = own.JBody.Position;
        _weld = new WeldJoint(world.JitterWorld, own.JBody, other, anchor);
        _ownBody = own;
    }

    /// <summary>Adds up the impulses of each solver substep; their sum over the step gives the force held.</summary>
    internal void AccumulateSubstep()
    {
        if (_weld == null) return;
        _linearImpulse += _weld.BallSocket.Impulse.ToN();
        _angularImpulse += _weld.FixedAngle.Impulse.ToN();
    }

    internal void CheckBreak(float stepSeconds)
    {
        var linear = _linearImpulse;
        var angular = _angularImpulse;
        _linearImpulse = Vector3.Zero;
        _angularImpulse = Vector3.Zero;
        if (_weld == null || IsBroken || stepSeconds <= 0f) return;
        CurrentForce = linear.Length() / stepSeconds;
        CurrentTorque = angular.Length() / stepSeconds;
        if (CurrentForce > _breakForce || CurrentTorque > _breakTorque) Break(CurrentForce);
    }

    private Vector3 _linearImpulse;
    private Vector3 _angularImpulse;

    private void Break(float force)
    {
        if (IsBroken) return;
        Release();
        IsBroken = true;
        try
        {
            Broken?.Invoke(this, force);
        }
        catch (Exception ex)
        {
            Log.Error($"Physics: joint break handler on '{Node.Path}' failed: {ex.Message}");
        }
        var comps = Node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IJointBreakHandler h || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                h.OnJointBreak(force);
            }
            catch (Exception ex)
            {
                Log.Error($"Physics: OnJointBreak of {comps[i].GetType().Name} on '{Node.Path}' failed: {ex.Message}");
            }
        }
    }

    /// <summary>World point the joint holds at (the body's centre of mass when made).</summary>
    public Vector3 Anchor => _ownBody?.WorldCenterOfMass ?? Node.Position;
}
