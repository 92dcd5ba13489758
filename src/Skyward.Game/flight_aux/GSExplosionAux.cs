using System.Numerics;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Clock = Skyward.Platform.Time.Time;
using Log = Skyward.Platform.Diagnostics.Log;

namespace Skyward.Game.FlightAux;

/// <summary>
/// An explosion placed by a gun: it starts at its full <see cref="size"/>, shrinks to nothing over its life
/// while drifting at <see cref="speed"/>, plays its sound once, and goes back to the gun's pool (without a gun
/// it removes itself).
/// </summary>
public class GSExplosionAux : Component
{
    public bool debugEnabled;
    public bool alive;
    public bool isActive = true;
    public GSGunAux? controller;
    public GSExplosionAux? nextSleeped;
    public float totalLifeTime;
    public float lifeTime = -1f;
    public AudioSource? explosionSound;
    public bool ownSound = true;
    public float size = 1f;
    public Vector3 speed;
    public Vector3 scale = Vector3.One;

    /// <summary>Wakes a parked explosion for its gun; false when it is already alive.</summary>
    public bool explosionWakeUp(GSGunAux? gun, float life, bool debug)
    {
        if (alive) return false;
        controller = gun;
        debugEnabled = debug;
        if (ownSound && explosionSound == null) explosionSound = Node.GetComponent<AudioSource>();
        totalLifeTime = lifeTime = life;
        alive = true;
        isActive = true;
        Node.SetActive(true);
        explosionSound?.Play();
        return true;
    }

    public bool explosionSleep(GSExplosionAux? next)
    {
        nextSleeped = next;
        return true;
    }

    public GSExplosionAux? explosionNextSleeped() => nextSleeped;

    /// <summary>Scale for the life left: <see cref="size"/> at birth, 0 at the end (0 for an explosion with no life).</summary>
    public void ApplyScale()
    {
        var s = totalLifeTime > 0f ? MathF.Max(0f, lifeTime) * size / totalLifeTime : 0f;
        scale = new Vector3(s);
        Node.LocalScale = scale;
    }

    protected override void FixedUpdate()
    {
        if (!alive)
        {
            Park();
            return;
        }
        if (lifeTime < 0f) return;
        var dt = Clock.FixedDeltaTime;
        lifeTime -= dt;
        ApplyScale();
        Node.Position += speed * dt;
        if (lifeTime >= 0f) return;
        alive = false;
        if (debugEnabled) Log.Info("GSExplosionAux: explosion timeout");
        if (controller != null)
        {
            controller.OnExplosionDied(this);
            Park();
        }
        else
        {
            Destroy(this);
        }
    }

    private void Park()
    {
        isActive = false;
        if (Node.ActiveSelf) Node.SetActive(false);
    }
}
