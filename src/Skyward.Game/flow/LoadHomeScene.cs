namespace Skyward.Game.Flow;

/// <summary>Entry of the transit scene "LoadHomeScene": after the loading panel, the menu.</summary>
public class LoadHomeScene : TransitScene
{
    protected override string TargetScene => GameManager._menuSceneName;
}
