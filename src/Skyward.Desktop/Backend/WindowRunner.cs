using System.Diagnostics;
using Skyward.Platform.Core;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Runs the engine in the window until it is closed, the game quits, or the frames or seconds asked for have
/// run: devices in, one engine frame (which draws), sound out. With a screenshot asked for, frames advance by
/// the fixed step (as headless); the PNG is written after the last and the program exits.
/// Work given as <see cref="WindowOptions.Preparing"/> finishes before the first frame.
/// </summary>
public static class WindowRunner
{
    /// <summary>Runs to the end; the process exit code (0 fine, 1 a failure such as an unwritable screenshot).</summary>
    public static int Run(WindowOptions options, Engine engine) => Run(options, engine, out _);

    /// <summary>As <see cref="Run(WindowOptions, Engine)"/>, telling how many frames ran.</summary>
    public static int Run(WindowOptions options, Engine engine, out int framesRun)
    {
        framesRun = 0;
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(options, engine.Log);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"skyward: {ex.Message}");
            // the engine may not be given back while a worker still loads into it
            try
            {
                options.Preparing?.Wait();
            }
            catch (AggregateException)
            {
            }
            return 1;
        }
        using (window)
        {
            try
            {
                options.Preparing?.GetAwaiter().GetResult();
            }
            catch
            {
                window.Dispose();
                throw;
            }
            engine.Draw = () => window.DrawFrame(engine);
            AudioBridge.Connect(window.Audio, engine);
            engine.Services.AddressOpener = address => AddressOpener.Open(address, engine.Log);
            engine.Services.Vibrator = GamepadRumble.Rumble;
            var fixedFrames = options.ScreenshotPath != null;
            var frameLimit = options.Frames > 0 ? options.Frames
                : fixedFrames && options.Seconds is { } s ? Math.Max(1, (int)Math.Round(s / engine.Time.FixedDeltaTime)) : 0;
            var startTime = engine.Time.RealTimeDouble;
            var clock = Stopwatch.StartNew();
            var last = clock.Elapsed;
            var frames = 0;
            try
            {
                while (!window.CloseRequested && !engine.QuitRequested)
                {
                    window.PollInput(engine);
                    var now = clock.Elapsed;
                    var dt = fixedFrames ? engine.Time.FixedDeltaTime : (now - last).TotalSeconds;
                    last = now;
                    if (!fixedFrames && options.Seconds is { } limit)
                    {
                        var left = limit - (engine.Time.RealTimeDouble - startTime);
                        if (left <= 1e-9) break;
                        dt = Math.Min(dt, left);
                    }
                    engine.Tick(dt);
                    window.Audio.Pump();
                    frames++;
                    framesRun = frames;
                    if (frames == 1 && window.FirstFrameAt is { } first)
                        engine.Log.Info($"first frame drawn {first.TotalMilliseconds:F0} ms after process start");
                    if (frameLimit > 0 && frames >= frameLimit) break;
                }
                if (options.ScreenshotPath != null)
                {
                    window.SaveScreenshot(options.ScreenshotPath);
                    engine.Log.Info($"screenshot written: {options.ScreenshotPath}");
                }
            }
            catch (IOException ex)
            {
                Console.Error.WriteLine($"skyward: screenshot not written: {ex.Message}");
                return 1;
            }
            catch (UnauthorizedAccessException ex)
            {
                Console.Error.WriteLine($"skyward: screenshot not written: {ex.Message}");
                return 1;
            }
            finally
            {
                engine.Draw = null;
                AudioBridge.Disconnect(window.Audio, engine);
            }
            if (window.Audio.IsActive)
                engine.Log.Info($"sound: {window.Audio.FramesSent} frames sent to the device");
            var seconds = clock.Elapsed.TotalSeconds;
            if (frames > 0 && seconds > 0) engine.Log.Info($"{frames} frames in {seconds:F2} s ({frames / seconds:F1} FPS)");
        }
        return 0;
    }
}
