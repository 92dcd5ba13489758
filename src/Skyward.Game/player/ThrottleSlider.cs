using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Game.Flow;

namespace Skyward.Game.Player;

/// <summary>Writes the throttle slider's value into the flight model of the scene's player aircraft.</summary>
public class ThrottleSlider : Component
{
    public GameScene? gameScene;

    protected override void Awake()
    {
        gameScene ??= FindFirst<GameScene>();
        if (gameScene == null) Log.Error("No aircraft.");
    }

    public void OnValueChanged(float value)
    {
        var aircraft = gameScene?.aircraft;
        if (aircraft == null) return;
        aircraft.inputThrottle_output = value;
    }
}
