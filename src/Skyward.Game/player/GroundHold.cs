using Skyward.Platform.Core;

namespace Skyward.Game.Player;

/// <summary>
/// Keeps the player aircraft standing where it is while something asks the player to read first (the
/// tutorial): from <see cref="Hold"/> to <see cref="Release"/>, every fixed step before the flight model runs,
/// an aircraft on or near the ground has its throttle closed and its brakes set, whatever the keys, the gamepad
/// or the on-screen controls ask. An aircraft in the air is never held, and neither is one a script flies (a
/// recorded timeline or a test pilot is its own pilot and flies on). Releasing, or a script taking over, lets the
/// brakes go.
/// </summary>
[ExecutionOrder(-50)]
public class GroundHold : Component
{
    public const string PlayerTag = "Player";

    private bool _holding;
    private bool _applied;
    private Aircraft? _aircraft;
    private BrakeController? _brakes;

    public void Hold() => _holding = true;

    public void Release()
    {
        _holding = false;
        Apply();
    }

    protected override void FixedUpdate() => Apply();

    /// <summary>Also after the frame's controls have run, so the throttle shown stays closed.</summary>
    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (!_holding && !_applied) return;
        var aircraft = Target();
        var scripted = aircraft != null && ScriptedPilot.Flies(aircraft.Node);
        if (_holding && aircraft != null && !scripted && (aircraft.IsGrounded || _brakes is { IsAllowedToBrake: true }))
        {
            aircraft.Throttle = 0f;
            aircraft.Brakes = 1f;
            _brakes?.SetBrakeInput(1f);
            _applied = true;
            return;
        }
        if (!_applied) return;
        // let go once: a script that takes over keeps its own brake channel, but not the hold's brake drag
        _applied = false;
        if (aircraft != null && !scripted) aircraft.Brakes = 0f;
        _brakes?.SetBrakeInput(0f);
    }

    /// <summary>The player aircraft, looked up again when it has been replaced (a wreck put back on the runway).</summary>
    private Aircraft? Target()
    {
        if (_aircraft is { IsDestroyed: false }) return _aircraft;
        _aircraft = Node.FindWithTag(PlayerTag)?.GetComponentInParent<Aircraft>();
        _brakes = _aircraft?.Node.GetComponent<BrakeController>();
        return _aircraft;
    }
}
