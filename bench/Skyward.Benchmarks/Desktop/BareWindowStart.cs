using System.Diagnostics;
using Raylib_cs;

namespace Skyward.Benchmarks.Desktop;

/// <summary>
/// The yardstick for the game's start-up: <c>dotnet bench/Skyward.Benchmarks/bin/Release/net10.0/Skyward.Benchmarks.dll
/// --bare-window</c> opens a 1280 × 720 window with the window library alone, draws one cleared frame and prints the
/// time from process start to the end of that frame (the game logs the same figure with <c>--verbose</c>).
/// </summary>
public static class BareWindowStart
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        var first = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Raylib.CloseWindow();
        Console.WriteLine($"bare window: first frame drawn {first.TotalMilliseconds:F0} ms after process start");
        return 0;
    }
}
