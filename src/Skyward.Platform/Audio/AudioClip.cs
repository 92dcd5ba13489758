namespace Skyward.Platform.Audio;

/// <summary>
/// A sound held in memory as floats at <see cref="AudioFormat.SampleRate"/>, mono or stereo (stereo is
/// interleaved left, right). Clips of another rate are resampled once at creation, so playback never has to.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels)
    {
        Name = name;
        _data = data;
        Channels = channels;
    }

    public string Name { get; set; }

    /// <summary>1 (mono) or 2 (stereo).</summary>
    public int Channels { get; }

    public int Frequency => AudioFormat.SampleRate;

    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => Samples / (float)AudioFormat.SampleRate;

    /// <summary>The interleaved samples; the mixer reads them directly.</summary>
    internal float[] Data => _data;

    /// <summary>
    /// A clip from interleaved samples at <paramref name="frequency"/> (resampled to the mixer's rate when it
    /// differs). The samples are copied.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency = AudioFormat.SampleRate)
    {
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        if (interleaved.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(interleaved));
        var data = frequency == AudioFormat.SampleRate ? interleaved.ToArray() : Resample(interleaved, channels, frequency);
        for (var i = 0; i < data.Length; i++)
            if (!float.IsFinite(data[i])) data[i] = 0f;
        return new AudioClip(name, data, channels);
    }

    /// <summary>Copies frames starting at <paramref name="offsetFrames"/> into <paramref name="destination"/> (interleaved).</summary>
    public int GetData(Span<float> destination, int offsetFrames = 0)
    {
        var start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        var count = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    // Linear interpolation is plenty for the game's effects and keeps loading fast.
    private static float[] Resample(ReadOnlySpan<float> source, int channels, int frequency)
    {
        var sourceFrames = source.Length / channels;
        var frames = (int)Math.Round(sourceFrames * (double)AudioFormat.SampleRate / frequency);
        var result = new float[frames * channels];
        var step = frequency / (double)AudioFormat.SampleRate;
        for (var f = 0; f < frames; f++)
        {
            var pos = f * step;
            var i = (int)pos;
            var t = (float)(pos - i);
            var j = Math.Min(i + 1, sourceFrames - 1);
            i = Math.Min(i, sourceFrames - 1);
            for (var c = 0; c < channels; c++)
            {
                var a = source[i * channels + c];
                var b = source[j * channels + c];
                result[f * channels + c] = a + (b - a) * t;
            }
        }
        return result;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")})";
}
