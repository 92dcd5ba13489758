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
        return host;
    }

    private void Receive(string command, string argument) => _inbox.Enqueue((command, argument));

    private double Now => _engine.Time.RealTimeDouble;

    /// <summary>The host's turn at the start of a frame: the commands of the last frame, then the overlays.</summary>
    private void Frame()
    {
        while (_inbox.TryDequeue(out var c)) Handle(c.Command, c.Argument);
        var now = Now;
        for (var i = _showing.Count - 1; i >= 0; i--)
        {
            if (_showing[i].Ended) continue;
            if (_showing[i].ClosesOnEscape && _engine.Input.GetKeyDown(Key.Escape))
            {
                _engine.Input.ConsumeKeyDown(Key.Escape);
                _showing[i].Close(OverlayEnd.Escape);
            }
            break;
        }
        foreach (var overlay in _showing.ToArray()) overlay.Step(now);
        _showing.RemoveAll(o => o.Ended);
        var mixer = _engine.FindModule<AudioMixer>();
        if (mixer != null) mixer.Duck = _showing.Exists(o => o.DucksSound) ? VideoDuck : 1f;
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
            default:
                _engine.Log.Info($"desktop host: {command} \"{Short(argument)}\" needs nothing here");
                break;
        }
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
