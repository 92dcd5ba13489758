using Skyward.Game.Flow;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>
/// The flight scene's missions, one object per mission index (index 0 is free flight and has none), and the
/// radar's icon table by <see cref="MissionType"/>. At creation it picks the mission of the game's current
/// mission index and has the player aircraft placed on that mission's spawn point at once, before the
/// instruments look for it; when the scene starts it binds the mission to the aircraft and activates it. The
/// radar subscribes to the mission at creation, so it hears the landmarks published as the mission activates.
/// </summary>
public class MissionManager : Component
{
    public const string Tag = "MissionManager";

    /// <summary>Mission objects by mission index; an entry may be empty (free flight, a mission not built).</summary>
    public List<Node?> _missions = new();

    /// <summary>Radar icons and blip colours by <see cref="MissionType"/> value.</summary>
    public List<MissionMeta> Meta = new();

    /// <summary>The scene-wide objects a mission needs while it runs (the sea's crash volume), activated with it.</summary>
    public List<Node> _missionWorld = new();

    private Mission? _current;
    private int _index;

    /// <summary>The mission being flown, if the current index has one.</summary>
    public Mission? CurrentMission => _current;

    /// <summary>The mission object of an index, or null outside the list.</summary>
    public Node? MissionAt(int index) => index >= 0 && index < _missions.Count ? _missions[index] : null;

    /// <summary>The meta entry of a landmark kind, or null when the table has none for it.</summary>
    public MissionMeta? MetaOf(MissionType type) => (int)type >= 0 && (int)type < Meta.Count ? Meta[(int)type] : null;

    /// <summary>The mission manager of the scene (the object tagged "MissionManager").</summary>
    public static MissionManager? Find() => Node.FindWithTag(Tag)?.GetComponent<MissionManager>() ?? FindFirst<MissionManager>();

    protected override void Awake()
    {
        _index = GameManager.CurrentMission;
        var node = MissionAt(_index);
        _current = node?.GetComponent<Mission>();
        if (_index != 0 && _current == null)
        {
            Log.Error(node == null ? $"No mission {_index}: free flight." : $"Mission object '{node.Name}' has no Mission: free flight.");
            GameManager.CurrentMission = 0;
            GameManager.CurrentMissionInfo = GameManager.Find()?.Catalogue?.At(0);
            _index = 0;
        }
        var spawner = FindFirst<FreeFlightSpawner>();
        if (_current != null && spawner != null)
        {
            if (_current._spawnPoint != null) spawner.spawnPoint = _current._spawnPoint;
            else Log.Error("Mission has no spawn point.");
        }
        // the aircraft is there before anything else in the scene looks for it
        spawner?.SpawnIfAbsent();
    }

    protected override void Start()
    {
        if (_current == null) return;
        var player = Player();
        if (player != null) Bind(_current, player);
        else Log.Error("Mission has no player.");
        foreach (var n in _missionWorld)
            if (n != null) n.SetActive(true);
        MissionRecord.Begin(_index);
        _current.Node.SetActive(true);
    }

    /// <summary>The player aircraft: the node tagged "Player" (its facade's object).</summary>
    private static Node? Player()
    {
        var found = Node.FindWithTag("Player");
        return found?.GetComponentInParent<Aircraft>()?.Node ?? found;
    }

    /// <summary>Points every field of the mission's objects that refers to the player aircraft at <paramref name="player"/>.</summary>
    public static void Bind(Mission mission, Node player)
    {
        mission._player = player;
        var facade = player.GetComponent<Aircraft>();
        foreach (var crash in mission.Node.GetComponentsInChildren<ConditionCrash>(includeInactive: true))
            crash._aircraft ??= facade;
        foreach (var binder in mission.Node.GetComponentsInChildren<IPlayerBound>(includeInactive: true))
            binder.BindPlayer(player);
    }
}

/// <summary>A mission part that needs the player aircraft (a crate hung under it, a water gun on it).</summary>
public interface IPlayerBound
{
    void BindPlayer(Node player);
}
