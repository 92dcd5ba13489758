using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using Clock = Skyward.Platform.Time.Time;
using Log = Skyward.Platform.Diagnostics.Log;
using PlatformInput = Skyward.Platform.Input.Input;
using Key = Skyward.Platform.Input.Key;

namespace Skyward.Game.FlightAux;

/// <summary>
/// A gun on an aircraft: it turns its turret (a yaw and a pitch pivot) towards the point under the pointer,
/// fires at <see cref="inputShotRate"/> rounds a second while its trigger is held, flashes and sounds, launches
/// <see cref="GSProjectileAux"/> rounds from the barrel with the aircraft's own velocity, shakes and pushes the
/// aircraft back, and places <see cref="GSExplosionAux"/> explosions where rounds hit. Rounds and explosions are
/// pooled: spent ones wait on two free lists (last in, first out) and are woken before new copies of the
/// templates are made. A crashed aircraft's gun neither aims nor fires.
/// </summary>
public class GSGunAux : Component
{
    public bool debugEnabled;
    public GAircraft? parent;
    public GAircraft.TAxisSource inputShotSource = GAircraft.TAxisSource.vantor_axis;
    public Key inputShotKey = Key.Return;
    public string inputShotSourceVantorAxis = "Fire1";
    public float inputShotRate = 1f;
    public float inputShotRate_value = 1f;
    public GSGunAux? dualGunCouple;
    public AudioSource? shotSound;
    public bool ownSound = true;
    public bool raycastEnabled = true;
    public float raycastMinDistance = 30f;
    public int raycastLayermask = -24;
    public RigidBody? parentRigidbody;
    public Node? gunBarrel;
    public float gunVibration = 250f;
    public Node? gunHalo;
    public float gunHaloLifetime = 0.1f;
    public bool shotAfterGunHalo = true;
    public float gunHaloRemainingLifetime = -1f;
    public bool gunHaloEnabled = true;
    public Node? gunYawPivot;
    public float gunYawPivotOffset;
    public float gunYawPivotMin = -180f;
    public float gunYawPivotMax = 180f;
    public float gunYawPivotVelocity = 50f;
    public Node? gunPitchPivot;
    public float gunPitchPivotOffset;
    public float gunPitchPivotMin = -180f;
    public float gunPitchPivotMax = 180f;
    public float gunPitchPivotVelocity = 50f;
    public float applyYaw;
    public float currentYaw;
    public float applyPitch;
    public float currentPitch;
    public Vector3 targetPosition;
    public Vector3 targetDirection;
    public Vector3 targetForwardRight;
    public Vector3 targetRight;
    public Quaternion aircraftRotation = Quaternion.Identity;
    public Quaternion gunRotation = Quaternion.Identity;
    public Quaternion tmpGunRotation = Quaternion.Identity;
    public Vector3 tmpGunRotationEulerAngles;

    /// <summary>Template copied when no spent round waits: a node with a rigid body, a collider and a <see cref="GSProjectileAux"/>.</summary>
    public Node? projectileClass;
    public float projectileBornAtDistance = 1f;
    public float projectileLifetime = 30f;
    public float projectileInitialSpeed = 500f;
    public Vector3 projectileAcceleration;
    public Vector3 projectileLocalAcceleration;
    public float projectileParallelDrag;
    public float projectilePerpendicularDrag = 0.05f;
    public GSProjectileAux? firstSleepedProjectile;

    /// <summary>Template copied when no spent explosion waits: a node with a <see cref="GSExplosionAux"/>.</summary>
    public Node? explosionClass;
    public float explosionLifetime = 5f;
    public float explosionSize = 1f;
    public float explosionForce;
    public Vector3 explosionSpeed;
    public GSExplosionAux? firstSleepedExplosion;
    public bool startedOk;

    /// <summary>Rounds and explosions made ready, parked, at start, so firing makes no copies while flying.</summary>
    public int projectilePoolPrewarm;
    public int explosionPoolPrewarm;

    private int _projectilesMade;
    private int _explosionsMade;
    private int _shots;
    private int _live;
    private int _liveMost;
    private int _hits;

