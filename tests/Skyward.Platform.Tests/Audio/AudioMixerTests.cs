/*
 * Checks the mixer by the samples it puts out: an AudioRig supplies an engine, sources and test
 * clips, and the assertions measure the recorded signal. Record runs the rig for a number of
 * seconds and returns the left channel, so frame counts are seconds times 44100. Sine clips serve
 * for peaks and jumps, Level clips for timing and exact sums. The last two tests switch the mixer
 * to DeviceDriven and call Read themselves, without Record, to check allocation and reading from a
 * second thread.
 */
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Audio;

/// <summary>
/// Unless told otherwise, a source is in the Effects group and a Level clip holds a constant 0.5;
/// several expected values below rest on that.
/// </summary>
public class AudioMixerTests
{
    [Theory]
    [InlineData(0.5f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.5f)]
    [InlineData(0.25f, 1f, 0.25f)]
    [InlineData(1f, 0f, 0f)]
    public void Sine_mixes_to_source_volume_times_listener_volume(float volume, float listenerVolume, float expectedPeak)
    {
        using var rig = new AudioRig();
        AudioListener.Volume = listenerVolume;
        var source = rig.Source(AudioRig.Sine(0.5), volume);
        source.Play();

        // Stays within the 0.5 second clip, so its end plays no part in the peak.
        var left = rig.Record(0.4);

        Assert.Equal(0.4 * AudioRig.Rate, left.Length, 1);
        Assert.Equal(expectedPeak, AudioRig.Peak(left), 3);
    }

