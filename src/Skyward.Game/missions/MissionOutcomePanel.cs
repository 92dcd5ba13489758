using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>
/// Shows how a mission ended over the flight view: won or failed, the mission's three stars as they stand now,
/// the gold the flight paid, and buttons for the next mission (after a win), another try and the hangar.
/// </summary>
public class MissionOutcomePanel : Component
{
    public Node? _window;
    public LanguageTextComponent? _title;
    public LanguageTextComponent? _subtitle;
    public List<Image> _stars = new();
    public Text? _gold;
    public Node? _nextButton;

    public Platform.Mathematics.Color _starOn = new(1f, 0.82f, 0.2f);
    public Platform.Mathematics.Color _starOff = new(1f, 1f, 1f, 0.18f);

    /// <summary>Whether the last result shown was a win (null before any).</summary>
    public bool? ShownWin { get; private set; }

    public void Present(bool won, int gold)
    {
        ShownWin = won;
        var mission = GameManager.CurrentMission;
        var info = GameManager.CurrentMissionInfo;
        if (won) _title?.SetTexts("Mission complete", "任务完成");
        else _title?.SetTexts("Mission failed", "任务失败");
        _subtitle?.SetTexts(info?._title.English ?? "", info?._title.Chinese ?? "");
        var progress = GameManager.Find()?.GetProgress();
        for (var i = 0; i < _stars.Count; i++)
            if (_stars[i] != null) _stars[i].Color = progress?.IsStarUnlocked(mission, i) == true ? _starOn : _starOff;
        if (_gold != null) _gold.Content = "+" + Progress.Gold.Format(gold);
        _nextButton?.SetActive(won);
        Node.SetActive(true);
        _window?.SetActive(true);
    }

    public void Next() => GameManager.Find()?.NextMission();

    public void Restart() => GameManager.Find()?.RestartMission();

    public void Home() => GameManager.Find()?.GoToHangar();
}
