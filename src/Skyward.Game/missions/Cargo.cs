using System.Collections;
using System.Numerics;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// A crate hung under the player aircraft on a breakable joint, its collider off while carried. <see cref="Drop"/>
/// breaks the joint, pushes the crate down at 1 m/s, makes it heavy (1,000 kg), switches its collider on after
/// 0.2 s, and, should no zone take it within 10 s more, reports it missed. A crate drops once.
/// </summary>
public class Cargo : Component, IPlayerBound
{
    public const float ReleasedMass = 1000f;
    public const float ColliderDelay = 0.2f;
    public const float MissTime = 10f;

    /// <summary>Name of the aircraft's node the crate hangs under; the aircraft's root when it has none.</summary>
    public string _hook = "CrateHook";

    /// <summary>Where the crate's centre hangs, in the hook's axes.</summary>
    public Vector3 _hangOffset = new(0f, -0.6f, 0f);

    public FixedJoint? _joint;
    public Collider? _collider;
    public RigidBody? _body;

    private Node? _hookNode;
    private RigidBody? _carrier;
    private bool _dropped;

    /// <summary>Whether the crate has been released.</summary>
    public bool IsDropped => _dropped;

    protected override void Awake()
    {
        _joint ??= GetComponent<FixedJoint>();
        _collider ??= GetComponent<Collider>();
        _body ??= GetComponent<RigidBody>();
    }

    public void BindPlayer(Node player)
    {
        _carrier = player.GetComponent<RigidBody>();
        _hookNode = player.SelfAndDescendants().FirstOrDefault(n => n.Name == _hook) ?? player;
    }

    protected override void OnEnable()
    {
        if (_dropped) return;
        if (_collider != null) _collider.Enabled = false;
        if (_hookNode == null || _carrier == null)
        {
            Log.Error("Cargo has no aircraft to hang under.");
            return;
        }
        // hung under the hook, moving with the aircraft, before the joint takes hold in the next step
        Node.SetPositionAndRotation(_hookNode.TransformPoint(_hangOffset), _hookNode.Rotation);
        if (_body != null)
        {
            _body.Velocity = _carrier.Velocity;
            _body.AngularVelocity = _carrier.AngularVelocity;
        }
        if (_joint != null) _joint.ConnectedBody = _carrier;
    }

    /// <summary>Releases the crate; later calls do nothing.</summary>
    public void Drop()
    {
        if (_dropped || !IsActiveAndEnabled) return;
        _dropped = true;
        MissionRecord.Current?.Note("drop", ("crate", Node.Name));
        StartCoroutine(DropSequence());
    }

    private IEnumerator DropSequence()
    {
        if (_joint != null) _joint.BreakForce = 0f;
        _body?.AddForce(new Vector3(0f, -1f, 0f), ForceMode.VelocityChange);
        if (_body != null) _body.Mass = ReleasedMass;
        yield return new WaitForSeconds(ColliderDelay);
        if (_collider != null) _collider.Enabled = true;
        yield return new WaitForSeconds(MissTime);
        MissTimeout.Report();
    }
}
