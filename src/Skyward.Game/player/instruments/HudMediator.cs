using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Game.Player.Visuals;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player.Instruments;

/// <summary>
/// Wires the head-up display to the flight when it starts: reports the start of the flight, hands the mission
/// flown the display's timer and charge counter, shows the brakes button only while the gear is down, and
/// locks the gear toggle while the gear is moving (the gear animation is looked for a second after the start,
/// once the aircraft is in place).
/// </summary>
public partial class HudMediator : Component
{
    public const float GearLookupDelay = 1f;

    public BrakesButton? _brakeButton;
    public LandingGearsToggle? _landingGearsToggle;
    public GearAnimation? _gearAnimation;
    public Toggle? _toggle;
    public GameManager? _gameManager;

    /// <summary>The display's timer, charge counter and its count, handed to the mission flown when it has none.</summary>
    public TimerLabel? _timerLabel;
    public Node? _chargeCounter;
    public Text? _chargeLabel;

    private Action<bool>? _onGearState;
    private Action? _onAnimationStarted;
    private Action? _onAnimationDone;
    private bool _subscribedToToggle;
    private bool _subscribedToAnimation;

    /// <summary>The tutorial's part of the start: found and shown when not yet completed (false stops the set-up).</summary>
    partial void StartTutorial(ref bool ok);

    /// <summary>Takes the tutorial panel away once it has been completed.</summary>
    partial void HideTutorial();

    /// <summary>Bound to the tutorial's started event.</summary>
    public void TutorialStarted() => AnalyticEvents.Tutorial(MissionAction.Started);

    /// <summary>Bound to the tutorial's completed event: it is stored as done, so later flights do not show it.</summary>
    public void TutorialCompleted()
    {
        AnalyticEvents.Tutorial(MissionAction.Ended);
        GameManager.TutorialCompleted = true;
        HideTutorial();
    }

    protected override void Awake()
    {
        _gameManager = GameManager.Find();
        if (_gameManager == null)
        {
            Log.Error("_gameManager");
            return;
        }
        var ok = true;
        StartTutorial(ref ok);
        if (!ok) return;

        BindMission();

        if (GameManager.CurrentMission == 0) AnalyticEvents.FreeFlight(MissionAction.Started);
        else if (GameManager.CurrentMissionInfo is { } info)
            AnalyticEvents.Mission(info._title.English, MissionAction.Started, MissionResult.Failed);

        // the on-screen controls are a template of their own: found in the scene when not set
        _landingGearsToggle ??= FindFirst<LandingGearsToggle>(includeInactive: true);
        _brakeButton ??= FindFirst<BrakesButton>(includeInactive: true);
        _toggle = _landingGearsToggle?.Node.GetComponent<Toggle>();
        if (_landingGearsToggle != null)
        {
            _onGearState ??= OnLandingGearStateChanged;
            _landingGearsToggle.OnStateChanged += _onGearState;
            _subscribedToToggle = true;
        }
        Invoke(FindGearAnimation, GearLookupDelay);
    }

    /// <summary>
    /// The mission objects are made before the display and wake only when the mission starts: its time limits
    /// and charge counters get this display's widgets where they have none of their own.
    /// </summary>
    private void BindMission()
    {
        var mission = MissionManager.Find()?.MissionAt(GameManager.CurrentMission);
        if (mission == null) return;
        foreach (var timer in mission.GetComponentsInChildren<TimeCondition>(includeInactive: true)) timer._label ??= _timerLabel;
        foreach (var counter in mission.GetComponentsInChildren<WaterIndicator>(includeInactive: true))
        {
            counter._indicatorGO ??= _chargeCounter;
            counter._label ??= _chargeLabel;
        }
    }

    private void FindGearAnimation()
    {
        _gearAnimation ??= FindFirst<GearAnimation>();
        if (_gearAnimation == null) return;
        _onAnimationDone ??= OnLandingGearAnimationDone;
        _onAnimationStarted ??= OnLandingGearAnimationStarted;
        _gearAnimation.OnAnimationDone += _onAnimationDone;
        _gearAnimation.OnAnimationStarted += _onAnimationStarted;
        _subscribedToAnimation = true;
    }

    /// <summary>A plane put in place of a wreck brings its own gear animation: the lock follows it.</summary>
    protected override void Update()
    {
        if (!_subscribedToAnimation || _gearAnimation is not { IsDestroyed: true }) return;
        _gearAnimation.OnAnimationDone -= _onAnimationDone;
        _gearAnimation.OnAnimationStarted -= _onAnimationStarted;
        _subscribedToAnimation = false;
        _gearAnimation = null;
        OnLandingGearAnimationDone();
        FindGearAnimation();
    }

    public void OnLandingGearStateChanged(bool state) => _brakeButton?.Node.SetActive(state);

    public void OnLandingGearAnimationStarted()
    {
        if (_toggle != null) _toggle.Interactable = false;
    }

    public void OnLandingGearAnimationDone()
    {
        if (_toggle != null) _toggle.Interactable = true;
    }

    protected override void OnDisable()
    {
        if (_subscribedToToggle && _landingGearsToggle != null && _onGearState != null)
            _landingGearsToggle.OnStateChanged -= _onGearState;
        _subscribedToToggle = false;
        if (_subscribedToAnimation && _gearAnimation != null)
        {
            _gearAnimation.OnAnimationDone -= _onAnimationDone;
            _gearAnimation.OnAnimationStarted -= _onAnimationStarted;
        }
        _subscribedToAnimation = false;
    }
}
