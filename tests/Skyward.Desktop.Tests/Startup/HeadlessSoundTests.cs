using Skyward.Desktop.Cli;
using Skyward.Desktop.Startup;
using Skyward.Desktop.Tests.Headless;
using Skyward.Platform.Audio;

namespace Skyward.Desktop.Tests.Startup;

/// <summary>A headless run mixes its sound only when it keeps a recording: with no ear, the mix is work for nothing.</summary>
[Collection(FlightStatics.Name)]
public sealed class HeadlessSoundTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-headless-sound-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_mix_is_heard_only_by_a_run_that_records_it(bool records, bool unheard)
    {
        string[] args = ["--headless", "--seconds", "1", "--scene", "MenuScene", "--data-dir", Path.Combine(_dir, "data")];
        if (records) args = [.. args, "--record-audio", Path.Combine(_dir, "run.wav")];
        using var session = GameSession.Create(CommandLineParser.Parse(args), headless: true);
        session.LoadStartScene();
        for (var i = 0; i < 50; i++) session.Engine.Tick(0.02);

        var mixer = session.Engine.GetModule<AudioMixer>();
        Assert.Equal(unheard, mixer.Unheard);
        Assert.InRange(mixer.ClockFrames, 44100 - 1000, 44100 + 1000); // the sound clock runs either way
        Assert.Equal(unheard, mixer.BufferedFrames == 0);
    }
}
