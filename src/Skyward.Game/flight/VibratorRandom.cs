namespace Skyward.Game.Flight;

/// <summary>
/// The random generator of an aircraft's vibrators: uniform numbers in 0..1 from a 64-bit SplitMix sequence.
/// It is re-seeded in place, so the periodic renewal of the vibrators' generator allocates nothing in flight.
/// </summary>
internal sealed class VibratorRandom
{
    private ulong _state;

    public VibratorRandom(int seed) => Reseed(seed);

    public void Reseed(int seed) => _state = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + 0x6A09E667F3BCC909UL);

    /// <summary>A uniform number in [0, 1).</summary>
    public double NextDouble()
    {
        unchecked
        {
            var z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 11) * (1.0 / (1UL << 53));
        }
    }
}
