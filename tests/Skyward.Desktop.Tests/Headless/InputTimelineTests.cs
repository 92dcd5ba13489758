/*
 * Checks the JSON input timeline from its text to its effect in flight. InputTimeline.Parse is
 * tested alone for step order, values, keys, clock changes and error messages; other tests fly a
 * timeline through HeadlessRunner.Execute. Those flights use either the small Glide scene written
 * from GliderScene or the game's own GameScene. They are judged by the report's telemetry or by a
 * beforeFrame callback that looks into the engine. The flight model keeps process-wide statics, so
 * the constructor resets them before each test and the FlightStatics collection keeps the flying
 * test classes from running side by side.
 */
using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>The scripted input timeline of headless runs and the telemetry it is judged by.</summary>
[Collection(FlightStatics.Name)]
public sealed class InputTimelineTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-timeline-").FullName;

    /// <summary>
    /// Runs before each test case, theory rows included, so no flight starts with shared state left
    /// by an earlier one.
    /// </summary>
    public InputTimelineTests()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Valid_steps_are_read_in_time_order_with_their_channels_and_keys()
    {
        // The steps are out of order on purpose, and the text holds a comment and a trailing
        // comma, both of which the parser has to accept.
        var timeline = InputTimeline.Parse("flight.json", """
            [
              {"t": 22, "elevator": 0.35},
              {"t": 0, "throttle": 1, "brakes": 0},
              // comments are allowed
              {"t": 40, "key": "G"},
              {"t": 40, "landingGears": 0, "key": "space"},
              {"t": 41.5, "ailerons": 0.6, "rudder": 0.45, "throttle": -0.2},
            ]
            """);
        // The step at 22 moves behind the one at 0, and the two steps at 40 keep their order in
        // the file: G first, then space.
        Assert.Equal(new[] { 0, 22, 40, 40, 41.5 }, timeline.Steps.Select(s => s.Time));
        Assert.Equal(1f, timeline.Steps[0].Values["throttle"]);
        Assert.Equal(0.35f, timeline.Steps[1].Values["elevator"]);
        Assert.Equal(Key.G, timeline.Steps[2].Key);
        Assert.Equal(Key.Space, timeline.Steps[3].Key);
        Assert.Equal(0f, timeline.Steps[3].Values["landingGears"]);
        // Throttle may go below zero, unlike flaps, whose -0.1 is refused among the malformed
        // cases.
        Assert.Equal(-0.2f, timeline.Steps[4].Values["throttle"]);
    }

    [Theory]
    [InlineData("slash", Key.Slash)]
    [InlineData("F4", Key.F4)]
    [InlineData("alpha1", Key.Alpha1)]
    [InlineData("KEYPADPLUS", Key.KeypadPlus)]
    public void Keys_are_single_key_names_in_any_case(string name, Key key) =>
        Assert.Equal(key, InputTimeline.Parse("keys.json", $$"""[{"t": 0, "key": "{{name}}"}]""").Steps[0].Key);

    [Fact]
    public void Clicks_and_clock_changes_are_read_with_their_values()
    {
        // A signed string or a plain number moves the clock by that many seconds and fills By; a
        // date string sets it to a moment and fills To.
        var timeline = InputTimeline.Parse("shell.json", """
            [
              {"t": 1, "click": "/Canvas/Home/Play"},
              {"t": 2, "clock": "+600"},
              {"t": 3, "clock": "-30.5"},
              {"t": 4, "clock": 86400},
              {"t": 5, "clock": "2026-03-02T08:00:00+08:00"}
            ]
            """);
        Assert.Equal("/Canvas/Home/Play", timeline.Steps[0].Click);
        Assert.Equal(TimeSpan.FromSeconds(600), timeline.Steps[1].Clock!.By);
        Assert.Equal(TimeSpan.FromSeconds(-30.5), timeline.Steps[2].Clock!.By);
        Assert.Equal(TimeSpan.FromDays(1), timeline.Steps[3].Clock!.By);
        // 08:00 at an offset of +08:00 is midnight UTC, so the offset in the file has to be
        // honoured.
        Assert.Equal(new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero), timeline.Steps[4].Clock!.To!.Value.ToUniversalTime());
    }

    /// <summary>
    /// Steps are counted from 1 in the messages. Plain .NET enum parsing accepts digits, comma
    /// lists and surrounding blanks, so "5", "A,B" and " A" pass unless the parser rules them out
    /// itself. "+1e300" is a valid number but far more seconds than a TimeSpan can hold, so it must
    /// end in the same message as "soon" rather than in an overflow.
    /// </summary>
    [Theory]
    [InlineData("""[{"t": 1, "spoilers": 1}]""", "flight.json: step 1: unknown property 'spoilers'")]
    [InlineData("""[{"t": 0, "elevatorTrim": 0.6}]""", "flight.json: step 1: \"elevatorTrim\" is 0.6, outside -0.5..0.5")]
    [InlineData("""[{"t": 0, "flaps": -0.1}]""", "flight.json: step 1: \"flaps\" is -0.1, outside 0..1")]
    [InlineData("""[{"t": 0, "throttle": 1}, {"t": 1, "Elevator": 0.4}]""", "flight.json: step 2: unknown property 'Elevator'")]
    [InlineData("""[{"throttle": 1}]""", "flight.json: step 1: the step has no time")]
    [InlineData("""[{"t": -1, "throttle": 1}]""", "flight.json: step 1: \"t\" is a time in seconds")]
    [InlineData("""[{"t": "soon", "throttle": 1}]""", "flight.json: step 1: \"t\" is a time in seconds")]
    [InlineData("""[{"t": 0, "elevator": 1.5}]""", "flight.json: step 1: \"elevator\" is 1.5, outside 0..1")]
    [InlineData("""[{"t": 0, "rudder": "left"}]""", "flight.json: step 1: \"rudder\" needs a number")]
    [InlineData("""[{"t": 0, "key": "Hyperdrive"}]""", "flight.json: step 1: unknown key \"Hyperdrive\"")]
    [InlineData("""[{"t": 0, "key": "5"}]""", "flight.json: step 1: unknown key \"5\"")]
    [InlineData("""[{"t": 0, "key": "Slash,Y"}]""", "flight.json: step 1: unknown key \"Slash,Y\"")]
    [InlineData("""[{"t": 0, "key": "A,B"}]""", "flight.json: step 1: unknown key \"A,B\"")]
    [InlineData("""[{"t": 0, "key": " A"}]""", "flight.json: step 1: unknown key \" A\"")]
    [InlineData("""[{"t": 0, "key": "Count"}]""", "flight.json: step 1: unknown key \"Count\"")]
    [InlineData("""[{"t": 0, "key": "None"}]""", "flight.json: step 1: unknown key \"None\"")]
    [InlineData("""[{"t": 0, "key": 7}]""", "flight.json: step 1: unknown key 7")]
    [InlineData("""[{"t": 0, "click": ""}]""", "flight.json: step 1: \"click\" needs the path of a widget")]
    [InlineData("""[{"t": 0, "click": 3}]""", "flight.json: step 1: \"click\" needs the path of a widget")]
    [InlineData("""[{"t": 0, "clock": "soon"}]""", "flight.json: step 1: \"clock\" moves the wall clock")]
    [InlineData("""[{"t": 0, "clock": "+1e300"}]""", "flight.json: step 1: \"clock\" moves the wall clock")]
    [InlineData("""[{"t": 0, "clock": "2026-13-01"}]""", "flight.json: step 1: \"clock\" moves the wall clock")]
    [InlineData("""[{"t": 0, "hold": "Trigger"}]""", "flight.json: step 1: unknown key \"Trigger\"")]
    [InlineData("""[{"t": 0, "release": 13}]""", "flight.json: step 1: unknown key 13")]
    [InlineData("""[{"t": 3}]""", "flight.json: step 1: the step sets nothing")]
    [InlineData("""[{"t": 0, "throttle": 1}, 7]""", "flight.json: step 2: a step is an object")]
    [InlineData("""{"t": 0, "throttle": 1}""", "flight.json: an input file is a JSON array")]
    [InlineData("""[{"t": 0, "throttle": 1},""", "flight.json: invalid JSON at line 1")]
    [InlineData("""[{"t": 0 "throttle": 1}]""", "flight.json: invalid JSON at line 1")]
    public void Malformed_files_are_refused_naming_the_file_and_the_step(string json, string message)
    {
        var ex = Assert.Throws<InputTimelineException>(() => InputTimeline.Parse("flight.json", json));
        // Only the start of the message is fixed: file name, step and reason. What follows may
        // change without breaking these cases.
        Assert.StartsWith(message, ex.Message);
    }

    /// <summary>
    /// The ground box is 1 m thick and centred at -0.5, so its top lies at height 0. The glider
    /// starts at 300 m, and free fall from rest covers only about 44 m in 3 s, so the telemetry
    /// test ends well above the ground. The "Player" tag matches the one used to look up the
    /// aircraft in GameScene.
    /// </summary>
    private const string GliderScene = """
        {
          "roots": [
            { "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [{ "type": "BoxCollider", "size": [4000, 1, 4000] }] },
            {
              "name": "Glider", "tag": "Player", "layer": 2, "position": [0, 300, 0],
              "components": [
                { "type": "RigidBody", "mass": 300 },
                { "type": "GAircraft", "inputElevatorSource": "user", "inputAileronsSource": "user", "inputRudderSource": "user",
                  "inputThrottleSource": "user", "inputBrakesSource": "user", "inputGearsSource": "user" },
                { "type": "Aircraft" }
              ],
              "children": [
                { "name": "wing_surface_", "scale": [10, 0.1, 1.2], "components": [{ "type": "BoxCollider" }] },
                { "name": "tail_surface_", "position": [0, 0, -4], "scale": [3, 0.1, 0.8] },
                { "name": "fin_surface_", "position": [0, 0.5, -4], "scale": [0.1, 1, 0.8] }
              ]
            }
          ]
        }
        """;

    /// <summary>
    /// Writes the Glide scene and flies it. With a null input no file is written and InputScript
    /// stays null, so the run has no timeline.
    /// </summary>
    private HeadlessResult Run(string? input, double seconds)
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Glide.json"), GliderScene);
        string? inputPath = null;
        // The path is assigned inside the call, so it is set only when there is a file to go with
        // it.
        if (input != null) File.WriteAllText(inputPath = Path.Combine(_dir, "input.json"), input);
        return HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "Glide", Seconds = seconds, ContentDirectory = content, InputScript = inputPath,
            DataDirectory = Path.Combine(_dir, "data"),
        });
    }

    [Fact]
    public void Telemetry_is_sampled_every_half_second_with_every_field()
    {
        var result = Run("""[{"t": 0, "throttle": 0.25}, {"t": 1.2, "throttle": 0.75}]""", 3);
        Assert.True(result.ExitCode == 0, result.Error);
        var samples = result.Report["telemetry"]!.AsArray();
        // Both ends are sampled, so 3 s give seven samples and index i stands for i × 0.5 s.
        Assert.Equal(new[] { 0, 0.5, 1.0, 1.5, 2.0, 2.5, 3.0 }, samples.Select(s => (double)s!["time"]!));
        foreach (var name in new[] { "time", "position", "speed", "altitude", "pitch", "roll", "heading", "stall", "throttle", "crashed" })
            Assert.NotNull(samples[0]![name]);
        // the held throttle shows up, and changes when the next step comes
        Assert.Equal(0.25, (double)samples[2]!["throttle"]!, 3);
        // Sample 2 is at 1.0 s, before the step at 1.2 s, and sample 3 at 1.5 s is the first one
        // after it.
        Assert.Equal(0.75, (double)samples[3]!["throttle"]!, 3);
        // the glider falls: the later sample is lower
        Assert.True((double)samples[6]!["position"]![1]! < (double)samples[1]!["position"]![1]!);
        Assert.False((bool)result.Report["crashed"]!);
    }

    /// <summary>
    /// The unscripted row is the control: it shows that the stick does move the ailerons when no
    /// timeline flies, without which the scripted row would prove little.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_a_timeline_flies_the_on_screen_stick_leaves_the_channels_alone(bool scripted)
    {
        // the stick held fully right all along; the timeline holds only the throttle
        var input = Path.Combine(_dir, "throttle.json");
        // The timeline leaves out the ailerons, so a change in them during the scripted run would
        // have to come from elsewhere, such as the stick.
        File.WriteAllText(input, """[{"t": 0, "throttle": 0.2}]""");
        // Starts as NaN, and goes back to it when no player is found, so a missing aircraft fails
        // the comparison instead of passing as a centred stick.
        var ailerons = float.NaN;
        var run = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "GameScene", Plane = 0, Seconds = 1, InputScript = scripted ? input : null,
            DataDirectory = Path.Combine(_dir, "data"),
        }, beforeFrame: (engine, _) =>
        {
            var stick = engine.Scenes.FindNodeWithTag("MoveBar")?.GetComponent<Joystick>();
            var corners = stick?.RectTransform.GetWorldCorners();
            // The point lies 50 units beyond the stick's right edge at mid-height, which asks for
            // full right and nothing up or down. It is repeated before each frame to keep the
            // stick held.
            if (corners != null) stick!.Follow(new System.Numerics.Vector2(corners[2].X + 50f, (corners[0].Y + corners[2].Y) / 2f));
            // Read before the frame runs, so it shows what earlier frames left; the value from the
            // last frame is the one checked.
            ailerons = engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>()?.Ailerons ?? float.NaN;
        });
        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Empty(run.Report["errors"]!.AsArray());
        // The channel runs from 0 to 1, so 0.5 is centred and 1 is fully right.
        Assert.Equal(scripted ? 0.5f : 1f, ailerons, 3);
    }

    /// <summary>
    /// The elevator rests at 0.5 when a step does not set it, so a trim of 0.2 gives 0.7. With both
    /// set, 0.6 - 0.15 gives 0.45, whichever is written first. In the third row 0.9 + 0.3 would be
    /// 1.2 and is held at the channel's limit of 1. Without a trim the elevator passes through as
    /// 0.4.
    /// </summary>
    public static TheoryData<string, float, float, float> TrimmedSteps => new()
    {
        // timeline → trim, elevator channel (the stick plus the trim), flaps
        { """[{"t": 0, "elevatorTrim": 0.2}]""", 0.2f, 0.7f, 0f },
        { """[{"t": 0, "elevatorTrim": -0.15, "elevator": 0.6}]""", -0.15f, 0.45f, 0f },
        { """[{"t": 0, "elevator": 0.9, "elevatorTrim": 0.3, "flaps": 0.5}]""", 0.3f, 1f, 0.5f },
        { """[{"t": 0, "elevator": 0.4, "flaps": 1}]""", 0f, 0.4f, 1f },
    };

    [Theory]
    [MemberData(nameof(TrimmedSteps))]
    public void The_trim_is_added_to_the_elevator_and_the_flaps_are_set(string json, float trim, float elevator, float flaps)
    {
        var input = Path.Combine(_dir, "trim.json");
        File.WriteAllText(input, json);
        Aircraft? player = null;
        // The callback keeps the first aircraft it finds, and its channels are read once the run
        // is over, long after the step at time 0 has taken effect.
        var run = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "GameScene", Plane = 0, Seconds = 0.5, InputScript = input,
            DataDirectory = Path.Combine(_dir, "data"),
        }, beforeFrame: (engine, _) => player ??= engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>());
        Assert.True(run.ExitCode == 0, run.Error);
        // Without a player the callback leaves null behind, and this says so before the property
        // reads below would throw.
        Assert.NotNull(player);
        Assert.Equal(trim, player!.ElevatorTrim, 5);
        Assert.Equal(elevator, player.Elevator, 5);
        Assert.Equal(flaps, player.Flaps, 5);
    }

    [Fact]
    public void A_held_key_stays_down_from_its_step_until_the_step_that_lets_it_go()
    {
        var input = Path.Combine(_dir, "hold.json");
        // The releasing step also sets the throttle, so letting a key go has to work beside a
        // channel in the same step.
        File.WriteAllText(input, """[{"t": 0.5, "hold": "Return"}, {"t": 1.5, "release": "Return", "throttle": 0.3}]""");
        var held = new List<(double time, bool down)>();
        // Calls Execute itself instead of using Run, because it needs a beforeFrame callback to
        // note the key's state at each frame.
        var run = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "Glide", Seconds = 2, InputScript = input, ContentDirectory = GlideContent(),
            DataDirectory = Path.Combine(_dir, "data"),
        }, beforeFrame: (engine, time) => held.Add((time, engine.Input.GetKey(Key.Return))));
        Assert.True(run.ExitCode == 0, run.Error);
        // down from the frame at 0.5 s until the frame at 1.5 s
        Assert.All(held.Where(h => h.time < 0.49 || h.time > 1.51), h => Assert.False(h.down, $"down at {h.time}"));
        // Frames within 0.01 s of either step are left out of both checks, so rounding of the
        // frame time at 0.5 or 1.5 s cannot decide the result. With steps of 0.02 s the neighbours
        // at 0.48 and 0.52 s are still checked.
        Assert.All(held.Where(h => h.time > 0.51 && h.time < 1.49), h => Assert.True(h.down, $"up at {h.time}"));
    }

    /// <summary>
    /// Writes the same scene as Run does and returns the content folder, for tests that set up
    /// Execute themselves.
    /// </summary>
    private string GlideContent()
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "Glide.json"), GliderScene);
        return content;
    }

    [Fact]
    public void A_malformed_input_file_ends_the_run_with_a_clear_error()
    {
        var result = Run("""[{"t": 0, "thrust": 1}]""", 1);
        // The parser throws on such a file, but the runner must turn that into an exit code and an
        // error text, so Execute returns normally here.
        Assert.Equal(HeadlessRunner.ExitBadInput, result.ExitCode);
        Assert.Contains("input.json: step 1: unknown property 'thrust'", result.Error);
    }
}

/// <summary>The flight model's statics are process-wide: tests that fly run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlightStatics
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time; the test classes and
    /// the definition share it, so they cannot drift into different collections.
    /// </summary>
    public const string Name = "flight model statics (desktop)";
}
