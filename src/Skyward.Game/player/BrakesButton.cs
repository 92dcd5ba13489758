/*
 * Holds two brake paths at full from pointer down to pointer up: the aircraft's brake channel and
 * the controller's input, which becomes body drag only near the ground; either target may be
 * unset.
 */
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Player;

/// <summary>Hold-to-brake button: wheel brakes and the brake drag together.</summary>
public class BrakesButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Aircraft? _aircraft;
    public BrakeController? _brakeController;

    public void OnPointerDown(PointerEventData eventData) => OnButtonPressed();
    public void OnPointerUp(PointerEventData eventData) => OnButtonReleased();

    public void OnButtonPressed()
    {
        if (_aircraft != null) _aircraft.Brakes = 1f;
        // Exactly 1, because the controller's IsBraking tests for equality with 1.
        if (_brakeController != null) _brakeController._brakeInput = 1f;
    }

    public void OnButtonReleased()
    {
        if (_aircraft != null) _aircraft.Brakes = 0f;
        if (_brakeController != null) _brakeController._brakeInput = 0f;
    }
}
