using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Flight;

/// <summary>
/// The aircraft and open water. An aircraft that floats (it has <see cref="Floater"/>s: the water bomber's hull
/// and wing floats) is <see cref="OnWater"/> while a float touches the water, and breaks up if it comes down onto
/// the water sinking faster than <see cref="maxAlightingSink"/>. Any other aircraft that touches
/// the sea or a lake with a wheel, a skid or any solid part has crashed: its crash is marked as a crash in the
/// water (the sound plays the water crash) and the water splashes up where it went in.
/// </summary>
public class WaterContact : Component
{
    /// <summary>Template of the splash ("Effects/WaterSplash"): a particle burst thrown up where the aircraft hit the water.</summary>
    public string splash = "Effects/WaterSplash";

    /// <summary>Spray particles of the splash.</summary>
    public int splashParticles = 160;

    /// <summary>Sink rate (m/s) above which a floating aircraft coming down onto the water breaks up.</summary>
    public float maxAlightingSink = 6f;

    /// <summary>Whether the aircraft floats on water (has floats) rather than crashing into it.</summary>
    public bool Floats { get; private set; }

    /// <summary>Whether a float, or any part, is in the water now.</summary>
    public bool OnWater { get; private set; }

    /// <summary>Whether the aircraft crashed by going into the water.</summary>
    public bool crashedInWater;

    private GAircraft? _aircraft;
    private RigidBody? _body;
    private readonly List<Floater> _floaters = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<Collider> _colliders = new();

    protected override void Awake()
    {
        _aircraft = Node.GetComponent<GAircraft>();
        _body = Node.GetComponent<RigidBody>();
        Node.GetComponentsInChildren(_floaters);
        Node.GetComponentsInChildren(_wheels);
        Node.GetComponentsInChildren(_colliders);
        Floats = _floaters.Count > 0;
    }

    protected override void FixedUpdate()
    {
        if (_aircraft == null) return;
        var world = Physics.World;
        if (Floats)
        {
            var on = false;
            foreach (var f in _floaters)
                if (f.InWater) on = true;
            var alighting = on && !OnWater;
            OnWater = on;
            if (!alighting || _aircraft.isCrashed || _body == null || -_body.Velocity.Y <= maxAlightingSink) return;
            _aircraft.isCrashed = true;
            crashedInWater = true;
            var at = Node.Position;
            if (world.TryGetWaterLevel(at.X, at.Z, out var level)) at.Y = level;
            Splash(at);
            return;
        }
        OnWater = TouchesWater(world, out var where);
        if (!OnWater || _aircraft.isCrashed) return;
        _aircraft.isCrashed = true;
        crashedInWater = true;
        Splash(where);
    }

    /// <summary>Whether a wheel's tyre bottom or a solid part of the aircraft lies below the water's surface.</summary>
    private bool TouchesWater(PhysicsWorld world, out Vector3 where)
    {
        foreach (var w in _wheels)
        {
            var bottom = w.Node.TransformPoint(w.Center) - w.Node.Up * (w.SuspensionDistance + w.Radius);
            if (Below(world, bottom, out where)) return true;
        }
        foreach (var c in _colliders)
        {
            if (c.IsTrigger || !c.Enabled) continue;
            if (Below(world, c.Node.Position, out where)) return true;
        }
        return Below(world, Node.Position, out where);
    }

    private static bool Below(PhysicsWorld world, Vector3 p, out Vector3 where)
    {
        where = p;
        if (!world.TryGetWaterLevel(p.X, p.Z, out var level) || p.Y > level) return false;
        where = new Vector3(p.X, level, p.Z);
        return true;
    }

    private void Splash(Vector3 at)
    {
        var template = Resources.Load<Node>(splash);
        if (template == null)
        {
            Log.Warning($"No splash template '{splash}'.");
            return;
        }
        var burst = Node.Instantiate(template, at, template.LocalRotation);
        if (burst.GetComponent<ParticleSystem>() is { } particles) particles.Emit(splashParticles);
        Node.Destroy(burst, 5f);
    }
}
