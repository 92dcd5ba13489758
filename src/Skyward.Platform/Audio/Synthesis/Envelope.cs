namespace Skyward.Platform.Audio.Synthesis;

/// <summary>
/// Amplitude shape of a note: a linear attack, an exponential decay towards the sustain level (time constant
/// <see cref="Decay"/>), and a linear release over the note's last <see cref="Release"/> seconds.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Short attack, held level, short release: for drones, pads and loops.</summary>
    public static Envelope Held => new(0.01f, 1f, 1f, 0.01f);

    /// <summary>A struck or plucked sound that dies away.</summary>
    public static Envelope Pluck(float decay) => new(0.003f, decay, 0f, 0.01f);

    public float At(double t, double duration)
    {
        if (t < 0 || t >= duration) return 0f;
        var level = t < Attack
            ? (float)(t / Attack)
            : Sustain + (1f - Sustain) * MathF.Exp(-(float)(t - Attack) / Math.Max(Decay, 1e-4f));
        var untilEnd = duration - t;
        if (Release > 0 && untilEnd < Release) level *= (float)(untilEnd / Release);
        return level;
    }
}
