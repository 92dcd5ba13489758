using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Scenes;
using Skyward.Platform.Storage;
using Skyward.Platform.Time;

namespace Skyward.Game.Progress;

/// <summary>
/// Keeps the records achievements are earned by, from the player aircraft's flight: time in the air, take-offs
/// and landings, the highest altitude, the fastest speed of each plane, the longest low pass and the hardest
/// pull; every few seconds (and when the scene ends) it stores them and marks the reached achievements of the
/// catalogue achieved.
/// </summary>
public class FlightAchievementRecorder : Component
{
    /// <summary>Resource path of the achievement catalogue.</summary>
    public string catalogue = "Progress/Achievements";

    /// <summary>Seconds between evaluations.</summary>
    public float evaluateEvery = 2f;

    /// <summary>
    /// Seconds between writes of the records to the preference file while flying (an achievement reached is
    /// written at once, and everything when the scene ends): a flight does not write the file every few seconds.
    /// </summary>
    public float saveEvery = 60f;

    /// <summary>Seconds in the air before a flight counts as a take-off.</summary>
    public float takeOffSeconds = 5f;

    /// <summary>Speed below which the aircraft is at rest after a landing.</summary>
    public float restSpeed = 1f;

    /// <summary>Speed below which a floating aircraft that came down on the water has landed there.</summary>
    public float waterTaxiSpeed = 8f;

    public float lowPassHeight = 5f;
    public float lowPassSpeed = 40f;

    /// <summary>Time constant of the load-factor filter, so a one-step spike is not a pull.</summary>
    public float gFilterSeconds = 0.3f;

    private readonly List<WheelCollider> _wheels = new();
    private readonly List<AchievementInfo> _achievements = new();
    private GAircraft? _aircraft;
    private RigidBody? _body;
    private WaterContact? _water;
    private int _plane;
    private float _airborneFor;
    private bool _flew;
    private float _lowPassFor;
    private float _g = 1f;
    private float _sinceEvaluation;

    // what happened since the records were last stored
    private float _pendingFlightTime;
    private int _pendingTakeOffs;
    private int _pendingLandings;
    private int _pendingWaterLandings;
    private float _bestAltitude = float.NegativeInfinity;
    private float _bestSpeed;
    private float _bestLowPass;
    private float _bestG;

    protected override void Start()
    {
        var template = Resources.Load<Node>(catalogue);
        template?.GetComponentsInChildren(_achievements, includeInactive: true);
    }

    protected override void FixedUpdate()
    {
        if (!Bind()) return;
        var a = _aircraft!;
        if (a.isCrashed)
        {
            _airborneFor = 0f;
            _flew = false;
            return;
        }
        var dt = Time.FixedDeltaTime;
        var grounded = false;
        foreach (var w in _wheels)
            if (w.IsGrounded) grounded = true;
        var floating = _water is { Floats: true, OnWater: true };
        grounded |= floating;
        var speed = _body!.Velocity.Length();

        if (!grounded)
        {
            _airborneFor += dt;
            _pendingFlightTime += dt;
            if (_airborneFor >= takeOffSeconds && !_flew)
            {
                _flew = true;
                _pendingTakeOffs++;
            }
        }
        else
        {
            _airborneFor = 0f;
            if (_flew && (speed < restSpeed || (floating && speed < waterTaxiSpeed)))
            {
                _flew = false;
                _pendingLandings++;
                if (floating) _pendingWaterLandings++;
            }
        }

        _bestAltitude = MathF.Max(_bestAltitude, a.Node.Position.Y);
        _bestSpeed = MathF.Max(_bestSpeed, speed);

        var low = !grounded && a.distanceToGround < lowPassHeight && speed > lowPassSpeed;
        _lowPassFor = low ? _lowPassFor + dt : 0f;
        _bestLowPass = MathF.Max(_bestLowPass, _lowPassFor);

        if (float.IsFinite(a.gaugesGs_output))
            _g += (a.gaugesGs_output - _g) * Math.Min(1f, dt / gFilterSeconds);
        _bestG = MathF.Max(_bestG, _g);
    }

    protected override void Update()
    {
        _sinceEvaluation += Time.UnscaledDeltaTime;
        if (_sinceEvaluation < evaluateEvery) return;
        _sinceEvaluationSpan = _sinceEvaluation;
        _sinceEvaluation = 0f;
        Evaluate();
    }

    protected override void OnDestroy()
    {
        Evaluate();
        if (Engine.HasCurrent && Engine.Current.Preferences.Dirty) PlayerPrefs.Save();
    }

    private float _sinceSave;
    private float _sinceEvaluationSpan;

    /// <summary>Stores the records and marks every reached achievement achieved; returns how many changed.</summary>
    public int Evaluate()
    {
        if (!Engine.HasCurrent) return 0;
        Flush();
        var changed = AchievementEvaluator.Update(_achievements);
        _sinceSave += _sinceEvaluationSpan;
        if ((changed > 0 || _sinceSave >= saveEvery) && Engine.Current.Preferences.Dirty)
        {
            PlayerPrefs.Save();
            _sinceSave = 0f;
        }
        return changed;
    }

    private void Flush()
    {
        AchievementStats.Add(TAchievementKind.flightTime, _pendingFlightTime);
        AchievementStats.Add(TAchievementKind.takeOffs, _pendingTakeOffs);
        AchievementStats.Add(TAchievementKind.landings, _pendingLandings);
        AchievementStats.Add(TAchievementKind.waterLandings, _pendingWaterLandings);
        AchievementStats.Best(TAchievementKind.altitude, _bestAltitude);
        AchievementStats.Best(TAchievementKind.planeSpeed, _bestSpeed, _plane);
        AchievementStats.Best(TAchievementKind.lowPass, _bestLowPass);
        AchievementStats.Best(TAchievementKind.gForce, _bestG);
        _pendingFlightTime = 0f;
        _pendingTakeOffs = _pendingLandings = _pendingWaterLandings = 0;
    }

    private bool Bind()
    {
        if (_aircraft is { IsDestroyed: false } && _body != null) return true;
        var player = Node.FindWithTag("Player");
        _aircraft = player?.GetComponentInParent<GAircraft>();
        _body = _aircraft?.Node.GetComponent<RigidBody>();
        _water = _aircraft?.Node.GetComponent<WaterContact>();
        if (_aircraft == null || _body == null) return false;
        Flush();
        _bestAltitude = float.NegativeInfinity;
        _bestSpeed = _bestLowPass = _bestG = 0f;
        _wheels.Clear();
        _aircraft.Node.GetComponentsInChildren(_wheels);
        var spawner = FindFirst<FreeFlightSpawner>();
        _plane = spawner?.plane ?? 0;
        _airborneFor = 0f;
        _flew = false;
        return true;
    }
}
