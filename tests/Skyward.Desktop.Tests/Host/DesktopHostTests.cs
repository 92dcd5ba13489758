/*
 * Drives a headless engine with the desktop host installed: a test sends a command through
 * ClientIdeSystem or AdShow, ticks the engine in steps of 0.02 s and then looks at the callback,
 * the overlay nodes, the host's overlay history and the messages delivered. Commands are answered
 * during a later tick and not inside the call, so a frame has to pass before a result can be
 * checked. Time is counted in ticks, which lets waits of seconds or minutes run without real
 * waiting. Two tests that need a data folder build a second engine of their own.
 */
using System.Numerics;
using Skyward.Desktop.Host;
using Skyward.Game.Shell;
using Skyward.Platform.Audio;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;
using HostPlatform = Skyward.Game.Shell.Platform;

namespace Skyward.Desktop.Tests.Host;

/// <summary>The desktop host answering the game's commands headless: channel settings, reward videos and their overlay.</summary>
public sealed class DesktopHostTests : IDisposable
{
    private readonly Engine _engine;
    private readonly DesktopHost _host;

    /// <summary>
    /// Runs anew for each test, so the overlay history and the delivered messages start empty. The
    /// content is attached before the host is installed, and the root node gives the scene
    /// something to hold.
    /// </summary>
    public DesktopHostTests()
    {
        _engine = new Engine(new EngineOptions { Headless = true });
        new ContentLoader(ContentRoot.Find()).AttachTo(_engine);
        _host = DesktopHost.Install(_engine);
        _engine.GetModule<AudioMixer>();
        Node.Create("Scene root");
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// One frame is 0.02 s, so 50 frames make a second.
    /// </summary>
    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Tick(0.02);
    }

    /// <summary>
    /// Rounds instead of truncating, because a quotient that comes out just under a whole number
    /// would otherwise lose a frame. 2.5 s gives 125 frames and 5.2 s gives 260.
    /// </summary>
    private void Seconds(double s) => Frames((int)Math.Round(s / 0.02));

    /// <summary>
    /// Gives null both when the overlay is gone and when the host's canvas does not exist, so a
    /// test for null accepts either.
    /// </summary>
    private Node? Overlay(string name) => Node.Find(HostOverlayCanvas.NodeName)?.FindChild(name);

    /// <summary>
    /// Corners 0 and 2 lie diagonally opposite, so their mean is the centre, in the coordinates
    /// that Click takes for the pointer.
    /// </summary>
    private static Vector2 Centre(Node node)
    {
        var c = node.GetComponent<RectTransform>()!.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    /// <summary>
    /// Moving, pressing and releasing each get a frame of their own, so the UI sees the pointer
    /// arrive first and then a press and a release as separate changes. A click therefore also
    /// moves time on by 0.06 s.
    /// </summary>
    private void Click(Vector2 at)
    {
        _engine.Input.SetPointerPosition(at);
        Frames(1);
        _engine.Input.SetMouseButton(0, true);
        Frames(1);
        _engine.Input.SetMouseButton(0, false);
        Frames(1);
    }

    /// <summary>
    /// Throws when no reward video is showing, so it can be read only while the card is up.
    /// </summary>
    private string Countdown => Overlay("RewardVideo")!.GetComponentsInChildren<Text>().First(t => t.Node.Name == "Countdown").Content;

    [Fact]
    public void The_channel_request_is_answered_with_the_desktop_settings()
    {
        ChannelObj? channel = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => channel = c);
        // Still null here: the command waits for the next tick.
        Assert.Null(channel);
        Frames(1);
        Assert.NotNull(channel);
        Assert.Equal(HostPlatform.Pc, channel.platform);
        Assert.True(channel.showExit && channel.ysclBtn);
        Assert.False(channel.showMail); // no mail box to name yet
        Assert.False(channel.showAdIcon || channel.moreGames || channel.showSideCard);
        Assert.Equal(0, channel.safeSize);
        Assert.Equal(DesktopChannel.SupportMail, channel.mail);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_with_its_tag_after_five_seconds_of_real_time()
    {
        var results = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, ok => results.Add(ok));
        Frames(1);
        Assert.True(Overlay("RewardVideo")!.ActiveInHierarchy);
        Assert.Equal("5", Countdown);
        Assert.Equal(DesktopHost.VideoDuck, _engine.GetModule<AudioMixer>().Duck);

        _engine.Time.TimeScale = 0f; // a result panel freezes game time; the video runs on real time all the same
        Seconds(2.5);
        // About 2.5 s are left and the display rounds up, hence 3.
        Assert.Equal("3", Countdown);
        Seconds(2.4);
        Assert.Empty(results);
        // After about 4.9 s the remaining 0.1 s still reads 1 and nothing has been paid; the next
        // 0.2 s carry the video past its end.
        Assert.Equal("1", Countdown);
        Seconds(0.2);
        Assert.Equal([true], results);
        Assert.Null(Overlay("RewardVideo"));
        // The duck is back at 1, so the game's sound has its full level again once the video is
        // gone.
        Assert.Equal(1f, _engine.GetModule<AudioMixer>().Duck);
        var record = Assert.Single(_host.Overlays);
        Assert.Equal(("rewardVideo", "Coins", OverlayEnd.Completed, "callMsg"), (record.Kind, record.Text, record.End, record.Answer));
        Assert.Contains(_engine.Services.Host.DeliveredMessages, m => m is { Method: "callMsg", Argument: "Coins", Reached: true });
    }

