namespace Skyward.Game.Missions;

/// <summary>Reports a miss: the crash volume's trigger receives it, as if the drop had fallen into the sea.</summary>
internal static class MissTimeout
{
    public static void Report() => CrashTrigger.Find()?.GetComponent<CargoTrigger>()?.RaiseEvent();
}
