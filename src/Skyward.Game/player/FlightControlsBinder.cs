using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>
/// Connects the on-screen flight controls to the player aircraft (the node tagged "Player") once it is there,
/// since the aircraft is placed only when the flight starts: the drag pad, the brakes button and the gear
/// toggle get its facade (and brake drag), and the aircraft gets stick steering from the on-screen stick. The
/// pad stays hidden until it has an aircraft to steer. Every frame the throttle slider and the gear toggle are
/// set, without raising their events, to what the aircraft's channels hold, so they also show what the
/// keyboard or a gamepad did; and the facade's grounded flag follows the wheels (the gear light blinks only
/// in the air). The trim indicator and trim buttons follow the same aircraft; the gear toggle and the flaps
/// button are shown only for an aircraft that has retracting gear or flaps, the brakes only on wheels.
/// </summary>
public class FlightControlsBinder : Component
{
    public JoystickTwo? rudderPad;
    public BrakesButton? brakesButton;
    public LandingGearsToggle? gearToggle;
    public Slider? throttle;
    public ThrottleSlider? throttleSlider;
    public TrimIndicator? trimIndicator;
    public TrimButton[] trimButtons = Array.Empty<TrimButton>();
    public FlapsButton? flapsButton;

    /// <summary>Shows the throttle in percent beside the slider (optional).</summary>
    public Text? throttleReadout;

    public Node? player;

    private Aircraft? _facade;
    private BrakeController? _brakeController;
    private readonly List<WheelCollider> _wheels = new();
    private int _shownPercent = int.MinValue;
    // the throttle's read-outs, made once each
    private static readonly NumberTexts s_percentTexts = new(static percent => percent.ToString(CultureInfo.InvariantCulture) + "%");

    protected override void Awake()
    {
        // the pad logs and disables itself when it starts without an aircraft: it waits for one, hidden
        if (rudderPad != null && rudderPad._aircraft == null) rudderPad.Node.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (player is not { IsDestroyed: false } || _facade is not { IsDestroyed: false })
        {
            var found = Node.FindWithTag("Player");
            var facade = found?.GetComponentInParent<Aircraft>();
            if (facade == null) return;
            Bind(facade);
        }
        Show();
    }

    /// <summary>Points every control at <paramref name="facade"/>'s aircraft.</summary>
    public void Bind(Aircraft facade)
    {
        _facade = facade;
        player = facade.Node;
        _brakeController = player.GetComponent<BrakeController>();
        _wheels.Clear();
        player.GetComponentsInChildren(_wheels);

        if (player.GetComponent<TiltControls>() == null)
        {
            var tilt = player.AddComponent<TiltControls>();
            if (ScriptedPilot.Flies(player)) tilt.Enabled = false;
        }
        if (rudderPad != null)
        {
            rudderPad._aircraft = facade;
            if (!rudderPad.Node.ActiveSelf) rudderPad.Node.SetActive(true);
            else rudderPad.Enabled = true;
        }
        if (brakesButton != null)
        {
            brakesButton._aircraft = facade;
            brakesButton._brakeController = _brakeController;
            // skids have no brakes
            brakesButton.Node.SetActive(_wheels.Count > 0);
        }
        if (gearToggle != null)
        {
            gearToggle._aircraft = facade;
            gearToggle.Node.SetActive(facade.HasRetractableGear);
        }
        if (flapsButton != null)
        {
            flapsButton._aircraft = facade;
            flapsButton.Node.SetActive(facade.HasFlaps);
        }
        if (trimIndicator != null) trimIndicator._aircraft = facade;
        foreach (var button in trimButtons) button._aircraft = facade;
        if (throttleSlider != null) throttleSlider.gameScene ??= FindFirst<Flow.GameScene>();
        Show();
    }

    /// <summary>Brings the slider, the toggle and the grounded flag up to the aircraft's state.</summary>
    private void Show()
    {
        if (_facade == null) return;
        if (throttle != null && throttle.Value != _facade.Throttle) throttle.SetValueWithoutNotify(_facade.Throttle);
        if (throttleReadout != null)
        {
            var percent = (int)MathF.Round(_facade.Throttle * 100f);
            if (percent != _shownPercent)
            {
                _shownPercent = percent;
                throttleReadout.Content = s_percentTexts[percent];
            }
        }

        _facade.IsGrounded = Grounded();

        if (gearToggle?._toggle is { } toggle)
        {
            var down = _facade.LandingGears > 0.5f;
            if (toggle.IsOn != down) gearToggle.ShowState(down);
        }
    }

    private bool Grounded()
    {
        if (_wheels.Count == 0) return _brakeController?.IsAllowedToBrake ?? false;
        foreach (var wheel in _wheels)
            if (wheel.IsGrounded) return true;
        return false;
    }
}
