using System.Collections;
using System.Numerics;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Player;

/// <summary>
/// Holds the aircraft's rotation still for <see cref="_timeToStabilize"/> seconds after it appears, then
/// removes itself. Rotation is frozen by clearing the angular velocity every fixed step, which an infinite
/// angular drag would do only by overflowing the integrator.
/// </summary>
public class SpawnStabilizer : Component
{
    public float _timeToStabilize = 1f;
    private RigidBody? _body;
    private float _angularDrag;
    private bool _holding;

    protected override void Start()
    {
        _body = Node.GetComponent<RigidBody>();
        if (_body == null)
        {
            Destroy(this);
            return;
        }
        _angularDrag = _body.AngularDrag;
        _holding = true;
        _body.AngularVelocity = Vector3.Zero;
        StartCoroutine(Release());
    }

    protected override void FixedUpdate()
    {
        if (_holding && _body != null) _body.AngularVelocity = Vector3.Zero;
    }

    private IEnumerator Release()
    {
        yield return new WaitForSeconds(_timeToStabilize);
        _holding = false;
        if (_body != null) _body.AngularDrag = _angularDrag;
        Destroy(this);
    }
}
