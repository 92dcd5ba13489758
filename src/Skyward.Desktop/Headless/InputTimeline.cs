using System.Globalization;
using System.Text.Json;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;

namespace Skyward.Desktop.Headless;

/// <summary>A scripted input file that cannot be used: the message names the file and the step.</summary>
public sealed class InputTimelineException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A timeline of player inputs for headless runs, read from a JSON array of steps such as
/// <c>{"t": 0, "throttle": 1}</c>, <c>{"t": 22, "elevator": 0.35}</c>, <c>{"t": 40, "key": "G"}</c>. A step sets
/// control channels of the player's <see cref="Aircraft"/> facade (lower-cased property names), which then
/// hold that value from its time on, and/or presses a key for one frame. Steps run in time order. The timeline
/// takes the place of the person: once it has a player aircraft, the on-screen stick no longer steers it
/// (see <see cref="ScriptedPilot"/>).
/// </summary>
public sealed class InputTimeline
{
    /// <summary>The facade channels a step may set, with the values each accepts.</summary>
    public static readonly IReadOnlyDictionary<string, (float Min, float Max)> Channels = new Dictionary<string, (float, float)>(StringComparer.Ordinal)
    {
        ["throttle"] = (-1f, 2f),
        ["elevator"] = (0f, 1f),
        ["ailerons"] = (0f, 1f),
        ["rudder"] = (0f, 1f),
        ["brakes"] = (0f, 1f),
        ["landingGears"] = (0f, 1f),
    };

    /// <summary>One step: its time, the channels it sets and the key it presses (if any).</summary>
    public sealed record Step(double Time, IReadOnlyDictionary<string, float> Values, Key? Key);

    private readonly Dictionary<string, float> _held = new(StringComparer.Ordinal);
    private int _next;
    private Aircraft? _aircraft;

    private InputTimeline(IReadOnlyList<Step> steps) => Steps = steps;

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>The channel values held now (after the steps applied so far).</summary>
    public IReadOnlyDictionary<string, float> Held => _held;

    public static InputTimeline Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InputTimelineException($"{path}: the input file cannot be read: {ex.Message}", ex);
        }
        return Parse(path, text);
    }

    /// <summary>Reads a timeline; <paramref name="file"/> names it in messages.</summary>
    public static InputTimeline Parse(string file, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            var where = ex.LineNumber is { } line ? $" at line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}" : "";
            throw new InputTimelineException($"{file}: invalid JSON{where}", ex);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
                throw new InputTimelineException($"{file}: an input file is a JSON array of steps such as {{\"t\": 0, \"throttle\": 1}}");
            var steps = new List<Step>();
            var index = 0;
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                steps.Add(ReadStep(file, index, item));
                index++;
            }
            // in time order; steps at the same time keep their order in the file
            return new InputTimeline(steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToArray());
        }
    }

    private static Step ReadStep(string file, int index, JsonElement item)
    {
        InputTimelineException Bad(string problem) => new($"{file}: step {index + 1}: {problem}");
        if (item.ValueKind != JsonValueKind.Object) throw Bad("a step is an object such as {\"t\": 0, \"throttle\": 1}");
        double? time = null;
        Key? key = null;
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var member in item.EnumerateObject())
        {
            switch (member.Name)
            {
                case "t":
                    if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetDouble(out var t) || !double.IsFinite(t) || t < 0)
                        throw Bad($"\"t\" is a time in seconds ≥ 0, not {member.Value.GetRawText()}");
                    time = t;
                    break;
                case "key":
                    if (member.Value.ValueKind != JsonValueKind.String ||
                        !Enum.TryParse<Key>(member.Value.GetString(), ignoreCase: true, out var k) || k is Key.Count or Key.None ||
                        int.TryParse(member.Value.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                        throw Bad($"unknown key {member.Value.GetRawText()}");
                    key = k;
                    break;
                default:
                    if (!Channels.TryGetValue(member.Name, out var range))
                        throw Bad($"unknown property '{member.Name}' (known: t, key, {string.Join(", ", Channels.Keys)})");
                    if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetSingle(out var v) || !float.IsFinite(v))
                        throw Bad($"\"{member.Name}\" needs a number, not {member.Value.GetRawText()}");
                    if (v < range.Min || v > range.Max)
                        throw Bad($"\"{member.Name}\" is {v.ToString(CultureInfo.InvariantCulture)}, outside {range.Min.ToString(CultureInfo.InvariantCulture)}..{range.Max.ToString(CultureInfo.InvariantCulture)}");
                    values[member.Name] = v;
                    break;
            }
        }
        if (time == null) throw Bad("the step has no time \"t\"");
        if (values.Count == 0 && key == null) throw Bad("the step sets nothing: give a control such as \"throttle\" or a \"key\"");
        return new Step(time.Value, values, key);
    }

    /// <summary>
    /// Before the frame that starts at <paramref name="time"/>: takes in the steps due, taps their keys for this
    /// frame, and writes every held channel into the player's facade (when there is a player aircraft).
    /// </summary>
    public void Apply(Engine engine, double time)
    {
        while (_next < Steps.Count && Steps[_next].Time <= time + 1e-4)
        {
            var step = Steps[_next++];
            foreach (var (name, value) in step.Values) _held[name] = value;
            if (step.Key is { } key) engine.Input.Tap(key);
        }
        var aircraft = Player(engine);
        if (aircraft == null || _held.Count == 0) return;
        foreach (var (name, value) in _held)
        {
            switch (name)
            {
                case "throttle": aircraft.Throttle = value; break;
                case "elevator": aircraft.Elevator = value; break;
                case "ailerons": aircraft.Ailerons = value; break;
                case "rudder": aircraft.Rudder = value; break;
                case "brakes": aircraft.Brakes = value; break;
                case "landingGears": aircraft.LandingGears = value; break;
            }
        }
    }

    private Aircraft? Player(Engine engine)
    {
        if (_aircraft is { IsDestroyed: false }) return _aircraft;
        _aircraft = engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>();
        // the timeline is the pilot now: the on-screen stick must not pull the channels back to its centre
        if (_aircraft != null) ScriptedPilot.TakeControl(_aircraft.Node);
        return _aircraft;
    }
}
