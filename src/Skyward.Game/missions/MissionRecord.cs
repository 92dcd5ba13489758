using System.Globalization;
using System.Text.Json.Nodes;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Time;

namespace Skyward.Game.Missions;

/// <summary>
/// What happened in the mission of one run, for the run report's <c>mission</c> section: the mission's id, its
/// result ("won", "lost" or "running"), the three stars after the flight, the gold before and after, and the
/// time-stamped events (landmarks added and removed, the timer started, waypoints reached, deliveries,
/// misses, the star pickup, a crash, the end). Times are game seconds since the mission started.
/// </summary>
public sealed class MissionRecord : EngineModule
{
    public const string SectionName = "mission";

    private readonly List<JsonObject> _events = new();
    private int _id;
    private int _goldBefore;
    private float _startTime;
    private string _result = "running";

    /// <summary>The record of the running game's mission, once a mission has started in it.</summary>
    public static MissionRecord? Current => Engine.HasCurrent ? Engine.Current.FindModule<MissionRecord>() : null;

    public int Id => _id;
    public string Result => _result;
    public IReadOnlyList<JsonObject> Events => _events;

    /// <summary>Starts recording mission <paramref name="id"/> and adds the report section.</summary>
    public static MissionRecord Begin(int id)
    {
        var record = Engine.Current.GetModule<MissionRecord>();
        record._id = id;
        record._events.Clear();
        record._result = "running";
        record._startTime = Clock.GameTime;
        record._goldBefore = CurrentGold();
        record.Engine.GetModule<RunReportModule>().SetSection(SectionName, record.Section);
        return record;
    }

    private static GameClock Clock => Engine.Current.Time;

    private static int CurrentGold()
    {
        var manager = GameManager.Find();
        manager?.GetProgress()?.Init();
        return manager?.GetGold()?.Amount ?? 0;
    }

    /// <summary>Adds an event with the time now and the given details.</summary>
    public void Note(string kind, params (string Name, JsonNode? Value)[] details)
    {
        var time = Math.Round(Engine.Time.GameTime - _startTime, 2);
        var entry = new JsonObject { ["t"] = time, ["event"] = kind };
        foreach (var (name, value) in details) entry[name] = value;
        _events.Add(entry);
    }

    internal void LandmarkAdded(LandmarkMessageEvent message) =>
        Note("landmark added", ("id", message.MarkID), ("type", message.Objective.ToString()),
            ("position", new JsonArray(Round(message.Position.X), Round(message.Position.Y), Round(message.Position.Z))));

    internal void LandmarkRemoved(string id) => Note("landmark removed", ("id", id));

    internal void Ended(Mission mission, bool won, int gold)
    {
        _result = won ? "won" : "lost";
        Note("end", ("result", _result), ("gold", gold));
    }

    private static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 2) : 0;

    private JsonNode Section()
    {
        var manager = GameManager.Find();
        var progress = manager?.GetProgress();
        var stars = new JsonArray();
        for (var s = 0; s < 3; s++) stars.Add(progress?.IsStarUnlocked(_id, s) ?? false);
        var events = new JsonArray();
        foreach (var e in _events) events.Add(e.DeepClone());
        return new JsonObject
        {
            ["id"] = _id,
            ["title"] = GameManager.CurrentMissionInfo is { } info && info._id == _id ? info._title.English : null,
            ["result"] = _result,
            ["stars"] = stars,
            ["goldBefore"] = _goldBefore,
            ["goldAfter"] = manager?.GetGold()?.Amount ?? _goldBefore,
            ["events"] = events,
        };
    }

    /// <summary>A one-line summary for logs: "mission 3 won, 4 events".</summary>
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"mission {_id} {_result}, {_events.Count} events");
}
