using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Flow;

/// <summary>Entry of the transit scene "LoadScene": after the loading panel, the flight scene.</summary>
public class LoadScene : TransitScene
{
    protected override string TargetScene => GameManager._gameSceneName;

    protected override void Continue()
    {
        Log.Info("关卡:" + (TransitPanels.host?.CurrentLevelId ?? 0));
        base.Continue();
    }
}
