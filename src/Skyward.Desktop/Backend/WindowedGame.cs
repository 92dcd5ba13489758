using System.Text.Json;
using Skyward.Desktop.Cli;
using Skyward.Platform.Storage;
using Skyward.Desktop.Startup;

namespace Skyward.Desktop.Backend;

/// <summary>The game in a window: the session of the command line (real clocks), its first scene, the window loop.</summary>
public static class WindowedGame
{
    public const int ExitStartFailed = 1;

    public static int Run(CommandLineOptions options)
    {
        GameSession session;
        try
        {
            session = GameSession.Create(options, headless: false);
            session.Engine.Log.Echo = true;
            session.LoadStartScene();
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
            session.Engine.AddModule(new Headless.ScriptedRun { Timeline = timeline });
            var window = new WindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Fullscreen = options.Fullscreen,
                ScreenshotPath = options.Screenshot,
                Frames = options.Frames ?? (options.Screenshot != null && options.Seconds == null ? 1 : 0),
                Seconds = options.Seconds,
            };
            var code = WindowRunner.Run(window, session.Engine, out var frames);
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
}
