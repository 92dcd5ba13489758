namespace Skyward.Game.Flight;

/// <summary>
/// The drive stage's place in the fixed step and the engine preset used by teleports. The speed model, forces,
/// shaft publication and the helicopter rotor model land with the drives code, which fills
/// <see cref="ProcessDrives"/> (called after the input stage and before the aerodynamics).
/// </summary>
public partial class GAircraft
{
    /// <summary>Sum of this step's drive outputs (0 when crashed).</summary>
    public float total_engine_force;

    /// <summary>Puts every drive at the engine speed of <paramref name="engine_throttle"/> at once, nitro neutral.</summary>
    public void SetDrives(float engine_throttle)
    {
        kThrottle_ntr_multiplier = 1f;
        kThrottle_ntr_time = 0f;
        for (var i = 0; i < surfacedrives_count; i++) ResetDrive(surfacedrives[i], engine_throttle);
        for (var i = 0; i < labeled_surfacedrives_count; i++) ResetDrive(labeled_surfacedrives[i], engine_throttle);
    }

    private static void ResetDrive(GDrive drive, float engine_throttle)
    {
        drive.drive_shaft = 0f;
        drive.drive_rpm = drive.throttleRpmConversionRatio * engine_throttle;
    }

    /// <summary>The drive stage (engines, propellers, rotors, jets). Runs every active fixed step.</summary>
    public void ProcessDrives()
    {
        total_engine_force = 0f;
        kineticsGroundEffectForce = 0f;
    }
}
