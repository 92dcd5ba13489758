using Skyward.Desktop.Cli;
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
            var start = session.Engine.Time.FixedTimeDouble;
            var window = new WindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Fullscreen = options.Fullscreen,
                ScreenshotPath = options.Screenshot,
                Frames = options.Frames ?? (options.Screenshot != null ? 1 : 0),
                BeforeFrame = timeline == null ? null : engine => timeline.Apply(engine, engine.Time.FixedTimeDouble - start),
            };
            return WindowRunner.Run(window, session.Engine);
        }
    }
}
