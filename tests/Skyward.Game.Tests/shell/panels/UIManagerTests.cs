/*
 * Exercises the panel registry through its whole cycle: ShowPanel builds a panel or raises the
 * existing one, HidePanel plays the way out and then destroys it, and GetPanel builds one without
 * showing it. Panels animate over several frames, so the tests call Frames to let a movement
 * finish, or run just a few frames to catch it halfway. Time scale is static, so the class shares
 * an xUnit collection with other tests on global state and does not run in parallel with them.
 */
using Skyward.Game.Shell;
using Skyward.Platform.Time;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell;

/// <summary>A panel type the build ships no template for.</summary>
public sealed class UnshippedPanel : BasePanel
{
    protected override void Init()
    {
    }
}

/// <summary>The panel registry: one panel per type on the persistent canvas, built on demand, gone when hidden.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UIManagerTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Showing_a_panel_twice_builds_it_once_and_puts_it_on_top_each_time()
    {
        var level = _w.Panels.ShowPanel<LevelPanel>()!;
        var shop = _w.Panels.ShowPanel<SkinShopPanel>()!;
        Assert.True(shop.Node.SiblingIndex > level.Node.SiblingIndex);
        Assert.Same(level, _w.Panels.ShowPanel<LevelPanel>());
        Assert.True(level.Node.SiblingIndex > shop.Node.SiblingIndex);
        // The panel's node carries the type's name, so one match on the canvas means the second
        // show built no duplicate.
        Assert.Single(_w.Panels.canvasTrans!.Children, n => n.Name == "LevelPanel");
    }

    [Fact]
    public void A_hidden_panel_is_destroyed_when_its_animation_ends_and_the_next_show_builds_a_new_one()
    {
        var first = _w.Panels.ShowPanel<LevelPanel>()!;
        _w.Frames(30);
        _w.Panels.HidePanel<LevelPanel>();
        Assert.Same(first, _w.Panels.FindPanel<LevelPanel>()); // still there while it drops out
        _w.Frames(30);
        Assert.True(first.IsDestroyed);
        Assert.Null(_w.Panels.FindPanel<LevelPanel>());
        var second = _w.Panels.ShowPanel<LevelPanel>()!;
        Assert.NotSame(first, second);
    }

    [Fact]
    public void The_pop_in_plays_on_real_time_and_ends_at_full_size_and_full_alpha_while_the_game_is_paused()
    {
        // At scale 0 scaled time stands still, so the panel can reach full alpha within the 30
        // frames just if its animation runs on real time.
        Time.TimeScale = 0f;
        var panel = _w.Panels.ShowPanel<BrawnPanel>()!;
        Assert.Equal(0f, panel.canvasGroup!.Alpha);
        _w.Frames(30);
        Assert.Equal(1f, panel.canvasGroup.Alpha);
        Assert.Equal(1f, panel.panelCanvasGroup!.Alpha);
        Assert.Equal(System.Numerics.Vector3.One, panel.formTransForm!.Node.LocalScale);
        // Called on the panel itself and with no callback, this ends with the node switched off;
        // the destroying seen elsewhere comes with the registry's HidePanel.
        panel.HidePanel(null);
        _w.Frames(30);
        Assert.False(panel.Node.ActiveSelf);
        Assert.Equal(0f, panel.canvasGroup.Alpha);
    }

    [Fact]
    public void Showing_a_panel_again_while_it_drops_out_keeps_it_and_a_panel_on_its_way_out_takes_no_clicks()
    {
        var panel = _w.Panels.ShowPanel<BrawnPanel>()!;
        _w.Frames(30);
        _w.Panels.HidePanel<BrawnPanel>();
        // Three frames leave the panel partway through its exit, which other tests give 30 frames
        // to finish.
        _w.Frames(3);
        var watch = ShellWorld.Part(panel, "Form/Watch").GetComponent<Button>()!;
        Assert.False(watch.IsInteractable());
        watch.Press(); // would ask for a video if the panel still took clicks
        Assert.DoesNotContain(_w.Engine.Services.Host.SentCommands, c => c.Command == "TestADShowVideo");

        Assert.Same(panel, _w.Panels.ShowPanel<BrawnPanel>());
        // Long enough for the interrupted exit to have ended, so a destroy still pending from
        // HidePanel would show up here.
        _w.Frames(60);
        Assert.False(panel.IsDestroyed);
        Assert.True(panel.IsShowing);
        Assert.Equal(1f, panel.canvasGroup!.Alpha);
        _w.Click(panel, "Form/Watch");
        Assert.Contains(_w.Engine.Services.Host.SentCommands, c => c == ("TestADShowVideo", "Brawns"));
    }

    [Fact]
    public void A_panel_without_a_template_is_not_shown_and_leaves_no_entry()
    {
        Assert.Null(_w.Panels.ShowPanel<UnshippedPanel>());
        Assert.Null(_w.Panels.GetPanel<UnshippedPanel>());
        Assert.Contains("UI/UnshippedPanel missing", _w.Engine.Log.Errors);
        // A failed build must not leave an empty entry behind, or later lookups would find a type
        // with no panel.
        Assert.Empty(_w.Panels.panelDic);
    }

    [Fact]
    public void Hiding_a_panel_that_is_not_there_does_nothing_and_getting_one_builds_it_hidden()
    {
        _w.Panels.HidePanel<PausePanel>();
        Assert.Empty(_w.Panels.panelDic);
        var home = _w.Panels.GetPanel<MainPanel>()!;
        Assert.False(home.Node.ActiveSelf);
        Assert.False(home.IsShowing);
        // Showing the home panel sends this command, so its absence proves that GetPanel built the
        // panel without running its show.
        Assert.DoesNotContain(("ADShowNative", "106"), _w.Engine.Services.Host.SentCommands); // its show did not run
        Assert.Same(home, _w.Panels.GetPanel<MainPanel>());
    }

    [Fact]
    public void The_canvas_and_its_panels_outlive_a_scene_load()
    {
        var panel = _w.Panels.ShowPanel<SettingPanel>()!;
        var canvas = _w.Panels.canvasTrans!;
        Assert.True(_w.Engine.Scenes.LoadScene("LoadHomeScene"));
        _w.Frames(2);
        Assert.Same(canvas, _w.Panels.canvasTrans);
        Assert.False(canvas.IsDestroyed);
        Assert.False(panel.IsDestroyed);
    }

    [Fact]
    public void Listed_buttons_bounce_in_and_then_grow_under_the_pointer()
    {
        // GetPanel builds the panel hidden, which gives the test a chance to list the button
        // before ShowPanel starts the bounce.
        var panel = _w.Panels.GetPanel<BrawnPanel>()!;
        var watch = ShellWorld.Part(panel, "Form/Watch");
        panel.buttons.Add(watch);
        _w.Panels.ShowPanel<BrawnPanel>();
        _w.Frames(1);
        Assert.True(watch.LocalScale.X < 0.5f);
        _w.Frames(60);
        Assert.Equal(1f, watch.LocalScale.X, 3);
        Assert.NotNull(watch.GetComponent<ButtonAnime>());
        // The pointer is placed after the bounce has settled at scale 1, so the growth to 1.15
        // comes from hovering alone.
        _w.Engine.Input.SetPointerPosition(ShellWorld.Centre(watch));
        _w.Frames(20);
        Assert.Equal(1.15f, watch.LocalScale.X, 2);
    }
}
