using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Turns the analytics log on when it is created.</summary>
public class AnalyticsDebugger : Component
{
    protected override void Awake() => AnalyticsManager.SetDebugging(true);
}
