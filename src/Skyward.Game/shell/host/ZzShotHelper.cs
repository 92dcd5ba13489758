// INTERIM, never committed: ends the mission for screenshots.
using Skyward.Platform.Core;
namespace Skyward.Game.Shell;
public class ZzShotHelper : Component
{
    public int frame = 20;
    public bool win = true;
    private int _n;
    protected override void Update()
    {
        if (++_n != frame) return;
        FindFirst<Missions.Mission>()?.EndMission(win);
    }
}