    /// <summary>
    /// Both sines start together and are in phase, so their peaks add: 1 + 1 = 2 and 0.7 + 0.7 =
    /// 1.4 must be held at the ceiling, while 0.5 + 0.4 = 0.9 lies under it and must come out
    /// unchanged.
    /// </summary>
    [Theory]
    // two sources summing past full scale are held at the ceiling, never cut off at 1
    [InlineData(1f, 1f, AudioMixer.LimiterCeiling)]
    [InlineData(0.7f, 0.7f, AudioMixer.LimiterCeiling)]
    // a mix below the ceiling passes untouched
    [InlineData(0.5f, 0.4f, 0.9f)]
    public void A_loud_mix_is_limited_to_the_ceiling_and_a_quiet_one_is_left_alone(float first, float second, float expectedPeak)
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Sine(1.0), first).Play();
        rig.Source(AudioRig.Sine(1.0), second).Play();
        var left = rig.Record(0.8);
        Assert.Equal(expectedPeak, AudioRig.Peak(left), 3);
        Assert.All(left, s => Assert.True(MathF.Abs(s) <= AudioMixer.LimiterCeiling + 1e-6f));
    }

    /// <summary>
    /// The dip multiplies the listener volume: 0.9 × 0.2 = 0.18. Setting it back to 1 must restore
    /// the listener's level exactly, and NaN must count as 1 so that it cannot spread into the
    /// samples.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0.2f, 0.18f)]
    [InlineData(0.5f, 0.2f, 0.1f)]
    [InlineData(0.9f, float.NaN, 0.9f)] // a nonsense dip is no dip
    public void A_dip_turns_the_whole_mix_down_on_top_of_the_listener_volume_and_lifts_cleanly(float listener, float duck, float expectedPeak)
    {
        using var rig = new AudioRig();
        AudioListener.Volume = listener;
        rig.Source(AudioRig.Sine(2), 1f).Play();
        rig.Mixer.Duck = duck;
        rig.Record(0.1); // the gain ramps over a few milliseconds
        Assert.Equal(expectedPeak, AudioRig.Peak(rig.Record(0.4)), 3);
        rig.Mixer.Duck = 1f;
        rig.Record(0.1);
        Assert.Equal(listener, AudioRig.Peak(rig.Record(0.4)), 3);
    }

    [Fact]
    public void Stereo_output_carries_a_mono_clip_on_both_channels_and_sums_sources()
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Level(0.2, 0.25f)).Play();
        rig.Source(AudioRig.Level(0.2, 0.25f), volume: 0.5f).Play();
        rig.Engine.Tick(0.02);
        // Left and right samples alternate, so this holds 100 frames. It is read straight from the
        // mixer because Record gives back the left channel alone. Each sample should be 0.25 +
        // 0.25 × 0.5 = 0.375.
        var buffer = new float[200];
        rig.Mixer.Read(buffer);
        Assert.All(buffer, s => Assert.Equal(0.375f, s, 5));
    }

    /// <summary>
    /// The clip is 0.25 × 44100 = 11025 frames long. At pitch 2 it is used up in 5512.5 frames,
    /// hence 5513, and at pitch 0.5 it lasts 22050; the two frames of slack allow for rounding at
    /// the end.
    /// </summary>
    [Theory]
    [InlineData(1f, 11025)]
    [InlineData(2f, 5513)]
    [InlineData(0.5f, 22050)]
    public void Pitch_resamples_so_the_clip_lasts_its_length_over_pitch(float pitch, int expectedFrames)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Level(0.25));
        source.Pitch = pitch;
        source.Play();

        var left = rig.Record(1.0);

        Assert.InRange(AudioRig.AudibleFrames(left), expectedFrames - 2, expectedFrames + 2);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Pitch 0 is not a stop: the source still counts as playing, but its position does not
    /// advance, so it never reaches the end of the clip.
    /// </summary>
    [Fact]
    public void Pitch_zero_is_silent_and_holds_the_position()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Level(0.25));
        source.Pitch = 0f;
        source.Play();

        var left = rig.Record(0.5);

        Assert.Equal(0, AudioRig.AudibleFrames(left));
        Assert.True(source.IsPlaying);
        Assert.Equal(0, source.TimeSamples);
    }

    /// <summary>
    /// In half a second the 4410-frame clip is heard without a gap when looped and once otherwise.
    /// The one-shot goes through a source without a clip of its own, and its scale of 0.5 halves
    /// the level to 0.25.
    /// </summary>
    [Theory]
    [InlineData("loop", 0.5 * AudioRig.Rate, true)]
    [InlineData("once", 0.1 * AudioRig.Rate, false)]
    [InlineData("one-shot", 0.1 * AudioRig.Rate, false)]
    public void Loop_repeats_while_once_and_one_shot_end_after_the_clip(string mode, double expectedFrames, bool stillPlaying)
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Level(0.1);
        var source = rig.Source(mode == "one-shot" ? null : clip, loop: mode == "loop");
        if (mode == "one-shot") source.PlayOneShot(clip, 0.5f);
        else source.Play();

        var left = rig.Record(0.5);

        Assert.InRange(AudioRig.AudibleFrames(left), expectedFrames - 2, expectedFrames + 2);
        Assert.Equal(mode == "one-shot" ? 0.25f : 0.5f, AudioRig.Peak(left), 5);
        Assert.Equal(stillPlaying, source.IsPlaying);
    }

    /// <summary>
    /// The delay counts output samples, not game time, so a time scale of 0 must not hold it back.
    /// A source that is still waiting already reports that it is playing.
    /// </summary>
    [Theory]
    [InlineData(0UL, 1f)]
    [InlineData(1000UL, 1f)]
    [InlineData(1000UL, 0f)] // a paused game: audio keeps real time
    [InlineData(149940UL, 1f)] // floor(2 × 1.7 × 44100)
    public void Delayed_play_starts_at_the_requested_sample(ulong delay, float timeScale)
    {
        using var rig = new AudioRig();
        rig.Engine.Time.TimeScale = timeScale;
        var source = rig.Source(AudioRig.Level(0.1));
        source.Play(delay);
        Assert.True(source.IsPlaying);

        // Long enough for the largest delay: 149940 / 44100 = 3.4 seconds, plus 0.1 for the clip.
        var left = rig.Record(3.6);

        Assert.Equal((int)delay, AudioRig.FirstAudible(left));
        Assert.Equal(4410, AudioRig.AudibleFrames(left));
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Play has to be harmless in each of these cases: no exception, no sound, and no source left
    /// claiming to play.
    /// </summary>
    [Fact]
    public void Missing_clips_and_sources_on_inactive_nodes_are_silent()
    {
        using var rig = new AudioRig();
        var empty = rig.Source(null);
        empty.Play();
        empty.PlayOneShot(null);
        var hidden = rig.Source(AudioRig.Level(1.0));
        hidden.Node.SetActive(false);
        hidden.Play();
        var disabled = rig.Source(AudioRig.Level(1.0));
        disabled.Enabled = false;
        disabled.Play();

        Assert.Equal(0, AudioRig.AudibleFrames(rig.Record(0.2)));
        Assert.False(empty.IsPlaying || hidden.IsPlaying || disabled.IsPlaying);
    }

    [Fact]
    public void Deactivating_a_node_silences_it_and_reactivating_replays_a_play_on_awake_source()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Level(1.0), loop: true, playOnAwake: true);
        // The source was already active when it was set up, so it is switched off and on to
        // trigger play on awake.
        source.Node.SetActive(false);
        source.Node.SetActive(true);
        Assert.True(source.IsPlaying);
        rig.Record(0.1);

        source.Node.SetActive(false);
        var left = rig.Record(0.1);
        // Some sound must remain, since the source fades out instead of being cut, but no more
        // than the fade's length.
        Assert.InRange(AudioRig.AudibleFrames(left), 1, AudioMixer.FadeFrames);
        Assert.False(source.IsPlaying);

        source.Node.SetActive(true);
        Assert.True(source.IsPlaying);
        // The replay has to be audible from its very first frame, so all 4410 frames count,
        // including the start of the loop's fade-in.
        Assert.Equal(0.1 * AudioRig.Rate, AudioRig.AudibleFrames(rig.Record(0.1)), 1);
    }

    /// <summary>
    /// Each name must have a case in the switch below. One without a case would silence nothing,
    /// and the test would fail on the samples after the fade.
    /// </summary>
    public static TheoryData<string> Silencers => new() { "stop", "pause", "mute", "volume 0", "deactivate", "listener 0", "destroy", "group 0" };

    [Theory]
    [MemberData(nameof(Silencers))]
    public void Silencing_a_loud_sine_fades_out_without_a_jump(string how)
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Sine(1.0, hz: 440), loop: true);
        source.Play();
        var before = rig.Record(0.1);

        switch (how)
        {
            case "stop": source.Stop(); break;
            case "pause": source.Pause(); break;
            case "mute": source.Mute = true; break;
            case "volume 0": source.Volume = 0f; break;
            case "deactivate": source.Node.SetActive(false); break;
            case "listener 0": AudioListener.Volume = 0f; break;
            case "destroy": rig.Engine.DestroyNow(source.Node); break;
            case "group 0": rig.Mixer.SetGroupVolume(AudioGroup.Effects, 0f); break;
        }
        var after = rig.Record(0.1);
        // Joined into one signal so that the step across the moment of silencing is measured as
        // well.
        var signal = before.Concat(after).ToArray();

        // A 440 Hz sine at full scale moves at most 2π·440/44100 ≈ 0.063 a sample; a cut would jump up to 1.
        var largestStep = signal.Zip(signal.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        // The limit sits a little above the sine's own 0.063 because the fade adds a slope of its
        // own.
        Assert.True(largestStep < 0.08f, $"step of {largestStep}");
        // 0.1 seconds hold 44 whole cycles, so the sine is at zero when it is silenced. The next
        // 50 samples cover about half a cycle, including a crest, which must still be heard.
        Assert.True(AudioRig.Peak(after.AsSpan(0, 50)) > 0.1f, "the fade should be heard, not cut");
        Assert.Equal(0f, AudioRig.Peak(after.AsSpan(AudioMixer.FadeFrames)));
        // Turning a volume down or muting leaves the source running unheard, whereas stopping,
        // pausing, deactivating and destroying end its playing state.
        Assert.Equal(how is "mute" or "volume 0" or "listener 0" or "group 0", source.IsPlaying);
    }

    [Theory]
    // a loop fades in over the fade frames (its first sample is where its end joins on); a one-off sound keeps its attack
    [InlineData(true, 0.5f / AudioMixer.FadeFrames)]
    [InlineData(false, 0.5f)]
    public void A_loop_starts_without_a_jump_and_a_one_off_sound_with_its_own_attack(bool loop, float firstSample)
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Level(1.0, 0.5f), loop: loop).Play();
        var left = rig.Record(0.1);
        Assert.Equal(firstSample, left[0], 5);
        // Ten frames past the fade the loop must be at its full level.
        Assert.Equal(0.5f, left[AudioMixer.FadeFrames + 10], 5);
        var largestStep = left.Zip(left.Skip(1), (a, b) => Math.Abs(b - a)).Max();
        // The loop may climb only in small steps. A one-off sound on a constant clip must not
        // change at all, so its largest step is exactly 0.
        Assert.True(loop ? largestStep < 0.01f : largestStep == 0f, $"step of {largestStep}");
    }

    [Theory]
    // effects volume, music volume → the mix of an effect at 0.2 and music at 0.3
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 0f, 0.2f)]
    [InlineData(0f, 1f, 0.3f)]
    [InlineData(0.5f, 0.5f, 0.25f)]
    [InlineData(0f, 0f, 0f)]
    public void A_group_volume_scales_only_the_sources_of_its_group(float effects, float music, float mixed)
    {
        using var rig = new AudioRig();
        rig.Source(AudioRig.Level(1.0, 0.2f), loop: true).Play();
        var song = rig.Source(AudioRig.Level(1.0, 0.3f), loop: true);
        song.Group = AudioGroup.Music;
        song.Play();
        rig.Mixer.SetGroupVolume(AudioGroup.Effects, effects);
        rig.Mixer.SetGroupVolume(AudioGroup.Music, music);
        var left = rig.Record(0.2);
        // The last sample is taken so that a ramp towards the new group volumes is over. With both
        // at 0.5 it is 0.2 × 0.5 + 0.3 × 0.5 = 0.25.
        Assert.Equal(mixed, left[^1], 4);
        Assert.Equal(music, rig.Mixer.GetGroupVolume(AudioGroup.Music));
    }

    [Fact]
    public void Pause_holds_the_position_and_rewind_then_play_restarts()
    {
        using var rig = new AudioRig();
        var source = rig.Source(AudioRig.Level(2.0));
        source.Play();
        rig.Record(0.2);
        source.Pause();
        rig.Record(0.1);
        var held = source.TimeSamples;
        // The position may pass 8820 by up to the length of the fade, because the clip goes on
        // being read while the pause fades out.
        Assert.InRange(held, 0.2 * AudioRig.Rate, 0.2 * AudioRig.Rate + AudioMixer.FadeFrames + 1);
        rig.Record(0.2);
        Assert.Equal(held, source.TimeSamples);
        Assert.False(source.IsPlaying);

        source.UnPause();
        rig.Record(0.2);
        // UnPause goes on from the held position, so another 0.2 seconds add 8820 frames, give or
        // take one.
        Assert.InRange(source.TimeSamples, held + 0.2 * AudioRig.Rate - 1, held + 0.2 * AudioRig.Rate + 1);

        source.Pause();
        // The position is written while the source is paused, and Play must start from it rather
        // than from where the pause left off.
        source.TimeSamples = 0;
        source.Play();
        Assert.Equal(0, source.TimeSamples);
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.Equal(0, source.TimeSamples);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Covers looping and one-off sources, sixteen pitches from 0.5 to 2.0, both groups and both
    /// sample formats, so that an allocation on one of these paths shows up.
    /// </summary>
    [Fact]
    public void Mixing_sixteen_sources_allocates_nothing_in_steady_state()
    {
        using var rig = new AudioRig();
        var clip = AudioRig.Sine(0.3);
        var sources = Enumerable.Range(0, 16).Select(i =>
        {
            var s = rig.Source(clip, volume: 0.05f, loop: i % 2 == 0);
            s.Pitch = 0.5f + i * 0.1f;
            s.Group = i % 4 == 0 ? AudioGroup.Music : AudioGroup.Effects;
            return s;
        }).ToArray();
        rig.Mixer.DeviceDriven = true;
        var buffer = new float[2048];
        var pcm = new short[2048];

        // One step of the load. 5, 7 and 11 share no factor with 16, so the actions move from
        // source to source: over 200 rounds each source is stopped, restarted and given a one-shot
        // at least once. The body itself must not allocate, since it is measured together with the
        // mixer.
        void Round(int i)
        {
            var s = sources[i % 16];
            if (i % 7 == 0) s.Stop();
            if (!s.IsPlaying) s.Play();
            if (i % 5 == 0) s.PlayOneShot(clip, 0.5f);
            // the settings' switches flip the groups while the mix runs
            if (i % 11 == 0) rig.Mixer.SetGroupVolume(AudioGroup.Music, rig.Mixer.GetGroupVolume(AudioGroup.Music) > 0f ? 0f : 1f);
            rig.Mixer.Read(buffer);
            rig.Mixer.Read(pcm);
        }

        // Warms up first, so that one-time allocations and compilation are over before the
        // measured rounds begin.
        for (var i = 0; i < 200; i++) Round(i);
        Assert.Equal(0, AllocationMeter.QuietestWindow(() =>
        {
            for (var i = 0; i < 200; i++) Round(i);
        }));
    }

    /// <summary>
    /// Runs the mixer as a device would: one thread keeps pulling samples while the test thread
    /// changes the sources without any lock of its own. The samples must stay finite and within -1
    /// to 1 throughout.
    /// </summary>
    [Fact]
    public async Task An_audio_thread_can_pull_while_the_game_plays_and_stops_sources()
    {
        using var rig = new AudioRig();
        rig.Mixer.DeviceDriven = true;
        var clip = AudioRig.Sine(0.05);
        var sources = Enumerable.Range(0, 8).Select(_ => rig.Source(clip, volume: 0.1f)).ToArray();
        using var stop = new CancellationTokenSource();
        var pulled = 0L;
        var reader = Task.Run(() =>
        {
            var buffer = new float[512];
            while (!stop.IsCancellationRequested)
            {
                // The counter is shared with the loop below, which reads it while this thread adds
                // to it, so both sides go through Interlocked.
                Interlocked.Add(ref pulled, rig.Mixer.Read(buffer));
                foreach (var s in buffer) Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f);
            }
        });

        // Runs at least 5000 changes and goes on until the reader has pulled enough for the two to
        // have overlapped. The check on IsCompleted matters when an assertion fails in the reader:
        // the count would then stop growing and the loop would not end.
        for (var i = 0; (i < 5000 || Interlocked.Read(ref pulled) < 50 * 512) && !reader.IsCompleted; i++)
        {
            var s = sources[i % sources.Length];
            switch (i % 4)
            {
                case 0: s.Play(); break;
                case 1: s.PlayOneShot(clip); break;
                case 2: s.Pitch = 0.5f + (i % 10) * 0.2f; break;
                default: if (i % 8 == 3) s.Stop(); break;
            }
        }
        stop.Cancel();
        // Rethrows an assertion that failed on the reader thread. Once it has finished, the count
        // can be read plainly.
        await reader;
        Assert.True(pulled > 0);
        // What the reads returned must add up to the mixer's clock, so no pull was lost or counted
        // twice.
        Assert.Equal(pulled, rig.Mixer.ClockFrames);
    }
}
