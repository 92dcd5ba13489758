/*
 * Runs the game scene headless for two seconds at full throttle with the brakes on, then checks
 * the WAV file the run leaves behind. The header and samples are read straight from the bytes and
 * compared with the sound level in the run's report.
 */
using System.Buffers.Binary;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Game.Flight;
using Skyward.Platform.Audio;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>A headless run can keep the sound it played as a WAV file, with its level in the report.</summary>
[Collection(FlightStatics.Name)]
public sealed class MixRecordingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-mix-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_recording_holds_every_frame_of_the_run_and_never_reaches_full_scale()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        var wav = Path.Combine(_dir, "run.wav");
        var timeline = Path.Combine(_dir, "power.json");
        File.WriteAllText(timeline, """[{"t": 0, "throttle": 1, "brakes": 1}]""");
        var run = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "GameScene", Plane = 3, Seconds = 2, InputScript = timeline, RecordAudio = wav,
            DataDirectory = Path.Combine(_dir, "data"),
        });
        Assert.True(run.ExitCode == 0, run.Error);

        var bytes = File.ReadAllBytes(wav);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(24)));
        // Two channels of 16-bit samples make 4 bytes a frame, so two seconds give 88200 frames;
        // the range lets the recording fall up to two short.
        var frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(40)) / 4;
        Assert.InRange(frames, 2 * 44100 - 2, 2 * 44100);

        var audio = run.Report["audio"]!;
        Assert.Equal(2.0, (double)audio["seconds"]!, 2);
        Assert.InRange((double)audio["peak"]!, 0.05, AudioMixer.LimiterCeiling + 1e-4);
        Assert.Equal(0, (int)audio["clippedSamples"]!);
        var loudest = 0;
        // Samples start after the 44-byte header. Each is widened to int first, because Math.Abs
        // on a short of -32768 throws. The lower bound of 1000 fails a silent recording.
        for (var i = 44; i + 1 < bytes.Length; i += 2)
            loudest = Math.Max(loudest, Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i))));
        Assert.InRange(loudest, 1000, 32767 * AudioMixer.LimiterCeiling + 1);
    }
}
