using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into interleaved stereo floats at
/// <see cref="AudioFormat.SampleRate"/>. Output is pulled with <see cref="Read(Span{float})"/> (or
/// <see cref="Read(Span{short})"/>), which is safe to call from an audio thread while the game runs.
/// <para>
/// Two clocks: when <see cref="DeviceDriven"/> is set, an output device pulls and the mix advances exactly by
/// what it pulls. Otherwise (headless, the default) every engine frame renders its real-time length into a
/// buffer that <see cref="Read(Span{float})"/> drains, so tests can tick the engine and inspect what sources
/// produced. Either way audio runs on real time: a paused game (time scale 0) does not stop sound.
/// </para>
/// Volume changes, pauses and stops are ramped over <see cref="FadeFrames"/> frames so they never click.
/// </summary>
public sealed class AudioMixer : EngineModule
{
    /// <summary>Frames over which gain changes are spread (5 ms).</summary>
    public const int FadeFrames = 220;

    private const float GainStep = 1f / FadeFrames;

    /// <summary>The limiter keeps the mix at or below this level.</summary>
    public const float LimiterCeiling = 0.95f;

    // the limiter's envelope falls back with a time constant of a quarter of a second
    private static readonly float LimiterRelease = MathF.Exp(-1f / (0.25f * AudioFormat.SampleRate));
    private const int RenderChunkFrames = 1024;

    private readonly Lock _sync = new();
    private readonly List<Voice> _voices = new(64);
    private readonly Stack<Voice> _pool = new(64);
    private float _listenerVolume = 1f;
    private readonly float[] _groupVolume = [1f, 1f];
    private float _duck = 1f;
    private float _masterGain = 1f;
    private bool _masterGainSet;
    private float _limiterEnvelope;
    private long _clock;
    private bool _deviceDriven;
    private AudioListener? _listener;

    // headless output buffer (interleaved stereo ring)
    private float[] _ring = [];
    private int _ringRead;
    private int _ringCount;
    private double _frameCarry;
    private float[] _shortScratch = [];

    public AudioMixer()
    {
        for (var i = 0; i < 32; i++) _pool.Push(new Voice());
    }

    /// <summary>Runs after the game's own late updates, so it sees the frame's final volumes and pitches.</summary>
    public override int Priority => 1000;

    /// <summary>True when an output device pulls the mix (desktop); false for the frame-driven headless buffer.</summary>
    public bool DeviceDriven
    {
        get => _deviceDriven;
        set
        {
            lock (_sync)
            {
                _deviceDriven = value;
                _ringRead = _ringCount = 0;
                _frameCarry = 0;
            }
        }
    }

    /// <summary>
    /// Nobody hears the headless output (a headless run that keeps no recording): each frame moves the voices on by
    /// its length — positions, fades, ends — without mixing them, and <see cref="Read(Span{float})"/> finds nothing
    /// to hand out. Mixing is most of a headless frame's sound work; a run with no ear needs none of it.
    /// </summary>
    public bool Unheard
    {
        get => _unheard;
        set
        {
            lock (_sync)
            {
                _unheard = value;
                _ringRead = _ringCount = 0;
            }
        }
    }

    private bool _unheard;

    /// <summary>Seconds of output the headless buffer keeps when nobody reads it; older output is dropped.</summary>
    public float HeadlessBufferSeconds { get; set; } = 4f;

    /// <summary>Global volume 0..1 applied to the whole mix (the listener's volume).</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Volume 0..1 of one group of sources (music, effects), on top of each source's own: a group at 0 is
    /// silent. Changes are ramped like every gain change, so switching a group off or on never clicks.
    /// </summary>
    public float GetGroupVolume(AudioGroup group) => _groupVolume[GroupIndex(group)];

    public void SetGroupVolume(AudioGroup group, float volume) =>
        _groupVolume[GroupIndex(group)] = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    private static int GroupIndex(AudioGroup group) => group == AudioGroup.Music ? 1 : 0;

    private float Wanted(AudioSource owner, float volumeScale) => owner.EffectiveVolume * volumeScale * _groupVolume[GroupIndex(owner.Group)];

