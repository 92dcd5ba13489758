using Skyward.Game.Flight;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Game.FlightAux;

/// <summary>
/// The sounds: looping sources found at start on child nodes by their tags — "_soundmin_" (the engine's low
/// tone), "_soundmax_" (its high tone), "_soundstall_", "_soundcrash_" and "_soundwind_" (the air rushing by) —
/// whose volume and pitch follow a channel or named value each frame. The low tone fades in over the first
/// half of its input's range and the high tone takes over in the second half.
/// </summary>
public partial class GSCameraAux
{
    /// <summary>Samples of the audio clock per second, for delayed starts.</summary>
    private const double AudioRate = AudioFormat.SampleRate;

    // The air rushing past the airframe: its input (airspeed by default), the speed at full volume, and its pitch.
    public AudioSource?[] soundwind = [];
    public int soundwind_count;
    public int soundwind_countmax = 10;
    public string soundwind_pivotId = "velocity";
    public float soundwind_pivotScale = 120f;
    public float soundwind_pitchBase = 0.6f;
    public float soundwind_pitchScale = 0.8f;

    private void CollectSounds()
    {
        soundmin = new AudioSource?[soundmin_countmax];
        soundmax = new AudioSource?[soundmax_countmax];
        soundstall = new AudioSource?[soundstall_countmax];
        soundcrash = new AudioSource?[soundcrash_countmax];
        soundwind = new AudioSource?[soundwind_countmax];
        soundmin_count = soundmax_count = soundstall_count = soundcrash_count = soundwind_count = 0;
        FindNodes(Node, 0);
    }

    /// <summary>The sound-source search over the active children of <paramref name="e"/>, ten levels deep.</summary>
    public void FindNodes(Node e, int r)
    {
        for (var i = 0; i < e.ChildCount; i++)
        {
            var child = e.GetChild(i);
            if (!child.ActiveSelf) continue;
            var name = child.Name;
            if (TakeLooping(child, "_soundmin_", soundmin, ref soundmin_count, soundmin_countmax, 1.7))
                ReadScaling(name, ref soundmin_pivotId, ref soundmin_pivotScale, ref soundmin_pitchBase, ref soundmin_pitchScale);
            if (TakeLooping(child, "_soundmax_", soundmax, ref soundmax_count, soundmax_countmax, 1.9))
                ReadScaling(name, ref soundmax_pivotId, ref soundmax_pivotScale, ref soundmax_pitchBase, ref soundmax_pitchScale);
            TakeLooping(child, "_soundstall_", soundstall, ref soundstall_count, soundstall_countmax, 1.9);
            if (TakeLooping(child, "_soundwind_", soundwind, ref soundwind_count, soundwind_countmax, 2.3))
                ReadScaling(name, ref soundwind_pivotId, ref soundwind_pivotScale, ref soundwind_pitchBase, ref soundwind_pitchScale);
            if (name.Contains("_soundcrash_", StringComparison.Ordinal) && soundcrash_count < soundcrash_countmax &&
                child.GetComponent<AudioSource>() is { } crash)
            {
                crash.Loop = false; // started when the aircraft crashes
                soundcrash[soundcrash_count++] = crash;
            }
            if (r <= 9) FindNodes(child, r + 1);
        }
    }

    /// <summary>
    /// Takes the node's source as the next of a kind (tag in its name, room left): looping, silent, started
    /// <paramref name="delaySeconds"/> × its index later so copies of one loop stay out of phase.
    /// </summary>
    private static bool TakeLooping(Node child, string tag, AudioSource?[] sources, ref int count, int max, double delaySeconds)
    {
        if (count >= max || !child.Name.Contains(tag, StringComparison.Ordinal) || child.GetComponent<AudioSource>() is not { } source)
            return false;
        Loop(source);
        source.Play(Delay(count, delaySeconds));
        sources[count++] = source;
        return true;
    }

    /// <summary>The labels "pivotId", "pivotScale", "pitchBase" and "pitchScale" of a node name (any case) over the kind's values.</summary>
    private static void ReadScaling(string name, ref string pivotId, ref float pivotScale, ref float pitchBase, ref float pitchScale)
    {
        pivotId = GAircraft.ReplaceStringIgnoreCase(name, "pivotId", pivotId);
        pivotScale = GAircraft.ReplaceFloatIgnoreCase(name, "pivotScale", pivotScale);
        pitchBase = GAircraft.ReplaceFloatIgnoreCase(name, "pitchBase", pitchBase);
        pitchScale = GAircraft.ReplaceFloatIgnoreCase(name, "pitchScale", pitchScale);
    }

    private static void Loop(AudioSource source)
    {
        source.Loop = true;
        source.Volume = 0f;
    }

    /// <summary>Start offsets that keep copies of one loop out of phase: index × seconds on the 44,100 Hz clock.</summary>
    private static ulong Delay(int index, double seconds) => (ulong)Math.Floor(index * seconds * AudioRate);