    /// <summary>Every round this gun has made (live or parked).</summary>
    public int ProjectilesMade => _projectilesMade;

    /// <summary>Every explosion this gun has made (live or parked).</summary>
    public int ExplosionsMade => _explosionsMade;

    /// <summary>Shots fired since start.</summary>
    public int Shots => _shots;

    /// <summary>Rounds in flight now, and the most there have been at once.</summary>
    public int LiveProjectiles => _live;
    public int MostLiveProjectiles => _liveMost;

    /// <summary>Rounds that struck something.</summary>
    public int Hits => _hits;

    protected override void Start()
    {
        gunBarrel ??= Node;
        if (ownSound && shotSound == null) shotSound = Node.GetComponent<AudioSource>();
        var n = Node;
        for (var depth = 0; n != null && depth < 99; depth++, n = n.Parent)
        {
            parent ??= n.GetComponent<GAircraft>();
            parentRigidbody ??= n.GetComponent<RigidBody>();
        }
        gunHalo?.SetActive(false);
        // rounds in flight pass through each other
        Physics.IgnoreLayerCollision(LayerMask.ProjectileLayer, LayerMask.ProjectileLayer);
        for (var i = 0; i < projectilePoolPrewarm; i++)
        {
            if (MakeProjectile() is not { } round) break;
            round.Node.SetActive(false);
            OnProjectileDied(round);
        }
        for (var i = 0; i < explosionPoolPrewarm; i++)
        {
            if (MakeExplosion() is not { } blast) break;
            blast.Node.SetActive(false);
            OnExplosionDied(blast);
        }
        startedOk = true;
        Engine.Current.GetModule<RunReportModule>().SetSection("weapons", GunReport.Produce);
    }

    protected override void FixedUpdate()
    {
        if (!startedOk) return;
        var dt = Clock.FixedDeltaTime;

        // 1. the flash, and a launch held back until it ends
        if (gunHaloRemainingLifetime >= 0f)
        {
            gunHaloRemainingLifetime -= dt;
            if (gunHaloRemainingLifetime < 0f)
            {
                if (gunHalo is { ActiveSelf: true } halo) halo.SetActive(false);
                gunHaloEnabled = false;
                if (shotAfterGunHalo) projectileLaunch();
            }
        }

        // 2. a crashed aircraft's gun is dead
        if (parent is { isCrashed: true }) return;

        Aim();
        TurnTurret(dt);

        // 5. the trigger
        if (TriggerHeld() && inputShotRate_value <= 0f)
        {
            inputShotRate_value += inputShotRate > 0f ? 1f / inputShotRate : float.PositiveInfinity;
            dualGunCouple?.dualGunCoupleHasBeenFired();
            projectileShot();
        }

        // 6. the cooldown
        if (inputShotRate_value > 0f) inputShotRate_value -= dt;
    }

    private void Aim()
    {
        var barrel = (gunBarrel ?? Node).Position;
        var camera = Camera.Main;
        var ray = camera != null ? camera.ScreenPointToRay(PlatformInput.MousePosition) : new Ray(barrel, (gunBarrel ?? Node).Forward);
        if (raycastEnabled && Physics.Raycast(ray, out var hit, float.PositiveInfinity, raycastLayermask, QueryTriggerInteraction.Ignore) &&
            hit.Distance >= raycastMinDistance)
        {
            targetPosition = hit.Point;
            targetDirection = Normalized(hit.Point - barrel);
        }
        else
        {
            targetDirection = Normalized(ray.Direction);
            targetPosition = barrel + targetDirection * 1000f;
        }
    }

