using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Game.Player;
using Skyward.Game.Progress;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Missions;

/// <summary>
/// A small flight scene for mission tests: a game manager with a catalogue (prizes 500, 250, 750 unless told),
/// a player aircraft (a 2 m box with the flight model and its facade, no gravity, never crashing by itself),
/// the game's content (templates by path), and builders for missions, conditions and trigger volumes. Time runs in frames of one fixed step.
/// </summary>
internal sealed class MissionWorld : IDisposable
{
    public const int MissionId = 3;

    private readonly GameWorld _world;

    public MissionWorld(int[]? prizes = null)
    {
        Flight.FlightScene.ResetStatics();
        _world = new GameWorld();
        // the game's own templates (the outcome panel, the mission parts)
        new ContentLoader(ContentRoot.Find()).AttachTo(_world.Engine);
        Manager = GameObjects.LiveGameManager(missions: 10, prizes: prizes ?? [500, 250, 750]);
        Manager.GetProgress()!.Init();
        GameManager.CurrentMission = MissionId;
        GameManager.CurrentMissionInfo = Manager.Catalogue!.At(MissionId);
        Player = BuildPlayer();
    }

    public Engine Engine => _world.Engine;
    public GameManager Manager { get; }
    public Gold Gold => Manager.GetGold()!;
    public GameProgress Progress => Manager.GetProgress()!;
    public Node Player { get; }
    public Aircraft Facade => Player.GetComponent<Aircraft>()!;
    public RigidBody Body => Player.GetComponent<RigidBody>()!;
    public float Dt => Engine.Time.FixedDeltaTime;
    public float Time => Engine.Time.GameTime;

    private static Node BuildPlayer()
    {
        var root = new Node("Airplane") { Tag = "Player", LocalPosition = new Vector3(0, 500, -1000) };
        var body = root.AddComponent<RigidBody>();
        body.Mass = 1000f;
        body.UseGravity = false;
        root.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        root.AddComponent<GAircraft>().crashType = GAircraft.TCrashType.none;
        root.AddComponent<Aircraft>();
        Engine.Current.Scenes.ActiveScene.AddRoot(root);
        return root;
    }

    /// <summary>Gives the player its crash sounds as the flight scene does: a sound manager under "Visual models".</summary>
    public SoundManager Sounds()
    {
        var models = Node.Create("Visual models", Player);
        var manager = models.AddComponent<SoundManager>();
        foreach (var (name, clip) in new[] { ("Crash", "Sounds/Crash"), ("Crash water", "Sounds/CrashWater") })
        {
            var source = Node.Create(name, models).AddComponent<Platform.Audio.AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = Platform.Scenes.Resources.Load<Platform.Audio.AudioClip>(clip);
            if (name == "Crash") manager.crash = source;
            else manager.crashWater = source;
        }
        return manager;
    }

    /// <summary>An inactive mission object with a spawn point at (0, 100, 0) facing north; conditions are added by the test.</summary>
    public Mission Mission(string name = "Mission")
    {
        var node = new Node(name);
        node.SetActive(false);
        Engine.Scenes.ActiveScene.AddRoot(node);
        var mission = node.AddComponent<Mission>();
        var spawn = Node.Create("Spawn", node);
        spawn.Position = new Vector3(0, 100, 0);
        mission._spawnPoint = spawn;
        mission._player = Player;
        return mission;
    }

    /// <summary>Adds a condition of type <typeparamref name="T"/> to the (still inactive) mission.</summary>
    public static T Add<T>(Mission mission, MissionCondition.ConditionType type) where T : MissionCondition, new()
    {
        var condition = mission.Node.AddComponent<T>();
        condition.Type = type;
        return condition;
    }

    /// <summary>A static trigger box of <paramref name="size"/> at <paramref name="position"/> under <paramref name="parent"/>, with component <typeparamref name="T"/>.</summary>
    public static T Volume<T>(Node parent, string name, Vector3 position, Vector3 size, bool active = true) where T : Component, new()
    {
        var node = Node.Create(name, parent);
        node.SetActive(active);
        node.Layer = LayerMask.IgnoreRaycastLayer;
        node.Position = position;
        var box = node.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return node.AddComponent<T>();
    }

    /// <summary>Activates the mission as the mission manager would: bound to the player, then enabled.</summary>
    public void Start(Mission mission)
    {
        MissionManager.Bind(mission, Player);
        MissionRecord.Begin(MissionId);
        mission.Node.SetActive(true);
    }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Engine.Tick(Dt);
    }

    /// <summary>Runs frames until <paramref name="until"/> holds, at most <paramref name="seconds"/> of game time; true when it held.</summary>
    public bool RunUntil(Func<bool> until, float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            if (until()) return true;
            Frames();
        }
        return until();
    }

    /// <summary>Puts the player at <paramref name="position"/> moving with <paramref name="velocity"/>.</summary>
    public void Fly(Vector3 position, Vector3 velocity)
    {
        Player.Position = position;
        Body.Velocity = velocity;
    }

    public IEnumerable<string> Errors => Engine.Log.Errors;

    public void Dispose()
    {
        _world.Dispose();
        Flight.FlightScene.ResetStatics();
    }
}
