using System.Globalization;
using System.Numerics;
using Skyward.Desktop.Tests.Headless;
using Skyward.Game.Missions;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// A closed-loop test pilot for any mission of the catalogue: when the flight starts it reads the mission it
/// flies from the scene (its waypoints in order, its fires or drop zones, its stages, its star) and turns them
/// into tasks; an aeroplane or helicopter pilot then flies them with the plane of the mission's block, pressing
/// the drop key over fires and zones. It runs at the start of every fixed step of a headless run and flies only
/// through the facade's channels and the drop key, which a <see cref="TimelineRecorder"/> turns into an input
/// file that replays the same flight.
/// </summary>
internal sealed class MissionPilot
{
    private readonly TimelineRecorder _recorder;
    private readonly List<PilotTask> _tasks = new();
    private PilotState? _state;
    private FixedWingPilot? _plane;
    private HelicopterPilot? _helicopter;
    private int _current;
    private double _releasedAt = double.NegativeInfinity;
    private PilotTask? _released;
    private bool _diving;
    private readonly List<(PilotTask Fire, double At)> _watching = new();
    private double _lastTrace = double.NegativeInfinity;

    public MissionPilot(int mission, TimelineRecorder recorder, PilotPlan? plan = null)
    {
        MissionId = mission;
        _recorder = recorder;
        Plan = plan ?? PilotPlan.Default;
    }

    public int MissionId { get; }
    public PilotPlan Plan { get; }
    public List<string> Events { get; } = new();
    public List<string>? Trace { get; set; }
    public IReadOnlyList<PilotTask> Tasks => _tasks;
    public Mission? Mission { get; private set; }
    public bool Crashed => _state?.Crashed ?? false;

    public void Note(double time, string text) => Events.Add(string.Create(CultureInfo.InvariantCulture, $"{time,7:F2}: {text}"));

    public void Fly(Engine engine, double time)
    {
        if (_state == null && !Begin(engine, time)) return;
        var s = _state!;
        s.Read();
        if (Mission is { HasEnded: true } && s.OnGround && s.Speed < 1f)
        {
            Settle();
            _recorder.Commit(time, s.Facade);
            return;
        }
        var task = Current(time);
        if (_helicopter != null) _helicopter.Fly(time, task);
        else _plane!.Fly(time, task);
        if (Plan.DiveAt is { } dive && (_diving || Flat(s.Position - dive) < 200f))
        {
            _diving = true;
            _recorder.Want("elevator", 0.15f);
            _recorder.Want("throttle", 0f);
        }
        _recorder.Commit(time, s.Facade);
        if (Trace != null && time - _lastTrace >= 1.0)
        {
            _lastTrace = time;
            Trace.Add(string.Create(CultureInfo.InvariantCulture,
                $"{time,6:F1} {(_plane?.PhaseName ?? _helicopter!.PhaseName),-9} task {_current} {task?.Kind} ({s.Position.X,6:F0},{s.Position.Y,5:F0},{s.Position.Z,6:F0}) h {s.Height,5:F0} cmd {(_plane?.CommandedAltitude ?? _helicopter!.CommandedAltitude),5:F0} v {s.Speed,5:F1} vy {s.ClimbRate,5:F1} pitch {s.Pitch,5:F1} roll {s.Roll,5:F1} hdg {s.Heading,4:F0} thr {_recorder.Held("throttle", 0),4:F2} el {_recorder.Held("elevator", 0.5f),4:F2} ai {_recorder.Held("ailerons", 0.5f),4:F2} ru {_recorder.Held("rudder", 0.5f),4:F2} slip {s.Slip,5:F1}"));
        }
    }

    private void Settle()
    {
        _recorder.Want("throttle", 0f);
        _recorder.Want("brakes", 1f);
        _recorder.Want("elevator", 0.5f);
        _recorder.Want("ailerons", 0.5f);
        _recorder.Want("rudder", 0.5f);
    }