    private void TurnTurret(float dt)
    {
        var up = Node.Up;
        targetForwardRight = Normalized(targetDirection - Vector3.Dot(targetDirection, up) * up);
        targetRight = Vector3.Cross(up, targetForwardRight);
        applyYaw = angleBetween(Node.Forward, targetForwardRight, up);
        currentYaw = Follow(currentYaw, applyYaw, gunYawPivotVelocity * dt, gunYawPivotMin, gunYawPivotMax);
        applyPitch = angleBetween(targetForwardRight, targetDirection, targetRight);
        currentPitch = Follow(currentPitch, applyPitch, gunPitchPivotVelocity * dt, gunPitchPivotMin, gunPitchPivotMax);
        if (gunYawPivot != null) gunYawPivot.LocalEulerAngles = new Vector3(0f, currentYaw, 0f);
        if (gunPitchPivot != null) gunPitchPivot.LocalEulerAngles = new Vector3(currentPitch, 0f, 0f);
    }

    private static float Follow(float current, float wanted, float step, float min, float max)
    {
        if (current < wanted) current += step;
        if (current > wanted) current -= step;
        return Math.Clamp(current, min, max);
    }

    private bool TriggerHeld()
    {
        bool Key() => PlatformInput.GetKey(inputShotKey);
        bool Button() => PlatformInput.GetButton(inputShotSourceVantorAxis);
        return inputShotSource switch
        {
            GAircraft.TAxisSource.keys or GAircraft.TAxisSource.keys_exp => Key(),
            GAircraft.TAxisSource.vantor_axis or GAircraft.TAxisSource.vantor_axis_exp => Button(),
            GAircraft.TAxisSource.inv_vantor_axis or GAircraft.TAxisSource.inv_vantor_axis_exp => !Button(),
            GAircraft.TAxisSource.mix or GAircraft.TAxisSource.mix_exp => Key() || Button(),
            GAircraft.TAxisSource.inv_mix or GAircraft.TAxisSource.inv_mix_exp => Key() || !Button(),
            _ => false,
        };
    }

    /// <summary>Fires once: the flash, the sound, and the round now or when the flash ends.</summary>
    public bool projectileShot()
    {
        if (debugEnabled) Log.Info("GSGunAux: shot performed");
        _shots++;
        gunHaloEnabled = true;
        if (gunHalo != null)
        {
            gunHalo.SetActive(true);
            gunHaloRemainingLifetime = gunHaloLifetime;
            if (!shotAfterGunHalo) projectileLaunch();
        }
        else
        {
            projectileLaunch();
        }
        // rounds fired in quick succession overlap rather than cut each other off
        if (shotSound is { Clip: { } clip } sound) sound.PlayOneShot(clip);
        return true;
    }

    /// <summary>Puts one round into flight from the barrel; false when none waits and there is no template.</summary>
    public bool projectileLaunch()
    {
        var round = firstSleepedProjectile;
        if (round != null)
        {
            firstSleepedProjectile = round.projectileNextSleeped();
            round.projectileSleep(null);
        }
        else
        {
            if (debugEnabled) Log.Info("No more sleeped projectiles, instantiating projectile...");
            round = MakeProjectile();
            if (round == null) return false;
        }

        round.projectileWakeUp(this, projectileLifetime, debugEnabled);
        _live++;
        if (_live > _liveMost) _liveMost = _live;
        var barrel = gunBarrel ?? Node;
        var forward = barrel.Forward;
        round.Node.SetPositionAndRotation(barrel.Position + forward * projectileBornAtDistance, barrel.Rotation);
        var velocity = (parentRigidbody?.Velocity ?? Vector3.Zero) + forward * projectileInitialSpeed;
        var body = round.Body;
        if (body != null)
        {
            body.Velocity = velocity;
            body.AngularVelocity = Vector3.Zero;
        }
        round.acceleration = projectileAcceleration;
        round.localAcceleration = projectileLocalAcceleration;
        round.dragParallel = projectileParallelDrag;
        round.dragPerpendicular = projectilePerpendicularDrag;

        var roundMass = body?.Mass ?? 0f;
        if (parentRigidbody is { } aircraftBody && aircraftBody.Mass > 0f)
        {
            // recoil: the round's whole velocity, scaled by the mass ratio
            aircraftBody.AddForceAtPosition(-velocity * roundMass / aircraftBody.Mass * 10000f, barrel.Position);
            parent?.vibrationSet(forward, -gunVibration * projectileInitialSpeed * roundMass / aircraftBody.Mass, 1f, 777f);
        }
        return true;
    }

