/*
 * Rewrites the label each frame from the flight model's channels, and leaves the text alone while
 * the aircraft, its model or the label is missing.
 */
using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>Diagnostic label listing the control channels of the flight model.</summary>
public class AircraftDebugInfo : Component
{
    /// <summary>
    /// The sections serve positive, negative and zero values in turn, so a sign is shown and the
    /// width holds below 1000: 0.5 reads +000.500.
    /// </summary>
    private const string _format = "+000.000;-000.000;+000.000";
    public Aircraft? _aircraft;
    private Text? _label;

    protected override void Awake() => _label = Node.GetComponent<Text>();

    protected override void Update()
    {
        var a = _aircraft?.FlightModel;
        if (a == null || _label == null) return;
        _label.Content = "Elevator = " + F(a.inputElevator_output) + "\nAilerons = " + F(a.inputAilerons_output) +
                         "\nRudder = " + F(a.inputRudder_output) + "\nThrottle = " + F(a.inputThrottle_output) +
                         "\nBrakes = " + F(a.inputBrakes_output) + "\nGears = " + F(a.inputGears_output);
    }

    public static string F(float value) => value.ToString(_format, CultureInfo.InvariantCulture);
}
