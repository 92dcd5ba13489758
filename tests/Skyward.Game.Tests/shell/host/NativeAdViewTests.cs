/*
 * Feeds advertisement messages to the native views as a host would and checks what is shown and
 * what is reported back. Build makes a view by hand with its parts wired, Ad writes the JSON
 * message, and Host posts it and ticks once so the view has reacted. Reports come back through the
 * command sink into one list, whose last entry tells what the latest press did. One test uses the
 * shipped receiver on an engine of its own, and another plugs in a fake picture fetcher.
 */
using System.Numerics;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell.Host;

/// <summary>The native advertisement views, shown only when a host serves an advertisement.</summary>
public sealed class NativeAdViewTests : IDisposable
{
    private readonly Engine _engine = new();
    private readonly List<(string Command, string Text)> _sent = new();

    public NativeAdViewTests()
    {
        _engine.Services.Host.CommandSink = (c, t) => _sent.Add((c, t));
        // The receiver must exist before a post, since messages are addressed to it by name.
        _ = ClientIdeSystem.Receiver();
    }

    public void Dispose() => _engine.Dispose();

    private void Host(string method, string text)
    {
        _engine.Services.Host.Post(ClientIdeMessage.ReceiverName, method, text);
        _engine.Tick(0.02);
    }

    private static Node Child(Node parent, string name, Vector2 size = default)
    {
        var node = Node.Create(name, parent);
        node.AddComponent<RectTransform>().SizeDelta = size;
        return node;
    }

    /// <summary>
    /// Wires the parts shared by the card and icon views. A part that only one kind has, such as
    /// the icon view's group, is set by the test itself.
    /// </summary>
    private static T Build<T>() where T : NativeAdView, new()
    {
        var canvas = Node.Create("Ad canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var view = canvas.AddComponent<T>();
        view.scaler = canvas.AddComponent<CanvasScaler>();
        // The 400 × 300 size is what the close button is kept within, so the numbers in the close
        // button rows depend on it.
        view.view = Child(canvas, "View", new Vector2(400, 300));
        // Starts hidden, so an active view means that an advertisement was accepted.
        view.view.SetActive(false);
        view.bigImgGroup = Child(view.view, "Big");
        view.bigImg = Child(view.bigImgGroup, "Image").AddComponent<Image>();
        view.videoGroup = Child(view.view, "Video");
        view.smallImgGroup = Child(view.view, "Small");
        view.threeImgGroup = Child(view.view, "Three");
        view.titleText = Child(view.view, "Title").AddComponent<Text>();
        view.sourceText = Child(view.view, "Source").AddComponent<Text>();
        view.btnText = Child(view.view, "Button text").AddComponent<Text>();
        var close = Child(view.view, "Close");
        close.AddComponent<Image>();
        view.closeBtn = close.AddComponent<Button>();
        view.textGroup = Child(view.view, "Text group").AddComponent<Button>();
        view.closeBg = Child(view.view, "Close background").AddComponent<Button>();
        return view;
    }

    /// <summary>
    /// Builds a message that is valid by default, so a test names only what it varies. Three dollar
    /// signs make triple braces the insertion mark, because the JSON itself ends in a double brace.
    /// The bools are written in lower case, as JSON requires.
    /// </summary>
    private static string Ad(int code = 200, int creative = 2, bool isTextBtn = true, int closeW = 0, int closeH = 0, int x = 0, int y = 0, bool isTest = true) =>
        $$$"""
        {"code": {{{code}}}, "config": {"isTest": {{{(isTest ? "true" : "false")}}}, "isTextBtn": {{{(isTextBtn ? "true" : "false")}}}, "closeBgBtn": false,
          "closeBtnWidth": {{{closeW}}}, "closeBtnHeight": {{{closeH}}}, "closePosX": {{{x}}}, "closePosY": {{{y}}}},
         "adList": [{"adId": "ad-7", "title": "Title", "source": "Source", "clickBtnTxt": "Install", "creativeType": {{{creative}}},
                     "imgUrlList": ["https://example.org/a.png"]}],
         "icon": {"horizontal": "right", "vertical": "top", "horizontal_num": 80, "vertical_num": 50}}
        """;

    [Fact]
    public void A_served_advertisement_fills_the_view_reports_its_showing_and_its_clicks()
    {
        var view = Build<ADCanvasInfo>();
        Host("callNaviteData", Ad());
        Assert.True(view.view!.ActiveSelf);
        Assert.Equal(("Title", "Source", "Install"), (view.titleText!.Content, view.sourceText!.Content, view.btnText!.Content));
        Assert.True(view.bigImgGroup!.ActiveSelf);
        Assert.False(view.bigImg!.Enabled); // no picture arrived (nothing downloads here): no white box
        Assert.False(view.videoGroup!.ActiveSelf);
        // Showing is reported with the advertisement's own id, and it is the last command of the
        // delivery.
        Assert.Equal((ClientIde.ReportAdShow, "ad-7"), _sent[^1]);

        view.textGroup!.Press();
        Assert.Equal((ClientIde.ReportAdClick, "ad-7"), _sent[^1]);
        view.closeBg!.Press(); // the host did not make the background a click
        Assert.Equal((ClientIde.ReportAdClick, "ad-7"), _sent[^1]);
        view.closeBtn!.Press();
        Assert.Equal((ClientIde.ReportAdClose, "ad-7"), _sent[^1]);
        Assert.False(view.view.ActiveSelf);
        // The id is emptied on closing, so the view no longer holds an advertisement.
        Assert.Equal("", view.AdId);
    }

    /// <summary>
    /// Each side is held between 48 and the view's own size, so 60 × 40 becomes 60 × 48. The host
    /// counts y downwards, so 20 becomes −20. The position is then limited so the button stays
    /// inside: a 90 wide button can move (400 − 90) / 2 = 155 sideways and (300 − 90) / 2 = 105 up
    /// or down. At full size there is no room left and it stays at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 48, 48, 0, 0)] // too small to hit: at least 48 × 48
    [InlineData(60, 40, 10, 20, 60, 48, 10, -20)]
    [InlineData(90, 90, 5000, -5000, 90, 90, 155, 105)] // kept inside the 400 × 300 view
    [InlineData(9000, 9000, 0, 0, 400, 300, 0, 0)]
    public void The_close_button_can_always_be_seen_and_hit(int w, int h, int x, int y, float sw, float sh, float px, float py)
    {
        var view = Build<ADCanvasInfo>();
        Host("callNaviteData", Ad(closeW: w, closeH: h, x: x, y: y));
        var rect = view.closeBtn!.Node.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector2(sw, sh), rect.SizeDelta);
        Assert.Equal(new Vector2(px, py), rect.AnchoredPosition);
        Assert.Equal(120f / 255f, view.closeBtn.Node.GetComponent<Image>()!.Color.A, 3); // a test advertisement shows it
    }

