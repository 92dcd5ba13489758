namespace Skyward.Platform.Audio.Synthesis;

/// <summary>Deterministic white noise (xorshift32): the same seed always gives the same sound.</summary>
public struct Noise
{
    private uint _state;

    public Noise(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>Next value in -1..1.</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Next value in 0..1.</summary>
    public float NextUnit() => (Next() + 1f) * 0.5f;
}

/// <summary>A one-pole low-pass filter; its cutoff may change every sample (gusts, sweeps).</summary>
public struct OnePole
{
    private float _y;

    public float LowPass(float x, float cutoffHz)
    {
        var a = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(cutoffHz, 1f) / AudioFormat.SampleRate);
        _y += a * (x - _y);
        return _y;
    }
}
