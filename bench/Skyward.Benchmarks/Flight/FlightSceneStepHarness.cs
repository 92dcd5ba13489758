using System.Diagnostics;

namespace Skyward.Benchmarks.Flight;

/// <summary>
/// A quick figure of the flight scene's fixed step, without BenchmarkDotNet's statistics:
/// <c>dotnet run -c Release --project bench/Skyward.Benchmarks -- --scene-step [steps] [tree factors…]</c> prints the
/// mean step of each tree factor, measured one after the other in one process after a first unreported run and
/// 3,000 steps of warm-up (default 5,000 steps, factors 1 and 4).
/// </summary>
public static class FlightSceneStepHarness
{
    public static int Run(string[] args)
    {
        var steps = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 5000;
        var factors = args.Length > 2 ? args.Skip(2).Select(int.Parse).ToArray() : new[] { 1, 4 };
        // a first, unreported run: the JIT compiles the step's code to its final tier
        Measure(1, 5000);
        foreach (var factor in factors)
        {
            var (micro, cpuMicro, colliders) = Measure(factor, steps);
            Console.WriteLine($"trees x{factor}: {colliders} static colliders, {micro:F1} µs per fixed step " +
                              $"({0.02e6 / micro:F0}x real time at 50 Hz); the thread ran {cpuMicro:F1} µs a step");
        }
        return 0;
    }

    private static (double Micro, double CpuMicro, int Colliders) Measure(int factor, int steps)
    {
        var bench = new FlightSceneStepBenchmarks { TreeFactor = factor };
        bench.Setup();
        // warm-up: the JIT's later tiers settle in before the clock starts
        for (var i = 0; i < 60; i++) bench.FlightSceneFixedStep();
        var cpu = Core.ThreadClock.Seconds;
        var clock = Stopwatch.StartNew();
        var invokes = steps / 50;
        for (var i = 0; i < invokes; i++) bench.FlightSceneFixedStep();
        var micro = clock.Elapsed.TotalMilliseconds * 1000.0 / (invokes * 50);
        var cpuMicro = (Core.ThreadClock.Seconds - cpu) * 1e6 / (invokes * 50);
        bench.Cleanup();
        return (micro, cpuMicro, bench.StaticColliders);
    }
}
