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

    public DesktopHostTests()
    {
        _engine = new Engine(new EngineOptions { Headless = true });
        new ContentLoader(ContentRoot.Find()).AttachTo(_engine);
        _host = DesktopHost.Install(_engine);
        _engine.GetModule<AudioMixer>();
        Node.Create("Scene root");
    }

    public void Dispose() => _engine.Dispose();

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _engine.Tick(0.02);
    }

    private void Seconds(double s) => Frames((int)Math.Round(s / 0.02));

    private Node? Overlay(string name) => Node.Find(HostOverlayCanvas.NodeName)?.FindChild(name);

    private static Vector2 Centre(Node node)
    {
        var c = node.GetComponent<RectTransform>()!.GetWorldCorners();
        return new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f);
    }

    private void Click(Vector2 at)
    {
        _engine.Input.SetPointerPosition(at);
        Frames(1);
        _engine.Input.SetMouseButton(0, true);
        Frames(1);
        _engine.Input.SetMouseButton(0, false);
        Frames(1);
    }

    private string Countdown => Overlay("RewardVideo")!.GetComponentsInChildren<Text>().First(t => t.Node.Name == "Countdown").Content;

    [Fact]
    public void The_channel_request_is_answered_with_the_desktop_settings()
    {
        ChannelObj? channel = null;
        ClientIdeSystem.Control(ClientIde.ChannelInfo, (ChannelObj c) => channel = c);
        Assert.Null(channel);
        Frames(1);
        Assert.NotNull(channel);
        Assert.Equal(HostPlatform.Pc, channel.platform);
        Assert.True(channel.showExit && channel.ysclBtn && channel.showMail);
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
        Assert.Equal("3", Countdown);
        Seconds(2.4);
        Assert.Empty(results);
        Assert.Equal("1", Countdown);
        Seconds(0.2);
        Assert.Equal([true], results);
        Assert.Null(Overlay("RewardVideo"));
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
        Frames(2);
        _engine.Input.Tap(Key.Escape);
        Frames(2);
        Assert.Equal([false], results);
        Assert.Equal(OverlayEnd.Escape, _host.Overlays[0].End);
        Assert.False(gameSawEscape);
    }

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
        Assert.Equal(1, presses);

        ClientIdeSystem.Control(ClientIde.Video, "Coins", true, _ => { });
        Frames(1);
        Click(middle);
        Assert.Equal(1, presses);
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
        Assert.Equal(["brawns True"], results);
        Assert.Single(_host.Overlays);
    }
}
