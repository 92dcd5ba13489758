using Skyward.Game.Shell;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Input;

namespace Skyward.Desktop.Host;

/// <summary>
/// The host application of the desktop build: what a phone's publisher host does, done by our own program.
/// Installed as the host link's command sink, it takes each command as the game sends it and answers on the
/// main thread at the start of the next frame: the channel configuration, reward videos and interstitials
/// as overlays of its own, alerts as toasts, the privacy policy, quitting, logging out, pictures and rumble.
/// Commands it has nothing to do for (advertisement placements, audio, operation requests) are logged.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>How far the game's sound dips while a video shows.</summary>
    public const float VideoDuck = 0.2f;

    private readonly Engine _engine;
    private readonly Queue<(string Command, string Argument)> _inbox = new();
    private readonly List<HostOverlay> _showing = new();
    private readonly List<OverlayRecord> _overlays = new();

    private DesktopHost(Engine engine)
    {
        _engine = engine;
        Canvas = new HostOverlayCanvas(engine);
    }

    public HostOverlayCanvas Canvas { get; }

    /// <summary>Every overlay shown so far, oldest first.</summary>
    public IReadOnlyList<OverlayRecord> Overlays => _overlays;

    /// <summary>The overlays on the screen now, back to front.</summary>
    public IReadOnlyList<HostOverlay> Showing => _showing;

    /// <summary>Makes the desktop host answer <paramref name="engine"/>'s host commands.</summary>
    public static DesktopHost Install(Engine engine)
    {
        var host = new DesktopHost(engine);
        engine.Services.Host.CommandSink = host.Receive;
        engine.Services.Host.HostFrame = host.Frame;
        engine.AddModule(new KeyWatch(host));
        return host;
    }

    /// <summary>Sees keys pressed during the frame (a scripted key arrives with the fixed step), after the game's own updates.</summary>
    private sealed class KeyWatch(DesktopHost host) : EngineModule
    {
        public override void Update() => host.TakeEscape();
    }

    private void Receive(string command, string argument) => _inbox.Enqueue((command, argument));

    private double Now => _engine.Time.RealTimeDouble;

    /// <summary>The host's turn at the start of a frame: the commands of the last frame, then the overlays.</summary>
    private void Frame()
    {
        while (_inbox.TryDequeue(out var c)) Handle(c.Command, c.Argument);
        var now = Now;
        TakeEscape();
        foreach (var overlay in _showing.ToArray()) overlay.Step(now);
        _showing.RemoveAll(o => o.Ended);
        var mixer = _engine.FindModule<AudioMixer>();
        if (mixer != null) mixer.Duck = _showing.Exists(o => o.DucksSound) ? VideoDuck : 1f;
    }

    /// <summary>Escape closes the topmost overlay that allows it; the game does not see that press.</summary>
    private void TakeEscape()
    {
        if (!_engine.Input.GetKeyDown(Key.Escape) || _showing.FindLast(o => !o.Ended && o.ClosesOnEscape) is not { } top) return;
        _engine.Input.ConsumeKeyDown(Key.Escape);
        top.Close(OverlayEnd.Escape);
    }

    private void Handle(string command, string argument)
    {
        switch (command)
        {
            case ClientIde.ChannelInfo:
                Answer("callChannel", DesktopChannel.Json);
                break;
            case ClientIde.TestVideo or ClientIde.Video:
                ShowVideo(argument);
                break;
            case ClientIde.TestInterstitial or ClientIde.Interstitial:
                ShowInterstitial();
                break;
            case ClientIde.Alert or ClientIde.Toast:
                ShowToast(argument);
                break;
            case ClientIde.Yscl:
                if (!_showing.Exists(o => o is PrivacyPolicyOverlay && !o.Ended)) Show(new PrivacyPolicyOverlay(_engine.DataPath));
                break;
            case ClientIde.YsclVal:
                Answer("callYSVal", PolicyText());
                break;
            case ClientIde.Img:
                // the desktop has no replacement artwork: the game shows its own picture of that number
                Answer("callImgArr", argument + "_TOV_");
                break;
            case ClientIde.Quit:
                Quit();
                break;
            case ClientIde.Logout:
                Logout();
                break;
            case ClientIde.vibShort:
                _engine.Services.Vibrate(0.12f, 0.6f);
                break;
            case ClientIde.vibLong:
                _engine.Services.Vibrate(0.45f, 1f);
                break;
            default:
                _engine.Log.Info($"desktop host: {Short(command)} \"{Short(argument)}\" needs nothing here");
                break;
        }
    }

    private double? _lastInterstitial;

    private void ShowInterstitial()
    {
        var now = Now;
        if (_lastInterstitial is { } last && now - last < InterstitialOverlay.MinimumGap)
        {
            _engine.Log.Info($"desktop host: interstitial skipped, the last one was {now - last:F0} s ago");
            return;
        }
        _lastInterstitial = now;
        Show(new InterstitialOverlay());
    }

    private void ShowToast(string text)
    {
        foreach (var o in _showing)
            if (o is ToastOverlay toast) toast.Replace();
        Show(new ToastOverlay(text));
    }

    private string PolicyText()
    {
        var template = _engine.Resources.Load<Node>("Host/" + "PrivacyPolicy");
        var policy = template?.GetComponent<PrivacyPolicyText>();
        if (policy == null)
        {
            _engine.Log.Error("The desktop host has no privacy policy text (Host/PrivacyPolicy).");
            return "-1";
        }
        return policy.Body(_engine.DataPath);
    }

    /// <summary>The host's exit: settings are written, then the program ends.</summary>
    private void Quit()
    {
        _engine.Log.Info("desktop host: the game quits");
        CloseAll();
        if (_engine.Preferences.Dirty) _engine.Preferences.Save();
        _engine.Quit();
    }

    /// <summary>Logging out withdraws the privacy agreement and goes back to the privacy gate, the first scene.</summary>
    private void Logout()
    {
        _engine.Log.Info("desktop host: logged out; back to the privacy gate");
        CloseAll();
        _engine.Preferences.DeleteKey(Game.Progress.PreferenceKeys.PrivacyPolicy);
        _engine.Preferences.Save();
        if (_engine.Scenes.BuildOrder.Count > 0) _engine.Scenes.LoadScene(0);
    }

    private void CloseAll()
    {
        foreach (var o in _showing.ToArray()) o.Close(OverlayEnd.Replaced);
        _showing.Clear();
    }

    private void ShowVideo(string tag)
    {
        if (_showing.Find(o => o is RewardVideoOverlay && !o.Ended) is RewardVideoOverlay running)
        {
            // the game keeps one video callback: the video on the screen answers the newer request too
            _engine.Log.Info($"desktop host: a video for \"{Short(tag)}\" was asked for while the one for \"{running.Tag}\" shows; that one answers.");
            return;
        }
        Show(new RewardVideoOverlay(tag, Answer));
    }

    private void Show(HostOverlay overlay)
    {
        overlay.Open(Canvas, Now);
        _overlays.Add(overlay.Record);
        if (!overlay.Ended) _showing.Add(overlay);
    }

    /// <summary>Sends the game a callback; it arrives at the start of the next frame (or of this one, during the host's turn).</summary>
    private void Answer(string callback, string text) => _engine.Services.Host.Post(ClientIdeMessage.ReceiverName, callback, text);

    private static string Short(string text) => text.Length <= 60 ? text : text[..60] + "…";
}
