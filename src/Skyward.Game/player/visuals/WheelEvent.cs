using Skyward.Platform.Core;

namespace Skyward.Game.Player.Visuals;

/// <summary>
/// Shows the visible wheels when the gear starts going down, or hides them once it is up
/// (<see cref="isRetracting"/>), as its <see cref="GearAnimation"/> enters that state.
/// </summary>
public class WheelEvent : Component
{
    public bool isRetracting;
    public Node? wheels;

    public void OnStateEnter(GearAnimation gear)
    {
        wheels = gear.wheels;
        wheels?.SetActive(!isRetracting);
    }
}
