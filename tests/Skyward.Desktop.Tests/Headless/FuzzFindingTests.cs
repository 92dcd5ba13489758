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

    /// <summary>
    /// The labels fuzzer: a propeller labelled "conversionFilter:3e38" drove its shaft angle to NaN and the hub
    /// that turns with it took the NaN; the flight went on with every pose non-finite from the next step.
    /// </summary>
    [Fact]
    public void A_propeller_with_an_absurd_conversion_filter_leaves_every_pose_finite()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "aircraft"));
        var trainer = File.ReadAllText(Path.Combine(ContentRoot.Find(), "aircraft", "Trainer.json"));
        Assert.Contains("conversionFilter:0.02_", trainer);
        File.WriteAllText(Path.Combine(content, "aircraft", "Trainer.json"), trainer.Replace("conversionFilter:0.02_", "conversionFilter:3e38_"));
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
            Headless = true, Scene = "Air", Seconds = 2, ContentDirectory = content, InputScript = input, DataDirectory = Path.Combine(_dir, "data"),
        }, beforeFrame: (engine, time) =>
        {
            foreach (var node in engine.Scenes.AllNodes(includeInactive: true))
                if (nonFinite == null && !(float.IsFinite(node.Position.Length()) && float.IsFinite(node.Rotation.Length())))
                    nonFinite = $"{node.Path} at {time:F2} s";
        });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Null(nonFinite);
        var telemetry = run.Report["telemetry"]!.ToJsonString();
        Assert.DoesNotContain("NaN", telemetry);
        Assert.DoesNotContain("Infinity", telemetry);
        Assert.Contains(run.Report["errors"]!.AsArray(), e => ((string)e!).Contains("not a finite number was refused") || ((string)e!).Contains("rejected"));
    }
}
