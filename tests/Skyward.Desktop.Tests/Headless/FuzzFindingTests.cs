using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Game.Flight;
using Skyward.Platform.Content;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>Cases the fuzzers found, kept as they were found and flown again.</summary>
[Collection(FlightStatics.Name)]
public sealed class FuzzFindingTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-finding-").FullName;

    public FuzzFindingTests()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Flies the trainer with one edit made to its file, 200 m up at full power; the first node whose pose stopped being finite, if any.</summary>
    private (HeadlessResult Run, string? NonFinite) FlyEdited(string find, string replaceWith, int seconds = 2)
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "aircraft"));
        // the trainer's cockpit gauges are a template of their own
        var gauges = Path.Combine(content, "resources", "Cockpit");
        Directory.CreateDirectory(gauges);
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot.Find(), "resources", "Cockpit")))
            File.Copy(file, Path.Combine(gauges, Path.GetFileName(file)), overwrite: true);
        var trainer = File.ReadAllText(Path.Combine(ContentRoot.Find(), "aircraft", "Trainer.json"));
        Assert.Contains(find, trainer);
        File.WriteAllText(Path.Combine(content, "aircraft", "Trainer.json"), trainer.Replace(find, replaceWith));
        File.WriteAllText(Path.Combine(content, "scenes", "Air.json"), """
            {"roots": [
              {"name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [{"type": "BoxCollider", "size": [4000, 1, 4000]}]},
              {"template": "aircraft/Trainer", "position": [0, 200, 0]}
            ]}
            """);
        var input = Path.Combine(_dir, "input.json");
        File.WriteAllText(input, """[{"t": 0, "throttle": 1}]""");
        string? nonFinite = null;
        var run = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "Air", Seconds = seconds, ContentDirectory = content, InputScript = input, DataDirectory = Path.Combine(_dir, "data"),
        }, beforeFrame: (engine, time) =>
        {
            foreach (var node in engine.Scenes.AllNodes(includeInactive: true))
                if (nonFinite == null && !(float.IsFinite(node.Position.Length()) && float.IsFinite(node.Rotation.Length())))
                    nonFinite = $"{node.Path} at {time:F2} s";
        });
        return (run, nonFinite);
    }

    /// <summary>
    /// The labels fuzzer: a propeller labelled "conversionFilter:3e38" drove its shaft angle to NaN and the hub
    /// that turns with it took the NaN; the flight went on with every pose below it non-finite.
    /// </summary>
    [Fact]
    public void A_propeller_with_an_absurd_conversion_filter_leaves_every_pose_finite()
    {
        var (run, nonFinite) = FlyEdited("conversionFilter:0.02_", "conversionFilter:3e38_");
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Null(nonFinite);
        Assert.Contains(run.Report["errors"]!.AsArray(), e => ((string)e!).Contains("not a finite number was refused") || ((string)e!).Contains("rejected"));
    }

    /// <summary>
    /// The content fuzzer: a wheel of mass 1e-45 turned its spin into NaN, and the sign of a NaN threw out of the
    /// physics step: the game stopped at the first frame on the ground.
    /// </summary>
    [Fact]
    public void A_wheel_of_next_to_no_mass_neither_throws_nor_spins_to_nan()
    {
        var (run, nonFinite) = FlyEdited("\"suspensionDistance\": 0.2, \"mass\": 15,", "\"suspensionDistance\": 0.2, \"mass\": 1e-45,", seconds: 12);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Null(nonFinite);
        Assert.DoesNotContain(run.Report["errors"]!.AsArray(), e => ((string)e!).Contains("Exception"));
    }
}
