using Skyward.Game.Flight;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Storage;
using Skyward.Platform.Time;

namespace Skyward.Game.Flow;

/// <summary>
/// The sounds of flight around the engine, at the stored "Sound" volume: wind that rises with airspeed, the
/// stall-warning horn while airborne surfaces stall, the tyres' chirp on touchdown, the jet's afterburner
/// layer, the gear motor when the gear channel moves (retractable gear only) and the crash when the aircraft
/// crashes — with the splash first when it comes down on the water of the scene's terrain (sea or lake).
/// </summary>
public class AircraftAmbience : Component
{
    public GAircraft? aircraft;
    public SoundManager? sounds;
    public AudioSource? wind;
    public AudioSource? stallWarning;
    public AudioSource? touchdown;
    public AudioSource? afterburner;

    /// <summary>The gear folds away, so moving the gear channel plays the gear motor.</summary>
    public bool retractableGear = true;

    /// <summary>Airspeed at which the wind starts to be heard, and the one at which it is loudest.</summary>
    public float windFrom = 12f;
    public float windFull = 90f;

    /// <summary>Share of stalled surfaces that sounds the horn.</summary>
    public float stallShare = 0.15f;

    /// <summary>Sink speed of a touchdown that sounds the tyres, and the one that sounds them loudest.</summary>
    public float touchdownSink = 0.4f;
    public float touchdownSinkFull = 3f;

    /// <summary>A crash this high above a water surface, or lower, is a crash into the water.</summary>
    public float waterCrashHeight = 4f;

    /// <summary>The terrain whose sea and lakes make a crash a water crash (the scene's first when not set).</summary>
    public ProceduralTerrain? terrain;

    private readonly List<WheelCollider> _wheels = new();
    private bool _grounded = true;
    private bool _gearDown;
    private bool _crashed;
    private float _lastSink;

    protected override void Start()
    {
        aircraft ??= Node.GetComponentInParent<GAircraft>();
        sounds ??= Node.GetComponentInChildren<SoundManager>() ?? Node.Root.GetComponentInChildren<SoundManager>();
        aircraft?.Node.GetComponentsInChildren(_wheels);
        _grounded = AnyWheelGrounded();
        _gearDown = aircraft == null || aircraft.inputGears_output > 0.5f;
        _crashed = aircraft?.isCrashed ?? false;
        terrain ??= FindFirst<ProceduralTerrain>();
    }

    protected override void Update()
    {
        if (aircraft == null) return;
        var s = PlayerPrefs.GetFloat("Sound", 0f);
        var alive = !aircraft.isCrashed && Time.TimeScale > 0f;
        var airspeed = aircraft.gaugesAirspeed_output;
        var grounded = AnyWheelGrounded();

        if (wind != null)
        {
            wind.Volume = alive ? s * 0.7f * Mathf.Clamp01((airspeed - windFrom) / (windFull - windFrom)) : 0f;
            wind.Pitch = 0.8f + Mathf.Clamp01(airspeed / 150f) * 0.6f;
        }
        if (stallWarning != null)
        {
            var warn = alive && !grounded && airspeed > 5f && aircraft.stall >= stallShare;
            stallWarning.Volume = warn ? s * 0.6f : 0f;
        }
        if (afterburner != null)
            afterburner.Volume = alive ? s * Mathf.Clamp01(aircraft.inputThrottle_output - 1f) : 0f;

        // the sink speed of the last airborne frame: on the frame of contact the springs already slow it
        if (grounded && !_grounded && alive && touchdown != null && _lastSink >= touchdownSink)
            touchdown.PlayOneShot(touchdown.Clip, s * Mathf.Clamp01(_lastSink / touchdownSinkFull));
        _grounded = grounded;
        if (!grounded && aircraft.Node.GetComponent<RigidBody>() is { } body) _lastSink = -body.Velocity.Y;

        var gearDown = aircraft.inputGears_output > 0.5f;
        if (gearDown != _gearDown && retractableGear && alive) sounds?.Gear();
        _gearDown = gearDown;

        if (aircraft.isCrashed && !_crashed)
            sounds?.Death((aircraft.Node.GetComponent<WaterContact>()?.crashedInWater ?? false) || InWater(aircraft.Node.Position));
        _crashed = aircraft.isCrashed;
    }

    /// <summary>Whether <paramref name="position"/> is on (or under) the terrain's water.</summary>
    public bool InWater(System.Numerics.Vector3 position)
    {
        if (terrain == null) return false;
        var local = terrain.Node.InverseTransformPoint(position);
        if (terrain.WaterLevelAt(local.X, local.Z) is not { } level) return false;
        return local.Y <= level + waterCrashHeight;
    }

    private bool AnyWheelGrounded()
    {
        foreach (var w in _wheels)
            if (w.IsGrounded) return true;
        return false;
    }
}