    /// <summary>
    /// Covers a refusing code, an empty list, text that is not JSON, a code sent as a string, and
    /// an empty message. Each must be dropped without an error command to the host.
    /// </summary>
    [Theory]
    [InlineData("""{"code": 404, "adList": []}""")]
    [InlineData("""{"code": 200, "adList": []}""")]
    [InlineData("not json")]
    [InlineData("""{"code": "200"}""")]
    [InlineData("")]
    public void Without_a_usable_advertisement_nothing_shows_and_nothing_is_reported(string message)
    {
        var view = Build<ADCanvasInfo>();
        _sent.Clear();
        Host("callNaviteData", message);
        Assert.False(view.view!.ActiveSelf);
        Assert.Empty(_sent);
    }

    [Fact]
    public void The_host_can_close_the_view_without_a_report()
    {
        var view = Build<ADCanvasInfo>();
        Host("callNaviteData", Ad());
        // Removes the report of the showing, so an empty list at the end proves that closing from
        // the host's side sends nothing.
        _sent.Clear();
        Host("hideNavite", "");
        Assert.False(view.view!.ActiveSelf);
        Assert.Empty(_sent);
    }

    [Fact]
    public void The_icon_view_anchors_to_the_edge_the_host_names()
    {
        var view = Build<ADCanvasIconInfo>();
        view.group = Child(view.view!, "Group");
        Host("callIconNaviteData", Ad());
        var rect = view.view!.GetComponent<RectTransform>()!;
        // The message says right and top, which puts the anchor at (1, 1). The distances of 80 and
        // 50 then turn negative, because they lead inwards from that corner.
        Assert.Equal(new Vector2(1, 1), rect.AnchorMin);
        Assert.Equal(new Vector2(-80, -50), rect.AnchoredPosition);
        Host("IconSetActive", "false");
        // The host's switch acts on the group inside the view, not on the view node.
        Assert.False(view.group.ActiveSelf);
        Host("IconSetActive", "true");
        Assert.True(view.group.ActiveSelf);
    }

