using Skyward.Game.Flow;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Time;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// What the win and loss panels share: they freeze the game while shown and let it run again when hidden or
/// left; restart flies the mission again for a stamina point (with none, the stamina panel opens over the
/// frozen game); home leaves for the menu. They name the mission and show its stars.
/// </summary>
public abstract class ResultPanel : BasePanel
{
    /// <summary>The back key leaves the result on the screen: its buttons decide what comes next.</summary>
    public override void OnBackKey() { }

    public Button? restartBtn;
    public Button? homeBtn;

    /// <summary>The mission's title.</summary>
    public Text? missionTitle;

    /// <summary>Three star pictures, lit for the stars of the mission earned so far.</summary>
    public Image?[] stars = [];

    public Color starOn = new(1f, 0.82f, 0.2f);
    public Color starOff = new(1f, 1f, 1f, 0.22f);

    /// <summary>The flight scene's entry.</summary>
    public GameScene? gameScene;

    /// <summary>The result's own sound ("Sounds/Win", "Sounds/Lost").</summary>
    protected abstract string Sound { get; }

    public override void ShowPanel()
    {
        FadeIn();
        BKMusic.instance.PlaySound(Sound);
        Time.TimeScale = 0f;
        ShowMission();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        Time.TimeScale = 1f;
        AdShow.AdInGame();
    }

    protected override void Init()
    {
        gameScene = FindFirst<GameScene>();
        Wire(restartBtn, () => ShellFlights.Restart());
        Wire(homeBtn, ShellFlights.GoHome);
        ShowMission();
    }

    /// <summary>Names the current mission and lights its earned stars.</summary>
    protected void ShowMission()
    {
        var info = GameManager.CurrentMissionInfo;
        if (missionTitle != null) missionTitle.Content = info?._title.Current ?? "";
        var progress = GameManager.Find()?.GetProgress();
        for (var s = 0; s < stars.Length; s++)
            if (stars[s] is { } star)
                star.Color = info != null && progress != null && progress.IsStarUnlocked(info._id, s) ? starOn : starOff;
    }
}
