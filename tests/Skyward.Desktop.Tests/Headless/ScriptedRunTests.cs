/*
 * Plays input timelines through headless runs and checks what they did from the run's report, the
 * clicks counted by a test component, or values sampled before each frame. Most tests write a
 * small scene and a timeline into a temporary directory and hand both to HeadlessRunner; the last
 * one also drives a GameSession by hand, with its own frame lengths. Flight state and the click
 * count are static and outlast a run, so they are reset before each test, and the shared
 * collection keeps tests that use them from running at the same time.
 */
using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Desktop.Startup;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// Timelines are applied by game time at the start of each fixed step, so frames of any length play them
/// alike; clicks reach widgets, clock steps move the wall clock, and the seed makes random draws repeat.
/// </summary>
[Collection(FlightStatics.Name)]
public sealed class ScriptedRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-script-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one, theory rows
    /// included. A test that makes a second flight has to repeat the flight resets itself.
    /// </summary>
    public ScriptedRunTests()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
        ClickCounter.Clicks = 0;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// With anchors and pivots at the corner, Play spans 900 to 1020 across and 500 to 540 up,
    /// while Cover spans 0 to 300 both ways, so Cover does not overlap the button. The button finds
    /// its handler by the names ClickCounter and Count, which must match the class at the end.
    /// </summary>
    private const string MenuScene = """
        {
          "roots": [
            {
              "name": "Canvas",
              "components": [{"type": "RectTransform"}, {"type": "Canvas"}, {"type": "ClickCounter"}],
              "children": [
                {
                  "name": "Play",
                  "components": [
                    {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [900, 500], "sizeDelta": [120, 40]},
                    {"type": "Image"},
                    {"type": "Button", "onClick": {"calls": [{"target": {"ref": "/Canvas", "component": "ClickCounter"}, "method": "Count"}]}}
                  ]
                },
                {
                  "name": "Cover",
                  "components": [
                    {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [300, 300]},
                    {"type": "Image"}
                  ]
                }
              ]
            }
          ]
        }
        """;

    private CommandLineOptions Options(string scene, string? input, double seconds, string? content = null) => new()
    {
        Headless = true, Scene = scene, Seconds = seconds, InputScript = input, ContentDirectory = content,
        DataDirectory = Path.Combine(_dir, "data"),
    };

    /// <summary>
    /// The random part of the name lets one test write several timelines without overwriting an
    /// earlier one.
    /// </summary>
    private string WriteInput(string json)
    {
        var path = Path.Combine(_dir, $"input-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Can be called repeatedly within a test, as the seed test does: the directory may already
    /// exist and the scene file is overwritten with the same text.
    /// </summary>
    private string MenuContent()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Menu.json"), MenuScene);
        return content;
    }

    /// <summary>
    /// The menu scene names ClickCounter, which lives in this test assembly, so runs of that scene
    /// pass this hook to make the type known to the content loader.
    /// </summary>
    private static void RegisterTestTypes(GameSession session) => session.Content.Types.Register(typeof(ClickCounter).Assembly);

    [Fact]
    public void A_click_step_presses_and_releases_over_the_widget_so_its_click_fires()
    {
        // The second step comes one 0.02 s step after the first, before the first click has been
        // released, so a count of 3 shows that overlapping clicks are neither merged nor dropped.
        var input = WriteInput("""[{"t": 0.5, "click": "/Canvas/Play"}, {"t": 0.52, "click": "/Canvas/Play"}, {"t": 1, "click": "/Canvas/Play"}]""");
        var run = HeadlessRunner.Execute(Options("Menu", input, 2, MenuContent()), RegisterTestTypes);
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Empty(run.Report["errors"]!.AsArray());
        Assert.Equal(3, ClickCounter.Clicks);
    }

    [Fact]
    public void The_run_clock_goes_on_while_the_game_is_paused_so_clicks_reach_the_pause_panel()
    {
        // The second click falls due while the game is paused and no fixed steps run, so it can
        // only arrive if the timeline follows the run clock. The third needs the second to have
        // resumed the game.
        var input = WriteInput("""
            [{"t": 0.5, "click": "/UICanvas/GamePanel/Form/Pause"},
             {"t": 1.5, "click": "/UICanvas/PausePanel/Form/Resume"},
             {"t": 2.5, "click": "/UICanvas/GamePanel/Form/Pause"}]
            """);
        var run = HeadlessRunner.Execute(Options("GameScene", input, 3) with { Host = HostKind.None });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Empty(run.Report["errors"]!.AsArray());
        var shell = run.Report["shell"]!;
        Assert.Equal(["GamePanel", "PausePanel"], shell["panelsShown"]!.AsArray().Select(n => (string?)n));
        Assert.Equal(["GamePanel", "PausePanel"], shell["panelsOpen"]!.AsArray().Select(n => (string?)n)); // paused again at the end
        Assert.Equal(3L, (long)run.Report["input"]!["widgetClicks"]!);
        // 150 frames: paused from the first click's release (0.56 s) to the second's (1.56 s) and again from
        // 2.56 s, so about 78 ran a fixed step
        Assert.InRange((long)run.Report["fixedSteps"]!, 76, 80);
    }

    /// <summary>
    /// A bad path does not fail the run: the exit code stays 0 and the report carries one error
    /// with the step's time and path. The second row shows that ".." is not resolved to the parent
    /// node.
    /// </summary>
    [Theory]
    [InlineData("/Canvas/Nowhere", "there is no active node at that path")]
    [InlineData("/Canvas/Play/..", "there is no active node at that path")]
    public void A_click_on_a_path_with_no_widget_is_an_error_naming_the_step(string path, string problem)
    {
        // With two dollar signs only double braces interpolate, so the single braces stay as JSON.
        var input = WriteInput($$"""[{"t": 0.5, "click": "{{path}}"}]""");
        var run = HeadlessRunner.Execute(Options("Menu", input, 1, MenuContent()), RegisterTestTypes);
        Assert.True(run.ExitCode == 0, run.Error);
        var error = Assert.Single(run.Report["errors"]!.AsArray());
        Assert.Contains($"step at 0.5 s: click {path}: {problem}", (string)error!);
        Assert.Equal(0, ClickCounter.Clicks);
    }

    [Fact]
    public void A_click_on_a_node_that_is_no_widget_is_an_error()
    {
        // Box exists but has no components, so the lookup succeeds and a different message is
        // expected from that for a missing path. No test types need registering here.
        var content = MenuContent();
        File.WriteAllText(Path.Combine(content, "scenes", "Plain.json"), """{"roots": [{"name": "Box"}]}""");
        var run = HeadlessRunner.Execute(Options("Plain", WriteInput("""[{"t": 0, "click": "/Box"}]"""), 0.2, content));
        Assert.Contains("click /Box: the node is not a widget", (string)run.Report["errors"]![0]!);
    }

    [Fact]
    public void The_wall_clock_starts_where_asked_and_clock_steps_move_it()
    {
        // The run starts at 23:59:30, so at 1.5 s the clock reads 23:59:31.5 plus 600 s, which is
        // 00:09:31.5 on the next day. The first step thus also covers the change of date.
        var input = WriteInput("""[{"t": 1, "clock": "+600"}, {"t": 2, "clock": "2026-05-01T06:00:00+08:00"}]""");
        var seen = new List<(double, DateTime)>();
        var options = Options("Menu", input, 3, MenuContent()) with { Clock = DateTimeOffset.Parse("2026-03-01T23:59:30+08:00") };
        var run = HeadlessRunner.Execute(options, RegisterTestTypes, beforeFrame: (engine, time) =>
        {
            // Frame times are doubles, hence the tolerance, which is far below a frame's length so
            // that each chosen time matches one frame.
            if (new[] { 0, 1.5, 2.5 }.Any(t => Math.Abs(time - t) < 1e-6)) seen.Add((time, engine.Services.Now));
        });
        Assert.True(run.ExitCode == 0, run.Error);
        // local time keeps the offset the clock was started with
        Assert.Equal(3, seen.Count);
        Assert.Equal(new DateTime(2026, 3, 1, 23, 59, 30), seen[0].Item2);
        Assert.Equal(new DateTime(2026, 3, 2, 0, 9, 31, 500), seen[1].Item2, TimeSpan.FromMilliseconds(1));
        // set inside the step that starts at 2 s, whose frame the clock has already reached (one frame on)
        Assert.Equal(new DateTime(2026, 5, 1, 6, 0, 0, 480), seen[2].Item2, TimeSpan.FromMilliseconds(1));
    }

    [Fact]
    public void The_seed_chooses_the_random_draws_and_the_report_names_it()
    {
        List<float> Draws(int? seed, out JsonObject report)
        {
            // One value is drawn before each frame. Equal lists from two runs with seed 42 show
            // that each run seeds the shared generator afresh, rather than carrying on from where
            // the last one stopped.
            var draws = new List<float>();
            var options = Options("Menu", null, 0.1, MenuContent()) with { Seed = seed };
            report = HeadlessRunner.Execute(options, RegisterTestTypes, beforeFrame: (_, _) => draws.Add(GameRandom.Value)).Report;
            return draws;
        }
        var a = Draws(42, out var reportA);
        var b = Draws(42, out _);
        var c = Draws(43, out _);
        var unseeded = Draws(null, out var reportDefault);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Equal(42, (int)reportA["seed"]!);
        Assert.Equal(0, (int)reportDefault["seed"]!);
        // A run without a seed behaves as seed 0, in its draws as well as in its report.
        Assert.Equal(Draws(0, out _), unseeded);
    }

    /// <summary>
    /// The committed circuit's first minute, flown once at the fixed rate and once with frames of uneven
    /// length as a window gives them: the timeline is applied by game time, so the aircraft flies the same.
    /// </summary>
    [Fact]
    public void A_timeline_flies_the_same_flight_whatever_the_frames_are()
    {
        const double seconds = 40;
        var file = Path.Combine(Platform.Content.ContentRoot.Find(), "inputs", "trainer-circuit.json");
        var options = new CommandLineOptions
        {
            Headless = true, Scene = "GameScene", Plane = 0, Seconds = seconds, InputScript = file, DataDirectory = Path.Combine(_dir, "data"),
        };
        var fixedRate = HeadlessRunner.Execute(options);
        Assert.True(fixedRate.ExitCode == 0, fixedRate.Error);

        // The first flight leaves its static state behind; without these resets the second would
        // not start from the same conditions and the comparison would mean nothing.
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
        using var session = GameSession.Create(options, headless: true);
        session.LoadStartScene();
        var script = new ScriptedRun { Timeline = InputTimeline.Load(file) };
        session.Engine.AddModule(script);
        // The fixed seed repeats the same uneven frames on every test run. They last from 4 to 64
        // ms against a fixed step of 20 ms, so some frames hold no step and others several.
        var frames = new GameRandom(7);
        var real = 0.0;
        while (real < seconds - 1e-9)
        {
            // The last frame is cut to what is left, so both flights cover the same 40 s. The
            // small margin in the loop condition avoids an extra, vanishingly short frame from
            // rounding.
            var dt = Math.Min(0.004 + frames.NextDouble() * 0.06, seconds - real);
            session.Engine.Tick(dt);
            real += dt;
        }
        var uneven = script.Telemetry.Samples;
        var expected = fixedRate.Report["telemetry"]!.AsArray();
        // Two empty lists would compare equal, so at least two samples a second are required
        // first. The comparison then allows no tolerance: any difference in the written numbers
        // fails it.
        Assert.True(expected.Count >= 80, $"only {expected.Count} samples");
        Assert.Equal(expected.ToJsonString(), uneven.ToJsonString());
    }
}

/// <summary>Counts the clicks a button in a test scene sends it.</summary>
public sealed class ClickCounter : Component
{
    /// <summary>
    /// Static so that a test can read it once the run, and the scene holding the component, is
    /// over.
    /// </summary>
    public static int Clicks;

    public void Count() => Clicks++;
}
