using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Time;

namespace Skyward.Game.Shell;

/// <summary>
/// Entry of the menu: the game runs, the menu music plays (on from the start scene, again after a flight), the
/// home panel shows over the hangar, the starter pack is offered while it is unclaimed, and half a second later
/// the host hears that the menu was entered.
/// </summary>
public class HomeEntrance : Component
{
    public string music = "Sounds/BGM";

    protected override void Start()
    {
        Time.TimeScale = 1f;
        BKMusic.instance.ContinueMusic(music);
        UIManager.Instance.ShowPanel<MainPanel>();
        if (!PackPanel.IsClaimed) UIManager.Instance.ShowPanel<PackPanel>();
        Invoke(() => ClientIdeSystem.Control(ClientIde.ReqOperate, "1"), 0.5f);
    }
}
