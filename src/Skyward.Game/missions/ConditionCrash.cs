/*
 * Mirrors the aircraft's crash flag into the condition status each frame, so the status also drops
 * if the flag clears.
 */
using Skyward.Game.Player;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>Met while the player aircraft is crashed.</summary>
public class ConditionCrash : MissionCondition
{
    public Aircraft? _aircraft;

    protected override void Awake()
    {
        if (_aircraft != null) return;
        Log.Error("No aircraft");
        Enabled = false;
    }

    protected override void Update()
    {
        if (_aircraft == null) return;
        var crashed = _aircraft.IsCrashed;
        // Runs before the status changes, since it needs the old value; a water crash already
        // noted by CrashTrigger suppresses this note.
        if (crashed && !IsConditionMet && MissionRecord.Current is { } record && !record.Events.Any(e => (string?)e["event"] == "crash"))
            record.Note("crash", ("surface", "ground"));
        IsConditionMet = crashed;
    }
}
