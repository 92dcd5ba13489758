/*
 * Checks the prize grid from the prize table to the payout. An opened box is remembered as 1 under
 * its own preference key, and a newly shown panel rebuilds its boxes, its list of ids still to
 * draw and its choice of button from those keys. DrawBox opens a box for free, while AdDrawBox
 * only asks the host for a video, and the box opens when the host answers "GirdDraw".
 */
using Skyward.Game.Flow;
using Skyward.Game.Shell;
using Skyward.Platform.Storage;
using K = Skyward.Game.Progress.PreferenceKeys;

namespace Skyward.Game.Tests.Shell;

/// <summary>The grid of nine prize boxes: two free openings ever, then one per video, until all are open.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GirdPanelTests : IDisposable
{
    private readonly ShellWorld _w = new();

    public GirdPanelTests() => LanguageManager.SetLanguage(Language.English);

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Hides any panel still showing and runs 40 frames so it can leave, so that ShowPanel builds
    /// its state afresh from the saved data.
    /// </summary>
    private GirdPanel Open()
    {
        _w.Panels.HidePanel<GirdPanel>();
        _w.Frames(40);
        var panel = _w.Panels.ShowPanel<GirdPanel>()!;
        _w.Frames(2);
        return panel;
    }

    /// <summary>
    /// Counts from the saved keys rather than the panel, so it proves that openings were stored.
    /// </summary>
    private int Opened() => Enumerable.Range(0, 9).Count(i => PlayerPrefs.GetInt(K.GirdBox(i), 0) == 1);

    /// <summary>
    /// Even boxes hold type 1, coins, and odd ones type 2, stamina. Ids outside 0 to 8 give type 1
    /// with amount 0, so they pay nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 100)]
    [InlineData(1, 2, 1)]
    [InlineData(7, 2, 4)]
    [InlineData(8, 1, 2000)]
    [InlineData(9, 1, 0)]
    [InlineData(-1, 1, 0)]
    public void Each_box_holds_its_prize(int id, int type, int amount)
    {
        Assert.Equal(type, GirdPanel.GetDrawType(id));
        Assert.Equal(amount, GirdPanel.Prize(id).Amount);
    }

    [Fact]
    public void Two_boxes_open_free_and_the_third_asks_for_a_video_even_after_reopening()
    {
        _w.LoadMenu();
        var panel = Open();
        Assert.True(panel.freeBtn!.Node.ActiveSelf);
        _w.Click(panel, "Form/Open free");
        // Clicks land wherever the mouse points, so the reward panel from the first draw is closed
        // and given time to go before the button is clicked again.
        _w.Panels.FindPanel<TipsPanel>()!.Get();
        _w.Frames(30);
        _w.Click(panel, "Form/Open free");
        Assert.Equal(2, Opened());
        Assert.False(panel.freeBtn.Node.ActiveSelf);
        Assert.True(panel.openBtn!.Node.ActiveSelf);
        // The test does not assume which boxes were drawn; it takes their ids from the panel and
        // holds everything later against them.
        var opened = panel.Items.Where(i => i.state == 1).Select(i => i.id).ToList();
        Assert.Equal(2, opened.Count);
        Assert.All(opened, id => Assert.False(panel.Items[id].Node.ActiveSelf));
        _w.Frames(60); // the pictures of the opened boxes grow into view over a second; the others stay hidden
        Assert.Equal(Enumerable.Range(0, 9).Select(id => opened.Contains(id) ? 1f : 0f),
            panel.imgs.OrderBy(i => i.id).Select(i => MathF.Round(i.Node.LocalScale.X, 3)));

        panel = Open(); // a new panel still offers the video only
        // each picture is the one of its prize: coins on even boxes, stamina on odd ones
        Assert.NotSame(panel.sprites[0], panel.sprites[1]);
        Assert.All(panel.sprites, Assert.NotNull);
        Assert.All(panel.imgs, i => Assert.Same(panel.sprites[i.id % 2], i.reward!.Sprite));
        Assert.All(panel.imgs, i => Assert.Equal(opened.Contains(i.id) ? 1 : 0, i.state));
        Assert.False(panel.freeBtn!.Node.ActiveSelf);
        Assert.True(panel.openBtn!.Node.ActiveSelf);
        Assert.Equal(7, panel.dwIds.Count);
        _w.Click(panel, "Form/Open for video");
        Assert.Contains(("TestADShowVideo", "GirdDraw"), _w.Engine.Services.Host.SentCommands);
        // Plays the host's report that the video was watched. The click alone only sent the
        // request; this message opens the third box.
        ClientIdeSystem.Receiver().callMsg("GirdDraw");
        Assert.Equal(3, Opened());
    }

    [Fact]
    public void With_all_nine_open_no_video_is_asked_for_and_the_player_is_told()
    {
        for (var i = 0; i < 9; i++) PlayerPrefs.SetInt(K.GirdBox(i), 1);
        _w.LoadMenu();
        var panel = Open();
        Assert.Empty(panel.dwIds);
        // Both ways of drawing are tried, so the alert is expected twice, once for each, with no
        // video request between them.
        panel.AdDrawBox();
        panel.DrawBox();
        Assert.DoesNotContain(_w.Engine.Services.Host.SentCommands, c => c.Argument == "GirdDraw");
        Assert.Equal(2, _w.Engine.Services.Host.SentCommands.Count(c => c == ("ADShowAlert", "Congratulations on receiving all the Nine Palaces rewards!")));
        Assert.Equal(0, _w.Shell.Coins);
    }

    [Fact]
    public void Opening_every_box_pays_the_whole_grid_once()
    {
        _w.LoadMenu();
        var panel = Open();
        panel.DrawBox();
        panel.DrawBox();
        // The two free draws leave seven boxes, each needing its own request and answer. With no
        // box drawn twice, the sums hold whatever the order; the stamina prizes come on top of 10.
        for (var i = 0; i < 7; i++)
        {
            panel.AdDrawBox();
            ClientIdeSystem.Receiver().callMsg("GirdDraw");
        }
        Assert.Equal(9, Opened());
        Assert.Equal(100 + 200 + 300 + 400 + 2000, _w.Shell.Coins);
        Assert.Equal(10 + 1 + 2 + 3 + 4, _w.Shell.Brawns);
    }
}
