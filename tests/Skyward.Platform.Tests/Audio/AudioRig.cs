using Skyward.Platform.Audio;
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Audio;

/// <summary>An engine with a headless mixer, clip makers and a recorder of the mixed output.</summary>
internal sealed class AudioRig : IDisposable
{
    public const int Rate = AudioFormat.SampleRate;

    public AudioRig()
    {
        Engine = new Engine();
        Mixer = Engine.GetModule<AudioMixer>();
    }

    public Engine Engine { get; }
    public AudioMixer Mixer { get; }

    public AudioSource Source(AudioClip? clip, float volume = 1f, bool loop = false, bool playOnAwake = false)
    {
        var node = Node.Create("speaker");
        var source = node.AddComponent<AudioSource>();
        source.PlayOnAwake = playOnAwake;
        source.Clip = clip;
        source.Volume = volume;
        source.Loop = loop;
        return source;
    }

    public static AudioClip Sine(double seconds, double hz = 440, float amplitude = 1f) =>
        AudioClip.Create("sine", Enumerable.Range(0, (int)(seconds * Rate))
            .Select(i => amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate)).ToArray(), 1);

    /// <summary>A constant level: every frame it is heard is non-zero, so durations and onsets read exactly.</summary>
    public static AudioClip Level(double seconds, float level = 0.5f) =>
        AudioClip.Create("level", Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray(), 1);

    /// <summary>Ticks the engine for <paramref name="seconds"/> (50 frames a second) and returns the left channel mixed meanwhile.</summary>
    public float[] Record(double seconds)
    {
        var frames = (int)Math.Round(seconds * 50);
        for (var i = 0; i < frames; i++) Engine.Tick(0.02);
        var buffer = new float[Mixer.BufferedFrames * 2];
        var read = Mixer.Read(buffer);
        return Enumerable.Range(0, read).Select(f => buffer[2 * f]).ToArray();
    }

    public static int AudibleFrames(float[] left) => left.Count(s => Math.Abs(s) > 1e-6f);
    public static int FirstAudible(float[] left) => Array.FindIndex(left, s => Math.Abs(s) > 1e-6f);
    public static float Peak(ReadOnlySpan<float> left)
    {
        var peak = 0f;
        foreach (var s in left) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public void Dispose() => Engine.Dispose();
}
