using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// A crash volume (the sea, a lake): the player aircraft that enters it is crashed, with the water-crash sound;
/// the mission then ends through its crash condition. Anything else entering (a dropped crate) does not crash
/// the aircraft. The same object carries the <see cref="CargoTrigger"/> that counts missed drops.
/// </summary>
public class CrashTrigger : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsActiveAndEnabled) return;
        var aircraft = PlayerAircraft.Of(other);
        if (aircraft == null || aircraft.IsCrashed) return;
        aircraft.IsCrashed = true;
        MissionRecord.Current?.Note("crash", ("surface", "water"));
        CrashSounds.Play(aircraft.Node, water: true, lookUnderVisualModels: true);
    }

    /// <summary>The scene's active crash volume, if any.</summary>
    public static CrashTrigger? Find() => FindFirst<CrashTrigger>();
}