    /// <summary>
    /// A dip of the whole mix, 0..1 on top of the listener's volume (1 = none): something the player watches
    /// outside the game, such as a video, turns the game down without touching its own settings.
    /// </summary>
    public float Duck
    {
        get => _duck;
        set => _duck = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Frames mixed so far: the audio clock that delayed plays count on.</summary>
    public long ClockFrames
    {
        get { lock (_sync) return _clock; }
    }

    public double ClockSeconds => ClockFrames / (double)AudioFormat.SampleRate;

    /// <summary>Voices currently mixed (playing, delayed, paused or fading out).</summary>
    public int ActiveVoiceCount
    {
        get { lock (_sync) return _voices.Count; }
    }

    /// <summary>Frames waiting in the headless buffer.</summary>
    public int BufferedFrames
    {
        get { lock (_sync) return _ringCount; }
    }

    internal Lock Sync => _sync;
    internal long ClockUnlocked => _clock;

    // ------------------------------------------------------------------ output

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (left, right, left, …) and returns the frames written. Driven
    /// by a device, it always fills the span; headless, it hands out what the engine frames rendered (the rest
    /// is silence). Thread-safe.
    /// </summary>
    public int Read(Span<float> interleavedStereo)
    {
        var frames = interleavedStereo.Length / AudioFormat.OutputChannels;
        var span = interleavedStereo[..(frames * AudioFormat.OutputChannels)];
        lock (_sync)
        {
            if (_deviceDriven)
            {
                Render(span);
                return frames;
            }
            var copied = Math.Min(frames, _ringCount);
            if (copied > 0) CopyFromRing(span[..(copied * AudioFormat.OutputChannels)]);
            span[(copied * AudioFormat.OutputChannels)..].Clear();
            interleavedStereo[span.Length..].Clear();
            return copied;
        }
    }

    /// <summary>As <see cref="Read(Span{float})"/>, converted to signed 16-bit samples.</summary>
    public int Read(Span<short> interleavedStereo)
    {
        lock (_sync)
        {
            if (_shortScratch.Length < interleavedStereo.Length) _shortScratch = new float[interleavedStereo.Length];
            var scratch = _shortScratch.AsSpan(0, interleavedStereo.Length);
            var frames = Read(scratch);
            for (var i = 0; i < scratch.Length; i++) interleavedStereo[i] = (short)MathF.Round(scratch[i] * 32767f);
            return frames;
        }
    }

    // ------------------------------------------------------------------ frame hook

    public override void LateUpdate()
    {
        lock (_sync)
        {
            UpdateDistanceGains();
            if (_deviceDriven) return;
            _frameCarry += Engine.Time.UnscaledDeltaTime * (double)AudioFormat.SampleRate;
            // The tolerance keeps float frame lengths (0.02 s = 881.99999 frames) from losing a frame now and then.
            var frames = (int)Math.Min(Math.Floor(_frameCarry + 1e-3), int.MaxValue);
            _frameCarry -= frames;
            RenderIntoRing(frames);
        }
    }

    /// <summary>Renders <paramref name="frames"/> more frames into the headless buffer (tests, tools).</summary>
    public void Advance(int frames)
    {
        lock (_sync) RenderIntoRing(frames);
    }

    private void RenderIntoRing(int frames)
    {
        if (_unheard)
        {
            MoveOnUnheard(frames);
            return;
        }
        var capacity = Math.Max(RenderChunkFrames, (int)(HeadlessBufferSeconds * AudioFormat.SampleRate));
        if (_ring.Length != capacity * AudioFormat.OutputChannels)
        {
            _ring = new float[capacity * AudioFormat.OutputChannels];
            _ringRead = _ringCount = 0;
        }
        while (frames > 0)
        {
            var chunk = Math.Min(frames, RenderChunkFrames);
            frames -= chunk;
            if (_ringCount + chunk > capacity)
            {
                var drop = _ringCount + chunk - capacity;
                _ringRead = (_ringRead + drop) % capacity;
                _ringCount -= drop;
            }
            var write = (_ringRead + _ringCount) % capacity;
            var first = Math.Min(chunk, capacity - write);
            // Render the chunk in up to two contiguous pieces; the voices carry on seamlessly across them.
            Render(_ring.AsSpan(write * 2, first * 2));
            if (first < chunk) Render(_ring.AsSpan(0, (chunk - first) * 2));
            _ringCount += chunk;
        }
    }

    private void CopyFromRing(Span<float> destination)
    {
        var capacity = _ring.Length / 2;
        var frames = destination.Length / 2;
        var first = Math.Min(frames, capacity - _ringRead);
        _ring.AsSpan(_ringRead * 2, first * 2).CopyTo(destination);
        if (first < frames) _ring.AsSpan(0, (frames - first) * 2).CopyTo(destination[(first * 2)..]);
        _ringRead = (_ringRead + frames) % capacity;
        _ringCount -= frames;
    }

    // ------------------------------------------------------------------ mixing

    private void Render(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var voice = _voices[i];
            MixVoice(voice, output, frames);
            if (voice.Finished)
            {
                ReleaseAt(i);
            }
        }

        var target = _listenerVolume * _duck;
        if (!_masterGainSet)
        {
            _masterGain = target;
            _masterGainSet = true;
        }
        var gain = _masterGain;
        var envelope = _limiterEnvelope;
        for (var f = 0; f < frames; f++)
        {
            if (gain != target) gain = StepTowards(gain, target);
            var l = output[2 * f] * gain;
            var r = output[2 * f + 1] * gain;
            // Peak limiter: the envelope jumps up to any louder peak and falls back slowly, and the gain keeps the
            // envelope at the ceiling, so a loud mix is turned down smoothly instead of being cut off at full scale.
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            envelope = peak > envelope ? peak : envelope * LimiterRelease + peak * (1f - LimiterRelease);
            if (envelope > LimiterCeiling)
            {
                var reduce = LimiterCeiling / envelope;
                l *= reduce;
                r *= reduce;
            }
            output[2 * f] = float.IsFinite(l) ? Math.Clamp(l, -1f, 1f) : 0f;
            output[2 * f + 1] = float.IsFinite(r) ? Math.Clamp(r, -1f, 1f) : 0f;
        }
        _masterGain = gain;
        _limiterEnvelope = float.IsFinite(envelope) ? envelope : 0f;
        _clock += frames;
    }

