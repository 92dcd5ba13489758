using System.Numerics;
using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Missions;

/// <summary>
/// A mission in the flight scene: an object carrying this component and its conditions. When the object is
/// activated the mission listens to its WIN and LOSE conditions and puts the player aircraft on its spawn
/// point; the first deciding condition to be met ends it, paying stars and gold into the progress model and
/// showing the outcome, and the object is deactivated, so a mission ends at most once. Along the way its
/// conditions publish landmarks (waypoints, drop zones) for the radar.
/// </summary>
public class Mission : Component
{
    /// <summary>The player aircraft's object (bound by the flight scene when it places the aircraft).</summary>
    public Node? _player;

    /// <summary>Where the player aircraft starts: the point its wheels (or skids) stand on, and its heading.</summary>
    public Node? _spawnPoint;

    /// <summary>Raised with the mission as sender for every landmark added.</summary>
    public event EventHandler<LandmarkMessageEvent>? OnAddLandMark;

    /// <summary>Raised with the mission as sender for every landmark removed (the message carries the id only).</summary>
    public event EventHandler<LandmarkMessageEvent>? OnRemoveLandMark;

    private readonly List<(MissionCondition Condition, Action<bool> Handler)> _subscriptions = new();
    private readonly List<LandmarkMessageEvent> _landmarks = new();
    private Action<bool>? _win, _lose;
    private bool _ended;

    /// <summary>The landmarks published and not yet removed, in the order they were added.</summary>
    public IReadOnlyList<LandmarkMessageEvent> Landmarks => _landmarks;

    /// <summary>Whether the mission has been won or lost.</summary>
    public bool HasEnded => _ended;

    /// <summary>The outcome once ended: true won, false lost; null while running.</summary>
    public bool? Outcome { get; private set; }

    protected override void OnEnable()
    {
        _win ??= Win;
        _lose ??= Lose;
        foreach (var condition in Node.GetComponents<MissionCondition>())
        {
            var handler = condition.Type switch
            {
                MissionCondition.ConditionType.WIN => _win,
                MissionCondition.ConditionType.LOSE => _lose,
                _ => null,
            };
            if (handler == null) continue;
            condition.ConditionStatusChanged += handler;
            _subscriptions.Add((condition, handler));
        }
        PlacePlayer();
    }

    protected override void OnDisable()
    {
        foreach (var (condition, handler) in _subscriptions) condition.ConditionStatusChanged -= handler;
        _subscriptions.Clear();
    }

    /// <summary>Moves the player aircraft onto the spawn point, standing on its wheels, at rest.</summary>
    private void PlacePlayer()
    {
        if (_player == null)
        {
            Log.Error("Mission has no player.");
            return;
        }
        if (_spawnPoint == null)
        {
            Log.Error("Mission has no spawn point.");
            return;
        }
        var (position, rotation) = StandingPose(_player, _spawnPoint);
        if (Vector3.DistanceSquared(_player.Position, position) < 1e-6f && Quaternion.Dot(_player.Rotation, rotation) > 0.999999f) return;
        _player.SetPositionAndRotation(position, rotation);
        if (_player.GetComponent<RigidBody>() is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    /// <summary>The pose that stands <paramref name="aircraft"/> on <paramref name="spawnPoint"/> as the free-flight spawner would.</summary>
    public static (Vector3 Position, Quaternion Rotation) StandingPose(Node aircraft, Node spawnPoint, float clearance = 0.02f)
    {
        var rotation = spawnPoint.Rotation;
        var lift = -FreeFlightSpawner.LowestPoint(aircraft) + clearance;
        return (spawnPoint.Position + Vector3.Transform(new Vector3(0f, lift, 0f), rotation), rotation);
    }

    /// <summary>Handler of WIN conditions; the status is not consulted.</summary>
    public void Win(bool status) => EndMission(true);

    /// <summary>Handler of LOSE conditions; the status is not consulted.</summary>
    public void Lose(bool status) => EndMission(false);

    /// <summary>
    /// Ends the mission: a win unlocks star 0, and star 2 unless the flight was a restart, pays the first and
    /// third prizes (on every win) and counts a victory; a loss plays the crash sound. Then the outcome is
    /// shown and the mission object deactivated.
    /// </summary>
    public void EndMission(bool win)
    {
        if (_ended) return;
        _ended = true;
        Outcome = win;
        var manager = GameManager.Find();
        var missionId = GameManager.CurrentMission;
        var paid = 0;
        if (manager == null) Log.Error("No game manager: the mission's result is not stored.");
        if (win)
        {
            if (manager != null)
            {
                // the stars, the prize and the victory are saved together: a crash leaves all or none
                using var reward = ProgressTransaction.Begin($"the reward of mission {missionId}");
                var progress = manager.GetProgress();
                if (progress == null) Log.Error("No game progress: the mission's stars are not stored.");
                progress?.UnlockStar(missionId, 0);
                if (!GameManager.DidRestart) progress?.UnlockStar(missionId, 2);
                var info = GameManager.CurrentMissionInfo;
                if (info == null) Log.Error("No current mission info: no prize is paid.");
                else paid = info._objective1Prize + info._objective3Prize;
                if (manager.GetGold() is { } gold) gold.Add(paid);
                else if (paid != 0) Log.Error("No gold counter: the prize is not paid.");
                GameManager.Victories = GameManager.Victories + 1;
                reward.Commit();
            }
        }
        else
        {
            CrashSounds.Play(_player, water: false, lookUnderVisualModels: false);
        }
        MissionRecord.Current?.Ended(this, win, paid);
        MissionOutcome.Show(this, win, paid);
        Node.SetActive(false);
    }

    /// <summary>Publishes a landmark (the radar shows it) and keeps it until it is removed.</summary>
    public void AddLandMark(string ID, Vector3 position, MissionType type)
    {
        var message = new LandmarkMessageEvent(ID, position, type);
        _landmarks.Add(message);
        MissionRecord.Current?.LandmarkAdded(message);
        if (OnAddLandMark == null) return;
        Log.Info("Dispatching landmark");
        OnAddLandMark.Invoke(this, message);
    }

    /// <summary>Withdraws a landmark; the message carries the id only.</summary>
    public void RemoveLandMark(string ID)
    {
        var message = new LandmarkMessageEvent(ID);
        var index = _landmarks.FindIndex(l => l.MarkID == ID);
        if (index >= 0) _landmarks.RemoveAt(index);
        MissionRecord.Current?.LandmarkRemoved(ID);
        if (OnRemoveLandMark == null) return;
        Log.Info("Dispatching landmark removal");
        OnRemoveLandMark.Invoke(this, message);
    }
}
