using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>
/// Waypoints to reach in order: only the current one is active and published as a landmark; reaching it
/// withdraws its landmark and brings up the next. Met when the last is reached. Condition ids count up over
/// the whole run, so landmark ids ("Waypoint_" + id + "_" + index) never repeat.
/// </summary>
public class ConditionWaypoints : MissionCondition
{
    /// <summary>How many waypoint conditions the run has made so far (the next one's id).</summary>
    public static int ConditionCount;

    public List<MissionWaypoint> Waypoints = new();
    public int _currentWaypoint;
    public int _conditionID;
    public Mission? Parent;

    private Action? _reached;

    protected override void Awake()
    {
        _conditionID = ConditionCount;
        ConditionCount++;
        Parent = Node.GetComponentInParent<Mission>();
        if (Waypoints.Count == 0)
        {
            Log.Error("Waypoint list empty.");
            return;
        }
        // one waypoint at a time: the later ones wait, hidden
        for (var i = 1; i < Waypoints.Count; i++) Waypoints[i]?.Node.SetActive(false);
        Activate(0);
    }

    /// <summary>The landmark id of waypoint <paramref name="index"/>.</summary>
    public string LandmarkId(int index) => $"Waypoint_{_conditionID}_{index}";

    private void Activate(int index)
    {
        var waypoint = Waypoints[index];
        if (waypoint == null)
        {
            Log.Error($"Waypoint {index} is missing.");
            return;
        }
        _reached ??= OnWaypointReached;
        waypoint.WaypointReached += _reached;
        waypoint.Node.SetActive(true);
        Parent?.AddLandMark(LandmarkId(index), waypoint.Node.Position, MissionType.CheckPoint);
    }

    public void OnWaypointReached()
    {
        if (_currentWaypoint >= Waypoints.Count) return;
        var waypoint = Waypoints[_currentWaypoint];
        if (waypoint != null)
        {
            waypoint.WaypointReached -= _reached;
            waypoint.Node.SetActive(false);
        }
        Parent?.RemoveLandMark(LandmarkId(_currentWaypoint));
        MissionRecord.Current?.Note("waypoint reached", ("id", LandmarkId(_currentWaypoint)), ("index", _currentWaypoint));
        _currentWaypoint++;
        if (_currentWaypoint >= Waypoints.Count)
        {
            IsConditionMet = true;
            return;
        }
        Activate(_currentWaypoint);
    }

    protected override void OnDestroy()
    {
        if (_currentWaypoint < Waypoints.Count && Waypoints[_currentWaypoint] is { } w && _reached != null) w.WaypointReached -= _reached;
    }
}
