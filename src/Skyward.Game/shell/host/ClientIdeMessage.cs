using System.Globalization;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;
using Skyward.Platform.Services;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The receiver of the host's answers: one per run, kept across scenes, addressed by the host through its
/// object's name (<see cref="ReceiverName"/>). It holds the callbacks waiting for an answer (one slot each for
/// the reward video, the privacy text and the path list; first-in-first-out queues for pictures and channel
/// configurations), the channel configuration last received, and adapts canvases and the orthographic camera
/// to the screen at each scene load. Only the methods marked as host callbacks can be reached from the host;
/// every message is checked, and a garbled one still answers the callback it was meant for.
/// </summary>
public class ClientIdeMessage : Component
{
    /// <summary>Name of the receiver's object, by which the host addresses it.</summary>
    public const string ReceiverName = "ClientIdeMessage";

    // ------------------------------------------------------------------ waiting callbacks
    public System.Action<bool>? Action;
    public readonly Queue<System.Action<Sprite?>> ActionIMG = new();
    public readonly Queue<System.Action<ChannelObj>> ActionCh = new();
    public System.Action<string>? ActionString;
    public System.Action<List<string>>? ActionAb;

    // ------------------------------------------------------------------ current channel configuration
    public Channel initChannel;
    public string mail = "";
    public int AGE;
    public string SCIauthor = "";
    public string SCInumber = "";
    public bool showMail;
    public bool moreGames;
    public bool ysclBtn;
    public bool showAdIcon;
    public bool showLogout;
    public bool showExit;
    public bool showAdView;
    public bool showAdIconView;
    public bool showSideCard;
    public List<bool> entranceArr = new();
    public Platform platform = Platform.Null;
    public int safeSize;

    // ------------------------------------------------------------------ configured
    /// <summary>Built-in pictures used when the host has no replacement (number n is element n − 1).</summary>
    public List<Sprite?> customizeImgArr = new();

    /// <summary>Design resolution of the game's canvases.</summary>
    public float width = 1280f;
    public float height = 720f;
    public float lastWidth;
    public float lastHeight;

    private SceneManager? _scenes;

    /// <summary>The receiver of the running game, if one exists.</summary>
    public static ClientIdeMessage? instance => Engine.HasCurrent ? HostBridgeState.Current.Receiver : null;

    /// <summary>The main camera's orthographic size as designed, remembered at each scene load.</summary>
    public static float OldorthographicSize
    {
        get => HostBridgeState.Current.OldorthographicSize;
        set => HostBridgeState.Current.OldorthographicSize = value;
    }

    protected override void Awake()
    {
        var state = HostBridgeState.Current;
        if (state.Receiver != null && state.Receiver != this)
        {
            Log.Info("销毁自身");
            Destroy(Node);
            return;
        }
        Log.Info("赋值自身instance");
        state.Receiver = this;
        Node.DontDestroyOnLoad(Node);
        ResetConfiguration();
        ClientIdeSystem.ClientCell(ClientIde.Ready, "");
    }

