using System.Text.Json;
using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Startup;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;

namespace Skyward.Desktop.Headless;

/// <summary>The outcome of a headless run: the exit code and the report written.</summary>
public sealed record HeadlessResult(int ExitCode, JsonObject Report, string? Error);

/// <summary>
/// Runs the game with no window: the same frame loop at the fixed rate, one fixed step a frame, on virtual
/// clocks, so the same scene gives the same run every time. With <c>--input</c> it plays a timeline of player
/// inputs (<see cref="InputTimeline"/>). Writes the run report: <c>{scene, frames, fixedSteps,
/// simulatedSeconds, errors[]}</c>, the player aircraft's telemetry every half second
/// (<see cref="TelemetryRecorder"/>), plus the sections subsystems add through <see cref="RunReportModule"/>.
/// </summary>
public static class HeadlessRunner
{
    public const int ExitOk = 0;
    public const int ExitStartFailed = 1;

    /// <summary>The scripted input file (<c>--input</c>) could not be used.</summary>
    public const int ExitBadInput = 3;

    public static int Run(CommandLineOptions options, TextWriter output, TextWriter error)
    {
        var result = Execute(options);
        if (result.Error != null) error.WriteLine($"skyward: {result.Error}");
        if (options.Report != null)
        {
            try
            {
                AtomicFile.WriteAllText(options.Report, result.Report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"skyward: the report could not be written to {options.Report}: {ex.Message}");
                return result.ExitCode == ExitOk ? ExitStartFailed : result.ExitCode;
            }
        }
        var errors = result.Report["errors"]!.AsArray();
        if (!options.Verbose)
            foreach (var e in errors) error.WriteLine(LogBook.Format(LogLevel.Error, (string)e!, full: false));
        if (result.ExitCode == ExitOk)
            output.WriteLine($"skyward: {result.Report["scene"]} ran {result.Report["frames"]} frames, " +
                             $"{result.Report["fixedSteps"]} fixed steps, {result.Report["simulatedSeconds"]} s, {errors.Count} errors");
        return result.ExitCode;
    }

    /// <summary>
    /// Runs headless in this process; <paramref name="prepare"/> may adjust the session before the first scene
    /// loads; <paramref name="beforeFrame"/> is called with the run's time before every frame; and
    /// <paramref name="beforeStep"/> at the start of every fixed step with the step's start time, right after
    /// the input timeline has written its channels (a closed-loop pilot writes the same channels there, so its
    /// recording replays exactly).
    /// </summary>
    public static HeadlessResult Execute(CommandLineOptions options, Action<GameSession>? prepare = null,
        Action<Platform.Core.Engine, double>? beforeFrame = null, Action<Platform.Core.Engine, double>? beforeStep = null)
    {
        if (options.Seconds == null && options.Frames == null)
            throw new ArgumentException("A headless run needs Seconds or Frames to know when to stop.", nameof(options));
        GameSession session;
        try
        {
            session = GameSession.Create(options, headless: true);
        }
        catch (StartupException ex)
        {
            return Failed(options.Scene, ex.Message);
        }
        using (session)
        {
            var engine = session.Engine;
            try
            {
                prepare?.Invoke(session);
                session.LoadStartScene();
            }
            catch (StartupException ex)
            {
                return new HeadlessResult(ExitStartFailed, BuildReport(session, options.Scene, 0), ex.Message);
            }
            InputTimeline? timeline = null;
            if (options.InputScript != null)
            {
                try
                {
                    timeline = InputTimeline.Load(options.InputScript);
                }
                catch (InputTimelineException ex)
                {
                    return new HeadlessResult(ExitBadInput, BuildReport(session, session.StartScene, 0), ex.Message);
                }
            }
            var script = new ScriptedRun { Timeline = timeline, BeforeStep = beforeStep };
            engine.AddModule(script);
            var recorder = options.RecordAudio != null ? new MixRecorder() : null;
            if (recorder != null) engine.AddModule(recorder);
            engine.GetModule<RunReportModule>().SetSection(Game.Shell.ShellReport.SectionName, () => Game.Shell.ShellReport.Produce());
            var step = (double)engine.Time.FixedDeltaTime;
            var frames = options.Frames ?? (int)Math.Round(options.Seconds.GetValueOrDefault() / step);
            var ran = 0;
            while (ran < frames && !engine.QuitRequested)
            {
                beforeFrame?.Invoke(engine, script.Elapsed);
                engine.Tick(step);
                ran++;
            }
            if (engine.Preferences.Dirty) engine.Preferences.Save();
            var report = BuildReport(session, session.StartScene, ran);
            if (recorder != null)
            {
                report["audio"] = recorder.Section();
                try
                {
                    recorder.Write(options.RecordAudio!);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    return new HeadlessResult(ExitStartFailed, report, $"the sound could not be written to {options.RecordAudio}: {ex.Message}");
                }
            }
            return new HeadlessResult(ExitOk, report, null);
        }
    }

    internal static JsonObject BuildReport(GameSession session, string? scene, int frames)
    {
        var engine = session.Engine;
        var errors = new JsonArray();
        foreach (var text in engine.Log.Errors) errors.Add(text);
        var report = new JsonObject
        {
            ["scene"] = scene,
            ["frames"] = frames,
            ["fixedSteps"] = engine.TotalFixedSteps,
            ["simulatedSeconds"] = Math.Round(engine.Time.FixedTimeDouble, 6),
            ["nodes"] = CountNodes(engine),
            ["seed"] = engine.Random.Seed,
            ["stateDigest"] = StateDigest(engine),
            ["errors"] = errors,
        };
        engine.FindModule<RunReportModule>()?.WriteSections(report);
        return report;
    }

    private static int CountNodes(Platform.Core.Engine engine) => engine.Scenes.AllNodes(includeInactive: true).Count();

    /// <summary>
    /// A fingerprint of the final world: every node's path, active flag and exact world pose, hashed
    /// (FNV-1a, 64 bits). Two runs of the same scene agree on it only if they simulated bit for bit alike.
    /// </summary>
    private static string StateDigest(Platform.Core.Engine engine)
    {
        var hash = 14695981039346656037UL;
        void Mix(ReadOnlySpan<byte> bytes)
        {
            foreach (var b in bytes)
            {
                hash ^= b;
                hash *= 1099511628211UL;
            }
        }
        Span<float> pose = stackalloc float[7];
        foreach (var node in engine.Scenes.AllNodes(includeInactive: true))
        {
            Mix(System.Text.Encoding.UTF8.GetBytes(node.Path));
            Mix([node.ActiveInHierarchy ? (byte)1 : (byte)0]);
            var p = node.Position;
            var q = node.Rotation;
            pose[0] = p.X; pose[1] = p.Y; pose[2] = p.Z;
            pose[3] = q.X; pose[4] = q.Y; pose[5] = q.Z; pose[6] = q.W;
            Mix(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pose));
        }
        return hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
    }

    private static HeadlessResult Failed(string? scene, string message) =>
        new(ExitStartFailed, new JsonObject
        {
            ["scene"] = scene,
            ["frames"] = 0,
            ["fixedSteps"] = 0,
            ["simulatedSeconds"] = 0,
            ["errors"] = new JsonArray(message),
        }, message);
}
