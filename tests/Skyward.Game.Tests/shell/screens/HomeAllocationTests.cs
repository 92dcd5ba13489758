using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Tests.Shell;

/// <summary>The hangar under the home panel, with the stamina timer counting, allocates nothing per frame.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HomeAllocationTests
{
    [Fact]
    public void The_menu_with_the_stamina_timer_running_allocates_nothing_per_frame()
    {
        using var w = new ShellWorld();
        w.LoadMenu();
        Game.Progress.PlaneOwnership.Grant(1);
        Game.Progress.PlaneOwnership.Use(1, 5); // the water bomber on the stand
        w.Shell.Brawns = 3; // below the maximum: the timer shows and counts
        w.Shell.SetGrantTime(w.Engine.Services.Now);
        w.Frames(120);
        // 20 frames (0.4 s) in a window: the timer's text changes at most once a second, and that text is made
        // on the seconds only, so a quiet window of the three has none
        Assert.Equal(0, AllocationMeter.QuietestWindow(() => w.Frames(20)));
    }
}
