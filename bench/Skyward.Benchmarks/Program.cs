/*
 * Picks a hand-written harness by the first argument, and hands anything else to BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Skyward.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--fps") return Desktop.FrameRateHarness.Run(args);
        // The harness gets the whole array, flag included, so its own values start at index 1.
        if (args.Length > 0 && args[0] == "--flights") return Flight.HeadlessFlightsHarness.Run(args);
        if (args.Length > 0 && args[0] == "--bare-window") return Desktop.BareWindowStart.Run();
        if (args.Length > 0 && args[0] == "--flight-stages") return Flight.FlightStagesHarness.Run(args);
        if (args.Length > 0 && args[0] == "--scene-step") return Flight.FlightSceneStepHarness.Run(args);
        // Reached only when no flag matched; the exit code is then 0 whatever the benchmarks
        // report.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