    /// <summary>Puts an explosion into the world with a wind blast; false when none waits and there is no template.</summary>
    public bool explosionPlace(Vector3 position, Quaternion rotation, float size, Vector3 speed)
    {
        var blast = firstSleepedExplosion;
        if (blast != null)
        {
            firstSleepedExplosion = blast.explosionNextSleeped();
            blast.explosionSleep(null);
        }
        else
        {
            if (debugEnabled) Log.Info("No more sleeped explosions, instantiating explosion...");
            blast = MakeExplosion();
            if (blast == null) return false;
        }
        blast.explosionWakeUp(this, explosionLifetime, debugEnabled);
        blast.Node.SetPositionAndRotation(position, rotation);
        blast.size = size;
        blast.speed = speed;
        blast.ApplyScale();
        GWindBasic.blowSet(position, explosionForce, explosionLifetime, 7777f, 1.75f);
        return true;
    }

    /// <summary>A round hit something: an explosion where it is, and it goes back to the pool.</summary>
    public bool OnProjectileImpact(GSProjectileAux projectile, Collision? collision)
    {
        _hits++;
        explosionPlace(projectile.Node.Position, projectile.Node.Rotation, explosionSize, explosionSpeed);
        OnProjectileDied(projectile);
        return true;
    }

    public bool OnProjectileDied(GSProjectileAux projectile)
    {
        if (projectile.controller == this && _live > 0 && !projectile.alive) _live--;
        projectile.projectileSleep(firstSleepedProjectile);
        firstSleepedProjectile = projectile;
        return true;
    }

    public bool OnExplosionDied(GSExplosionAux explosion)
    {
        explosion.explosionSleep(firstSleepedExplosion);
        firstSleepedExplosion = explosion;
        return true;
    }

    /// <summary>The couple gun fired: this one waits at least half a shot interval.</summary>
    public bool dualGunCoupleHasBeenFired()
    {
        if (inputShotRate > 0f) inputShotRate_value = MathF.Max(inputShotRate_value, 0.5f / inputShotRate);
        return true;
    }

    /// <summary>
    /// Signed angle in degrees between two directions about an axis: the arc sine of their cross product's
    /// length, negative unless the cross product points along <paramref name="worldup"/>; so only −90..90.
    /// </summary>
    public static float angleBetween(Vector3 v1, Vector3 v2, Vector3 worldup)
    {
        var cross = Vector3.Cross(v1, v2);
        var angle = MathF.Asin(Math.Clamp(cross.Length(), 0f, 1f)) * 180f / MathF.PI;
        return Vector3.Dot(cross, worldup) <= 0f ? -angle : angle;
    }

    /// <summary>Parked rounds waiting on the free list.</summary>
    public int ParkedProjectiles
    {
        get
        {
            var n = 0;
            for (var p = firstSleepedProjectile; p != null; p = p.projectileNextSleeped()) n++;
            return n;
        }
    }

    private GSProjectileAux? MakeProjectile()
    {
        if (projectileClass == null) return null;
        var copy = Node.Instantiate(projectileClass);
        var round = copy.GetComponent<GSProjectileAux>();
        if (round == null)
        {
            Log.Error($"GSGunAux: the projectile template '{projectileClass.Name}' has no GSProjectileAux.");
            Node.Destroy(copy);
            projectileClass = null;
            return null;
        }
        copy.Layer = LayerMask.ProjectileLayer;
        _projectilesMade++;
        return round;
    }

    private GSExplosionAux? MakeExplosion()
    {
        if (explosionClass == null) return null;
        var copy = Node.Instantiate(explosionClass);
        var blast = copy.GetComponent<GSExplosionAux>();
        if (blast == null)
        {
            Log.Error($"GSGunAux: the explosion template '{explosionClass.Name}' has no GSExplosionAux.");
            Node.Destroy(copy);
            explosionClass = null;
            return null;
        }
        _explosionsMade++;
        return blast;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var l = v.Length();
        return l > 1e-9f && float.IsFinite(l) ? v / l : Vector3.Zero;
    }
}
