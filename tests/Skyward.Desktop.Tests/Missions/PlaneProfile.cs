namespace Skyward.Desktop.Tests.Missions;

/// <summary>How the mission pilot handles one aeroplane: its speeds, bank, climb and descent, flare and power.</summary>
/// <param name="ClimbIntegral">How fast the pitch asked follows a climb-rate error (°/s per m/s); a fast plane's climb answers the pitch strongly and needs less.</param>
/// <param name="LongClimb">Height below the one asked (m) from which a climb is flown at full power with the speed on the pitch; a plane with power to spare climbs on the climb rate instead.</param>
/// <param name="LookAheadShare">When set, the line to a gate is looked along at most this share of the way still to go, so a fast plane joins it before the gate and not past it.</param>
/// <param name="AltitudeGain">Climb rate asked per metre of height error (1/s); a heavy plane whose climb answers its pitch slowly needs it low.</param>
/// <param name="LineIntegral">Bank added a second per metre off a line while close to it and along it (°/(m·s)); for a plane that sits beside a line with its wings not level.</param>
/// <param name="PursueGates">Whether gates seen from in front are flown at straight (a fast plane cannot settle on a line in time).</param>
internal sealed record PlaneProfile(
    string Name,
    float RotateSpeed,
    float RotatePitch,
    float ClimbSpeed,
    float CruiseSpeed,
    float ApproachSpeed,
    float MaxBank,
    float MaxClimb,
    float GlideSlope,
    float FlareHeight,
    float FullThrottle = 1f,
    float DropSpeed = 0f,
    bool Helicopter = false,
    float LookAhead = 3.5f,
    float RollRate = 25f,
    float PitchGain = 1f,
    float RollGain = 1f,
    float PitchDamping = 0.01f,
    float PitchTrimRate = 0.05f,
    float RollTrimRate = 0.03f,
    float ClimbLead = 1f,
    float ClimbIntegral = 1.5f,
    float LongClimb = 40f,
    float LookAheadShare = 0f,
    bool PursueGates = false,
    float RollAngleGain = 0f,
    float RollRateDamping = 0.01f,
    float AltitudeGain = 0.2f,
    float LineIntegral = 0f)
{
    /// <summary>The speed of drop runs and low passes (the cruise speed when not set).</summary>
    public float RunSpeed => DropSpeed > 0f ? DropSpeed : CruiseSpeed;

    public static readonly PlaneProfile Trainer = new("trainer", 26f, 9f, 36f, 45f, 29f, 40f, 3.5f, 6.5f, 6f, DropSpeed: 40f, LookAhead: 4f);
    public static readonly PlaneProfile WaterBomber = new("water bomber", 36f, 7f, 55f, 62f, 45f, 25f, 6f, 4.5f, 8f, DropSpeed: 52f, LookAhead: 6f, RollRate: 20f, PitchGain: 1f, RollGain: 2f, PitchDamping: 0.03f, PitchTrimRate: 0.02f, RollTrimRate: 0.001f, ClimbLead: 0.3f, ClimbIntegral: 0.3f, AltitudeGain: 0.18f, LineIntegral: 0.04f);
    public static readonly PlaneProfile Cargo = new("cargo plane", 31f, 8f, 46f, 52f, 38f, 25f, 6f, 5f, 7f, DropSpeed: 48f, LookAhead: 4.5f, RollAngleGain: 0.03f);
    public static readonly PlaneProfile Jet = new("jet", 75f, 9f, 85f, 105f, 78f, 55f, 12f, 3.5f, 8f, FullThrottle: 2f, DropSpeed: 100f, LookAhead: 6f, RollRate: 40f, PitchGain: 1f, RollGain: 1f, PitchDamping: 0.03f, PitchTrimRate: 0.02f, RollTrimRate: 0.001f, ClimbLead: 0.2f, ClimbIntegral: 0.15f, LongClimb: float.PositiveInfinity, LookAheadShare: 1f, PursueGates: true, RollAngleGain: 0.06f);
    public static readonly PlaneProfile Rotorcraft = new("helicopter", 0f, 0f, 0f, 40f, 0f, 25f, 5f, 0f, 0f, Helicopter: true);

    /// <summary>The profile of plane <paramref name="plane"/> of the fleet (0 trainer … 4 helicopter).</summary>
    public static PlaneProfile Of(int plane) => plane switch
    {
        0 => Trainer,
        1 => WaterBomber,
        2 => Cargo,
        3 => Jet,
        _ => Rotorcraft,
    };
}
