using System.Globalization;
using System.Text;
using Skyward.Desktop.Headless;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// Turns a closed-loop pilot's control outputs into an input timeline that replays the same flight. Each
/// channel holds the value last written out; a new value is written out only when it has moved by more than
/// the channel's threshold (or reaches an end of its range), rounded to four decimals. The pilot flies on the
/// held values, read back exactly as the timeline's reader will read them, so the open-loop replay sees the
/// same inputs at the same frames and flies the same flight bit for bit.
/// </summary>
internal sealed class TimelineRecorder
{
    /// <summary>The channels in the order they are written, with the change that is worth a new step.</summary>
    private static readonly (string Name, float Threshold)[] ChannelThresholds =
    [
        ("throttle", 0.03f),
        ("elevator", 0.015f),
        ("ailerons", 0.015f),
        ("rudder", 0.02f),
        ("brakes", 0.05f),
        ("landingGears", 0.5f),
        ("flaps", 0.2f),
    ];

    /// <summary>The stick and throttle move at most every this many frames (a pilot's hand, not a servo).</summary>
    public const int SamplingFrames = 5;

    private int _frame;
    private readonly Dictionary<string, float> _held = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _wanted = new(StringComparer.Ordinal);
    private readonly List<(double Time, List<(string Name, string Text)> Values)> _steps = new();

    public int StepCount => _steps.Count;

    /// <summary>The value the aircraft flies with for <paramref name="channel"/> (the held one).</summary>
    public float Held(string channel, float otherwise) => _held.GetValueOrDefault(channel, otherwise);

    /// <summary>Asks for a value this frame; <see cref="Commit"/> decides whether it becomes a step.</summary>
    public void Want(string channel, float value) => _wanted[channel] = value;

    /// <summary>
    /// Ends the frame at <paramref name="time"/>: the wanted values that moved far enough become one step, and
    /// every held channel is written into the facade, as the timeline's player does.
    /// </summary>
    public void Commit(double time, Aircraft facade)
    {
        List<(string, string)>? changed = null;
        var sampling = _frame++ % SamplingFrames == 0;
        // between samples only the first value of a channel and the switch-like channels may change
        foreach (var (name, threshold) in ChannelThresholds)
        {
            if (!sampling && _held.ContainsKey(name) && name is not "brakes" and not "landingGears" and not "flaps") continue;
            if (!_wanted.TryGetValue(name, out var wanted)) continue;
            var text = Format(name, wanted);
            var value = float.Parse(text, CultureInfo.InvariantCulture);
            var isHeld = _held.TryGetValue(name, out var held);
            var (min, max) = InputTimeline.Channels[name];
            var atEnd = (value == min || value == max || value is 0f or 1f) && value != held;
            if (isHeld && MathF.Abs(value - held) <= threshold && !atEnd) continue;
            if (isHeld && value == held) continue;
            _held[name] = value;
            (changed ??= new()).Add((name, text));
        }
        _wanted.Clear();
        if (changed != null) _steps.Add((time, changed));
        foreach (var (name, value) in _held)
        {
            switch (name)
            {
                case "throttle": facade.Throttle = value; break;
                case "elevator": facade.Elevator = facade.ElevatorFor(value); break;
                case "ailerons": facade.Ailerons = value; break;
                case "rudder": facade.Rudder = value; break;
                case "brakes": facade.Brakes = value; break;
                case "landingGears": facade.LandingGears = value; break;
                case "flaps": facade.Flaps = value; break;
            }
        }
    }

    /// <summary>The value as the timeline writes it: within the channel's range, four decimals.</summary>
    private static string Format(string channel, float value)
    {
        var (min, max) = InputTimeline.Channels[channel];
        return Math.Round(Math.Clamp(value, min, max), 4).ToString("0.####", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Presses <paramref name="key"/> for the frame now running, as the timeline's key step at <paramref name="time"/>
    /// does, and records the step.
    /// </summary>
    public void Press(double time, Key key, Engine engine)
    {
        engine.Input.PressDuringFrame(key);
        _steps.Add((time, [("key", "\"" + key + "\"")]));
    }

    /// <summary>The timeline as a JSON array, one step a line.</summary>
    public string ToJson(string comment)
    {
        var sb = new StringBuilder();
        foreach (var line in comment.Split('\n')) sb.Append("// ").Append(line).Append('\n');
        sb.Append("[\n");
        for (var i = 0; i < _steps.Count; i++)
        {
            var (time, values) = _steps[i];
            sb.Append("{\"t\":").Append(Math.Round(time, 2).ToString("0.##", CultureInfo.InvariantCulture));
            foreach (var (name, text) in values) sb.Append(",\"").Append(name).Append("\":").Append(text);
            sb.Append(i + 1 < _steps.Count ? "},\n" : "}\n");
        }
        sb.Append("]\n");
        return sb.ToString();
    }
}
