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
            var window = new WindowOptions
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                Fullscreen = options.Fullscreen,
                ScreenshotPath = options.Screenshot,
                Frames = options.Frames ?? (options.Screenshot != null ? 1 : 0),
            };
            return WindowRunner.Run(window, session.Engine);
        }
    }
}
