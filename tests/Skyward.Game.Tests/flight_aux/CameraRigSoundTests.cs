/*
 * Tests the sound half of GSCameraAux at two levels. The first tests call the static
 * ProcessSounds_getVolumeAndPitch and check bare numbers. The later ones hang AudioSource nodes in
 * a scene, step it so that the rig collects them by the tags in their names, then mostly write
 * aircraft fields by hand, call ProcessSounds and read the sources back. Global volume and the
 * pause flag are static on GAircraft, so a test that changes them resets the statics before and
 * after, and the shared xUnit collection keeps these tests from running in parallel with others in
 * it.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.FlightAux;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests.FlightAux;

/// <summary>The rig's sounds: volumes and pitches by the driving channel, the sound-node search, crash and stall sounds.</summary>
[Collection(FlightCollection.Name)]
public sealed class CameraRigSoundTests
{
    /// <summary>
    /// With v the throttle and g the global volume, the rows fit: low volume 2·v·g, low pitch 2·v +
    /// 1 and, past half throttle, high volume 4·(v − 0.5)·g and high pitch 1.25·v + 0.1. Row three
    /// gives 2 × 0.75 × 0.5 = 0.75, 2 × 0.75 + 1 = 2.5, 4 × 0.25 × 0.5 = 0.5 and 1.25 × 0.75 + 0.1
    /// = 1.0375. At 0 and 0.25 the high sound is silent and its pitch rests on the 0.1 base. Global
    /// volume leaves the pitches alone.
    /// </summary>
    [Theory]
    // throttle, global volume: low volume and pitch, high volume and pitch (default scales)
    [InlineData(0.25f, 1f, 0.5f, 1.5f, 0f, 0.1f)]
    [InlineData(1f, 1f, 2f, 3f, 2f, 1.35f)]
    [InlineData(0.75f, 0.5f, 0.75f, 2.5f, 0.5f, 1.0375f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0.1f)]
    public void Low_sound_fades_in_over_the_first_half_and_the_high_sound_takes_over_in_the_second(
        float throttle, float globalVolume, float lowVolume, float lowPitch, float highVolume, float highPitch)
    {
        FlightScene.ResetStatics();
        GAircraft.globalVolume = globalVolume;
        try
        {
            // The tuple holds both volumes and then both pitches, while a data row pairs volume
            // and pitch per sound, so the asserts take them crosswise.
            var (vmin, vmax, pmin, pmax) = GSCameraAux.ProcessSounds_getVolumeAndPitch(throttle, throttle, 1f, 1f, 1f, 1f, 0.1f, 1f);
            Assert.Equal(lowVolume, vmin, 5);
            Assert.Equal(lowPitch, pmin, 5);
            Assert.Equal(highVolume, vmax, 5);
            Assert.Equal(highPitch, pmax, 5);
        }
        finally
        {
            // Runs even when an assert throws, so a global volume of 0.5 cannot leak into the next
            // test.
            FlightScene.ResetStatics();
        }
    }

    [Fact]
    public void The_short_forms_use_one_input_unit_pitches_and_an_engine_speed_scale()
    {
        // 15,000 rpm on the 20,000 scale: v = 0.75 for both sounds, bases and scales 1
        var (vmin, vmax, pmin, pmax) = GSCameraAux.ProcessSounds_getVolumeAndPitch(15000f);
        Assert.Equal(1.5f, vmin, 5);
        // 4 × (0.75 − 0.5) = 1, the same rule as in the theory above; the high pitch differs
        // because its base is 1 here, not 0.1.
        Assert.Equal(1f, vmax, 5);
        Assert.Equal(2.5f, pmin, 5);
        Assert.Equal(1.25f * 0.75f + 1f, pmax, 5);
        // Passing 20,000 by hand must change nothing, which pins it as the scale used when it is
        // left out.
        Assert.Equal((vmin, vmax, pmin, pmax), GSCameraAux.ProcessSounds_getVolumeAndPitch(15000f, 20000f));
    }

    [Fact]
    public void While_the_simulation_is_paused_both_engine_sounds_are_silent()
    {
        FlightScene.ResetStatics();
        GAircraft.isSimulationPaused = true;
        try
        {
            // Full throttle would give 2 for both volumes, so the zeros can only come from the
            // pause flag; the pitches are not checked.
            var (vmin, vmax, _, _) = GSCameraAux.ProcessSounds_getVolumeAndPitch(1f, 1f, 1f, 1f, 1f, 1f, 0.1f, 1f);
            Assert.Equal((0f, 0f), (vmin, vmax));
        }
        finally
        {
            FlightScene.ResetStatics();
        }
    }

    /// <summary>An aircraft carrying the rig and one source of each kind (plus what <paramref name="more"/> adds).</summary>
    private static (GAircraft aircraft, GSCameraAux rig) RigWithSounds(FlightScene scene, Action<Node>? more = null)
    {
        // Assigned inside the build callback, which adds the rig after all the sources; the step
        // that follows lets it search the tree before a test reads it.
        GSCameraAux? rig = null;
        var aircraft = scene.Aircraft(root =>
        {
            // Underscores split the name into a free title, the tag soundmin and key:value labels,
            // here a pivotId of throttle and a pitch base of 0.5.
            Source(root, "engine low_soundmin_pivotId:throttle_pitchBase:0.5_");
            Source(root, "engine high_soundmax_pivotScale:2_");
            Source(root, "horn_soundstall_");
            Source(root, "crash_soundcrash_");
            Source(root, "air_soundwind_pivotScale:100_");
            more?.Invoke(root);
            rig = root.AddComponent<GSCameraAux>();
        }, configure: a => a.inputThrottleSource = GAircraft.TAxisSource.user);
        scene.Step();
        return (aircraft, rig!);
    }

    private static AudioSource Source(Node parent, string name)
    {
        var source = FlightScene.Child(parent, name).AddComponent<AudioSource>();
        source.Clip = AudioClip.Create(name, new float[441], 1);
        // With this off, a source that plays in a test was started by the rig and not by itself.
        source.PlayOnAwake = false;
        return source;
    }

    [Fact]
    public void Sources_are_found_by_their_tags_and_their_labels_set_the_scaling()
    {
        using var scene = new FlightScene();
        var (_, rig) = RigWithSounds(scene, root =>
        {
            var branch = FlightScene.Child(root, "gear bay");
            Source(branch, "second low_soundmin_pitchScale:0.4_"); // deeper in the tree, later: its labels win
            var off = FlightScene.Child(root, "switched off");
            Source(off, "hidden_soundmin_");
            // Switched off before the rig is added, so the source below it must be missing from
            // the count: two soundmin sources, not three.
            off.SetActive(false);
        });

        Assert.Equal((2, 1, 1, 1, 1), (rig.soundmin_count, rig.soundmax_count, rig.soundstall_count, rig.soundcrash_count, rig.soundwind_count));
        Assert.Equal("throttle", rig.soundmin_pivotId);
        // The base 0.5 comes from the first source and the scale 0.4 from the second: labels of
        // one kind merge into one setting per kind, and a later source changes only the labels it
        // carries.
        Assert.Equal((0.5f, 0.4f), (rig.soundmin_pitchBase, rig.soundmin_pitchScale));
        Assert.Equal(2f, rig.soundmax_pivotScale);
        Assert.Equal(100f, rig.soundwind_pivotScale);
        Assert.True(rig.soundmin[0]!.Loop && rig.soundmin[0]!.IsPlaying);
        Assert.False(rig.soundcrash[0]!.Loop);
        Assert.False(rig.soundcrash[0]!.IsPlaying); // crash sources wait for a crash
    }

    [Fact]
    public void More_than_ten_sources_of_a_kind_leave_the_extra_ones_out()
    {
        using var scene = new FlightScene();
        var (_, rig) = RigWithSounds(scene, root =>
        {
            // Together with the horn that the helper adds this makes 13 stall sources, of which 10
            // are kept.
            for (var i = 0; i < 12; i++) Source(root, $"copy {i}_soundstall_");
        });
        Assert.Equal(10, rig.soundstall_count);
        Assert.Equal(10, rig.soundstall.Length);
    }

    [Fact]
    public void Each_frame_the_sources_follow_the_throttle_the_stall_and_the_airspeed()
    {
        using var scene = new FlightScene();
        var (aircraft, rig) = RigWithSounds(scene);
        aircraft.inputThrottle_output = 0.25f;
        aircraft.stall = 0.3f;
        aircraft.gaugesAirspeed_output = 50f;
        // Called directly, with no scene step after the fields are written, so the aircraft's own
        // update cannot replace the values first.
        rig.ProcessSounds(0.02f);

        // 2 × 0.25, the low sound's rule with a global volume of 1.
        Assert.Equal(0.5f, rig.soundmin[0]!.Volume, 5);
        Assert.Equal(0f, rig.soundmax[0]!.Volume); // 0.25 / 2 is below half of the high sound's range
        Assert.Equal(0.3f, rig.soundstall[0]!.Volume, 5);
        Assert.Equal(0.25f, rig.soundwind[0]!.Volume, 5); // (50 / 100)²
    }

    [Fact]
    public void A_small_pitch_change_waits_for_the_refresh_frame_and_a_larger_one_for_the_next_pitch_frame()
    {
        using var scene = new FlightScene();
        var (aircraft, rig) = RigWithSounds(scene);
        var low = rig.soundmin[0]!;
        aircraft.inputThrottle_output = 0.3f;
        // Both countdowns are set just past zero so that the test starts from a known phase;
        // otherwise the waits measured below would depend on how long the scene had already run.
        rig.ProcessSounds_granularityTimeRemaining = -1e-6f; // this call is a pitch and a refresh frame
        rig.ProcessSounds_granularityTime2Remaining = -1e-6f;
        rig.ProcessSounds(0.02f);
        Assert.Equal(2f * 0.3f + 0.5f, low.Pitch, 5); // pitch base 0.5 from the label

        // 0.0025 of throttle is a pitch change of 0.005: below the 0.01 granularity, held until the refresh frame
        aircraft.inputThrottle_output = 0.3025f;
        var frames = 0;
        // The cap of 1,000 frames ends the loop if the pitch never arrives; 20 s then falls
        // outside the range asserted below and the test fails instead of hanging.
        while (MathF.Abs(low.Pitch - 1.105f) > 1e-4f && frames < 1000)
        {
            rig.ProcessSounds(0.02f);
            frames++;
        }
        // The small change is dropped on the pitch frames in between and comes through only when
        // the refresh countdown of a little over 5 s runs out.
        Assert.InRange(frames * 0.02f, 5.2f, 5.4f);

        // 0.01 of throttle is 0.02 of pitch: applied at the next pitch frame, within a quarter second
        aircraft.inputThrottle_output = 0.3125f;
        frames = 0;
        while (MathF.Abs(low.Pitch - 1.125f) > 1e-4f && frames < 1000)
        {
            rig.ProcessSounds(0.02f);
            frames++;
        }
        Assert.InRange(frames * 0.02f, 0.01f, 0.3f);
    }

    [Fact]
    public void A_crash_silences_the_engine_and_starts_the_crash_sound_once()
    {
        using var scene = new FlightScene();
        var (aircraft, rig) = RigWithSounds(scene);
        aircraft.inputThrottle_output = 1f;
        aircraft.isCrashed = true;
        rig.ProcessSounds(0.02f);

        Assert.Equal(0f, rig.soundmin[0]!.Volume);
        Assert.Equal(0f, rig.soundmax[0]!.Volume);
        Assert.Equal(1f, rig.soundcrash[0]!.Volume);
        Assert.True(rig.soundcrash[0]!.IsPlaying);
        // This flag remembers that the crash was already handled, which is why the stopped sound
        // stays stopped on the next frame.
        Assert.True(rig.iscrashed);

        rig.soundcrash[0]!.Stop();
        rig.ProcessSounds(0.02f);
        Assert.False(rig.soundcrash[0]!.IsPlaying); // not started again while the crash lasts

        aircraft.isCrashed = false;
        rig.ProcessSounds(0.02f);
        Assert.False(rig.iscrashed);
        // Clearing isCrashed clears the rig's flag too, and the engine is heard again: 2 × 1 is
        // computed, but the source ends up at 1.
        Assert.Equal(1f, rig.soundmin[0]!.Volume);
    }

    /// <summary>
    /// The rig sits on a plain node, so its aircraft reference sm stays null; three steps must pass
    /// without an exception and leave the tagged source silent.
    /// </summary>
    [Fact]
    public void Without_an_aircraft_the_sources_stay_silent()
    {
        using var scene = new FlightScene();
        var root = Node.Create("no aircraft");
        var low = Source(root, "engine_soundmin_");
        var rig = root.AddComponent<GSCameraAux>();
        scene.Step(3);
        Assert.Null(rig.sm);
        Assert.Equal(0f, low.Volume);
    }
}
