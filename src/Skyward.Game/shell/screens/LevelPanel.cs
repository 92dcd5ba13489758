using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The level list: the block of ten missions of the plane in use, the first <see cref="BrawnManager.Levels"/>
/// of them open, each with its title and the stars earned. A level costs one stamina point; with none left the
/// stamina panel opens instead and nothing else changes. Its unlock button opens the unlock panel while levels
/// are still locked.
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

    /// <summary>Colour of an earned star and of one still to earn.</summary>
    public Color starOn = new(1f, 0.82f, 0.2f);
    public Color starOff = new(1f, 1f, 1f, 0.22f);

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

    protected override void Init()
    {
        Wire(CloseBtn, () => UIManager.Instance.HidePanel<LevelPanel>());
        Wire(unlockBtn, UnLocked);
        for (var i = 0; i < levelButtons.Length; i++)
        {
            var level = i + 1;
            Wire(levelButtons[i]?.GetComponent<Button>(), () => GetClickLevelID(level));
        }
        IsInitialized = true;
        RefreshButtons();
    }

    /// <summary>Number of level buttons that are open: the unlocked count, never more than there are buttons.</summary>
    public int OpenCount => Math.Clamp(BrawnManager.Instance.Levels, 0, levelButtons.Length);

    /// <summary>Locks every level, then opens the first <see cref="OpenCount"/> that the catalogue holds.</summary>
    public void RefreshButtons()
    {
        var open = OpenCount;
        var progress = GameManager.Find()?.GetProgress();
        for (var i = 0; i < levelButtons.Length; i++)
        {
            var node = levelButtons[i];
            if (node == null) continue;
            var info = ShellFlights.Mission(ShellFlights.MissionOfLevel(i + 1));
            var available = i < open && info != null;
            if (node.GetComponent<Button>() is { } button) button.Interactable = available;
            if (node.ChildCount > 1) node.GetChild(1).SetActive(!available);
            if (node.FindChild("Title")?.GetComponent<Text>() is { } name)
                name.Content = info?._title.Current ?? "";
            if (node.FindChild("Stars") is { } stars)
            {
                stars.SetActive(available);
                for (var s = 0; s < stars.ChildCount; s++)
                    if (stars.GetChild(s).GetComponent<Image>() is { } star)
                        star.Color = info != null && progress != null && progress.IsStarUnlocked(info._id, s) ? starOn : starOff;
            }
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
    /// Starts level <paramref name="levelID"/> of the list: one stamina point, then the flight. With no stamina
    /// the stamina panel opens and nothing else happens; a level the catalogue does not hold starts nothing.
    /// </summary>
    public void GetClickLevelID(int levelID) => ShellFlights.StartLevel(levelID);

    /// <summary>Opens the unlock panel.</summary>
    public void UnLocked() => UIManager.Instance.ShowPanel<UnlockPanel>();
}
