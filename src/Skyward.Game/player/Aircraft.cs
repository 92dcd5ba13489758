using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Game.Flight;

namespace Skyward.Game.Player;

/// <summary>
/// The game-side facade over the player aircraft's flight model: plain reads and writes of its control
/// channels and crash flag. With no flight model on the node, reads return defaults and writes are ignored.
/// </summary>
public class Aircraft : Component
{
    private GAircraft? _aircraft;
    private bool _grounded;

    protected override void Awake()
    {
        _aircraft = Node.GetComponent<GAircraft>();
        if (_aircraft == null) Log.Error("No aircraft.");
    }

    /// <summary>The flight model this facade drives; null when the node has none.</summary>
    public GAircraft? FlightModel => _aircraft ??= Node?.GetComponent<GAircraft>();

    public float Elevator
    {
        get => FlightModel?.inputElevator_output ?? 0.5f;
        set { if (FlightModel is { } a) a.inputElevator_output = value; }
    }

    public float Ailerons
    {
        get => FlightModel?.inputAilerons_output ?? 0.5f;
        set { if (FlightModel is { } a) a.inputAilerons_output = value; }
    }

    public float Rudder
    {
        get => FlightModel?.inputRudder_output ?? 0.5f;
        set { if (FlightModel is { } a) a.inputRudder_output = value; }
    }

    public float Throttle
    {
        get => FlightModel?.inputThrottle_output ?? 0f;
        set { if (FlightModel is { } a) a.inputThrottle_output = value; }
    }

    public float Brakes
    {
        get => FlightModel?.inputBrakes_output ?? 0f;
        set { if (FlightModel is { } a) a.inputBrakes_output = value; }
    }

    public float LandingGears
    {
        get => FlightModel?.inputGears_output ?? 0f;
        set { if (FlightModel is { } a) a.inputGears_output = value; }
    }

    /// <summary>
    /// Pitch trim (the flight model's elevator trim, kept within its trim limits, −0.5 … 0.5 by default): every
    /// control that writes the elevator adds it to the stick, so a trimmed aircraft flies on with the stick let go.
    /// </summary>
    public float ElevatorTrim
    {
        get => FlightModel?.inputElevatorTrim ?? 0f;
        set { if (FlightModel is { } a) a.inputElevatorTrim = Math.Clamp(value, a.inputTrimMin, a.inputTrimMax); }
    }

    /// <summary>The elevator channel for a stick position (0.5 centred): the stick plus the trim, within 0..1.</summary>
    public float ElevatorFor(float stick) => Mathf.Clamp01(stick + ElevatorTrim);

    public float Flaps
    {
        get => FlightModel?.inputFlaps_output ?? 0f;
        set { if (FlightModel is { } a) a.inputFlaps_output = value; }
    }

    /// <summary>Whether a control surface or part of the aircraft follows the flaps channel.</summary>
    public bool HasFlaps => FlightModel?.HasPivotOn(GPivot.TAxisSource.flapsdown) ?? false;

    /// <summary>Whether the aircraft's gear retracts (a leg follows the gear channel); skids and fixed gear do not.</summary>
    public bool HasRetractableGear => FlightModel?.HasPivotOn(GPivot.TAxisSource.gearsdown) ?? false;

    public bool IsCrashed
    {
        get => FlightModel?.isCrashed ?? false;
        set { if (FlightModel is { } a) a.isCrashed = value; }
    }

    public bool IsGrounded
    {
        get => _grounded;
        set => _grounded = value;
    }
}
