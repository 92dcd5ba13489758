/*
 * Tests the aircraft's sound logic on a hand-built node, with silent clips and no scene. Rig()
 * wires a manager to a throttle and two running engine sources, and Source() makes each audio
 * source. Time passes only through ticks of 0.02 s, so durations are counted in frames. Volumes
 * come from the stored preferences, which the tests set before the tick that applies them.
 */
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Flow.Sound;

/// <summary>The player aircraft's engine layers by throttle, the gear's three sounds and the one crash.</summary>
public sealed class SoundManagerTests : IDisposable
{
    private readonly Engine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// S scales the volumes but not the pitches. For the jet at t = 0.25 and S = 0.4, the idle
    /// pitch is 1 − 0.125 = 0.875 and its volume 0.4 × 0.625 = 0.25; the full layer has pitch 0.5 +
    /// 0.1875 = 0.6875 and volume 0.4 × 0.375 = 0.15.
    /// </summary>
    [Theory]
    // propeller: idle 1 + 0.2t / S(0.8 + 0.2t), full 0.5 + 0.5t / S(0.5 + 0.5t)
    [InlineData(true, 0f, 1f, 1f, 0.8f, 0.5f, 0.5f)]
    [InlineData(true, 1f, 1f, 1.2f, 1f, 1f, 1f)]
    [InlineData(true, 0.5f, 0.5f, 1.1f, 0.45f, 0.75f, 0.375f)]
    // jet: idle 1 − 0.5t / S(0.75 − 0.5t), full 0.5 + 0.75t / S(0.25 + 0.5t)
    [InlineData(false, 1f, 1f, 0.5f, 0.25f, 1.25f, 0.75f)]
    [InlineData(false, 0f, 1f, 1f, 0.75f, 0.5f, 0.25f)]
    [InlineData(false, 0.25f, 0.4f, 0.875f, 0.25f, 0.6875f, 0.15f)]
    public void Engine_layers_follow_the_throttle_and_the_sound_volume(bool prop, float t, float s,
        float idlePitch, float idleVolume, float fullPitch, float fullVolume)
    {
        var (manager, idle, full, _) = Rig(prop);
        manager.throttle!.throttle = t;
        PlayerPrefs.SetFloat("Sound", s);
        _engine.Tick(0.02);
        Assert.Equal(idlePitch, idle.Pitch, 5);
        Assert.Equal(idleVolume, idle.Volume, 5);
        Assert.Equal(fullPitch, full.Pitch, 5);
        Assert.Equal(fullVolume, full.Volume, 5);
    }

    [Fact]
    public void Without_a_stored_sound_volume_the_engine_is_silent()
    {
        // The rig has no SetSound, so nothing stores the first-run half volume and the missing key
        // counts as 0, even at full throttle.
        var (manager, idle, full, _) = Rig(prop: true);
        manager.throttle!.throttle = 1f;
        _engine.Tick(0.02);
        Assert.Equal(0f, idle.Volume);
        Assert.Equal(0f, full.Volume);
    }

    [Fact]
    public void Only_the_first_crash_sounds_water_first_and_it_silences_engine_and_gear()
    {
        var (manager, idle, full, node) = Rig(prop: true);
        var water = Source(node, "water");
        var crash = Source(node, "crash");
        manager.crashWater = water;
        manager.crash = crash;
        _engine.Tick(0.02);
        Assert.True(idle.IsPlaying);

        manager.Death(true);
        Assert.True(water.IsPlaying);
        Assert.True(crash.IsPlaying);
        Assert.False(idle.IsPlaying);
        Assert.False(full.IsPlaying);
        // The flag is false once the crash has been handled, and the second Death() below must
        // then do nothing.
        Assert.False(manager.isDead);

        // Both sources are stopped by hand; otherwise they could still be playing from the first
        // crash and hide whether the second call started them.
        water.Stop();
        crash.Stop();
        manager.Death(false);
        Assert.False(water.IsPlaying);
        Assert.False(crash.IsPlaying);
    }