    private bool Begin(Engine engine, double time)
    {
        var facade = engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<Aircraft>();
        var manager = MissionManager.Find();
        if (facade == null || manager?.CurrentMission is not { } mission || !mission.Node.ActiveInHierarchy) return false;
        Mission = mission;
        ScriptedPilot.TakeControl(facade.Node);
        var terrain = engine.Scenes.AllNodes(includeInactive: false).Select(n => n.GetComponent<ProceduralTerrain>()).FirstOrDefault(t => t != null);
        var scenery = engine.Scenes.AllNodes(includeInactive: false).Select(n => n.GetComponent<SceneryScatter>()).FirstOrDefault(t => t != null);
        _state = new PilotState(facade.Node, terrain, scenery);
        _state.Read();
        BuildTasks(mission);
        var profile = PlaneProfile.Of(Game.Flow.GameManager.CurrentPlane);
        if (profile.Helicopter) _helicopter = new HelicopterPilot(_state, profile, _recorder, this);
        else _plane = new FixedWingPilot(_state, profile, _recorder, this);
        Note(time, $"mission {MissionId} with the {profile.Name}: {_tasks.Count} tasks");
        foreach (var t in _tasks) Note(time, "  " + t);
        return true;
    }

    // ------------------------------------------------------------------ tasks from the mission

    private void BuildTasks(Mission mission)
    {
        var found = new List<PilotTask>();
        foreach (var condition in mission.Node.GetComponents<MissionCondition>())
            if (condition.Type == MissionCondition.ConditionType.WIN) AddTasks(condition, found, mission);
        for (var i = 0; i < found.Count; i++) found[i] = found[i].WithIndex(i);
        var ordered = Plan.Order.Length > 0 ? Plan.Order.Select(i => found[i]).ToList() : found;
        for (var i = 0; i < ordered.Count; i++)
        {
            var index = found.IndexOf(ordered[i]);
            if (Plan.ViaBefore.TryGetValue(index, out var vias))
                foreach (var v in vias) _tasks.Add(new PilotTask(TaskKind.Via, v) { Label = "route" });
            _tasks.Add(ordered[i]);
        }
        if (Plan.TakeStar && mission.Node.GetComponentInChildren<Star>(includeInactive: true) is { } star) InsertStar(star);
    }

    private void AddTasks(MissionCondition condition, List<PilotTask> into, Mission mission)
    {
        switch (condition)
        {
            case ConditionWaypoints waypoints:
                foreach (var w in waypoints.Waypoints) into.Add(TaskOf(w));
                break;
            case DropCargoCondition drops:
                var water = mission.Node.GetComponentInChildren<FirefightMissionSetup>(includeInactive: true) != null || mission.Node.GetComponent<FirefightMissionSetup>() != null;
                foreach (var t in drops._triggers)
                {
                    var box = t.Node.GetComponent<BoxCollider>();
                    var half = box != null ? MathF.Min(box.Size.X * t.Node.LossyScale.X, box.Size.Z * t.Node.LossyScale.Z) * 0.5f : 18f;
                    into.Add(new PilotTask(water ? TaskKind.Water : TaskKind.Crate, t.Node.Position, halfWidth: half)
                    {
                        Node = t.Node, Height = water ? 42f : 60f, Label = t.Node.Name,
                    });
                }
                break;
            case ConditionSequence sequence:
                foreach (var stage in sequence._stages) AddTasks(stage, into, mission);
                break;
        }
    }

    private static PilotTask TaskOf(MissionWaypoint w)
    {
        var node = w.Node;
        var box = node.GetComponent<BoxCollider>();
        var size = box != null ? box.Size * node.LossyScale : new Vector3(20f);
        var centre = box != null ? node.TransformPoint(box.Center) : node.Position;
        var heading = Mathf.NormalizeAngle360(node.EulerAngles.Y);
        // a landing volume rises from its node's surface (a deck, the ground); a hover volume is centred on its point
        if (w is LandWaypoint && box != null && box.Center.Y <= 0f)
            return new PilotTask(TaskKind.Hover, centre, null, MathF.Min(size.X, size.Z) * 0.5f, size.Y * 0.5f) { Node = node, Label = node.Name };
        if (w is LandWaypoint)
            return new PilotTask(TaskKind.Land, node.Position, heading, size.X * 0.5f, size.Y * 0.5f) { Node = node, Length = size.Z, Label = node.Name };
        // a gate is thin along its heading
        if (size.Z < size.X * 0.5f)
            return new PilotTask(TaskKind.Gate, centre, heading, size.X * 0.5f, size.Y * 0.5f) { Node = node, Label = node.Name };
        return new PilotTask(TaskKind.Pass, centre, null, MathF.Min(size.X, size.Z) * 0.5f, size.Y * 0.5f) { Node = node, Label = node.Name };
    }

