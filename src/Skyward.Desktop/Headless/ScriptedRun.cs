using System.Text.Json.Nodes;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Headless;

/// <summary>
/// What a run does by game time, the same in a window and headless: at the start of every fixed step it
/// applies the input timeline's due steps and then the optional step pilot (a closed-loop test pilot writing
/// the same channels); after every fixed step, physics included, it samples the telemetry. Time is counted
/// from the first fixed step after the module was attached. While the game stands still (time scale 0: a
/// pause or result panel) no fixed step runs, so the run's clock goes on with the frames' unscaled time and
/// due steps are applied at the start of each frame: a click still reaches the panel that paused the game.
/// </summary>
public sealed class ScriptedRun : EngineModule
{
    private double _start = double.NaN;
    private bool _sampledStart;
    private double _paused;

    /// <summary>Runs after the physics step, so telemetry sees where the step left the aircraft.</summary>
    public override int Priority => 5000;

    public InputTimeline? Timeline { get; set; }

    /// <summary>Called at the start of every fixed step with the step's start time, after the timeline.</summary>
    public Action<Engine, double>? BeforeStep { get; set; }

    public TelemetryRecorder Telemetry { get; } = new();

    protected override void OnAttached()
    {
        Telemetry.Attach(Engine);
        Engine.GetModule<RunReportModule>().SetSection("input", DescribeInput);
        _start = Engine.Time.FixedTimeDouble;
    }

    /// <summary>The report's "input" section: presses per key, mouse presses and clicks that reached a widget.</summary>
    private JsonObject DescribeInput()
    {
        var keys = new JsonObject();
        foreach (var key in Enum.GetValues<Key>())
            if (Engine.Input.PressCount(key) is > 0 and var n) keys[key.ToString()] = n;
        return new JsonObject
        {
            ["keyPresses"] = keys,
            ["mousePresses"] = Engine.Input.MousePresses,
            ["widgetClicks"] = Engine.FindModule<EventSystem>()?.ClicksSent ?? 0,
        };
    }

    /// <summary>Seconds of the run so far: the game seconds simulated (whole fixed steps) and the time spent paused.</summary>
    public double Elapsed => Engine.Time.FixedTimeDouble - _start + _paused;

    public override void BeginFrame()
    {
        if (Engine.Time.TimeScale != 0f || double.IsNaN(_start)) return;
        _paused += Engine.Time.UnscaledDeltaTime;
        Timeline?.Apply(Engine, Elapsed);
    }

    public override void BeforeFixedStep(float deltaTime)
    {
        var time = Engine.Time.FixedTimeDouble - deltaTime - _start + _paused;
        Timeline?.Apply(Engine, time);
        BeforeStep?.Invoke(Engine, time);
        if (_sampledStart) return;
        _sampledStart = true;
        Telemetry.Sample(Engine, time);
    }

    public override void FixedStep(float deltaTime) => Telemetry.Sample(Engine, Elapsed);
}