    [Fact]
    public void Without_a_view_in_the_scene_the_advertisement_is_only_logged()
    {
        // The receiver is there but no view is, so both messages must end in a log line naming the
        // missing prefab.
        Host("callNaviteData", Ad());
        Host("callIconNaviteData", Ad());
        Assert.Contains(_engine.Log.Entries, e => e.Text == "请添加广告预制体");
        Assert.Contains(_engine.Log.Entries, e => e.Text == "请添加ICON广告预制体");
    }

    [Fact]
    public void The_shipped_receiver_carries_both_views_and_shows_a_served_advertisement()
    {
        // A separate engine with the shipped content attached, so the receiver comes with its real
        // views instead of those from Build. It needs its own sink too.
        using var engine = new Engine();
        new Skyward.Platform.Content.ContentLoader(Skyward.Platform.Content.ContentRoot.Find()).AttachTo(engine);
        var sent = new List<(string, string)>();
        engine.Services.Host.CommandSink = (c, t) => sent.Add((c, t));
        var receiver = ClientIdeSystem.Receiver();
        engine.Tick(0.02);
        // Inactive nodes are included because the views are hidden until something is served.
        var card = receiver.GetComponentInChildren<ADCanvasInfo>(includeInactive: true)!;
        var icon = receiver.GetComponentInChildren<ADCanvasIconInfo>(includeInactive: true)!;
        Assert.False(card.view!.ActiveSelf);
        Assert.False(icon.view!.ActiveSelf);

        // Creative type 108 picks the three-picture group, where the default 2 picks the big
        // picture.
        engine.Services.Host.Post(ClientIdeMessage.ReceiverName, "callNaviteData", Ad(creative: 108));
        engine.Tick(0.02);
        Assert.True(card.view.ActiveSelf);
        Assert.True(card.threeImgGroup!.ActiveSelf);
        Assert.Equal("Install", card.btnText!.Content);
        card.downloadBtn!.Press();
        Assert.Equal((ClientIde.StartDownload, "ad-7"), sent[^1]);
        card.closeBtn!.Press();
        Assert.False(card.view.ActiveSelf);
        Assert.Empty(engine.Log.Errors);
    }

    /// <summary>
    /// Answers each request at once with the same bytes and remembers which addresses were asked
    /// for.
    /// </summary>
    private sealed class Fetcher(byte[] bytes) : Skyward.Platform.Services.IPictureFetcher
    {
        public readonly List<Uri> Asked = new();

        public Task<byte[]> FetchAsync(Uri address, int maxBytes, CancellationToken cancel)
        {
            // Locked because the fetch may run on a background thread while the test thread ticks
            // the engine.
            lock (Asked) Asked.Add(address);
            return Task.FromResult(bytes);
        }
    }

    [Fact]
    public void A_picture_is_downloaded_in_the_background_and_shown_when_it_arrives()
    {
        // Two by two pixels at four bytes each make the 16 bytes; the encoder turns them into a
        // real PNG that the view can decode.
        var fetcher = new Fetcher(Skyward.Platform.Rendering.PngEncoder.Encode(2, 2, new byte[16]));
        _engine.Services.PictureFetcher = fetcher;
        var view = Build<ADCanvasInfo>();
        Host("callNaviteData", Ad());
        // Measured in real time, because background work does not advance with engine ticks. The
        // 10 seconds only bound a failing run.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (view.bigImg!.Sprite == null && waited.Elapsed < TimeSpan.FromSeconds(10)) _engine.Tick(0.02);
        Assert.NotNull(view.bigImg.Sprite);
        Assert.True(view.bigImg.Enabled);
        // Exactly one request, so the ticks spent waiting did not start the download again.
        Assert.Equal([new Uri("https://example.org/a.png")], fetcher.Asked);
    }
}