    /// <summary>
    /// Takes the owner's current volume, pitch and looping, and finds the first of the next
    /// <paramref name="frames"/> frames the voice plays in; false when it plays in none of them (still delayed, or
    /// stopped before it was ever heard, which finishes it).
    /// </summary>
    private bool Follow(Voice v, int frames, out int start)
    {
        if (v.Owner is { } owner)
        {
            v.Volume = Wanted(owner, v.VolumeScale);
            v.Pitch = owner.Pitch;
            v.Loop = v.IsMain && owner.Loop;
        }

        start = 0;
        if (v.StartAt <= _clock) return true;
        if (v.Releasing)
        {
            v.Finished = true; // stopped before it was ever heard
            return false;
        }
        if (v.StartAt >= _clock + frames) return false;
        start = (int)(v.StartAt - _clock);
        return true;
    }

    private void MixVoice(Voice v, Span<float> output, int frames)
    {
        if (!Follow(v, frames, out var start)) return;

        var pitch = v.Pitch;
        var audible = pitch > 0f && !v.Paused && !v.Releasing;
        var target = audible ? v.Volume : 0f;
        var step = pitch > 0f ? pitch : 0f;

        var data = v.Clip.Data;
        var stereo = v.Clip.Channels == 2;
        var length = v.Clip.Samples;
        if (length == 0)
        {
            v.Finished = !v.Loop || v.Releasing;
            return;
        }
        var gain = v.Gain;
        var pos = v.Position;
        var loop = v.Loop;

        for (var f = start; f < frames; f++)
        {
            if (gain != target)
            {
                gain = StepTowards(gain, target);
            }
            else if (gain == 0f)
            {
                // Silent and meant to stay so: a stopped tail is done, a paused or pitch-0 voice holds its place,
                // a voice playing at volume 0 skips ahead without mixing.
                if (v.Releasing) v.Finished = true;
                else if (audible) pos = Skip(pos, step * (frames - f), length, loop, ref v.Finished);
                break;
            }

            var i = (int)pos;
            var t = (float)(pos - i);
            var j = i + 1;
            if (j >= length) j = loop ? 0 : i;
            if (stereo)
            {
                var a = data[2 * i];
                var b = data[2 * i + 1];
                output[2 * f] += (a + (data[2 * j] - a) * t) * gain;
                output[2 * f + 1] += (b + (data[2 * j + 1] - b) * t) * gain;
            }
            else
            {
                var a = data[i];
                var s = (a + (data[j] - a) * t) * gain;
                output[2 * f] += s;
                output[2 * f + 1] += s;
            }

            pos += step;
            if (pos >= length)
            {
                pos = Skip(pos, 0, length, loop, ref v.Finished);
                if (v.Finished) break;
            }
        }
        v.Gain = gain;
        v.Position = pos;
    }

    private static double Skip(double pos, double frames, int length, bool loop, ref bool finished)
    {
        pos += frames;
        if (pos < length) return pos;
        if (loop) return pos % length;
        finished = true;
        return length;
    }