    [Fact]
    public void A_video_closed_early_with_its_button_fails_and_pays_nothing()
    {
        var results = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "Brawns", true, ok => results.Add(ok));
        Frames(1);
        Seconds(1);
        Click(Centre(Overlay("RewardVideo")!.FindChild("Card")!.FindChild("Close")!));
        Frames(1);
        Assert.Equal([false], results);
        Assert.Null(Overlay("RewardVideo"));
        var record = Assert.Single(_host.Overlays);
        Assert.Equal((OverlayEnd.CloseButton, "callFail"), (record.End, record.Answer));
        // With the second already watched this goes beyond the full five seconds, so a countdown
        // still running would have paid by now.
        Seconds(5);
        Assert.Equal([false], results); // the countdown does not come back to pay later
    }

    [Fact]
    public void Escape_closes_the_video_and_the_game_does_not_see_the_key()
    {
        var results = new List<bool>();
        var gameSawEscape = false;
        Node.Create("Listener").AddComponent<KeyWatcher>().Seen = () => gameSawEscape = true;
        ClientIdeSystem.Control(ClientIde.Video, "unLock", true, ok => results.Add(ok));
        // The video has to be on the screen before the key is tapped, or Escape would go to the
        // game.
        Frames(2);
        _engine.Input.Tap(Key.Escape);
        Frames(2);
        Assert.Equal([false], results);
        Assert.Equal(OverlayEnd.Escape, _host.Overlays[0].End);
        Assert.False(gameSawEscape);
    }

    /// <summary>
    /// Plays the part of game code that polls the keyboard in Update. It reports an Escape only if
    /// the key press is still visible by the time components are updated, which is how the test
    /// notices whether the host took it first.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public Action? Seen;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Seen?.Invoke();
        }
    }

    [Fact]
    public void The_overlay_catches_clicks_meant_for_the_game_below()
    {
        var canvas = Node.Create("Game canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        var buttonNode = Node.Create("Button", canvas);
        var rect = buttonNode.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(1280, 720);
        buttonNode.AddComponent<Image>();
        var presses = 0;
        buttonNode.AddComponent<Button>().OnClick.AddListener(() => presses++);
        Frames(1);
        var middle = new Vector2(640, 100);
        Click(middle);
        // Proves that the point hits the button, so an unchanged count under the overlay can only
        // mean that the click was caught.
        Assert.Equal(1, presses);

        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, _ => { });
        Frames(1);
        Click(middle);
        Assert.Equal(1, presses);
        // Outlasts the five-second video, after which the same point reaches the button again.
        Seconds(5.2);
        Click(middle);
        Assert.Equal(2, presses);
    }

    [Fact]
    public void A_second_video_asked_for_while_one_shows_is_answered_by_the_one_on_the_screen()
    {
        var results = new List<string>();
        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, ok => results.Add("coins " + ok));
        Frames(1);
        ClientIdeSystem.Control(ClientIde.Video, "Brawns", true, ok => results.Add("brawns " + ok));
        Seconds(5.2);
        // The prefixes tell the callbacks apart: the later request takes over the answer of the
        // video already running, and the callback for the coins is not called. One record in the
        // history shows that no second card was opened.
        Assert.Equal(["brawns True"], results);
        Assert.Single(_host.Overlays);
    }

    [Fact]
    public void An_interstitial_counts_three_seconds_before_it_can_be_closed_and_comes_at_most_every_three_minutes()
    {
        ClientIdeSystem.Control(ClientIde.TestInterstitial);
        Frames(1);
        var card = Overlay("Interstitial")!.FindChild("Card")!;
        Assert.False(card.FindChild("Close")!.ActiveSelf);
        _engine.Input.Tap(Key.Escape); // too early: nothing to close with
        // Stops just short of three seconds, with the button still hidden; the 0.2 s further down
        // cross the limit.
        Seconds(2.9);
        Assert.NotNull(Overlay("Interstitial"));
        Seconds(0.2);
        Assert.True(card.FindChild("Close")!.ActiveSelf);
        Click(Centre(card.FindChild("Close")!));
        Frames(1);
        Assert.Null(Overlay("Interstitial"));
        Assert.Equal(OverlayEnd.CloseButton, _host.Overlays[0].End);

        ClientIdeSystem.Control(ClientIde.TestInterstitial); // a minute later: skipped
        Seconds(60);
        Assert.Null(Overlay("Interstitial"));
        // Together with the 60 s above this makes 180 s since the first one was closed, so the
        // next request is let through.
        Seconds(120);
        ClientIdeSystem.Control(ClientIde.TestInterstitial);
        Frames(1);
        Assert.NotNull(Overlay("Interstitial"));
        // The skipped request left no record, so the history holds just the first and the third.
        Assert.Equal(2, _host.Overlays.Count);
    }

    [Fact]
    public void An_alert_shows_its_text_at_the_top_for_two_and_a_half_seconds_and_catches_no_clicks()
    {
        AdShow.AdAlert("领取体力失败!", "Failed to collect brawns!");
        Frames(1);
        var toast = Overlay("Toast")!;
        // The alert carries a Chinese and an English text, and the English one is shown here.
        Assert.Equal("Failed to collect brawns!", toast.FindChild("Message")!.GetComponent<Text>()!.Content);
        var c = toast.GetComponent<RectTransform>()!.GetWorldCorners();
        // Y grows upwards, so corner 2 is an upper one; it must lie within 60 units of the
        // screen's top edge.
        Assert.True(c[2].Y >= _engine.Services.ScreenHeight - 60, "the toast is not at the top");
        // No other canvas in this scene could take the click, so null means that the toast itself
        // lets it through.
        Assert.Null(_engine.GetModule<CanvasSystem>().Raycast(Centre(toast)));
        // 2.4 s is just inside the toast's 2.5 s, and the 0.2 s that follow take it past the end.
        Seconds(2.4);
        Assert.NotNull(Overlay("Toast"));
        Seconds(0.2);
        Assert.Null(Overlay("Toast"));
        Assert.Equal(OverlayEnd.TimedOut, _host.Overlays[0].End);
    }

    [Fact]
    public void A_newer_alert_replaces_the_one_showing()
    {
        AdShow.AdAlert("一", "One");
        Frames(1);
        AdShow.AdAlert("二", "Two");
        Frames(1);
        // Collects the children by name instead of looking one up, so that an old toast left
        // beside the new one would be counted.
        var toasts = Node.Find(HostOverlayCanvas.NodeName)!.Children.Where(n => n.Name == "Toast").ToList();
        Assert.Equal("Two", Assert.Single(toasts).FindChild("Message")!.GetComponent<Text>()!.Content);
        // The history runs from oldest to newest, so index 0 is the alert that was pushed out.
        Assert.Equal(OverlayEnd.Replaced, _host.Overlays[0].End);
    }

    [Theory]
    [InlineData(Game.Flow.Language.English, "What the game stores", "preferences.json")]
    [InlineData(Game.Flow.Language.Chinese, "游戏保存的内容", "GameSaveData.sav")]
    public void The_privacy_policy_names_the_files_and_the_data_folder_in_the_current_language(Game.Flow.Language language, string heading, string file)
    {
        // The policy has to quote a data folder, and the engine built in the constructor is given
        // none, so this test makes its own with a known path.
        using var engine = new Engine(new EngineOptions { Headless = true, DataDirectory = "/tmp/skyward-policy-test" });
        new ContentLoader(ContentRoot.Find()).AttachTo(engine);
        var host = DesktopHost.Install(engine);
        Game.Flow.LanguageManager.SetLanguage(language);
        string? text = null;
        // Registers the callback for the policy text before the policy is opened, so that it is in
        // place when the tick delivers the text.
        ClientIdeSystem.Control(ClientIde.YsclVal, (string t) => text = t);
        AdShow.AdYscl();
        engine.Tick(0.02);
        Assert.NotNull(text);
        Assert.Contains(heading, text);
        Assert.Contains(file, text);
        Assert.Contains("/tmp/skyward-policy-test", text);
        // A brace left in the text would be a placeholder that was not filled in.
        Assert.DoesNotContain("{", text);

        var body = Node.Find(HostOverlayCanvas.NodeName)!.FindChild("PrivacyPolicy/Card/Viewport/Body")!.GetComponent<Text>()!;
        Assert.Equal(text, body.Content);
        engine.Input.Tap(Key.Escape);
        engine.Tick(0.02);
        Assert.Equal(OverlayEnd.Escape, host.Overlays[0].End);
    }

    [Fact]
    public void A_picture_request_is_answered_with_the_games_own_picture_of_that_number()
    {
        var receiver = ClientIdeSystem.Receiver();
        var builtIn = new Sprite("start", null, new UiRect(0, 0, 2, 2));
        receiver.customizeImgArr.Add(builtIn);
        Sprite? got = null;
        ClientIdeSystem.Control(ClientIde.Img, 1, (Sprite? s) => got = s);
        Frames(1);
        // Requires the very same object: the host's message carries just the number, and the
        // receiver finds the sprite in its own list.
        Assert.Same(builtIn, got);
        Assert.Contains(_engine.Services.Host.DeliveredMessages, m => m is { Method: "callImgArr", Argument: "1_TOV_" });
    }

    [Fact]
    public void Vibration_commands_shake_the_device()
    {
        var rumbles = new List<(float, float)>();
        // Takes the place of the device and keeps each pair of values, so the two commands can be
        // told apart by strength and length.
        _engine.Services.Vibrator = (s, k) => rumbles.Add((s, k));
        AdShow.AdVibShort();
        AdShow.AdVibLong();
        Frames(1);
        Assert.Equal([(0.12f, 0.6f), (0.45f, 1f)], rumbles);
    }

    [Fact]
    public void Quitting_ends_the_run_cleanly_and_a_waiting_video_is_answered()
    {
        var results = new List<bool>();
        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, ok => results.Add(ok));
        Frames(1);
        // Leaves an unsaved change behind, so that the preferences being clean after the quit
        // shows they were written.
        _engine.Preferences.SetInt("probe", 1);
        AdShow.AdQuit();
        Frames(1);
        Assert.True(_engine.QuitRequested);
        Assert.False(_engine.Preferences.Dirty);
        // The quit request does not stop the engine object itself. One more tick lets the open
        // video be answered, with false because it was not watched to the end.
        Frames(1);
        Assert.Equal([false], results);
    }

    [Fact]
    public void Logging_out_withdraws_the_agreement_and_returns_to_the_privacy_gate()
    {
        using var engine = new Engine(new EngineOptions { Headless = true, DataDirectory = Directory.CreateTempSubdirectory("skyward-logout-").FullName });
        new ContentLoader(ContentRoot.Find()).AttachTo(engine);
        DesktopHost.Install(engine);
        // Stores the agreement first, so its absence after the logout shows that the logout
        // removed it.
        engine.Preferences.SetString(Game.Progress.PreferenceKeys.PrivacyPolicy, Game.Progress.PreferenceKeys.PrivacyPolicyAgreed);
        Assert.True(engine.Scenes.LoadScene("StartScene"));
        engine.Tick(0.02);
        AdShow.AdLogout();
        // Leaves a few frames for the command to be handled and the scene to change.
        for (var i = 0; i < 3; i++) engine.Tick(0.02);
        Assert.Equal("PrivacyGate", engine.Scenes.ActiveScene.Name);
        Assert.False(engine.Preferences.HasKey(Game.Progress.PreferenceKeys.PrivacyPolicy));
        Assert.True(Node.Find("/Canvas/Consent")!.ActiveSelf);
        Directory.Delete(engine.DataPath!, recursive: true);
    }

    [Fact]
    public void Advertisement_placements_and_other_commands_are_only_logged()
    {
        AdShow.AdCom();
        AdShow.AdWin();
        AdShow.AdMore();
        ClientIdeSystem.Control(ClientIde.ReqOperate, "1");
        Frames(2);
        Assert.Empty(_host.Overlays);
        Assert.Empty(_engine.Services.Host.DeliveredMessages);
        // The host logs each command together with its argument in quotes, so the entries must
        // match to the character.
        foreach (var command in new[] { "ADShowNative \"101\"", "TestADShowNative \"103\"", "ADShowMoreExciting \"\"", "onReqOperate \"1\"" })
            Assert.Contains(_engine.Log.Entries, e => e.Text == $"desktop host: {command} needs nothing here");
    }

    [Fact]
    public void The_privacy_policy_scrolls_with_the_wheel_and_stops_at_its_end()
    {
        AdShow.AdYscl();
        Frames(2);
        var viewport = Overlay("PrivacyPolicy")!.FindChild("Card/Viewport")!.GetComponent<RectTransform>()!;
        var body = viewport.Node.FindChild("Body")!.GetComponent<RectTransform>()!;
        Assert.True(body.Size.Y > viewport.Size.Y, "the policy fits without scrolling; nothing to test");
        _engine.Input.SetPointerPosition(Centre(viewport.Node));
        // The pointer needs a frame over the viewport before the wheel turns, so that the scroll
        // goes to this view.
        Frames(1);
        _engine.Input.AddWheel(-1);
        Frames(1);
        Assert.Equal(40f, body.AnchoredPosition.Y, 3); // one notch down moves the text up by the view's sensitivity
        // At 40 units a notch this asks for 40000, far beyond the text, so the position must stop
        // at body height minus viewport height.
        _engine.Input.AddWheel(-1000);
        Frames(1);
        Assert.Equal(body.Size.Y - viewport.Size.Y, body.AnchoredPosition.Y, 1); // clamped at the last line
        _engine.Input.AddWheel(1000);
        Frames(1);
        Assert.Equal(0f, body.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_idle_host_costs_no_allocation_per_frame()
    {
        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, _ => { });
        Seconds(5.2); // one video shown and gone: the host's lists have been used
        Frames(10);
        // The video shown beforehand and the ten settling frames keep one-time allocations out of
        // the measured 100 frames.
        var bytes = Skyward.Platform.Diagnostics.AllocationMeter.QuietestWindow(() => Frames(100));
        Assert.Equal(0, bytes);
    }
}
