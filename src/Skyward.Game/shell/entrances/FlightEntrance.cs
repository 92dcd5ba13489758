using Skyward.Platform.Core;

namespace Skyward.Game.Shell;

/// <summary>
/// Entry of the flight scene's shell: the menu's music stops (the flight scene plays its own), the in-flight
/// panel shows, and a second later the host hears that a flight began.
/// </summary>
public class FlightEntrance : Component
{
    protected override void Start()
    {
        Flow.BKMusic.existingInstance?.StopMusic();
        UIManager.Instance.ShowPanel<GamePanel>();
        Invoke(() => ClientIdeSystem.Control(ClientIde.ReqOperate, "2"), 1f);
    }
}
