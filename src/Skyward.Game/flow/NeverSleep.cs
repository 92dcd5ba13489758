using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Keeps the screen from dimming or sleeping.</summary>
public class NeverSleep : Component
{
    protected override void Start() => CurrentEngine.Services.KeepScreenOn = true;
}
