using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The level list: the mission row of the plane in use (its block of ten, filled by the
/// <see cref="MissionButtonsArea"/> on the panel: picture, title, total gold and the stars still to earn), the
/// first <see cref="BrawnManager.Levels"/> of them open. An open level opens the mission window, whose Play
/// costs one stamina point (with none left the stamina panel opens instead). Its unlock button opens the
/// unlock panel while levels are still locked.
/// </summary>
public class LevelPanel : BasePanel
{
    public Node?[] levelButtons = [];
    public Node?[] pages = [];
    public Button? CloseBtn;

    /// <summary>Opens the unlock panel (a video unlocks the next level); shown while a level is locked.</summary>
    public Button? unlockBtn;

    /// <summary>Names the plane whose missions are listed.</summary>
    public Text? title;

    /// <summary>Fills the level buttons with the plane's missions (on the panel's root when not set).</summary>
    public MissionButtonsArea? missionRow;

    public BilingualText titleFormat = new("{0} missions", "{0}任务");

    /// <summary>The plane names, by plane id, for the title.</summary>
    public BilingualText[] planeNames = [];

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdLevelChoose();
        if (IsInitialized) RefreshButtons();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        AdShow.AdHome();
    }

    private bool IsInitialized { get; set; }

    private Action<Language>? _onLanguage;

    // the plane's name in the title follows a language change (the buttons' texts follow by themselves)
    protected override void OnEnable()
    {
        _onLanguage ??= _ =>
        {
            if (IsInitialized) RefreshButtons();
        };
        LanguageManager.LanguageChanged += _onLanguage;
    }

    protected override void OnDisable()
    {
        if (_onLanguage != null) LanguageManager.LanguageChanged -= _onLanguage;
    }

    protected override void Init()
    {
        Wire(CloseBtn, () => UIManager.Instance.HidePanel<LevelPanel>());
        Wire(unlockBtn, UnLocked);
        foreach (var node in levelButtons)
        {
            var mission = node?.GetComponent<MissionButton>();
            if (mission == null) continue;
            mission.OpenScreen = info => MissionInfoPanel.Open(info);
            Wire(node!.GetComponent<Button>(), mission.ShowMissionInfoScreen);
        }
        IsInitialized = true;
        RefreshButtons();
    }

    /// <summary>Number of level buttons that are open: the unlocked count, never more than there are buttons.</summary>
    public int OpenCount => Math.Clamp(BrawnManager.Instance.Levels, 0, levelButtons.Length);

    /// <summary>Fills the row with the plane's missions, locks every level, then opens the first <see cref="OpenCount"/> of those shown.</summary>
    public void RefreshButtons()
    {
        missionRow ??= Node.GetComponent<MissionButtonsArea>();
        missionRow?.UpdateButtons();
        var open = OpenCount;
        for (var i = 0; i < levelButtons.Length; i++)
        {
            var node = levelButtons[i];
            if (node == null) continue;
            var available = i < open && node.GetComponent<MissionButton>()?._missionInfo != null;
            if (node.GetComponent<Button>() is { } button) button.Interactable = available;
            if (node.ChildCount > 1) node.GetChild(1).SetActive(!available);
        }
        unlockBtn?.Node.SetActive(BrawnManager.Instance.Levels < levelButtons.Length);
        if (title != null)
        {
            var plane = GameManager.CurrentPlane;
            var planeName = plane >= 0 && plane < planeNames.Length ? planeNames[plane].Current : (plane + 1).ToString(CultureInfo.InvariantCulture);
            title.Content = string.Format(CultureInfo.InvariantCulture, titleFormat.Current, planeName);
        }
    }

    /// <summary>
    /// Starts level <paramref name="levelID"/> of the list of the plane in use: one stamina point, then the
    /// flight. With no stamina the stamina panel opens and nothing else happens; a level the catalogue does not
    /// hold starts nothing.
    /// </summary>
    public void GetClickLevelID(int levelID) => ShellFlights.StartLevel(levelID);

    /// <summary>Opens the unlock panel.</summary>
    public void UnLocked() => UIManager.Instance.ShowPanel<UnlockPanel>();
}
