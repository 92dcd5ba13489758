using System.Numerics;
using System.Text.Json.Nodes;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Headless;

/// <summary>
/// Samples the player aircraft every <see cref="Interval"/> seconds of game time for the run report's
/// "telemetry" section: time, position, speed, altitude, pitch, roll, heading, stall, throttle, crashed.
/// </summary>
public sealed class TelemetryRecorder
{
    public const double Interval = 0.5;

    private readonly JsonArray _samples = new();
    private double _nextSample;
    private GAircraft? _aircraft;

    public JsonArray Samples => _samples;

    /// <summary>Adds the "telemetry" section (and "crashed") to the engine's run report.</summary>
    public void Attach(Engine engine)
    {
        var report = engine.GetModule<RunReportModule>();
        report.SetSection("telemetry", () => _samples.DeepClone());
        report.SetSection("crashed", () => _aircraft is { IsDestroyed: false } a ? a.isCrashed : null);
    }

    /// <summary>Takes a sample when game time <paramref name="time"/> has reached the next half second.</summary>
    public void Sample(Engine engine, double time)
    {
        if (time + 1e-4 < _nextSample) return;
        // samples fall on whole half seconds; a slot with no aircraft (not spawned yet, destroyed) is skipped
        while (_nextSample <= time + 1e-4) _nextSample += Interval;
        if (Player(engine) is { } aircraft) _samples.Add(Describe(aircraft, time));
    }

    public static JsonObject Describe(GAircraft aircraft, double time)
    {
        var node = aircraft.Node;
        var p = node.Position;
        var forward = node.Forward;
        var right = node.Right;
        var up = node.Up;
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * (180f / MathF.PI);
        var roll = MathF.Atan2(-right.Y, up.Y) * (180f / MathF.PI);
        // compass heading 0..360 (north along +Z, east along +X), 0 rather than 360 for due north
        var heading = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        if (heading < 0f) heading += 360f;
        if (Math.Round(heading, 3) >= 360.0) heading = 0f;
        var facade = node.GetComponent<Aircraft>();
        return new JsonObject
        {
            ["time"] = Math.Round(time, 3),
            ["position"] = new JsonArray(R(p.X), R(p.Y), R(p.Z)),
            ["speed"] = R(aircraft.speed),
            ["altitude"] = R(aircraft.gaugesAltimeter_output),
            ["pitch"] = R(pitch),
            ["roll"] = R(roll),
            ["heading"] = R(heading),
            ["stall"] = R(aircraft.stall),
            ["throttle"] = R(facade?.Throttle ?? aircraft.inputThrottle_output),
            ["crashed"] = aircraft.isCrashed,
            ["onWater"] = aircraft.Node.GetComponent<Skyward.Game.Flight.WaterContact>()?.OnWater ?? false,
        };
    }

    /// <summary>A value rounded for the report; one that is not finite is written as its name ("NaN", "Infinity"), never hidden as a number.</summary>
    private static JsonNode R(float v) => float.IsFinite(v) ? JsonValue.Create(Math.Round(v, 3)) : JsonValue.Create(v.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private GAircraft? Player(Engine engine)
    {
        if (_aircraft is { IsDestroyed: false }) return _aircraft;
        var node = engine.Scenes.FindNodeWithTag("Player");
        _aircraft = node?.GetComponentInParent<GAircraft>() ?? node?.GetComponentInChildren<GAircraft>();
        return _aircraft;
    }
}
