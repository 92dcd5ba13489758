/*
 * Runs the same story through two engines in step, one mixer heard and one marked Unheard, and
 * compares them after every 20 ms frame. Tell starts the source, Act applies the story's event for
 * a frame, and the tick then moves that engine on. Clock, voice count and playing state must match
 * exactly, while only the heard mixer may hold output.
 */
using Skyward.Platform.Audio;

namespace Skyward.Platform.Tests.Audio;

/// <summary>A mixer nobody hears moves its voices on as mixing would, and mixes nothing.</summary>
public sealed class UnheardMixerTests
{
    // what happens to one source, frame by frame (20 ms frames), in both mixers alike
    public static TheoryData<string> Stories => new() { "one-off ends", "loop plays on", "delayed start", "stop fades out", "pause holds", "pitch and volume change" };

    [Theory]
    [MemberData(nameof(Stories))]
    public void Voices_end_and_move_on_as_in_a_mixed_run(string story)
    {
        using var heard = new AudioRig();
        using var unheard = new AudioRig();
        unheard.Mixer.Unheard = true;
        var sources = new[] { heard, unheard }.Select(rig => Tell(rig, story)).ToArray();

        for (var frame = 0; frame < 60; frame++)
        {
            foreach (var (rig, source) in new[] { heard, unheard }.Zip(sources))
            {
                // Two engines are alive at once, so the one about to act and tick is made current
                // first.
                rig.Engine.MakeCurrent();
                Act(source, story, frame);
                rig.Engine.Tick(0.02);
            }
            Assert.Equal(heard.Mixer.ClockFrames, unheard.Mixer.ClockFrames);
            Assert.Equal(heard.Mixer.ActiveVoiceCount, unheard.Mixer.ActiveVoiceCount);
            Assert.Equal(sources[0].IsPlaying, sources[1].IsPlaying);
            // Play positions may differ by one sample; the checks above allow no difference.
            Assert.InRange(Math.Abs(sources[0].TimeSamples - sources[1].TimeSamples), 0, 1);
        }
        Assert.True(heard.Mixer.BufferedFrames > 0);
        Assert.Equal(0, unheard.Mixer.BufferedFrames);
        Assert.Equal(0, unheard.Mixer.Read(new float[512]));
    }

    private static AudioSource Tell(AudioRig rig, string story)
    {
        rig.Engine.MakeCurrent();
        // The clip lasts 25 frames, so within the 60 frames the one-off ends and the looping
        // stories wrap round.
        var source = rig.Source(AudioRig.Level(0.5), loop: story is not "one-off ends");
        if (story == "delayed start") source.PlayDelayed(0.3f);
        else source.Play();
        return source;
    }

    private static void Act(AudioSource source, string story, int frame)
    {
        switch (story)
        {
            case "stop fades out" when frame == 10:
                source.Stop();
                break;
            case "pause holds" when frame == 10:
                source.Pause();
                break;
            case "pause holds" when frame == 40:
                source.UnPause();
                break;
            // Fires at frames 0, 7, 14 up to 56. Pitch climbs from 0.5 to 1.9, and volume
            // alternates between 0 and 0.8, so a silent voice must still move on.
            case "pitch and volume change" when frame % 7 == 0:
                source.Pitch = 0.5f + frame / 40f;
                source.Volume = frame % 2 == 0 ? 0f : 0.8f;
                break;
        }
    }

    [Fact]
    public void A_headless_mixer_read_before_its_first_frame_gives_silence()
    {
        using var rig = new AudioRig();
        var buffer = new float[64];
        // Filled with ones so that the zeros below prove Read overwrote the buffer although it
        // returned 0.
        Array.Fill(buffer, 1f);
        Assert.Equal(0, rig.Mixer.Read(buffer));
        Assert.All(buffer, s => Assert.Equal(0f, s));
    }
}
