/*
 * Builds a small private content folder once, in the constructor, then plays each input through
 * the headless runner as a timeline of at most 60 frames. Two callbacks collect evidence during
 * the run: one keeps the engine's log, the other looks for a non-finite aircraft pose before each
 * frame. Run then weighs exit code, pose and logged exceptions, in that order. The input file is
 * overwritten by each call, so calls on one instance must not overlap.
 */
using System.Text;
using CsCheck;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Platform.Content;

namespace Skyward.Fuzz.Targets;

/// <summary>
/// Input timelines: mutated timelines of every step kind (channels, keys, clicks, clock changes) played as
/// <c>--input</c> plays them, headless over a small scene with a widget and an aircraft. Judged: a bad file is
/// refused with its message (exit code 3), a good one plays without anything throwing, and the aircraft's
/// pose stays finite.
/// </summary>
public sealed class TimelineTarget : IFuzzTarget
{
    /// <summary>
    /// The ground box is 1 high and centred at -0.5, so its top lies at y = 0 and the aircraft
    /// starts 150 above it. The names Canvas and Play form the path that the click steps in the
    /// seeds use, so renaming either makes those clicks miss.
    /// </summary>
    private const string Scene = """
        {
          "roots": [
            { "name": "Ground", "layer": 8, "position": [0, -0.5, 0], "components": [{ "type": "BoxCollider", "size": [4000, 1, 4000] }] },
            { "name": "Canvas", "components": [{"type": "RectTransform"}, {"type": "Canvas"}],
              "children": [{ "name": "Play", "components": [{"type": "RectTransform", "sizeDelta": [200, 80]}, {"type": "Image"}, {"type": "Button"}] }] },
            { "template": "aircraft/Trainer", "position": [0, 150, 0] }
          ]
        }
        """;

    private static readonly string[] Seeds =
    [
        """[{"t": 0, "throttle": 1, "brakes": 0}, {"t": 0.3, "elevator": 0.35}, {"t": 0.5, "key": "G"}, {"t": 0.6, "click": "/Canvas/Play"}, {"t": 0.7, "clock": "+600"}]""",
        """[{"t": 0.1, "ailerons": 0.9, "rudder": 0.1, "landingGears": 0}, {"t": 0.2, "key": "F4"}, {"t": 0.4, "clock": "2026-03-02T08:00:00+08:00"}, {"t": 1, "throttle": -1}]""",
        """[{"t": 0, "key": "C"}, {"t": 0.02, "key": "Slash"}, {"t": 0.04, "click": "/Canvas"}, {"t": 0.06, "clock": -30}]""",
    ];

    private static readonly string[] Names = ["t", "throttle", "elevator", "ailerons", "rudder", "brakes", "landingGears", "key", "click", "clock"];

    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-fuzz-timeline-").FullName;
    private readonly string _content;

    public TimelineTarget()
    {
        // The folder has to mirror the layout of the real content root, because the runner gets it
        // as its content directory and looks up the scene and the aircraft template there.
        _content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(_content, "scenes"));
        Directory.CreateDirectory(Path.Combine(_content, "aircraft"));
        File.Copy(Path.Combine(ContentRoot.Find(), "aircraft", "Trainer.json"), Path.Combine(_content, "aircraft", "Trainer.json"));
        // the trainer's cockpit gauges are a template of their own
        Directory.CreateDirectory(Path.Combine(_content, "resources", "Cockpit"));
        // Takes only the files directly in Cockpit; subfolders are not copied.
        foreach (var file in Directory.GetFiles(Path.Combine(ContentRoot.Find(), "resources", "Cockpit")))
            File.Copy(file, Path.Combine(_content, "resources", "Cockpit", Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(_content, "scenes", "Timeline.json"), Scene);
    }

    public string Name => "timelines";

    /// <summary>
    /// The extra values reach cases that random ones rarely hit: names and a path that exist, a
    /// clock step of a day, a date that is not in the calendar (30 February), a tiny number and a
    /// larger one.
    /// </summary>
    public Gen<byte[]> Inputs => Mutations.OfJson(Seeds, Names, [.. Mutations.NastyValues, "G", "F4", "/Canvas/Play", "+86400", "2026-02-30", 1e-9, 40]);

    public (Outcome, string?) Run(byte[] input)
    {
        var file = Path.Combine(_dir, "input.json");
        File.WriteAllBytes(file, input);
        // Stays null if the run ends before a session exists; the pattern test on it further down
        // is then simply false.
        Platform.Diagnostics.LogBook? log = null;
        var nonFinite = (string?)null;
        var result = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "Timeline", Frames = 60, InputScript = file, ContentDirectory = _content,
            DataDirectory = Path.Combine(_dir, "data"),
        }, session => log = session.Engine.Log, beforeFrame: (engine, _) =>
        {
            // Only the first bad pose is kept, since it lies nearest the cause; later frames skip
            // the check.
            if (nonFinite == null && FlightHarness.NonFinitePose(engine) is { } node) nonFinite = $"{node.Path} at {node.Position}";
        });
        // A refused timeline is an expected result, so just the other exit codes count as a crash.
        if (result.ExitCode is not (HeadlessRunner.ExitOk or HeadlessRunner.ExitBadInput))
            return (Outcome.Crash, $"exit {result.ExitCode}: {result.Error}");
        if (nonFinite != null) return (Outcome.NonFinite, nonFinite);
        if (log is { Exceptions: > 0 }) return (Outcome.Crash, string.Join('\n', log.Errors));
        return result.ExitCode == HeadlessRunner.ExitBadInput ? (Outcome.Refused, result.Error) : (Outcome.Handled, null);
    }
}
