using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Time;

namespace Skyward.Game.Shell;

/// <summary>Entry of the start scene: the game runs, the background music starts and the start panel fills its bar, then the menu follows.</summary>
public class StartEntrance : Component
{
    public string music = "Sounds/BGM";

    protected override void Start()
    {
        Time.TimeScale = 1f;
        BKMusic.instance.PlayMusic(music);
        UIManager.Instance.ShowPanel<StartPanel>();
    }
}
