using System.Numerics;
using Skyward.Platform.Core;
using Clock = Skyward.Platform.Time.Time;

namespace Skyward.Game.FlightAux;

/// <summary>
/// A target on the range: after <see cref="hitPoints"/> rounds it blows up (a large explosion from the gun that
/// fired, <see cref="explosionScale"/> times its usual size), its standing part gives way to its wreck, and
/// <see cref="respawnSeconds"/> of game time later it stands again.
/// </summary>
public class ShootingTarget : Component, IProjectileTarget
{
    public int hitPoints = 1;
    public float explosionScale = 4f;
    public float respawnSeconds = 20f;

    /// <summary>What stands while the target is up (its colliders take the hits); hidden while it is down.</summary>
    public Node? intact;

    /// <summary>What lies there while the target is down (optional).</summary>
    public Node? wreck;

    /// <summary>Where the blast goes, in the target's own space.</summary>
    public Vector3 explosionOffset;

    public int hits;
    public bool down;
    public float respawnRemaining;

    /// <summary>How often this target has been blown up.</summary>
    public int destructions;

    protected override void Start() => Show(standing: true);

    public void OnProjectileHit(GSProjectileAux projectile, Vector3 point)
    {
        if (down) return;
        hits++;
        if (hits < Math.Max(1, hitPoints)) return;
        hits = 0;
        down = true;
        destructions++;
        respawnRemaining = respawnSeconds;
        if (projectile.controller is { IsDestroyed: false } gun)
            gun.explosionPlace(Node.TransformPoint(explosionOffset), Node.Rotation, gun.explosionSize * explosionScale, Vector3.Zero);
        Show(standing: false);
    }

    protected override void FixedUpdate()
    {
        if (!down) return;
        respawnRemaining -= Clock.FixedDeltaTime;
        if (respawnRemaining > 0f) return;
        down = false;
        Show(standing: true);
    }

    private void Show(bool standing)
    {
        intact?.SetActive(standing);
        wreck?.SetActive(!standing);
    }
}
