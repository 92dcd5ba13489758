using Skyward.Game.Shell;

namespace Skyward.Game.Tests.Shell;

[Collection(GameStaticsCollection.Name)]
public sealed class UIManagerTests
{
    [Fact]
    public void Smoke()
    {
        using var w = new ShellWorld();
        var panel = w.Panels.ShowPanel<BrawnPanel>();
        Assert.NotNull(panel);
        w.Frames(30);
        Assert.Empty(w.Engine.Log.Errors);
        Assert.Equal(1f, panel!.canvasGroup!.Alpha);
        w.Click(panel, "Form/Close");
        w.Frames(40);
        Assert.Null(w.Panels.FindPanel<BrawnPanel>());
    }
}
