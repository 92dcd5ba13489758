using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// A native advertisement the host serves, shown in the game's own widgets: source, title and button text,
/// a picture group chosen by the creative type (pictures downloaded in the background), a close button the
/// host sizes and places, and clicks reported back to the host with the advertisement's id. The close button
/// is never smaller than <see cref="MinCloseSize"/> units and always lies inside the view, so the player can
/// always close it.
/// </summary>
public abstract class NativeAdView : Component
{
    /// <summary>Smallest close button, in canvas units.</summary>
    public const float MinCloseSize = 48f;

    public CanvasScaler? scaler;
    public Node? view;
    public Node? bigImgGroup;
    public Image? bigImg;
    public Node? videoGroup;
    public Image? videoImg;
    public Node? smallImgGroup;
    public Image? smallImg;
    public Node? threeImgGroup;
    public List<Image> threeImgs = new();
    public Text? sourceText;
    public Text? btnText;
    public Text? titleText;
    public Button? closeBtn;
    public Button? textGroup;
    public Button? closeBg;
    public Button? downloadBtn;

    private string _adId = "";
    private bool _textClicks;
    private bool _backgroundCloses;
    private int _showing; // counts shows, so a picture of an older advertisement never lands in a newer one

    public string AdId => _adId;

    private bool _wired;

    /// <summary>Connects the buttons once (at start, or at the first advertisement if that comes first).</summary>
    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        closeBtn?.OnClick.AddListener(CloseClicked);
        textGroup?.OnClick.AddListener(() => { if (_textClicks) AdClick(); });
        closeBg?.OnClick.AddListener(() => { if (_backgroundCloses) AdClick(); });
        downloadBtn?.OnClick.AddListener(DownloadClicked);
    }

    protected override void Start()
    {
        Wire();
        if (scaler == null) return;
        var services = CurrentEngine.Services;
        var landscape = services.ScreenWidth > services.ScreenHeight;
        scaler.ReferenceResolution = landscape ? new Vector2(1024, 576) : new Vector2(576, 1024);
        scaler.MatchWidthOrHeight = landscape ? 1f : 0f;
    }

    /// <summary>Shows the first advertisement of <paramref name="data"/> when the host says one is present (code 200).</summary>
    public void Show(TOVNaviteAdData data)
    {
        Wire();
        ResetView();
        Log.Info(System.Text.Json.JsonSerializer.Serialize(data, new System.Text.Json.JsonSerializerOptions { IncludeFields = true }));
        if (data.code != 200 || data.adList.Count == 0) return;
        var item = data.adList[0];
        if (sourceText != null) sourceText.Content = item.source;
        if (btnText != null) btnText.Content = item.clickBtnTxt;
        if (titleText != null) titleText.Content = item.title;
        _adId = item.adId;
        PlaceCloseButton(data.config);
        _textClicks = data.config.isTextBtn;
        _backgroundCloses = data.config.closeBgBtn;
        ShowPictures(item);
        Place(data);
        view?.SetActive(true);
        ClientIdeSystem.Control(ClientIde.ReportAdShow, _adId);
    }

    /// <summary>Hides and resets the view; <paramref name="report"/> tells the host it was closed.</summary>
    public void Close(bool report)
    {
        var id = _adId;
        view?.SetActive(false);
        ResetView();
        if (report) ClientIdeSystem.Control(ClientIde.ReportAdClose, id);
    }

    public void AdClick()
    {
        Log.Info("点击广告");
        if (_adId.Length > 0) ClientIdeSystem.Control(ClientIde.ReportAdClick, _adId);
    }

    private void DownloadClicked()
    {
        if (_adId.Length > 0) ClientIdeSystem.Control(ClientIde.StartDownload, _adId);
    }

    private void CloseClicked() => Close(report: true);

    /// <summary>Where the view sits; the icon view anchors itself to an edge.</summary>
    protected virtual void Place(TOVNaviteAdData data) { }

    private void ResetView()
    {
        _showing++;
        _adId = "";
        foreach (var group in new[] { bigImgGroup, videoGroup, smallImgGroup, threeImgGroup }) group?.SetActive(false);
        // an image without its picture would draw a white box: it shows once its picture has arrived
        foreach (var image in AllImages())
        {
            image.Sprite = null;
            image.Enabled = false;
        }
    }

    private IEnumerable<Image> AllImages()
    {
        if (bigImg != null) yield return bigImg;
        if (videoImg != null) yield return videoImg;
        if (smallImg != null) yield return smallImg;
        foreach (var i in threeImgs)
            if (i != null) yield return i;
    }

    private void ShowPictures(TOVNaviteAdItem item)
    {
        var kind = item.creativeType >= 100 ? item.creativeType - 100 : item.creativeType;
        string? Url(int i) => i < item.imgUrlList.Count ? item.imgUrlList[i] : null;
        switch (kind)
        {
            case 2 or 3 or 4:
                bigImgGroup?.SetActive(true);
                Download(Url(0), bigImg);
                break;
            case 6 or 9:
                videoGroup?.SetActive(true);
                Download(Url(0), videoImg);
                break;
            case 7:
                smallImgGroup?.SetActive(true);
                Download(Url(0), smallImg);
                break;
            case 8:
                threeImgGroup?.SetActive(true);
                for (var i = 0; i < 3 && i < threeImgs.Count; i++) Download(Url(i), threeImgs[i]);
                break;
        }
    }

    private void Download(string? address, Image? target)
    {
        if (target == null || string.IsNullOrEmpty(address)) return;
        var shown = _showing;
        CurrentEngine.Services.FetchPicture(address, texture =>
        {
            if (texture == null || shown != _showing || IsDestroyed) return;
            target.Sprite = new Sprite(address, texture, new UiRect(0, 0, texture.Width, texture.Height));
            target.Enabled = true;
        });
    }

    private void PlaceCloseButton(TOVADConfig config)
    {
        if (closeBtn == null) return;
        var rect = closeBtn.Node.GetComponent<RectTransform>();
        if (rect != null)
        {
            var size = new Vector2(Math.Max(MinCloseSize, config.closeBtnWidth), Math.Max(MinCloseSize, config.closeBtnHeight));
            var position = new Vector2(config.closePosX, -config.closePosY);
            // keep the whole button inside the view
            if (view?.GetComponent<RectTransform>() is { } area && area.Size.X > 0 && area.Size.Y > 0)
            {
                size = Vector2.Min(size, area.Size);
                var half = (area.Size - size) / 2f;
                position = Vector2.Clamp(position, -half, half);
            }
            rect.SizeDelta = size;
            rect.AnchoredPosition = position;
        }
        if (closeBtn.Node.GetComponent<Image>() is { } image)
            image.Color = config.isTest ? new Color(0f, 1f, 34f / 255f, 120f / 255f) : new Color(0f, 1f, 34f / 255f, 0f);
    }
}
