using System.Diagnostics;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Startup;
using Skyward.Fuzz;
using Skyward.Game.Flight;

namespace Skyward.Benchmarks.Flight;

/// <summary>
/// Headless flights of every plane of the fleet in the real flight scene, flown by the soak's closed-loop pilot
/// (take-off, then new heights, headings and speeds every few minutes):
/// <c>dotnet run -c Release --project bench/Skyward.Benchmarks -- --flights [seconds [N]]</c> (default 600) prints for
/// each plane (or only plane N: <c>--flights 600 N</c>) how long the flight took and how many times faster than real
/// time it ran, the scene's load apart: by the wall clock, and by the processor time the game's thread ran (which a
/// machine shared with other work does not inflate), and the bytes allocated a step once the first minute is flown.
/// An unreported minute of flight comes first, so that every figure is of code the JIT has finished with.
/// </summary>
public static class HeadlessFlightsHarness
{
    private const int Planes = 5;
    private const int HelicopterPlane = 4;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 600;
        var only = args.Length > 2 ? int.Parse(args[2]) : -1;
        // a first, unreported minute of flight: the JIT compiles the step's code to its final tier, so the first
        // plane's figure is not the only one to pay for it
        Fly(0, 60, report: false);
        for (var plane = 0; plane < Planes; plane++)
            if (only < 0 || plane == only) Fly(plane, seconds, report: true);
        return 0;
    }

    private static void Fly(int plane, double seconds, bool report)
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
        var data = Directory.CreateTempSubdirectory("skyward-flights-").FullName;
        var load = Stopwatch.StartNew();
        using (var session = GameSession.Create(new CommandLineOptions
               {
                   Headless = true, Scene = "GameScene", Plane = plane, DataDirectory = data, Host = HostKind.None, Seed = plane,
               }, headless: true))
        {
            session.LoadStartScene();
            var engine = session.Engine;
            var pilot = new SoakPilot(plane == HelicopterPlane, seed: 1000 + plane);
            engine.AddModule(pilot);
            load.Stop();
            var step = (double)engine.Time.FixedDeltaTime;
            var frames = (long)Math.Round(seconds / step);
            var cpu = Core.ThreadClock.Seconds;
            var clock = Stopwatch.StartNew();
            var warm = Math.Min(frames, (long)Math.Round(60 / step));
            long allocated = 0;
            for (long frame = 0; frame < frames; frame++)
            {
                if (frame == warm) allocated = GC.GetAllocatedBytesForCurrentThread();
                engine.Tick(step);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            var wall = clock.Elapsed.TotalSeconds;
            var ran = Core.ThreadClock.Seconds - cpu;
            var aircraft = engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<GAircraft>();
            var height = aircraft?.Node.Position.Y ?? float.NaN;
            if (report) Console.WriteLine(FormattableString.Invariant(
                $"plane {plane}: {seconds:F0} s of flight in {wall:F2} s = {seconds / wall:F0}x real time ({wall * 1e6 / frames:F1} µs a step; the game's thread ran {ran:F2} s = {seconds / ran:F0}x; scene loaded in {load.Elapsed.TotalSeconds:F2} s; {pilot.Targets} targets, {pilot.Respawns} respawns, {height:F0} m up at the end; {(frames > warm ? allocated / (double)(frames - warm) : 0):F1} bytes allocated a step after the first minute)"));
        }
        Directory.Delete(data, recursive: true);
    }
}
