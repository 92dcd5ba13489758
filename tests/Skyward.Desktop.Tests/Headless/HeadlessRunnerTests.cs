/*
 * Checks headless runs at two levels. Some tests go through SkywardProcess.Run with command-line
 * arguments and judge the exit code, the printed text and the report file. Others call
 * HeadlessRunner.Execute directly and read the report from the returned result. Each test works in
 * a temporary directory of its own, with the run's data in its "data" subfolder. The last test
 * acts from inside a running scene: RunWith stores a delegate in Hook, and a ReportHook component
 * in a small scene calls it from Start with the current engine.
 */
using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Tests.Headless;

public sealed class HeadlessRunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own
    /// directory, which Dispose deletes with its contents.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "skyward-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunnerTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Two runs within one test share this folder, so a comparison of their results also requires
    /// that nothing the first run leaves here changes the second.
    /// </summary>
    private string Data => Path.Combine(_dir, "data");

    [Fact]
    public void Five_seconds_of_the_sandbox_are_250_fixed_steps_and_two_runs_report_the_same()
    {
        var first = Path.Combine(_dir, "r1.json");
        var second = Path.Combine(_dir, "r2.json");
        var a = SkywardProcess.Run("--headless", "--scene", "Sandbox", "--seconds", "5", "--report", first, "--data-dir", Data);
        var b = SkywardProcess.Run("--headless", "--scene", "Sandbox", "--seconds", "5", "--report", second, "--data-dir", Data);

        Assert.True(a.ExitCode == 0, a.Error);
        Assert.Equal(0, b.ExitCode);
        var report = JsonNode.Parse(File.ReadAllText(first))!;
        Assert.Equal("Sandbox", (string?)report["scene"]);
        // 250 frames in 5 s make a step of 0.02 s, and the equal count below means one fixed step
        // per frame.
        Assert.Equal(250, (int)report["frames"]!);
        Assert.Equal(250, (int)report["fixedSteps"]!);
        Assert.Equal(5.0, (double)report["simulatedSeconds"]!);
        Assert.Empty(report["errors"]!.AsArray());
        // The whole text is compared, so a value that differs between runs, such as a wall-clock
        // time or the report's own path, would fail here.
        Assert.Equal(File.ReadAllText(first), File.ReadAllText(second));
        Assert.Contains("Sandbox ran 250 frames", a.Output);
    }

    [Fact]
    public void The_final_state_fingerprint_follows_the_simulation()
    {
        string Digest(double seconds) =>
            (string)HeadlessRunner.Execute(new CommandLineOptions { Headless = true, Scene = "Sandbox", Seconds = seconds, DataDirectory = Data })
                .Report["stateDigest"]!;
        // the beacon turns, so a different length of run ends in a different world
        Assert.Equal(Digest(1), Digest(1));
        // 1.02 s is a single 0.02 s step longer, 51 steps against 50, so one step must be enough
        // to change the digest.
        Assert.NotEqual(Digest(1), Digest(1.02));
    }

    [Fact]
    public void A_scene_that_does_not_load_exits_non_zero_with_the_loaders_message()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        // The misspelt field sits in the second root's first component, which is what the path
        // $.roots[1].components[0] in the expected message points to.
        File.WriteAllText(Path.Combine(content, "scenes", "Broken.json"),
            """{"roots": [{"name": "A"}, {"name": "B", "components": [{"type": "ConstantRotation", "speeed": 3}]}]}""");
        var reportPath = Path.Combine(_dir, "broken.json");

        var run = SkywardProcess.Run("--headless", "--content", content, "--scene", "Broken", "--seconds", "1",
            "--report", reportPath, "--data-dir", Data);

        const string message = "content/scenes/Broken.json: $.roots[1].components[0].speeed: unknown field 'speeed' on ConstantRotation";
        Assert.Equal(1, run.ExitCode);
        Assert.Contains(message, run.Error);
        var report = JsonNode.Parse(File.ReadAllText(reportPath))!;
        // A failed load still has to leave a report, with zero frames and the same message that
        // went to the error output.
        Assert.Equal(0, (int)report["frames"]!);
        Assert.Contains(report["errors"]!.AsArray(), e => ((string)e!).Contains(message));
    }

    /// <summary>
    /// Code 1 stands for a scene or content folder that cannot be loaded, code 2 for a command line
    /// that is itself wrong.
    /// </summary>
    [Theory]
    [InlineData(1, "scene 'Nowhere' is not known: there is no content/scenes/Nowhere.json", "--headless", "--scene", "Nowhere", "--seconds", "1")]
    [InlineData(1, "scene '../../etc/passwd' is not known", "--headless", "--scene", "../../etc/passwd", "--seconds", "1")]
    [InlineData(1, "has no 'scenes' folder", "--headless", "--content", "/nonexistent-skyward", "--seconds", "1")]
    [InlineData(2, "unknown option '--bogus'", "--headless", "--bogus")]
    [InlineData(2, "--headless needs --seconds S or --frames N", "--headless")]
    public void Failures_exit_with_their_code_and_say_why(int code, string message, params string[] args)
    {
        // The data folder is added to each case, so the last one is a headless command that lacks
        // only its length.
        var run = SkywardProcess.Run([.. args, "--data-dir", Data]);
        Assert.Equal(code, run.ExitCode);
        Assert.Contains(message, run.Error);
    }

    [Fact]
    public void Errors_logged_during_the_run_and_added_sections_go_into_the_report()
    {
        var result = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "Sandbox", Frames = 3, DataDirectory = Data,
        });
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(3, (int)result.Report["frames"]!);

        var withSection = RunWith(e =>
        {
            e.GetModule<RunReportModule>().SetSection("mission", () => new JsonObject { ["result"] = "won" });
            e.Log.Error("something broke");
        });
        Assert.Equal("won", (string?)withSection["mission"]!["result"]);
        // The array is compared whole, so one more logged error would fail the test too.
        Assert.Equal(new[] { "something broke" }, withSection["errors"]!.AsArray().Select(x => (string)x!));
    }

    /// <summary>Runs the sandbox for a few frames with a component that calls <paramref name="atStart"/> on its engine.</summary>
    private JsonObject RunWith(Action<Engine> atStart)
    {
        // Must be set before Execute and on the same thread, because the field is thread-static
        // and Start reads it during the run.
        Hook.AtStart = atStart;
        var content = Path.Combine(_dir, "hook-content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Hooked.json"), """{"roots": [{"name": "H", "components": [{"type": "ReportHook"}]}]}""");
        // The callback registers this assembly's component types, which lets the scene file name
        // "ReportHook" as a type.
        return HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "Hooked", Frames = 2, DataDirectory = Data, ContentDirectory = content,
        }, session => session.Content.Types.Register(typeof(ReportHook).Assembly)).Report;
    }
}

/// <summary>Lets a test act on the headless run's engine from inside the scene.</summary>
public sealed class ReportHook : Component
{
    protected override void Start() => Hook.AtStart?.Invoke(Engine.Current);
}

internal static class Hook
{
    /// <summary>
    /// Each thread has its own value, so tests on parallel threads do not overwrite one another's
    /// delegate.
    /// </summary>
    [ThreadStatic] public static Action<Engine>? AtStart;
}
