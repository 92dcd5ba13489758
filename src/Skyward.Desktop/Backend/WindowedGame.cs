using System.Text.Json;
using Skyward.Desktop.Cli;
using Skyward.Platform.Storage;
using Skyward.Desktop.Startup;

namespace Skyward.Desktop.Backend;

/// <summary>
/// The game in a window: the session of the command line (real clocks), its first scene — loaded on a worker
/// thread while the window opens, the two being the slowest steps of start-up — and the window loop.
/// </summary>
public static class WindowedGame
{
    public const int ExitStartFailed = 1;

    public static int Run(CommandLineOptions options)
    {
        GameSession session;
        try
        {
            session = GameSession.Create(options, headless: false);
        }
        catch (StartupException ex)
        {
            Console.Error.WriteLine($"skyward: {ex.Message}");
            return ExitStartFailed;
        }
        using (session)
        {
            Headless.InputTimeline? timeline = null;
            if (options.InputScript != null)
            {
                try
                {
                    timeline = Headless.InputTimeline.Load(options.InputScript);
                }
                catch (Headless.InputTimelineException ex)
                {
                    Console.Error.WriteLine($"skyward: {ex.Message}");
                    return Headless.HeadlessRunner.ExitBadInput;
                }
            }
            var window = new WindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Fullscreen = options.Fullscreen || session.Engine.Services.Fullscreen,
                ReportsFocus = options.InputScript == null && options.Screenshot == null,
                ScreenshotPath = options.Screenshot,
                Frames = options.Frames ?? (options.Screenshot != null && options.Seconds == null ? 1 : 0),
                Seconds = options.Seconds,
                // the run's script joins once the scene is in, as in a headless run
                Preparing = LoadOnWorker(session, engine => engine.AddModule(new Headless.ScriptedRun { Timeline = timeline })),
            };
            int code, frames;
            try
            {
                code = WindowRunner.Run(window, session.Engine, out frames);
            }
            catch (StartupException ex)
            {
                Console.Error.WriteLine($"skyward: {ex.Message}");
                return ExitStartFailed;
            }
            if (options.Report == null) return code;
            var report = Headless.HeadlessRunner.BuildReport(session, session.StartScene, frames);
            try
            {
                AtomicFile.WriteAllText(options.Report, report.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"skyward: the report could not be written to {options.Report}: {ex.Message}");
                return code == 0 ? ExitStartFailed : code;
            }
            return code;
        }
    }

    /// <summary>
    /// Loads the first scene on a thread of its own (the engine is the worker's alone until the load ends; the
    /// window thread only opens the window meanwhile).
    /// </summary>
    // the content reader recurses through node trees: the loader gets the main thread's stack size
    private const int MainThreadStack = 8 * 1024 * 1024;

    private static Task LoadOnWorker(GameSession session, Action<Platform.Core.Engine> then)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var worker = new Thread(() =>
        {
            try
            {
                session.Engine.MakeCurrent();
                session.LoadStartScene();
                then(session.Engine);
                done.SetResult();
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        }, MainThreadStack)
        {
            IsBackground = true,
            Name = "Scene loader",
        };
        worker.Start();
        return done.Task;
    }
}
