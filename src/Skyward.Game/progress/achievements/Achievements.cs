using Skyward.Game.Flight;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Physics;
using System.Numerics;

namespace Skyward.Game.Progress;

/// <summary>
/// The tracker's thresholds and the objects it watches: outside the menu it finds the "Airplane" with its flight
/// model and body and the game manager's progress. What it watches is evaluated by the flight recorder
/// (<see cref="FlightAchievementRecorder"/>); the hooks here only remember or log.
/// </summary>
public class Achievements : Component
{
    public int levelAmount = 50;
    public float reachSpeed = 120f;
    public float reachHeight = 10000f;
    public float reachGforce = 4f;
    public float reachLowHeight = 5f;
    public float reachKarman = 100000f;
    public float dropDistance = 1000f;
    public float diveSpeed = 135f;

    public List<List<int>> campaigns = new();
    public Node? aircraft;
    public GAircraft? _Aircraft;
    public RigidBody? rb;
    public Node? cargo;
    public Vector3 dropPos;
    public GameProgress? gameProgress;
    public int starAmount;
    public bool isIngame;
    public int score;
    public List<bool> proBools = new();

    private string _scene = "";

    protected override void Start()
    {
        if (Engine.Current.Scenes.ActiveScene.Name != GameManager._menuSceneName)
        {
            aircraft = Node.Find("Airplane");
            _Aircraft = aircraft?.GetComponent<GAircraft>();
            rb = aircraft?.GetComponent<RigidBody>();
            gameProgress = Node.Find("GameManager")?.GetComponent<GameProgress>();
            isIngame = true;
        }
        starAmount = levelAmount * 3;
    }

    protected override void Update() => _scene = Engine.Current.Scenes.ActiveScene.Name;

    public void OnLevelComplete() { }

    public void OnBuyAircraft() { }

    public void OnDeath() { }

    public void OnDrop()
    {
        if (cargo != null) dropPos = cargo.Position;
        Log.Info("Achievements.OnDrop() " + dropPos);
    }
}
