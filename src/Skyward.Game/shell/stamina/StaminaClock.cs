using System.Globalization;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Shell;

/// <summary>
/// Stamina regeneration by wall-clock time, run every frame while the home panel exists: one point per
/// <see cref="BrawnManager.BrawnsTime"/> seconds since the last grant, granted only when the points all fit
/// under the maximum (otherwise they are lost), and the reference reset to now whenever a period has passed,
/// the remainder of a started period dropped. The timer counts up from the last grant as unpadded
/// minutes:seconds. A clock that went back (the last grant lies ahead) and an unreadable stored time both
/// restart the reference at now.
/// </summary>
public static class StaminaClock
{
    /// <summary>What a step shows: the time elapsed since the last grant, and whether a period passed (the count may have changed).</summary>
    public readonly record struct Reading(TimeSpan Elapsed, bool Granted)
    {
        /// <summary>The timer's text: minutes and seconds elapsed, unpadded.</summary>
        public string Timer => StaminaClock.Timer(Elapsed);
    }

    public static Reading Step(BrawnManager manager, DateTime now)
    {
        var last = manager.ParseGrantTime();
        if (last == null)
        {
            // no time stored yet starts the count now; a stored text that cannot be read is reported once
            if (manager.GetBrawnsTime.Length > 0)
                Log.Error($"The time of the last stamina grant \"{manager.GetBrawnsTime}\" cannot be read; it restarts now.");
            manager.SetGrantTime(now);
            manager.nextGetBrawnsTime = TimeSpan.Zero;
            return new Reading(TimeSpan.Zero, false);
        }
        var span = now - last.Value;
        if (span < TimeSpan.Zero)
        {
            manager.SetGrantTime(now);
            manager.nextGetBrawnsTime = TimeSpan.Zero;
            return new Reading(TimeSpan.Zero, false);
        }
        if (span.TotalSeconds > manager.BrawnsTime)
        {
            var periods = (long)Math.Floor(span.TotalSeconds) / Math.Max(1, manager.BrawnsTime);
            manager.AddBrawnByTime(periods);
            manager.SetGrantTime(now);
            manager.nextGetBrawnsTime = TimeSpan.Zero;
            return new Reading(span, true);
        }
        manager.nextGetBrawnsTime = span;
        return new Reading(span, false);
    }

    /// <summary>Minutes (0-59) and seconds (0-59) of <paramref name="span"/>, unpadded: "4:7".</summary>
    public static string Timer(TimeSpan span) =>
        span.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + span.Seconds.ToString(CultureInfo.InvariantCulture);
}
