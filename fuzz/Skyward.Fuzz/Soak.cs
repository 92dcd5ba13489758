using System.Diagnostics;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Desktop.Startup;
using Skyward.Game.Flight;

namespace Skyward.Fuzz;

/// <summary>
/// Flies each plane of the fleet for hours of game time in the real flight scene under <see cref="SoakPilot"/>,
/// headless, and tells what went wrong: exceptions caught in the game, errors logged, non-finite values in
/// any pose or in the aircraft's telemetry, and how much the managed heap grew from the end of the first ten
/// minutes (when everything has been made once) to the end. Telemetry goes to one JSON-lines file per plane,
/// a sample a second, and is not kept in memory.
/// </summary>
public static class Soak
{
    private const double WarmUpSeconds = 600;
    private const int Planes = 5;
    private const int HelicopterPlane = 4;

    public static int Run(double hours, int? onlyPlane, string telemetryFolder)
    {
        Directory.CreateDirectory(telemetryFolder);
        var bad = 0;
        for (var plane = 0; plane < Planes; plane++)
        {
            if (onlyPlane is { } only && only != plane) continue;
            bad += Fly(plane, hours, telemetryFolder);
        }
        return bad == 0 ? 0 : 1;
    }

    private static int Fly(int plane, double hours, string telemetryFolder)
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
        var data = Directory.CreateTempSubdirectory("skyward-soak-").FullName;
        var options = new CommandLineOptions { Headless = true, Scene = "GameScene", Plane = plane, DataDirectory = data, Seed = plane };
        using var session = GameSession.Create(options, headless: true);
        session.LoadStartScene();
        var engine = session.Engine;
        var pilot = new SoakPilot(plane == HelicopterPlane, seed: 1000 + plane);
        engine.AddModule(pilot);
        var file = Path.Combine(telemetryFolder, $"plane-{plane}.jsonl");
        using var telemetry = new StreamWriter(file);
        var step = (double)engine.Time.FixedDeltaTime;
        var frames = (long)Math.Round(hours * 3600 / step);
        var perSecond = (int)Math.Round(1 / step);
        long heapAtWarmUp = 0;
        var nonFinite = 0;
        string? firstNonFinite = null;
        var clock = Stopwatch.StartNew();
        GAircraft? aircraft = null;
        for (long frame = 1; frame <= frames; frame++)
        {
            engine.Tick(step);
            if (frame % perSecond != 0) continue;
            var time = frame * step;
            aircraft ??= engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<GAircraft>();
            if (aircraft != null)
            {
                var sample = TelemetryRecorder.Describe(aircraft, time);
                telemetry.WriteLine(sample.ToJsonString());
                if (sample.ToJsonString().Contains("NaN") || sample.ToJsonString().Contains("Infinity"))
                {
                    nonFinite++;
                    firstNonFinite ??= $"telemetry at {time:F0} s: {sample.ToJsonString()}";
                }
            }
            if (frame % (perSecond * 10) == 0 && FlightHarness.NonFinitePose(engine) is { } node)
            {
                nonFinite++;
                firstNonFinite ??= $"{node.Path} at {time:F0} s: {node.Position}";
            }
            if (Math.Abs(time - WarmUpSeconds) < step / 2) heapAtWarmUp = Heap();
        }
        telemetry.Flush();
        var growth = (Heap() - heapAtWarmUp) / 1e6;
        var errors = engine.Log.Errors.ToArray();
        var exceptions = engine.Log.Exceptions;
        var ok = exceptions == 0 && nonFinite == 0 && growth < 5.0;
        Console.WriteLine(FormattableString.Invariant(
            $"soak plane {plane}: {hours:0.##} h simulated in {clock.Elapsed.TotalMinutes:F1} min, {exceptions} exceptions, {nonFinite} non-finite, memory growth {growth:+0.00;-0.00;+0.00} MB after warm-up, {errors.Length} errors logged, {pilot.Targets} targets, {pilot.Respawns} respawns; telemetry {file}"));
        if (firstNonFinite != null) Console.WriteLine($"  first non-finite: {firstNonFinite}");
        foreach (var e in errors.Distinct().Take(3)) Console.WriteLine($"  error: {e.Split('\n')[0]}");
        Directory.Delete(data, recursive: true);
        return ok ? 0 : 1;
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