    [Fact]
    public void A_gear_movement_plays_start_then_middle_after_a_second_then_winds_down_to_the_end_sound()
    {
        var (manager, _, _, node) = Rig(prop: true);
        PlayerPrefs.SetFloat("Sound", 1f);
        manager.gearStart = Source(node, "start");
        // The middle sound runs for longer than its clip of 44100 samples, so it has to loop to
        // last until the wind-down.
        manager.gearMiddle = Source(node, "middle", loop: true);
        manager.gearEnd = Source(node, "end");
        _engine.Tick(0.02);

        manager.Gear();
        Assert.True(manager.gearStart.IsPlaying);
        // The checks at 0.9 s and 1.1 s leave a margin on both sides of the one-second mark, so
        // rounding in the summed frame times does not matter.
        Frames(45); // 0.9 s
        Assert.False(manager.gearMiddle.IsPlaying);
        Frames(10); // 1.1 s
        Assert.True(manager.gearMiddle.IsPlaying);
        Assert.False(manager.gearEnd.IsPlaying);
        Frames(100); // 3.1 s: past gearTime the middle sound loses pitch and volume by the frame time
        Assert.True(manager.gearMiddle.Pitch < 1f);
        Assert.True(manager.gear);
        // This makes 4.2 s in all. When the pitch passes 0, the manager clears gear, stops the
        // middle sound and starts the end sound. A longer gearTime would need more frames here and
        // in the step before.
        Frames(55); // pitch falls below 0 about 1 s after gearTime
        Assert.False(manager.gear);
        Assert.False(manager.gearMiddle.IsPlaying);
        Assert.True(manager.gearEnd.IsPlaying);
    }

    [Fact]
    public void The_first_run_stores_half_volumes_once_and_sources_follow_the_stored_values()
    {
        var node = Node.Create("Volumes");
        var setSound = node.AddComponent<SetSound>();
        setSound.Music = Source(node, "music");
        setSound.Sound = Source(node, "sound");
        _engine.Tick(0.02);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Sound"));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat("Music"));
        Assert.Equal(1, PlayerPrefs.GetInt("FirstStart"));
        Assert.Equal(0.5f, setSound.Music.Volume);

        PlayerPrefs.SetFloat("Music", 0.2f);
        PlayerPrefs.SetFloat("Sound", 0.9f);
        // FirstStart is now 1, so this tick must not write 0.5 over the new values; it only passes
        // them on to the two sources.
        _engine.Tick(0.02);
        Assert.Equal(0.2f, setSound.Music.Volume);
        Assert.Equal(0.9f, setSound.Sound.Volume);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Tick(0.02);
    }

    private (SoundManager manager, AudioSource idle, AudioSource full, Node node) Rig(bool prop)
    {
        // Both engine sources are already playing when the rig is returned, so a test can see them
        // being silenced. No tick has run yet, and callers can still set the throttle, volumes and
        // further sources before the manager's first update.
        var node = Node.Create("Visual models");
        var manager = node.AddComponent<SoundManager>();
        manager.prop = prop;
        manager.throttle = node.AddComponent<ThrottleReplicator>();
        manager.engineIdle = Source(node, "idle", loop: true, play: true);
        manager.engineFull = Source(node, "full", loop: true, play: true);
        return (manager, manager.engineIdle, manager.engineFull, node);
    }

    private static AudioSource Source(Node parent, string name, bool loop = false, bool play = false)
    {
        var node = Node.Create(name);
        node.SetParent(parent, false);
        var source = node.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create(name, new float[44100], 1);
        source.Loop = loop;
        // A source made without play stays silent until the manager starts it, so IsPlaying in a
        // test shows the manager's doing.
        source.PlayOnAwake = false;
        if (play) source.Play();
        return source;
    }
}
