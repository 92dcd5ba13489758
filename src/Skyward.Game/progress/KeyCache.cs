using System.Collections.Concurrent;

namespace Skyward.Game.Progress;

/// <summary>
/// Preference keys made of a name and numbers, kept once made: the flight's achievement records and the
/// progress model look them up every few seconds, and building the same text anew each time only makes garbage.
/// </summary>
internal static class KeyCache
{
    private static readonly ConcurrentDictionary<(string Name, int A, int B), string> s_keys = new();

    /// <summary>The key <paramref name="make"/> builds for these parts, built on first use.</summary>
    public static string Get(string name, int a, int b, Func<(string Name, int A, int B), string> make) =>
        s_keys.GetOrAdd((name, a, b), make);
}
