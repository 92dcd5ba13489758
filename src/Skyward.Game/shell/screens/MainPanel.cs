using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The home screen over the hangar stand: coins, stamina with its regeneration timer, free flight, the level
/// list, settings, the shop, the starter pack, free coins and stamina, and the host's privacy and more-games
/// entries when the channel offers them. While it exists, stamina regenerates with the wall clock. Flights
/// start only while the plane on the stand is owned (the plane in use is the plane flown).
/// </summary>
public class MainPanel : BasePanel
{
    /// <summary>The back key on the home screen asks whether to leave the game.</summary>
    public override void OnBackKey() => UIManager.Instance.ShowPanel<ExitPanel>();

    public Text? coins;
    public Text? brawns;
    public Text? brawnsTime;
    public Button? playOneBtn;
    public Button? playTwoBtn;
    public Button? privacyBtn;
    public Button? moveBtn;
    public Button? settingBtn;
    public Button? coinsBtn;
    public Button? brawnBtn;
    public Button? signBtn;
    public Button? shopBtn;
    public Button? turnBtn;
    public Button? packBtn;
    public Button? girdBtn;
    public Button? drawBtn;
    public Button? debugBtn;
    public Image? bg;
    public List<Node> sceneEntrance = new();
    public string firstValueName = PreferenceKeys.FirstCloudmereValue;

    /// <summary>The entries down the side, stacked top-down in this order with the hidden ones left out.</summary>
    public List<Node> sideColumn = new();
    public float sideSpacing = 100f;

    private GameManager? _gameManager;
    private MissionInfoManager? _catalogue;
    private int _shownCoins = int.MinValue;
    private int _shownBrawns = int.MinValue;
    private long _shownSeconds = -1;

    public override void ShowPanel()
    {
        Appear();
        AdShow.AdHome();
    }

    public override void HidePanel(Action? cellBack)
    {
        Node.SetActive(false);
        base.HidePanel(cellBack);
    }

    protected override void Init()
    {
        _gameManager = GameManager.Find();
        _catalogue = _gameManager?.Catalogue;
        var shell = BrawnManager.Instance;
        if (PlayerPrefs.GetInt(firstValueName, 0) == 0)
        {
            shell.Brawns = shell.BrawnsMax;
            shell.SetGrantTime(CurrentEngine.Services.Now);
            shell.Levels = 1;
            PlayerPrefs.SetInt(firstValueName, 1);
            PlayerPrefs.Save();
        }
        if (moveBtn != null) moveBtn.Node.SetActive(false);
        if (privacyBtn != null) privacyBtn.Node.SetActive(false);
        ClientIdeSystem.Control(ClientIde.ChannelInfo, channel =>
        {
            if (IsDestroyed) return;
            moveBtn?.Node.SetActive(channel.moreGames);
            privacyBtn?.Node.SetActive(channel.ysclBtn);
            StackSideColumn();
        });
        ClientIdeSystem.Control(ClientIde.Img, 3, sprite =>
        {
            if (sprite != null && bg is { IsDestroyed: false }) bg.Sprite = sprite;
        });

        Wire(playOneBtn, PlayFreeFlight);
        Wire(playTwoBtn, () => UIManager.Instance.ShowPanel<LevelPanel>());
        Wire(privacyBtn, AdShow.AdYscl);
        Wire(moveBtn, AdShow.AdMore);
        Wire(settingBtn, () => UIManager.Instance.ShowPanel<SettingPanel>());
        Wire(coinsBtn, () => UIManager.Instance.ShowPanel<GetCoinsPanel>());
        Wire(brawnBtn, () => UIManager.Instance.ShowPanel<BrawnPanel>());
        Wire(shopBtn, () => UIManager.Instance.ShowPanel<SkinShopPanel>());
        Wire(packBtn, () => UIManager.Instance.ShowPanel<PackPanel>());
        WireOptional(signBtn, "SignPanel");
        WireOptional(turnBtn, "TurnPanel");
        WireOptional(girdBtn, "GirdPanel");
        StackSideColumn();
        RefreshCounters();
    }

    /// <summary>Places the shown side entries one under the other from the first entry's place.</summary>
    private void StackSideColumn()
    {
        if (sideColumn.Count == 0 || sideColumn[0]?.GetComponent<RectTransform>() is not { } first) return;
        _sideTop ??= first.AnchoredPosition;
        var place = _sideTop.Value;
        foreach (var entry in sideColumn)
        {
            if (entry == null || !entry.ActiveSelf || entry.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchoredPosition = place;
            place.Y -= sideSpacing;
        }
    }

    private System.Numerics.Vector2? _sideTop;

    /// <summary>
    /// A button of a screen the build may not ship: shown only when its panel template exists, and then it
    /// opens that panel by its type name.
    /// </summary>
    private void WireOptional(Button? button, string panel)
    {
        if (button == null) return;
        var type = UIManager.PanelType(panel);
        var available = type != null && UIManager.Instance.HasTemplate(panel);
        button.Node.SetActive(available);
        if (available) Wire(button, () => UIManager.Instance.ShowPanel(type!));
    }

    /// <summary>Free flight: catalogue entry 0 with the plane in use; it costs no stamina.</summary>
    public void PlayFreeFlight()
    {
        if (!CanFly) return;
        GameManager.CurrentMission = 0;
        GameManager.CurrentMissionInfo = _catalogue?.At(0);
        CurrentEngine.Scenes.LoadScene(GameManager._loadSceneName);
    }

    /// <summary>Whether the plane on the stand may fly: it is owned (a plane still for sale only shows).</summary>
    public bool CanFly => (_gameManager ??= GameManager.Find())?.GetProgress() is { } progress
        ? progress.IsPlaneUnlocked(GameManager.CurrentPlane)
        : PlaneOwnership.IsOwned(GameManager.CurrentPlane);

    protected override void Update()
    {
        var reading = StaminaClock.Step(BrawnManager.Instance, CurrentEngine.Services.Now);
        var seconds = (long)reading.Elapsed.TotalSeconds;
        if (seconds != _shownSeconds && brawnsTime != null)
        {
            _shownSeconds = seconds;
            brawnsTime.Content = reading.Timer;
        }
        RefreshCounters();
        var flyable = CanFly;
        if (playOneBtn != null && playOneBtn.Interactable != flyable) playOneBtn.Interactable = flyable;
        if (playTwoBtn != null && playTwoBtn.Interactable != flyable) playTwoBtn.Interactable = flyable;
    }

    /// <summary>Shows the coin balance and the stamina (with its timer while below the maximum).</summary>
    public void RefreshCounters()
    {
        var shell = BrawnManager.Instance;
        var c = shell.Coins;
        if (c != _shownCoins && coins != null)
        {
            _shownCoins = c;
            coins.Content = c.ToString(CultureInfo.InvariantCulture);
        }
        var b = shell.Brawns;
        if (b != _shownBrawns)
        {
            _shownBrawns = b;
            if (brawns != null) brawns.Content = b.ToString(CultureInfo.InvariantCulture) + "/" + shell.BrawnsMax.ToString(CultureInfo.InvariantCulture);
            brawnsTime?.Node.SetActive(b < shell.BrawnsMax);
        }
    }
}
