using Skyward.Platform.Core;

namespace Skyward.Platform.Audio;

/// <summary>
/// Plays clips from a node: one main clip (play, delayed play, pause, stop, loop, seek) plus any number of
/// one-shots layered on top. Volume, pitch and mute apply live to everything the source plays. Pitch
/// resamples (2 = an octave up, half the duration); pitch 0 or below is silent and holds the position.
/// A source plays only while it is enabled on an active node: disabling it stops its sounds (with a short
/// fade), enabling it again with <see cref="PlayOnAwake"/> starts the clip again. A missing clip is silence.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private float _pitch = 1f;
    private double _cuedPosition;
    private AudioMixer? _mixer;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (MainVoice != null) StopMain();
            _clip = value;
            _cuedPosition = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed factor, -3..3; at or below 0 the source is silent.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 0f;
    }

    public bool Mute { get; set; }

    /// <summary>The mixer group the source plays in: its sound is scaled by the group's volume too.</summary>
    public AudioGroup Group { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = plain (default), 1 = fully attenuated by distance to the active <see cref="AudioListener"/>.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Within this distance the sound is at full volume; beyond, it falls off as MinDistance / distance.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance the attenuated part is silent.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>True from Play (also while a delayed start waits) until the clip ends or is stopped or paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (_mixer == null) return false;
            lock (_mixer.Sync) return MainVoice is { Paused: false };
        }
    }

    /// <summary>Playback position of the main clip in frames (44,100 a second); settable, e.g. 0 to rewind.</summary>
    public int TimeSamples
    {
        get => (int)PositionFrames;
        set => PositionFrames = value;
    }

    /// <summary>Playback position of the main clip in seconds; settable.</summary>
    public float Time
    {
        get => (float)(PositionFrames / AudioFormat.SampleRate);
        set => PositionFrames = value * (double)AudioFormat.SampleRate;
    }

    // written by the game thread, read by the mixer
    internal Voice? MainVoice;
    internal float DistanceGain = 1f;
    internal float EffectiveVolume => Mute || !IsActiveAndEnabled ? 0f : _volume * (1f + (DistanceGain - 1f) * Math.Clamp(SpatialBlend, 0f, 1f));

    internal float ComputeDistanceGain(float distance)
    {
        var min = Math.Max(MinDistance, 1e-3f);
        if (distance >= MaxDistance) return 0f;
        return distance <= min ? 1f : min / distance;
    }

    private double PositionFrames
    {
        get
        {
            if (_mixer == null) return _cuedPosition;
            lock (_mixer.Sync) return MainVoice?.Position ?? _cuedPosition;
        }
        set
        {
            var frames = _clip == null || !double.IsFinite(value) ? 0 : Math.Clamp(value, 0, Math.Max(0, _clip.Samples - 1));
            if (_mixer == null)
            {
                _cuedPosition = frames;
                return;
            }
            lock (_mixer.Sync)
            {
                if (MainVoice != null) MainVoice.Position = frames;
                else _cuedPosition = frames;
            }
        }
    }

    // ------------------------------------------------------------------ lifecycle

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();

    // ------------------------------------------------------------------ playback

    /// <summary>Plays the clip from the start (a paused clip resumes where it was).</summary>
    public void Play() => Play(0UL);

    /// <summary>Plays the clip after <paramref name="delaySamples"/> frames of the 44,100 Hz audio clock.</summary>
    public void Play(ulong delaySamples)
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        var mixer = Mixer;
        var delay = (long)Math.Min(delaySamples, long.MaxValue / 4);
        lock (mixer.Sync)
        {
            if (MainVoice is { Paused: true } paused)
            {
                paused.Paused = false;
                paused.StartAt = mixer.ClockUnlocked + delay;
                return;
            }
            if (MainVoice != null) AudioMixer.ReleaseVoice(MainVoice);
            MainVoice = mixer.StartVoice(this, _clip, isMain: true, _cuedPosition, delay, 1f);
            _cuedPosition = 0;
        }
    }

    /// <summary>Plays the clip after <paramref name="delaySeconds"/> of real time.</summary>
    public void PlayDelayed(float delaySeconds) =>
        Play((ulong)Math.Max(0, Math.Round(delaySeconds * (double)AudioFormat.SampleRate)));

    /// <summary>How many one-shots this source has started.</summary>
    public int OneShotsPlayed { get; private set; }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever the source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        OneShotsPlayed++;
        var mixer = Mixer;
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        lock (mixer.Sync) mixer.StartVoice(this, clip, isMain: false, 0, 0, scale);
    }

    /// <summary>Stops the clip and the one-shots (fading out over a few milliseconds) and rewinds.</summary>
    public void Stop()
    {
        _cuedPosition = 0;
        if (_mixer == null) return;
        lock (_mixer.Sync)
        {
            var voices = _mixer.Voices;
            for (var i = voices.Count - 1; i >= 0; i--)
                if (voices[i].Owner == this) AudioMixer.ReleaseVoice(voices[i]);
            MainVoice = null;
        }
    }

    /// <summary>Pauses the clip and the one-shots; <see cref="UnPause"/> or <see cref="Play()"/> resumes.</summary>
    public void Pause() => SetPaused(true);

    public void UnPause() => SetPaused(false);

    private void SetPaused(bool paused)
    {
        if (_mixer == null) return;
        lock (_mixer.Sync)
        {
            foreach (var v in _mixer.Voices)
                if (v.Owner == this) v.Paused = paused;
        }
    }

    private void StopMain()
    {
        if (_mixer == null) return;
        lock (_mixer.Sync)
        {
            if (MainVoice != null) AudioMixer.ReleaseVoice(MainVoice);
            MainVoice = null;
        }
    }

    private AudioMixer Mixer => _mixer ??= (Owner ?? Engine.Current).GetModule<AudioMixer>();
}