    protected override void Start()
    {
        if (HostBridgeState.Current.Receiver != this) return;
        _scenes = CurrentEngine.Scenes;
        _scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_scenes != null) _scenes.SceneLoaded -= OnSceneLoaded;
        if (Engine.HasCurrent && HostBridgeState.Current.Receiver == this) HostBridgeState.Current.Receiver = null;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (Camera.Main is { Orthographic: true } camera) OldorthographicSize = camera.OrthographicSize;
        AdjustCanvasScalers("");
    }

    /// <summary>Channel `Null`, every flag false, platform `Null`, no safe inset, no mail.</summary>
    public void ResetConfiguration() => Apply(new ChannelMessage());

    /// <summary>A snapshot of the current channel configuration.</summary>
    public ChannelObj CurrentChannel() => new(initChannel, mail, moreGames, ysclBtn, showMail, showAdIcon, showLogout,
        showExit, showSideCard, platform, entranceArr, SCIauthor, SCInumber, AGE, safeSize);

    private void Apply(ChannelMessage m)
    {
        initChannel = m.channelName;
        mail = m.mail;
        moreGames = m.moreGames;
        ysclBtn = m.ysclBtn;
        showMail = m.showMail;
        showAdIcon = m.showAdIcon;
        showExit = m.showExit;
        showLogout = m.showLogout;
        platform = m.platform;
        showSideCard = m.showSideCard;
        safeSize = ClampSafeSize(m.safeSize);
        entranceArr = m.entrance.ToList();
        SCIauthor = m.SCIauthor;
        SCInumber = m.SCInumber;
        AGE = m.AGE;
    }

    /// <summary>The safe inset is kept between 0 and a quarter of the design width, so a panel can never fold up.</summary>
    private int ClampSafeSize(int requested)
    {
        var max = (int)MathF.Floor(Math.Max(0f, width) / 4f);
        if (requested >= 0 && requested <= max) return requested;
        Log.Error($"Channel message safeSize {requested} is outside 0..{max}; {Math.Clamp(requested, 0, max)} is used.");
        return Math.Clamp(requested, 0, max);
    }

    // ------------------------------------------------------------------ host callbacks

    /// <summary>The reward video was watched: the waiting video callback gets true. An empty answer counts as a failure.</summary>
    [HostCallback]
    public void callMsg(string info)
    {
        Log.Info("接收成功");
        if (string.IsNullOrEmpty(info))
        {
            Log.Error("A video success came without its tag; it counts as a failure.");
            AnswerVideo(false);
            return;
        }
        AnswerVideo(true);
    }

    /// <summary>The reward video failed or was closed early: the waiting video callback gets false.</summary>
    [HostCallback]
    public void callFail(string info)
    {
        Log.Info("err：" + info);
        AnswerVideo(false);
    }

    private void AnswerVideo(bool watched)
    {
        var callback = Action;
        Action = null;
        if (callback == null) return;
        Run(() => callback(watched), "video");
    }

    /// <summary>The channel configuration: stored, then handed to the oldest waiting channel callback.</summary>
    [HostCallback]
    public void callChannel(string info)
    {
        if (string.IsNullOrEmpty(info))
        {
            Log.Info("使用默认参数");
        }
        else if (ChannelMessage.Read(info) is { } message)
        {
            Apply(message);
        }
        if (ActionCh.Count == 0) return;
        var callback = ActionCh.Dequeue();
        var channel = CurrentChannel();
        Run(() => callback(channel), "channel");
    }

    /// <summary>
    /// A picture answer "index_TOV_base64": the oldest waiting picture callback gets the decoded picture, or the
    /// built-in picture number index when the data is empty (none when there is no such picture or the answer is
    /// garbled).
    /// </summary>
    [HostCallback]
    public void callImgArr(string imgStr)
    {
        var sprite = ReadPictureAnswer(imgStr ?? "");
        if (ActionIMG.Count == 0)
        {
            Log.Warning("A picture answer came while no picture was asked for; it is dropped.");
            return;
        }
        var callback = ActionIMG.Dequeue();
        Run(() => callback(sprite), "picture");
    }

    private Sprite? ReadPictureAnswer(string imgStr)
    {
        const string separator = "_TOV_";
        var at = imgStr.IndexOf(separator, StringComparison.Ordinal);
        if (at < 0)
        {
            Log.Error($"Picture answer without the \"{separator}\" separator ({imgStr.Length} characters); no picture.");
            return null;
        }
        var data = imgStr[(at + separator.Length)..];
        if (data.Length > 0) return HostPicture.FromBase64(data);
        Log.Info("没有自定义图片使用默认参数");
        var indexText = imgStr[..at];
        if (!int.TryParse(indexText, NumberStyles.None, CultureInfo.InvariantCulture, out var index) || index < 1)
        {
            Log.Error($"Picture answer names built-in picture '{(indexText.Length > 20 ? indexText[..20] + "…" : indexText)}', which is not a number from 1; no picture.");
            return null;
        }
        if (index > customizeImgArr.Count || customizeImgArr[index - 1] == null)
        {
            // nothing configured under that number: the view keeps the picture it has
            Log.Info($"No built-in picture {index}; no picture.");
            return null;
        }
        return customizeImgArr[index - 1];
    }

    /// <summary>The privacy policy text: handed to the waiting text callback.</summary>
    [HostCallback]
    public void callYSVal(string text)
    {
        if (string.IsNullOrEmpty(text)) Log.Info("没有接收到参数");
        var callback = ActionString;
        ActionString = null;
        if (callback == null) return;
        Run(() => callback(text ?? ""), "privacy text");
    }

    /// <summary>A list of paths, words joined by "_": handed to the waiting path callback.</summary>
    [HostCallback]
    public void callAbPath(string paths)
    {
        var callback = ActionAb;
        ActionAb = null;
        if (callback == null) return;
        var list = string.IsNullOrEmpty(paths) ? new List<string>() : paths.Split('_').ToList();
        Run(() => callback(list), "path list");
    }

    /// <summary>Hides the advertisement mask.</summary>
    [HostCallback]
    public void abMask(string val) => JADMask.Show();

    /// <summary>The host asks for an operation effect (lucky-bag rain, random props).</summary>
    [HostCallback]
    public void callAcceptOperate(string type) => JOperateFunction.AcceptOperate(type ?? "");

    /// <summary>A native advertisement to show.</summary>
    [HostCallback]
    public void callNaviteData(string ad)
    {
        Log.Info("接受到调用命令================>");
        var data = TOVNaviteAdData.Read(ad ?? "");
        if (data == null)
        {
            Log.Info("原生加载失败");
            return;
        }
        var view = FindFirst<ADCanvasInfo>(includeInactive: true);
        if (view == null) Log.Info("请添加广告预制体");
        else view.Show(data);
    }

    /// <summary>The host closes the native advertisement (nothing is reported back).</summary>
    [HostCallback]
    public void hideNavite()
    {
        var view = FindFirst<ADCanvasInfo>(includeInactive: true);
        if (view == null) Log.Info("请添加广告预制体");
        else view.Close(report: false);
    }

    /// <summary>A small icon advertisement to show.</summary>
    [HostCallback]
    public void callIconNaviteData(string ad)
    {
        Log.Info("接受到调用命令================>");
        var data = TOVNaviteAdData.Read(ad ?? "");
        if (data == null)
        {
            Log.Info("原生ICON加载失败");
            return;
        }
        var view = FindFirst<ADCanvasIconInfo>(includeInactive: true);
        if (view == null) Log.Info("请添加ICON广告预制体");
        else view.Show(data);
    }

    /// <summary>Shows ("true") or hides the icon advertisement's group.</summary>
    [HostCallback]
    public void IconSetActive(string type)
    {
        var view = FindFirst<ADCanvasIconInfo>(includeInactive: true);
        if (view == null) Log.Info("请添加ICON广告预制体");
        else view.SetGroupActive(type == "true");
    }

    /// <summary>The host closes the icon advertisement.</summary>
    [HostCallback]
    public void hideIconNavite()
    {
        var view = FindFirst<ADCanvasIconInfo>(includeInactive: true);
        if (view == null) Log.Info("请添加ICON广告预制体");
        else view.Close(report: false);
    }

    /// <summary>"jump" enters the game from the privacy gate; anything else shows the privacy scene. Honoured only while the gate shows.</summary>
    [HostCallback]
    public void callSHowPP(string j)
    {
        if (!PrivacyGateShowing("callSHowPP")) return;
        if (j == "jump") JPrivacyPolicy.openGame();
        else JPrivacyPolicy.showPPScene();
    }

    /// <summary>Shows the privacy scene. Honoured only while the privacy gate shows.</summary>
    [HostCallback]
    public void OpenPrivacyPolicy(string j)
    {
        if (!PrivacyGateShowing("OpenPrivacyPolicy")) return;
        JPrivacyPolicy.showPPScene();
    }

    private static bool PrivacyGateShowing(string what)
    {
        if (JPP.IsShowing || JPrivacyPolicy.IsShowing) return true;
        Log.Warning($"Host asked for {what} while the privacy gate is not showing; ignored.");
        return false;
    }

    /// <summary>
    /// Fits the game to the screen (or to "w_h" in <paramref name="info"/>): an orthographic main camera shows at
    /// least its designed height, more on screens narrower than the design; every canvas matches width on
    /// narrower screens and height otherwise.
    /// </summary>
    [HostCallback]
    public void AdjustCanvasScalers(string info)
    {
        var services = CurrentEngine.Services;
        float w = services.ScreenWidth, h = services.ScreenHeight;
        if (!string.IsNullOrEmpty(info))
        {
            if (TryScreenSize(info, out var iw, out var ih))
            {
                w = iw;
                h = ih;
            }
            else
            {
                Log.Error($"Screen size '{(info.Length > 40 ? info[..40] + "…" : info)}' is not two positive whole numbers joined by \"_\"; the screen's own size is used.");
            }
        }
        if (w <= 0f || h <= 0f || width <= 0f || height <= 0f) return; // a minimised window: nothing to fit
        lastWidth = w;
        lastHeight = h;
        var design = width / height;
        var screen = w / h;
        if (Camera.Main is { Orthographic: true } camera && OldorthographicSize > 0f)
        {
            var s = design * OldorthographicSize / screen;
            camera.OrthographicSize = Math.Max(s, OldorthographicSize);
        }
        foreach (var scaler in FindAll<CanvasScaler>())
        {
            scaler.MatchWidthOrHeight = screen < design ? 0f : 1f;
            Log.Info("Canvas ReferenceResolution: " + scaler.ReferenceResolution.X.ToString(CultureInfo.InvariantCulture) + "x" +
                     scaler.ReferenceResolution.Y.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static bool TryScreenSize(string info, out int w, out int h)
    {
        w = h = 0;
        var parts = info.Split('_');
        return parts.Length == 2 &&
               int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w) &&
               int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h) && w > 0 && h > 0;
    }

    /// <summary>Runs a waiting callback; one that throws is logged, never left to break the host's message.</summary>
    private void Run(System.Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error($"The {what} callback failed: {ex.GetType().Name}: {ex.Message}");
        }
    }
}