    /// <summary>Puts the star where it costs the least detour: before the task whose leg passes closest.</summary>
    private void InsertStar(Star star)
    {
        var point = star.Node.Position;
        var task = new PilotTask(TaskKind.Pass, point, null, 5f, 5f) { Node = star.Node, Label = "star" };
        var previous = _state!.Position;
        var best = 0;
        var bestCost = float.PositiveInfinity;
        for (var i = 0; i <= _tasks.Count; i++)
        {
            // never after a final landing
            if (i == _tasks.Count && i > 0 && _tasks[i - 1].Kind == TaskKind.Land) break;
            var cost = i < _tasks.Count
                ? Flat(previous - point) + Flat(point - _tasks[i].Point) - Flat(previous - _tasks[i].Point)
                : Flat(previous - point);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = i;
            }
            if (i < _tasks.Count) previous = _tasks[i].Point;
        }
        if (Plan.StarBefore is { } before && _tasks.FindIndex(t => t.Index == before) is >= 0 and var planned)
            best = planned;
        // a star on the line into a gate or a drop run is flown along that line, as part of the same run
        var next = best < _tasks.Count ? _tasks[best] : null;
        var from = best > 0 ? _tasks[best - 1].Point : _state.Position;
        var runHeading = next == null ? null : next.Kind == TaskKind.Gate ? next.Heading
            : next.Kind is TaskKind.Water or TaskKind.Crate
                ? Plan.RunHeading.TryGetValue(next.Index, out var plannedHeading) ? plannedHeading : PilotState.HeadingOf(next.Point.X - from.X, next.Point.Z - from.Z)
                : (float?)null;
        if (next != null && runHeading is { } h)
        {
            var dir = PilotState.Direction(h);
            var d = new Vector2(point.X - next.Point.X, point.Z - next.Point.Z);
            var along = Vector2.Dot(d, dir);
            var cross = Vector2.Dot(d, new Vector2(dir.Y, -dir.X));
            if (along < -200f && MathF.Abs(cross) < 40f)
                task = new PilotTask(TaskKind.Gate, point, h, 5f, 5f) { Node = star.Node, Label = "star" };
        }
        _tasks.Insert(best, task);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>The task being flown: the first one not yet done. A fire still burning after its water fell is flown again.</summary>
    private PilotTask? Current(double time)
    {
        for (var i = _watching.Count - 1; i >= 0; i--)
        {
            var (fire, at) = _watching[i];
            if (time < at) continue;
            _watching.RemoveAt(i);
            if (!fire.Gone && _tasks.Count < 60)
            {
                _tasks.Add(fire.Again());
                Note(time, $"again: {fire}");
            }
        }
        for (var i = _current; i < _tasks.Count; i++)
            if (!_tasks[i].Gone) _tasks[i].Seen = true;
        while (_current < _tasks.Count)
        {
            var task = _tasks[_current];
            var done = task.Kind switch
            {
                TaskKind.Via => Flat(task.Point - _state!.Position) < 150f,
                // a drop is done once released; a missed fire is attacked again after the water has fallen
                TaskKind.Water or TaskKind.Crate => task.Gone || (_released == task && time - _releasedAt > 0.5),
                _ => task.Gone && task.Seen,
            };
            if (!done) return task;
            if (task.Kind == TaskKind.Water && !task.Gone) _watching.Add((task, time + 6.0));
            Note(time, $"done: {task}");
            _current++;
            _released = null;
        }
        return null;
    }

    /// <summary>Gives up a task the mission can do without (a missed star).</summary>
    public void Skip(PilotTask task, double time)
    {
        var index = _tasks.IndexOf(task);
        if (index < _current) return;
        _tasks.RemoveAt(index);
        Note(time, $"left out: {task}");
    }

    /// <summary>Presses the drop key over a fire or a zone (once a run: the water button locks for a second).</summary>
    public void Release(double time, PilotTask task)
    {
        if (_released == task || time - _releasedAt < 1.1) return;
        _released = task;
        _releasedAt = time;
        _recorder.Press(time, DropControl.DropKey, Engine.Current);
        Note(time, $"released over {task.Label} at {_state!.Height:F0} m, {_state.Speed:F1} m/s");
    }

    /// <summary>The heading the plan asks for a run over <paramref name="task"/>, if any.</summary>
    public float? RunHeadingFor(PilotTask task)
    {
        return task.Index >= 0 && Plan.RunHeading.TryGetValue(task.Index, out var h) ? h : null;
    }
}