    /// <summary>
    /// What mixing <paramref name="frames"/> frames does to the voices, without the mix: each gain moves towards
    /// its wanted value by the fade step a frame, a playing voice moves on by its pitch a frame (a paused one only
    /// while it fades out), a stopped tail ends once silent and a one-off sound at its clip's end.
    /// </summary>
    private void MoveOnUnheard(int frames)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            MoveOn(v, frames);
            if (v.Finished) ReleaseAt(i);
        }
        _masterGain = _listenerVolume * _duck;
        _masterGainSet = true;
        _clock += frames;
    }

    private void MoveOn(Voice v, int frames)
    {
        if (!Follow(v, frames, out var start)) return;
        var length = v.Clip.Samples;
        if (length == 0)
        {
            v.Finished = !v.Loop || v.Releasing;
            return;
        }
        var pitch = v.Pitch;
        var audible = pitch > 0f && !v.Paused && !v.Releasing;
        var target = audible ? v.Volume : 0f;
        var step = pitch > 0f ? pitch : 0f;
        var n = frames - start;
        var distance = Math.Abs(target - v.Gain);
        var fading = (int)Math.Min(n, Math.Ceiling(distance / GainStep));
        v.Gain = n * GainStep < distance ? v.Gain + MathF.Sign(target - v.Gain) * n * GainStep : target;
        if (v.Gain == 0f && v.Releasing)
        {
            v.Finished = true;
            return;
        }
        var moved = audible ? n : fading;
        if (moved > 0) v.Position = Skip(v.Position, step * moved, length, v.Loop, ref v.Finished);
    }

    private static float StepTowards(float value, float target) =>
        value < target ? Math.Min(value + GainStep, target) : Math.Max(value - GainStep, target);

    // ------------------------------------------------------------------ voices (called under the lock)

    internal Voice StartVoice(AudioSource owner, AudioClip clip, bool isMain, double position, long delayFrames, float volumeScale)
    {
        var v = _pool.Count > 0 ? _pool.Pop() : new Voice();
        v.Owner = owner;
        v.Clip = clip;
        v.IsMain = isMain;
        v.Position = Math.Clamp(position, 0, Math.Max(0, clip.Samples - 1));
        v.StartAt = _clock + Math.Max(0, delayFrames);
        v.VolumeScale = volumeScale;
        v.Volume = Wanted(owner, volumeScale);
        v.Pitch = owner.Pitch;
        v.Loop = isMain && owner.Loop;
        // From the clip's start a one-off sound keeps its own attack; from the middle it fades in, and so does a
        // loop, whose first sample is where its end joins on, not a start from silence.
        v.Gain = v.Position > 0 || v.Loop || !(v.Pitch > 0f) ? 0f : v.Volume;
        _voices.Add(v);
        return v;
    }

    /// <summary>Detaches a voice from its source and lets it fade out.</summary>
    internal static void ReleaseVoice(Voice v)
    {
        if (v.Owner is { } owner)
        {
            v.Volume = owner.EffectiveVolume * v.VolumeScale;
            v.Pitch = owner.Pitch;
            if (owner.MainVoice == v) owner.MainVoice = null;
        }
        v.Owner = null;
        v.Releasing = true;
    }

    /// <summary>The mixed voices; read and changed only under <see cref="Sync"/>.</summary>
    internal List<Voice> Voices => _voices;

    private void ReleaseAt(int index)
    {
        var v = _voices[index];
        if (v.Owner is { } owner && owner.MainVoice == v) owner.MainVoice = null;
        var last = _voices.Count - 1;
        _voices[index] = _voices[last];
        _voices.RemoveAt(last);
        v.Reset();
        _pool.Push(v);
    }

    // ------------------------------------------------------------------ listener and distance

    internal void SetListener(AudioListener? listener, bool add)
    {
        lock (_sync)
        {
            if (add) _listener = listener;
            else if (_listener == listener) _listener = null;
        }
    }

    private void UpdateDistanceGains()
    {
        var hasListener = _listener is { IsActiveAndEnabled: true };
        var listenerPosition = hasListener ? _listener!.Node.Position : Vector3.Zero;
        foreach (var v in _voices)
        {
            if (v.Owner is not { } source) continue;
            source.DistanceGain = hasListener && source.SpatialBlend > 0f
                ? source.ComputeDistanceGain(Vector3.Distance(listenerPosition, source.Node.Position))
                : 1f;
        }
    }

    public override void Dispose()
    {
        lock (_sync)
        {
            for (var i = _voices.Count - 1; i >= 0; i--) ReleaseAt(i);
        }
    }
}
