using System.Text.Json.Nodes;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions.Tutorial;

/// <summary>
/// The tutorial of one run, for the run report's <c>tutorial</c> section: the events with their game times
/// ("shown", "continue" with the window closed, "completed", "hidden" once faded out), whether it is stored as
/// completed, whether the panel is visible at the end and which window it shows then.
/// </summary>
public sealed class TutorialRecord : EngineModule
{
    public const string SectionName = "tutorial";

    private readonly List<JsonObject> _events = new();
    private TutorialManager? _manager;

    /// <summary>Starts recording <paramref name="manager"/> (a new flight starts a new record) and adds the section.</summary>
    public static TutorialRecord Begin(TutorialManager manager)
    {
        var record = Engine.Current.GetModule<TutorialRecord>();
        record._manager = manager;
        record._events.Clear();
        record.Engine.GetModule<RunReportModule>().SetSection(SectionName, record.Section);
        return record;
    }

    public void Note(string kind, string? window = null)
    {
        var entry = new JsonObject { ["t"] = Math.Round(Engine.Time.GameTime, 2), ["event"] = kind };
        if (window != null) entry["window"] = window;
        _events.Add(entry);
    }

    private bool Visible => _manager is { IsDestroyed: false, _canvasGroup: { } group } && group.Alpha > 0f;

    private JsonNode Section()
    {
        var events = new JsonArray();
        foreach (var e in _events) events.Add(e.DeepClone());
        return new JsonObject
        {
            ["events"] = events,
            ["stored"] = GameManager.TutorialCompleted,
            ["visible"] = Visible,
            ["window"] = Visible ? _manager!.WindowShown() : null,
        };
    }
}
