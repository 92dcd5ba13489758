namespace Skyward.Platform.Audio.Synthesis;

/// <summary>
/// A buffer that sounds are composed in: tones (with glides, envelopes, pan), filtered noise, loop
/// preparation and normalising, then turned into an <see cref="AudioClip"/>. All generation is
/// deterministic.
/// </summary>
public sealed class SoundBuilder
{
    private const int Rate = AudioFormat.SampleRate;
    private readonly float[] _data;
    private int _frames;

    /// <param name="seconds">Length of the sound.</param>
    /// <param name="stereo">Two channels (pan works) or one.</param>
    /// <param name="loopCrossfadeSeconds">Extra tail rendered so <see cref="MakeLoopable"/> can fold it into the start.</param>
    public SoundBuilder(double seconds, bool stereo = false, double loopCrossfadeSeconds = 0)
    {
        Channels = stereo ? 2 : 1;
        _frames = (int)Math.Round((seconds + loopCrossfadeSeconds) * Rate);
        LoopFrames = (int)Math.Round(seconds * Rate);
        _data = new float[_frames * Channels];
    }

    public int Channels { get; }
    public int Frames => _frames;
    private int LoopFrames { get; }

    /// <summary>Adds a note from <paramref name="start"/> lasting <paramref name="duration"/> seconds, gliding from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/> (exponentially) when given.</summary>
    public SoundBuilder Tone(double start, double duration, double frequency, float amplitude, Waveform wave,
        Envelope envelope, double? endFrequency = null, float pan = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var from = Math.Max(0, (int)(start * Rate));
        var to = Math.Min(_frames, (int)((start + duration) * Rate));
        var f1 = endFrequency ?? frequency;
        double phase = 0;
        for (var i = from; i < to; i++)
        {
            var t = (i - from) / (double)Rate;
            var k = duration > 0 ? t / duration : 0;
            var freq = frequency * Math.Pow(f1 / frequency, k);
            if (vibratoDepth > 0) freq *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            var dt = freq / Rate;
            var s = Oscillate(wave, phase, dt) * amplitude * envelope.At(t, duration);
            Write(i, s, pan);
            phase += dt;
            if (phase >= 1) phase -= 1;
        }
        return this;
    }

    /// <summary>Adds low-passed noise whose cutoff glides from <paramref name="cutoffHz"/> to <paramref name="endCutoffHz"/>.</summary>
    public SoundBuilder NoiseBurst(double start, double duration, float amplitude, Envelope envelope, float cutoffHz,
        float? endCutoffHz = null, uint seed = 1, float pan = 0f)
    {
        var from = Math.Max(0, (int)(start * Rate));
        var to = Math.Min(_frames, (int)((start + duration) * Rate));
        var noise = new Noise(seed);
        var filter = new OnePole();
        var second = new OnePole();
        var c1 = endCutoffHz ?? cutoffHz;
        for (var i = from; i < to; i++)
        {
            var t = (i - from) / (double)Rate;
            var k = duration > 0 ? (float)(t / duration) : 0f;
            var cutoff = cutoffHz * MathF.Pow(c1 / cutoffHz, k);
            var s = second.LowPass(filter.LowPass(noise.Next(), cutoff), cutoff);
            Write(i, s * amplitude * envelope.At(t, duration), pan);
        }
        return this;
    }

    /// <summary>Multiplies the whole sound by <paramref name="shape"/>(seconds), e.g. a tremolo or a gust.</summary>
    public SoundBuilder Shape(Func<double, float> shape)
    {
        for (var i = 0; i < _frames; i++)
        {
            var g = shape(i / (double)Rate);
            for (var c = 0; c < Channels; c++) _data[i * Channels + c] *= g;
        }
        return this;
    }

    /// <summary>Soft saturation (tanh), for grit and for taming peaks.</summary>
    public SoundBuilder Saturate(float drive)
    {
        var norm = MathF.Tanh(drive);
        for (var i = 0; i < _data.Length; i++) _data[i] = MathF.Tanh(_data[i] * drive) / norm;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/>.</summary>
    public SoundBuilder Normalize(float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in _data) max = Math.Max(max, Math.Abs(s));
        if (max > 0)
            for (var i = 0; i < _data.Length; i++) _data[i] *= peak / max;
        return this;
    }

    /// <summary>
    /// Folds the extra tail over the start with a crossfade and cuts the sound to its loop length, so that
    /// playing it in a loop has no seam.
    /// </summary>
    public SoundBuilder MakeLoopable()
    {
        var fade = _frames - LoopFrames;
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            for (var c = 0; c < Channels; c++)
            {
                var head = i * Channels + c;
                var tail = (LoopFrames + i) * Channels + c;
                _data[head] = _data[head] * w + _data[tail] * (1f - w);
            }
        }
        _frames = LoopFrames;
        return this;
    }

    public AudioClip ToClip(string name) => AudioClip.Create(name, _data.AsSpan(0, _frames * Channels), Channels);

    private void Write(int frame, float sample, float pan)
    {
        if (Channels == 1)
        {
            _data[frame] += sample;
            return;
        }
        // constant-power pan
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        _data[frame * 2] += sample * MathF.Cos(angle) * MathF.Sqrt(2f);
        _data[frame * 2 + 1] += sample * MathF.Sin(angle) * MathF.Sqrt(2f);
    }

    private static float Oscillate(Waveform wave, double phase, double dt)
    {
        var p = (float)phase;
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(p - 0.5f);
            case Waveform.Saw:
                return 2f * p - 1f - PolyBlep(phase, dt);
            default:
                var sq = p < 0.5f ? 1f : -1f;
                return sq + PolyBlep(phase, dt) - PolyBlep((phase + 0.5) % 1.0, dt);
        }
    }

    // Smooths the jump of a saw or square over one sample on each side of the discontinuity.
    private static float PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            var x = t / dt;
            return (float)(x + x - x * x - 1);
        }
        if (t > 1 - dt)
        {
            var x = (t - 1) / dt;
            return (float)(x * x + x + x + 1);
        }
        return 0f;
    }
}