    /// <summary>The sound step: volumes every call, pitches on pitch frames (changes of at least the granularity) and refresh frames.</summary>
    public void ProcessSounds(float timeLapsus)
    {
        bool pitchFrame, refreshFrame;
        if (ProcessSounds_granularityTimeRemaining >= 0f)
        {
            ProcessSounds_granularityTimeRemaining -= timeLapsus;
            pitchFrame = false;
        }
        else
        {
            ProcessSounds_granularityTimeRemaining += ProcessSounds_granularityTime;
            pitchFrame = true;
        }
        if (ProcessSounds_granularityTime2Remaining >= 0f)
        {
            ProcessSounds_granularityTime2Remaining -= timeLapsus;
            refreshFrame = false;
        }
        else
        {
            ProcessSounds_granularityTime2Remaining += ProcessSounds_granularityTime2;
            refreshFrame = true;
        }

        if (!searchSounds || sm is not { IsDestroyed: false } aircraft) return;

        var inputmin = GPivot.toTAxisValue(soundmin_pivotId, aircraft, "throttle");
        var inputmax = GPivot.toTAxisValue(soundmax_pivotId, aircraft, "throttle");
        var (volumeMin, volumeMax, pitchMin, pitchMax) = ProcessSounds_getVolumeAndPitch(inputmin, inputmax,
            soundmin_pivotScale, soundmin_pitchBase, soundmin_pitchScale, soundmax_pivotScale, soundmax_pitchBase, soundmax_pitchScale);
        var crashed = aircraft.isCrashed;

        Drive(soundmin, soundmin_count, crashed ? 0f : volumeMin, pitchMin, pitchFrame, refreshFrame);
        Drive(soundmax, soundmax_count, crashed ? 0f : volumeMax, pitchMax, pitchFrame, refreshFrame);

        for (var i = 0; i < soundstall_count; i++)
            if (soundstall[i] is { } stall) stall.Volume = crashed ? 0f : aircraft.stall;

        var (windVolume, windPitch) = WindVolumeAndPitch(GPivot.toTAxisValue(soundwind_pivotId, aircraft, "velocity"));
        Drive(soundwind, soundwind_count, crashed ? 0f : windVolume, windPitch, pitchFrame, refreshFrame);

        if (crashed && !iscrashed)
        {
            for (var i = 0; i < soundcrash_count; i++)
            {
                if (soundcrash[i] is not { } crash) continue;
                crash.Volume = 1f;
                crash.Play(Delay(i, 1.7));
            }
            iscrashed = true;
        }
        if (!crashed) iscrashed = false;
    }

    private void Drive(AudioSource?[] sources, int count, float volume, float pitch, bool pitchFrame, bool refreshFrame)
    {
        for (var i = 0; i < count; i++)
        {
            if (sources[i] is not { } source) continue;
            source.Volume = volume;
            if (source.Volume <= 0f) continue;
            if (refreshFrame || (pitchFrame && MathF.Abs(source.Pitch - pitch) >= ProcessSounds_granularityPitch)) source.Pitch = pitch;
        }
    }

    /// <summary>
    /// The air's volume and pitch for an airspeed: the volume grows with the square of the speed up to
    /// <see cref="soundwind_pivotScale"/> (then full), the pitch rises with it; silent while the simulation is paused.
    /// </summary>
    public (float volume, float pitch) WindVolumeAndPitch(float input)
    {
        var v = soundwind_pivotScale > 0f ? MathF.Max(0f, input) / soundwind_pivotScale : 0f;
        var volume = GAircraft.isSimulationPaused ? 0f : Mathf.Clamp01(v * v) * GAircraft.globalVolume;
        return (volume, soundwind_pitchBase + soundwind_pitchScale * MathF.Min(v, 1.5f));
    }

    /// <summary>
    /// Volumes and pitches of the low and high engine sounds for their inputs: the low sound's volume is twice
    /// its scaled input, the high sound sounds only above half of its range; both silent while paused.
    /// </summary>
    public static (float volume_soundmin, float volume_soundmax, float pitch_soundmin, float pitch_soundmax) ProcessSounds_getVolumeAndPitch(
        float inputmin, float inputmax, float soundmin_pivotScale, float soundmin_pitchBase, float soundmin_pitchScale,
        float soundmax_pivotScale, float soundmax_pitchBase, float soundmax_pitchScale)
    {
        var vmin = inputmin / soundmin_pivotScale;
        var vmax = inputmax / soundmax_pivotScale;
        var pitchMin = 2f * vmin * soundmin_pitchScale + soundmin_pitchBase;
        var volumeMin = 2f * vmin * GAircraft.globalVolume;
        float pitchMax, volumeMax;
        if (vmax > 0.5f)
        {
            pitchMax = 1.25f * vmax * soundmax_pitchScale + soundmax_pitchBase;
            volumeMax = 4f * (vmax - 0.5f) * GAircraft.globalVolume;
        }
        else
        {
            pitchMax = soundmax_pitchBase;
            volumeMax = 0f;
        }
        if (GAircraft.isSimulationPaused)
        {
            volumeMin = 0f;
            volumeMax = 0f;
        }
        return (volumeMin, volumeMax, pitchMin, pitchMax);
    }

    /// <summary>The short form: one input for both sounds, pitch bases and scales 1.</summary>
    public static (float volume_soundmin, float volume_soundmax, float pitch_soundmin, float pitch_soundmax) ProcessSounds_getVolumeAndPitch(
        float input, float pivotScale) =>
        ProcessSounds_getVolumeAndPitch(input, input, pivotScale, 1f, 1f, pivotScale, 1f, 1f);

    /// <summary>The shortest form: an input on a scale of 20,000 (an engine speed).</summary>
    public static (float volume_soundmin, float volume_soundmax, float pitch_soundmin, float pitch_soundmax) ProcessSounds_getVolumeAndPitch(
        float input) => ProcessSounds_getVolumeAndPitch(input, 20000f);
}
