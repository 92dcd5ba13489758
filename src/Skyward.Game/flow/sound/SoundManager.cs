using Skyward.Game.Player;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using Skyward.Platform.Time;

namespace Skyward.Game.Flow;

/// <summary>
/// The player aircraft's engine, gear and crash sounds. Every frame the idle and full-power engine layers take
/// their pitch and volume from the throttle replicator's value t (0..1) and the stored "Sound" volume S, by the
/// table for propeller aircraft and for jets; a gear movement plays its start, middle and end sounds; the first
/// <see cref="Death"/> plays the crash (after the water crash on water) and silences engine and gear.
/// </summary>
public class SoundManager : Component
{
    public AudioSource? engineInside;
    public AudioSource? engineIdle;
    public AudioSource? engineFull;
    public AudioSource? gearStart;
    public AudioSource? gearMiddle;
    public AudioSource? gearEnd;
    public AudioSource? crash;
    public AudioSource? crashWater;
    public AudioSource? checkPoint;
    public ThrottleReplicator? throttle;
    public float gearTime = 3f;
    public float deployTime;

    /// <summary>A gear movement is sounding.</summary>
    public bool gear;

    /// <summary>A propeller aircraft (else a jet).</summary>
    public bool prop = true;

    /// <summary>True until the crash sound has played.</summary>
    public bool isDead = true;

    private float _gearStartedAt;
    private bool _pausedByTimeScale;

    protected override void Start()
    {
        throttle ??= Node.GetComponentInParent<ThrottleReplicator>() ?? Node.Root.GetComponentInChildren<ThrottleReplicator>();
        if (engineIdle != null) engineIdle.Enabled = true;
        if (engineFull != null) engineFull.Enabled = true;
    }

    protected override void Update()
    {
        HoldWhilePaused();
        if (!isDead) return;
        var t = throttle?.throttle ?? 0f;
        var s = PlayerPrefs.GetFloat("Sound", 0f);
        var layers = EngineLayers(prop, t, s);
        if (engineIdle != null)
        {
            engineIdle.Pitch = layers.IdlePitch;
            engineIdle.Volume = layers.IdleVolume;
        }
        if (engineFull != null)
        {
            engineFull.Pitch = layers.FullPitch;
            engineFull.Volume = layers.FullVolume;
        }
        if (gear) StepGear(s);
    }

    /// <summary>Pitch and volume of the idle and full layers at throttle <paramref name="t"/> and sound volume <paramref name="s"/>.</summary>
    public static (float IdlePitch, float IdleVolume, float FullPitch, float FullVolume) EngineLayers(bool prop, float t, float s) =>
        prop
            ? (1f + 0.2f * t, s * (0.8f + 0.2f * t), 0.5f + 0.5f * t, s * (0.5f + 0.5f * t))
            : (1f - 0.5f * t, s * (0.75f - 0.5f * t), 0.5f + 0.75f * t, s * (0.25f + 0.5f * t));

    private void StepGear(float s)
    {
        var since = Time.GameTime - _gearStartedAt;
        if (gearMiddle == null)
        {
            if (since >= gearTime) FinishGear();
            return;
        }
        if (since >= 1f && !gearMiddle.IsPlaying) gearMiddle.Play();
        if (since < gearTime) return;
        gearMiddle.Pitch -= Time.DeltaTime;
        gearMiddle.Volume -= Time.DeltaTime * s;
        if (gearMiddle.Pitch < 0f)
        {
            gearMiddle.Stop();
            FinishGear();
        }
    }

    private void FinishGear()
    {
        gearEnd?.Play();
        gear = false;
    }

    /// <summary>Plays the gear's start sound and begins a gear movement.</summary>
    public void Gear()
    {
        if (!isDead) return;
        gearStart?.Play();
        if (gearMiddle != null)
        {
            gearMiddle.Stop();
            gearMiddle.Pitch = 1f;
            gearMiddle.Volume = PlayerPrefs.GetFloat("Sound", 0f);
        }
        gear = true;
        _gearStartedAt = Time.GameTime;
    }

    /// <summary>The crash: only the first call sounds (the water crash first on water), and the engine and gear fall silent.</summary>
    public void Death(bool water)
    {
        if (!isDead) return;
        isDead = false;
        if (water) crashWater?.Play();
        crash?.Play();
        engineInside?.Stop();
        engineIdle?.Stop();
        engineFull?.Stop();
        gearStart?.Stop();
        gearMiddle?.Stop();
        gearEnd?.Stop();
        gear = false;
    }

    /// <summary>Kept for the mission code that calls it; the checkpoint sound plays elsewhere.</summary>
    public void CheckPoint() { }

    // A paused game (time scale 0) holds the engine and gear loops where they are.
    private void HoldWhilePaused()
    {
        var paused = Time.TimeScale == 0f;
        if (paused == _pausedByTimeScale) return;
        _pausedByTimeScale = paused;
        foreach (var source in new[] { engineInside, engineIdle, engineFull, gearMiddle })
        {
            if (source == null) continue;
            if (paused) source.Pause();
            else source.UnPause();
        }
    }
}
