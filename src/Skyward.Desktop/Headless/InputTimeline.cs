using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Services;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Headless;

/// <summary>A scripted input file that cannot be used: the message names the file and the step.</summary>
public sealed class InputTimelineException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// A timeline of scripted inputs, read from a JSON array of steps such as <c>{"t": 0, "throttle": 1}</c>,
/// <c>{"t": 22, "elevator": 0.35}</c>, <c>{"t": 40, "key": "G"}</c>, <c>{"t": 2, "click": "/Canvas/Home/Play"}</c>,
/// <c>{"t": 5, "clock": "+600"}</c>. A step sets control channels of the player's <see cref="Aircraft"/> facade
/// (lower-cased property names), which then hold that value from its time on; presses a key for one frame, or
/// holds one down ("hold") until a later step lets it go ("release"); clicks a widget (a press and a release over the centre of the node at that path); and/or moves the wall
/// clock on by some seconds (or to a date and time). Steps run in time order, applied by game time at the
/// start of the fixed step they fall in, so a window and a headless run play them alike. The timeline takes
/// the place of the person: once it has a player aircraft, the on-screen stick no longer steers it (see
/// <see cref="ScriptedPilot"/>).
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
        ["flaps"] = (0f, 1f),
        // pitch trim, added to the elevator (the stick; centred when the timeline sets only the trim)
        ["elevatorTrim"] = (-0.5f, 0.5f),
    };

    /// <summary>Keys by name, any case; only the names of single keys (no numbers, no combinations).</summary>
    private static readonly Dictionary<string, Key> KeyNames = Enum.GetValues<Key>()
        .Where(k => k is not (Key.None or Key.Count))
        .ToDictionary(k => k.ToString(), k => k, StringComparer.OrdinalIgnoreCase);

    /// <summary>The wall clock moved on by <see cref="By"/>, or set to <see cref="To"/>.</summary>
    public sealed record ClockChange(TimeSpan? By, DateTimeOffset? To);

    /// <summary>One step: its time, the channels it sets, the key it presses, the widget it clicks, the clock change, the key it holds down or lets go.</summary>
    public sealed record Step(double Time, IReadOnlyDictionary<string, float> Values, Key? Key, string? Click = null, ClockChange? Clock = null,
        Key? Hold = null, Key? Release = null);

    private readonly Dictionary<string, float> _held = new(StringComparer.Ordinal);
    private int _next;
    private Aircraft? _aircraft;

    private InputTimeline(string file, IReadOnlyList<Step> steps)
    {
        File = file;
        Steps = steps;
    }

    /// <summary>The name of the file the timeline came from (in messages).</summary>
    public string File { get; }

    public IReadOnlyList<Step> Steps { get; }

    /// <summary>The channel values held now (after the steps applied so far).</summary>
    public IReadOnlyDictionary<string, float> Held => _held;

    public static InputTimeline Load(string path)
    {
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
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
            return new InputTimeline(file, steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToArray());
        }
    }

    private static Step ReadStep(string file, int index, JsonElement item)
    {
        InputTimelineException Bad(string problem) => new($"{file}: step {index + 1}: {problem}");
        if (item.ValueKind != JsonValueKind.Object) throw Bad("a step is an object such as {\"t\": 0, \"throttle\": 1}");
        double? time = null;
        Key? key = null, hold = null, release = null;
        string? click = null;
        ClockChange? clock = null;
        var values = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var member in item.EnumerateObject())
        {
            switch (member.Name)
            {
                case "t":
                    if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetDouble(out var t) || !double.IsFinite(t) || t < 0)
                        throw Bad($"\"t\" is a time in seconds ≥ 0, not {Quote(member.Value)}");
                    time = t;
                    break;
                case "key":
                    key = ReadKey(member.Value) ?? throw Bad($"unknown key {Quote(member.Value)} (keys are named as A, Alpha1, F4, Space, Slash …)");
                    break;
                case "hold":
                    hold = ReadKey(member.Value) ?? throw Bad($"unknown key {Quote(member.Value)} (keys are named as A, Alpha1, F4, Space, Slash …)");
                    break;
                case "release":
                    release = ReadKey(member.Value) ?? throw Bad($"unknown key {Quote(member.Value)} (keys are named as A, Alpha1, F4, Space, Slash …)");
                    break;
                case "click":
                    if (member.Value.ValueKind != JsonValueKind.String || member.Value.GetString() is not { Length: > 0 } path || string.IsNullOrWhiteSpace(path))
                        throw Bad($"\"click\" needs the path of a widget such as \"/Canvas/Panel/Button\", not {Quote(member.Value)}");
                    click = path;
                    break;
                case "clock":
                    clock = ReadClock(member.Value) ?? throw Bad(
                        $"\"clock\" moves the wall clock: \"+600\" (seconds on), \"-30\" (back) or a date and time such as \"2026-03-01T08:00:00+08:00\", not {Quote(member.Value)}");
                    break;
                default:
                    if (!Channels.TryGetValue(member.Name, out var range))
                        throw Bad($"unknown property '{Shorten(member.Name)}' (known: t, key, hold, release, click, clock, {string.Join(", ", Channels.Keys)})");
                    if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetSingle(out var v) || !float.IsFinite(v))
                        throw Bad($"\"{member.Name}\" needs a number, not {Quote(member.Value)}");
                    if (v < range.Min || v > range.Max)
                        throw Bad($"\"{member.Name}\" is {v.ToString(CultureInfo.InvariantCulture)}, outside {range.Min.ToString(CultureInfo.InvariantCulture)}..{range.Max.ToString(CultureInfo.InvariantCulture)}");
                    values[member.Name] = v;
                    break;
            }
        }
        if (time == null) throw Bad("the step has no time \"t\"");
        if (values.Count == 0 && key == null && hold == null && release == null && click == null && clock == null)
            throw Bad("the step sets nothing: give a control such as \"throttle\", a \"key\", a \"click\" or a \"clock\"");
        return new Step(time.Value, values, key, click, clock, hold, release);
    }

    private static Key? ReadKey(JsonElement value) =>
        value.ValueKind == JsonValueKind.String && KeyNames.TryGetValue(value.GetString()!, out var k) ? k : null;

    /// <summary>Most seconds a clock step may move the clock: a hundred years.</summary>
    private const double MaxClockSeconds = 100 * 366 * 86400.0;

    private static ClockChange? ReadClock(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number)
            return value.TryGetDouble(out var n) && double.IsFinite(n) && Math.Abs(n) <= MaxClockSeconds ? new ClockChange(TimeSpan.FromSeconds(n), null) : null;
        if (value.ValueKind != JsonValueKind.String) return null;
        var text = value.GetString()!.Trim();
        if (text.Length > 0 && (text[0] is '+' or '-' || char.IsAsciiDigit(text[0])) &&
            double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds))
            return double.IsFinite(seconds) && Math.Abs(seconds) <= MaxClockSeconds ? new ClockChange(TimeSpan.FromSeconds(seconds), null) : null;
        return ClockText.TryParse(text, out var at) ? new ClockChange(null, at) : null;
    }

    /// <summary>A value as it stood in the file, cut short when long (a message stays one readable line).</summary>
    private static string Quote(JsonElement value) => Shorten(value.GetRawText());

    private static string Shorten(string text) => text.Length <= 60 ? text : text[..57] + "…";

    /// <summary>
    /// Applies the steps due by <paramref name="time"/> (game seconds since the run began, at the start of the
    /// fixed step now running): keys pressed from now to the end of the frame, clicks queued for the next
    /// frames, clock changes; then writes every held channel into the player's facade (when there is a player
    /// aircraft). A click on a path with no widget is logged as an error and skipped.
    /// </summary>
    public void Apply(Engine engine, double time)
    {
        while (_next < Steps.Count && Steps[_next].Time <= time + 1e-4)
        {
            var step = Steps[_next++];
            foreach (var (name, value) in step.Values) _held[name] = value;
            if (step.Key is { } key) engine.Input.PressDuringFrame(key);
            if (step.Hold is { } hold) engine.Input.HoldKey(hold, true);
            if (step.Release is { } release) engine.Input.HoldKey(release, false);
            if (step.Click is { } path) Click(engine, step, path);
            if (step.Clock is { } clock)
            {
                if (clock.By is { } by) engine.Services.AdvanceClock(by);
                if (clock.To is { } to) engine.Services.SetClock(to);
            }
        }
        var aircraft = Player(engine);
        if (aircraft == null || _held.Count == 0) return;
        if (_held.TryGetValue("elevatorTrim", out var trim)) aircraft.ElevatorTrim = trim;
        foreach (var (name, value) in _held)
        {
            switch (name)
            {
                case "throttle": aircraft.Throttle = value; break;
                case "elevator": aircraft.Elevator = aircraft.ElevatorFor(value); break;
                case "elevatorTrim": if (!_held.ContainsKey("elevator")) aircraft.Elevator = aircraft.ElevatorFor(0.5f); break;
                case "flaps": aircraft.Flaps = value; break;
                case "ailerons": aircraft.Ailerons = value; break;
                case "rudder": aircraft.Rudder = value; break;
                case "brakes": aircraft.Brakes = value; break;
                case "landingGears": aircraft.LandingGears = value; break;
            }
        }
    }

    private void Click(Engine engine, Step step, string path)
    {
        var where = $"{File}: step at {step.Time.ToString(CultureInfo.InvariantCulture)} s: click {path}";
        var node = engine.Scenes.FindNode(path);
        if (node == null)
        {
            engine.Log.Error($"{where}: there is no active node at that path");
            return;
        }
        var rect = node.GetComponent<RectTransform>();
        if (rect == null)
        {
            engine.Log.Error($"{where}: the node is not a widget (it has no RectTransform)");
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        engine.Input.Click(new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f));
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
