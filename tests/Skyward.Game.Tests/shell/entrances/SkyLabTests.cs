using Skyward.Game.Shell;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests.Shell;

/// <summary>The sky lab (the flight kit's camera rig and painted sky) is reached from the home screen and left again.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SkyLabTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void The_home_screen_opens_the_sky_lab_with_no_panel_left_over_it_and_its_back_button_returns_home()
    {
        Flight.FlightScene.ResetStatics();
        var home = _w.LoadMenu();
        _w.Click(home, "Form/Sky lab");
        Assert.True(_w.RunUntilScene("Sandbox", 3), _w.Engine.Scenes.ActiveScene.Name);
        _w.Frames(40);
        Assert.DoesNotContain(_w.Panels.panelDic.Values, p => p.IsShowing);
        _w.Click(Node.Find("/Sandbox panel/Back")!);
        Assert.True(_w.RunUntilScene("MenuScene", 6), _w.Engine.Scenes.ActiveScene.Name);
        _w.Frames(2);
        Assert.True(_w.Panels.IsShown<MainPanel>());
    }
}
