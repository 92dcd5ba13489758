/*
 * Flies one headless session under a scripted pilot and splits the mean frame time between the
 * physics engine's stages and everything else. Run ticks the engine through a warm-up, then after
 * each measured tick adds the timings the physics world and its tree expose to running sums. The
 * sums are divided by the frame count only when printed.
 */
using System.Diagnostics;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Startup;
using Skyward.Fuzz;
using Skyward.Game.Flight;
using Skyward.Platform.Physics;

namespace Skyward.Benchmarks.Flight;

/// <summary>
/// Where a headless flight's frame goes: <c>--flight-stages [seconds [plane]]</c> flies the plane (default the trainer,
/// 600 s) with the soak's pilot after an unreported minute and prints the mean time a frame of the whole tick, of the
/// physics step and of each of the physics engine's own stages (narrow phase, solver, broad phase …), so a change can
/// be aimed at the stage that costs.
/// </summary>
public static class FlightStagesHarness
{
    public static int Run(string[] args)
    {
        var seconds = args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 600;
        var plane = args.Length > 2 ? int.Parse(args[2]) : 0;
        // These statics outlive an engine, so they are cleared before the session is created.
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
        var data = Directory.CreateTempSubdirectory("skyward-stages-").FullName;
        // Both the session seed and the pilot seed derive from the plane number, so repeated runs
        // of one plane start from the same seeds.
        using (var session = GameSession.Create(new CommandLineOptions
               {
                   Headless = true, Scene = "GameScene", Plane = plane, DataDirectory = data, Host = HostKind.None, Seed = plane,
               }, headless: true))
        {
            session.LoadStartScene();
            var engine = session.Engine;
            engine.AddModule(new SoakPilot(plane == 4, seed: 1000 + plane));
            var world = engine.GetModule<PhysicsWorld>().JitterWorld;
            var step = (double)engine.Time.FixedDeltaTime;
            // Rounding absorbs the error of widening a float step: 0.02f is slightly under 0.02 as
            // a double, and 60 seconds still gives 3,000 ticks.
            var warm = (long)Math.Round(60 / step);
            var frames = (long)Math.Round(seconds / step);
            for (long i = 0; i < warm; i++) engine.Tick(step);
            var worldStages = new double[world.DebugTimings.Length];
            var treeStages = new double[world.DynamicTree.DebugTimings.Length];
            var clock = Stopwatch.StartNew();
            long pairs = 0, slots = 0;
            for (long i = 0; i < frames; i++)
            {
                // Ticking by exactly the fixed step is what makes one frame equal one physics
                // step. The timings are read straight afterwards, before the next tick replaces
                // them.
                engine.Tick(step);
                var w = world.DebugTimings;
                for (var k = 0; k < w.Length; k++) worldStages[k] += w[k];
                var t = world.DynamicTree.DebugTimings;
                for (var k = 0; k < t.Length; k++) treeStages[k] += t[k];
                var (size, count) = world.DynamicTree.HashSetInfo;
                pairs += count;
                slots += size;
            }
            // Microseconds a frame. The clock also spans the summing above, so that small cost
            // lands in the remainder printed last.
            var total = clock.Elapsed.TotalMilliseconds * 1000.0 / frames;
            Console.WriteLine(FormattableString.Invariant($"plane {plane}: {total:F1} µs a frame (one fixed step each), {pairs / (double)frames:F0} potential pairs in {slots / frames} slots"));
            var names = Enum.GetNames<Jitter2.World.Timings>();
            double physics = 0;
            for (var k = 0; k < worldStages.Length; k++)
            {
                var micro = worldStages[k] * 1000.0 / frames;
                physics += micro;
                // A stage beyond the enum's names is printed by its index.
                Console.WriteLine(FormattableString.Invariant($"  jitter {(k < names.Length ? names[k] : k.ToString()),-18} {micro,7:F2} µs"));
            }
            var treeNames = Enum.GetNames<Jitter2.Collision.DynamicTree.Timings>();
            // Tree stages are listed for detail and not added to the physics sum.
            for (var k = 0; k < treeStages.Length; k++)
                Console.WriteLine(FormattableString.Invariant($"    tree {(k < treeNames.Length ? treeNames[k] : k.ToString()),-18} {treeStages[k] * 1000.0 / frames,7:F2} µs"));
            Console.WriteLine(FormattableString.Invariant($"  jitter step in all {physics:F1} µs; the rest of the frame {total - physics:F1} µs"));
        }
        // The session is disposed by the end of its using block before its data directory is
        // deleted.
        Directory.Delete(data, recursive: true);
        return 0;
    }
}
