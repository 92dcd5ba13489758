using System.Collections;
using System.Numerics;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// A drop of water released by the water gun: it leaves at 10 m/s straight down, meets nothing for its first
/// second (its collider off), and is gone 11 s after release unless a fire took it first.
/// </summary>
public class Water : Component
{
    public const float ReleaseSpeed = 10f;
    public const float ColliderDelay = 1f;
    public const float Lifetime = 10f;

    public Collider? _collider;
    public RigidBody? _body;

    protected override void Awake()
    {
        _collider ??= GetComponent<Collider>();
        _body ??= GetComponent<RigidBody>();
        if (_collider != null) _collider.Enabled = false;
        StartCoroutine(Fall());
    }

    private IEnumerator Fall()
    {
        _body?.AddForce(new Vector3(0f, -ReleaseSpeed, 0f), ForceMode.VelocityChange);
        yield return new WaitForSeconds(ColliderDelay);
        if (_collider != null) _collider.Enabled = true;
        yield return new WaitForSeconds(Lifetime);
        Destroy(Node);
    }
}
