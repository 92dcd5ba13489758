using Skyward.Platform.Core;

namespace Skyward.Platform.Mathematics;

/// <summary>
/// The game's source of random numbers: a seeded 64-bit SplitMix sequence, one per engine, so that a run
/// started with the same seed draws the same numbers in the same order (headless runs are repeatable;
/// <c>--seed N</c> chooses the seed). Game code draws through the static members, which use the current
/// engine's source (<see cref="Engine.Random"/>), or a shared one where no engine runs.
/// </summary>
public sealed class GameRandom
{
    private static readonly GameRandom s_fallback = new(0);
    private ulong _state;

    public GameRandom(int seed) => Reseed(seed);

    /// <summary>The seed the sequence was last started from.</summary>
    public int Seed { get; private set; }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        _state = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL);
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextUInt64()
    {
        unchecked
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    /// <summary>A uniform number in [0, 1).</summary>
    public double NextDouble() => (NextUInt64() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A uniform number in [0, 1).</summary>
    public float NextFloat() => (NextUInt64() >> 40) * (1f / (1 << 24));

    /// <summary>A uniform whole number in [0, <paramref name="maxExclusive"/>); 0 when the bound is 0 or less.</summary>
    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 1) return 0;
        // Lemire's multiply-and-reject: no bias towards small numbers
        var bound = (ulong)maxExclusive;
        var threshold = (0UL - bound) % bound;
        while (true)
        {
            var r = NextUInt64();
            var product = Math.BigMul(r, bound, out var low);
            if (low >= threshold) return (int)product;
        }
    }

    /// <summary>A uniform whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> for an empty range.</summary>
    public int NextInRange(int min, int maxExclusive) =>
        maxExclusive <= min ? min : (int)(min + (long)NextLong((long)maxExclusive - min));

    /// <summary>A uniform number between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public float NextInRange(float min, float max) => min + (max - min) * NextFloat();

    private long NextLong(long maxExclusive) => maxExclusive <= int.MaxValue ? Next((int)maxExclusive) : (long)(NextDouble() * maxExclusive);

    // ------------------------------------------------------------ the game's draws

    /// <summary>The current engine's source, or the shared one where no engine runs on this thread.</summary>
    public static GameRandom Current => Engine.HasCurrent ? Engine.Current.Random : s_fallback;

    /// <summary>A uniform number in [0, 1).</summary>
    public static float Value => Current.NextFloat();

    /// <summary>A uniform number between <paramref name="min"/> and <paramref name="max"/>.</summary>
    public static float Range(float min, float max) => Current.NextInRange(min, max);

    /// <summary>A uniform whole number in [<paramref name="min"/>, <paramref name="maxExclusive"/>).</summary>
    public static int Range(int min, int maxExclusive) => Current.NextInRange(min, maxExclusive);
}
