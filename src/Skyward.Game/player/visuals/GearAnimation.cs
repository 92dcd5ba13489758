using System.Collections;
using Skyward.Game.Flight;
using Skyward.Platform.Core;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// The landing gear's motion as the rest of the game sees it: when the gear channel changes, the gear is
/// "deploying" for <see cref="deployTime"/> − 3 seconds (at least one frame), with an event at the start and
/// the end. A change while it runs is taken up once it is done. The legs themselves fold with the channel
/// through their pivots; this component times the motion, locks the gear control meanwhile (through the
/// HUD) and tells the <see cref="WheelEvent"/>s of its gear when the gear starts going down or is up.
/// </summary>
public class GearAnimation : Component
{
    /// <summary>What the wait is shorter than <see cref="deployTime"/> by.</summary>
    public const float WaitShortening = 3f;

    public GAircraft? _aircraft;
    public float wasDeployed;
    public float deployed;
    public float deployTime;
    public Node? wheels;

    public event Action? OnAnimationStarted;
    public event Action? OnAnimationDone;

    private readonly List<WheelEvent> _stateEvents = new();

    /// <summary>The gear is moving: a change is being played.</summary>
    public bool Deploying { get; private set; }

    protected override void Awake()
    {
        _aircraft = Node.GetComponentInParent<GAircraft>();
        if (_aircraft != null) wasDeployed = _aircraft.inputGears_output;
        Node.GetComponentsInChildren(_stateEvents, includeInactive: true);
    }

    protected override void Update()
    {
        if (_aircraft == null || Deploying) return;
        var channel = _aircraft.inputGears_output;
        if (channel == wasDeployed) return;
        Deploying = true;
        AnimationStarted();
        wasDeployed = channel;
        StartCoroutine(Deploy(lowering: channel > 0.5f));
    }

    public void AnimationStarted() => OnAnimationStarted?.Invoke();

    public void AnimationDone() => OnAnimationDone?.Invoke();

    private IEnumerator Deploy(bool lowering)
    {
        if (lowering) Enter(retracting: false);
        var wait = deployTime - WaitShortening;
        if (wait > 0f) yield return new Platform.Coroutines.WaitForSeconds(wait);
        else yield return null;
        if (!lowering) Enter(retracting: true);
        Deploying = false;
        AnimationDone();
    }

    /// <summary>The gear starts going down (false) or has come up (true): the wheel events of that state run.</summary>
    private void Enter(bool retracting)
    {
        foreach (var e in _stateEvents)
            if (e.isRetracting == retracting) e.OnStateEnter(this);
    }
}
