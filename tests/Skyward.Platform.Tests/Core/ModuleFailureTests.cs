/*
 * Runs an engine with a module whose fixed step throws beside one that counts its hooks, to show
 * that the failure stays with the module that caused it.
 */
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Core;

/// <summary>A module that throws is logged and the frame goes on, as for a component.</summary>
public sealed class ModuleFailureTests
{
    private sealed class Faulty : EngineModule
    {
        public override int Priority => -500;
        public override void FixedStep(float deltaTime) => throw new ArithmeticException("the sign of NaN");
    }

    private sealed class Counter : EngineModule
    {
        public int Steps, Updates;
        public override void FixedStep(float deltaTime) => Steps++;
        public override void Update() => Updates++;
    }

    [Fact]
    public void A_throwing_module_is_logged_once_and_the_others_and_later_frames_still_run()
    {
        using var engine = new Engine();
        engine.AddModule(new Faulty());
        var counter = new Counter();
        engine.AddModule(counter);
        // A tick of 0.02 s holds one fixed step, so ten ticks give ten throws and ten counted
        // steps and updates.
        for (var i = 0; i < 10; i++) engine.Tick(0.02);
        Assert.Equal((10, 10), (counter.Steps, counter.Updates));
        Assert.Equal(10, engine.ModuleFailures);
        // The failure counter rises with each throw, but the log keeps one entry: ten failures,
        // one exception.
        Assert.Equal(1, engine.Log.Exceptions);
        Assert.Contains("the sign of NaN", Assert.Single(engine.Log.Errors));
    }
}
