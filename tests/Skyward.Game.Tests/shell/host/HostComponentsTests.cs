/*
 * Checks the components that talk to the host, using a bare engine with nodes built by hand.
 * Commands going out are collected in one list through the command sink, and answers come in
 * through the Host helper, which posts to the receiver by name and ticks once. Most tests follow
 * that round trip: a component asks, the test answers as the host would, and the node states or
 * the command list are compared. The constructor must set the sink and create the receiver before
 * either direction works.
 */
using System.Numerics;
using Skyward.Game.Flow;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell.Host;

/// <summary>The components around the bridge: channel-driven entries, the policy view, the advertisement shortcuts and views.</summary>
public sealed class HostComponentsTests : IDisposable
{
    private readonly Engine _engine = new();
    /// <summary>
    /// Commands in the order they were sent; tests look at its end or clear it to ignore what setup
    /// sent.
    /// </summary>
    private readonly List<(string Command, string Text)> _sent = new();

    public HostComponentsTests()
    {
        _engine.Services.Host.CommandSink = (c, t) => _sent.Add((c, t));
        // Called for its side effect: posts are addressed to the receiver by name, so it has to
        // exist before the first one.
        _ = ClientIdeSystem.Receiver();
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Ticks after posting so that the message has been handled by the time the caller asserts.
    /// </summary>
    private void Host(string method, string text)
    {
        _engine.Services.Host.Post(ClientIdeMessage.ReceiverName, method, text);
        _engine.Tick(0.02);
    }

    /// <summary>
    /// The RectTransform goes on first, so the component finds one on its node when it starts.
    /// </summary>
    private static T Entry<T>(string name) where T : Component, new()
    {
        var node = Node.Create(name);
        node.AddComponent<RectTransform>();
        return node.AddComponent<T>();
    }

    /// <summary>
    /// A flag missing from the answer counts as false, so the rows with only a channel name hide
    /// the icon and the side bar. The turn entry goes by the name instead: hidden for the three
    /// oppo names, shown for vivo and for an unknown channel.
    /// </summary>
    [Theory]
    [InlineData("""{"showAdIcon": true, "showSideCard": false, "channelName": "vivo"}""", true, false, true)]
    [InlineData("""{"showAdIcon": false, "showSideCard": true, "channelName": "oppo"}""", false, true, false)]
    [InlineData("""{"channelName": "oppo_rpk"}""", false, false, false)]
    [InlineData("""{"channelName": "oppo_o_rpk"}""", false, false, false)]
    [InlineData("""{"channelName": "other"}""", false, false, true)]
    public void Channel_driven_entries_show_exactly_when_the_channel_says(string channel, bool icon, bool side, bool turn)
    {
        var a = Entry<AdShowIcon>("Icon");
        var b = Entry<AdShowSideBar>("Side");
        var c = Entry<AdShowTurn>("Turn");
        _engine.Tick(0.02); // they ask at start
        Assert.Equal(3, _sent.Count(s => s.Command == ClientIde.ChannelInfo));
        // One answer for each of the three requests counted above.
        for (var i = 0; i < 3; i++) Host("callChannel", channel);
        Assert.Equal((icon, side, turn), (a.Node.ActiveSelf, b.Node.ActiveSelf, c.Node.ActiveSelf));
    }

    [Fact]
    public void Without_an_answer_the_entries_keep_what_their_scene_gave_them()
    {
        var a = Entry<AdShowIcon>("Icon");
        _engine.Tick(0.02);
        _engine.Tick(0.02);
        // Two ticks pass with no answer, and the node stays active as it was created.
        Assert.True(a.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(Language.Chinese, "客服邮箱:help@example.org")]
    [InlineData(Language.English, "Email:help@example.org")]
    public void The_host_entries_of_a_menu_follow_the_channel(Language language, string mailLine)
    {
        // Set before the answer arrives, because the prefix of the mail line depends on the
        // language.
        LanguageManager.SetLanguage(language);
        var view = Entry<AdShowView>("View");
        view.ysclBtn = Node.Create("Privacy", view.Node);
        view.moreBtn = Node.Create("More", view.Node);
        view.logoutBtn = Node.Create("Logout", view.Node);
        view.mailText = Node.Create("Mail", view.Node).AddComponent<Text>();
        _engine.Tick(0.02);
        Host("callChannel", """{"ysclBtn": true, "moreGames": false, "showLogout": true, "showMail": true, "mail": "help@example.org"}""");
        Assert.Equal((true, false, true, true), (view.ysclBtn.ActiveSelf, view.moreBtn.ActiveSelf, view.logoutBtn.ActiveSelf, view.mailText.Node.ActiveSelf));
        Assert.Equal(mailLine, view.mailText.Content);
        view.ShowPolicy();
        view.MoreGames();
        // Only the last two commands matter; the view's own channel request came before them.
        Assert.Equal([(ClientIde.Yscl, ""), (ClientIde.MoreExciting, "")], _sent.TakeLast(2));
    }

    [Fact]
    public void The_safe_inset_moves_a_form_in_from_both_side_edges()
    {
        // The form is stretched over its parent with zero size delta, so both offsets start at 0.
        // A safe size of 60 then gives +60 on the left and −60 on the right, with top and bottom
        // unmoved.
        var form = Entry<AdaptScreen>("Form");
        var rect = form.GetComponent<RectTransform>()!;
        (rect.AnchorMin, rect.AnchorMax, rect.SizeDelta) = (Vector2.Zero, Vector2.One, Vector2.Zero);
        _engine.Tick(0.02);
        Host("callChannel", """{"safeSize": 60}""");
        Assert.Equal(new Vector2(60, 0), rect.OffsetMin);
        Assert.Equal(new Vector2(-60, 0), rect.OffsetMax);
    }

    [Fact]
    public void The_policy_view_shows_the_host_text_scrolled_to_the_top_and_ignores_minus_one()
    {
        var details = Node.Create("Details").AddComponent<JPPDetails>();
        details.view = Node.Create("View");
        // Hidden by hand, so that a view found active later can only have been opened by an
        // answer.
        details.view.SetActive(false);
        details.label = Node.Create("Label", details.view).AddComponent<Text>();
        details.show();
        // Calling show only sends the request; the view opens when the text comes back.
        Assert.Equal((ClientIde.YsclVal, ""), _sent[^1]);
        Host("callYSVal", "-1");
        Assert.False(details.view.ActiveSelf);
        // Asks again, so that the second answer has a request of its own.
        details.show();
        Host("callYSVal", "What the game stores");
        Assert.True(details.view.ActiveSelf);
        Assert.Equal("What the game stores", details.label.Content);
        details.hide();
        Assert.False(details.view.ActiveSelf);
    }

    [Theory]
    [InlineData(Language.Chinese, "失败")]
    [InlineData(Language.English, "Failed")]
    public void Alerts_go_to_the_host_in_the_current_language(Language language, string text)
    {
        LanguageManager.SetLanguage(language);
        AdShow.AdAlert("失败", "Failed");
        Assert.Equal((ClientIde.Alert, text), _sent[^1]);
        Assert.Equal(text, AdShow.AdFanYi("失败", "Failed"));
    }

    [Fact]
    public void The_placement_shortcuts_send_their_commands()
    {
        // Drops whatever setup sent, because the whole list is compared below.
        _sent.Clear();
        AdShow.AdPause();
        AdShow.AdLoad();
        AdShow.AdLoadEnd();
        AdShow.AdWin();
        AdShow.AdLost();
        AdShow.AdStartToGame();
        // Six calls give seven commands, so a shortcut may send more than one. The order is part
        // of what is checked.
        Assert.Equal(
        [
            (ClientIde.Native, "101"), (ClientIde.TestInterstitial, ""), (ClientIde.Native, "102"), (ClientIde.Native, "144"),
            (ClientIde.TestNative, "103"), (ClientIde.TestNative, "104"), (ClientIde.Native, "110"),
        ], _sent);
    }

    [Theory]
    [InlineData(true, "dialog")]
    [InlineData(false, "exit")]
    public void Quitting_from_a_menu_asks_the_channel_whether_the_host_has_its_own_exit_dialog(bool showExit, string expected)
    {
        string? ran = null;
        AdShow.AdQuitFrom(() => ran = "dialog", () => ran = "exit");
        // Neither callback may run until the channel has answered.
        Assert.Null(ran);
        // With two dollar signs, double braces insert a value and single braces stay JSON. The
        // bool is spelled out because C# would print True, which JSON does not accept.
        Host("callChannel", $$"""{"showExit": {{(showExit ? "true" : "false")}}}""");
        Assert.Equal(expected, ran);
    }

    /// <summary>
    /// The name must match exactly: oppo_rpk begins with oppo and still does not run the callback.
    /// </summary>
    [Theory]
    [InlineData("oppo", true)]
    [InlineData("oppo_rpk", false)]
    [InlineData("vivo", false)]
    public void The_oppo_check_runs_only_on_the_oppo_channel(string channel, bool runs)
    {
        var ran = false;
        AdShow.AdIsOppo(() => ran = true);
        Host("callChannel", $$"""{"channelName": "{{channel}}"}""");
        Assert.Equal(runs, ran);
    }

    /// <summary>
    /// Only the dates count, not the hours between them. Two minutes across midnight make 1, while
    /// 23 hours 59 minutes within one day make 0. The last row is an hour short of seven full days
    /// and still gives 7; an end before the start gives a negative count.
    /// </summary>
    [Theory]
    [InlineData("2026-03-01T23:59:00", "2026-03-02T00:01:00", 1)]
    [InlineData("2026-03-01T00:00:00", "2026-03-01T23:59:00", 0)]
    [InlineData("2026-03-05T12:00:00", "2026-03-01T12:00:00", -4)]
    [InlineData("2025-12-31T08:00:00", "2026-01-07T07:00:00", 7)]
    public void Day_differences_count_calendar_days(string start, string end, int days) =>
        Assert.Equal(days, AdShow.AdDayDiff(DateTime.Parse(start, System.Globalization.CultureInfo.InvariantCulture),
            DateTime.Parse(end, System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Operation_effects_are_copied_in_for_the_known_types_only()
    {
        var effects = Node.Create("Effects").AddComponent<JOperateFunction>();
        effects.LBR = Node.Create("Lucky bag rain", effects.Node);
        effects.RP = Node.Create("Random props", effects.Node);
        // The templates are switched off so that the counts below, which take active children
        // only, see copies and not the templates.
        effects.LBR.SetActive(false);
        effects.RP.SetActive(false);
        Host("callAcceptOperate", JOperate.LBR);
        Host("callAcceptOperate", "Something else");
        // Matched by the start of the name, so a copy may carry a suffix. One known message gives
        // one copy, and the unknown one adds nothing.
        Assert.Equal(1, effects.Node.Children.Count(c => c.Name.StartsWith("Lucky bag rain") && c.ActiveSelf));
        Assert.Equal(0, effects.Node.Children.Count(c => c.Name.StartsWith("Random props") && c.ActiveSelf));
    }

    [Fact]
    public void The_advertisement_mask_hides_at_start_and_when_the_host_says()
    {
        var mask = Node.Create("Mask").AddComponent<JADMask>();
        mask.view = Node.Create("View", mask.Node);
        _engine.Tick(0.02);
        Assert.False(mask.view.ActiveSelf);
        // Shown again by hand, so the next check proves that the host's message hides it and not
        // the start.
        mask.view.SetActive(true);
        Host("abMask", "");
        Assert.False(mask.view.ActiveSelf);
    }

    [Fact]
    public void At_each_scene_load_the_receiver_remembers_the_orthographic_size_and_fits_the_canvases()
    {
        // A scene made in code: the callback fills it with an orthographic camera of size 7 and a
        // canvas whose scaler starts at 0.5, both values the receiver is expected to deal with.
        var scenes = new Skyward.Platform.Scenes.CodeSceneSource().Add("Ortho", roots =>
        {
            var cam = new Node("Main Camera") { Tag = Camera.MainCameraTag };
            var c = cam.AddComponent<Camera>();
            (c.Orthographic, c.OrthographicSize) = (true, 7f);
            var canvas = new Node("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
            roots.Add(cam);
            roots.Add(canvas);
        });
        _engine.Scenes.AddSource(scenes);
        _engine.Tick(0.02); // the receiver starts and listens
        _engine.Services.ScreenWidth = 960;
        _engine.Services.ScreenHeight = 720; // 4:3 on a 16:9 design
        Assert.True(_engine.Scenes.LoadScene("Ortho"));
        _engine.Tick(0.02);
        // The size from before the fit is kept in a static, while the camera itself is changed.
        Assert.Equal(7f, ClientIdeMessage.OldorthographicSize);
        // The size grows by the ratio of the two aspects, so the narrower screen still shows the
        // full design width: 7 × 1.7778 / 1.3333 is about 9.333.
        Assert.Equal(7f * (16f / 9f) / (4f / 3f), Camera.Main!.OrthographicSize, 4);
        Assert.Equal(0f, FindFirstScaler().MatchWidthOrHeight);
    }

    private static CanvasScaler FindFirstScaler() => Component.FindFirst<CanvasScaler>()!;
}
