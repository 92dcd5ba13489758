using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Progress;

/// <summary>
/// The mission bonus video: when its reward video completes, pays a fifth of the gold of the current
/// mission's earned stars on top, counts the info screen's total up to prize + bonus and hides.
/// </summary>
public class VideoAdRewardButton : Component
{
    /// <summary>The screen that counts the total; the scene's first <see cref="IMoneyEffect"/> when unset.</summary>
    public Component? _missionInfoScreen;

    public int LastPrize { get; private set; }
    public int LastBonus { get; private set; }

    public void GetGold()
    {
        var gm = GameManager.Find();
        var gold = gm?.GetGold() ?? FindFirst<Gold>();
        var progress = gm?.GetProgress() ?? FindFirst<GameProgress>();
        var mission = GameManager.CurrentMission;
        var info = GameManager.CurrentMissionInfo;
        var prize = 0;
        if (info != null && progress != null)
            for (var star = 0; star < GameProgress._starsPerMission; star++)
                if (progress.IsStarUnlocked(mission, star)) prize += info.PrizeOfStar(star);
        if (prize == 0) Node.SetActive(false);
        var bonus = (int)MathF.Round(prize * 0.2f);
        LastPrize = prize;
        LastBonus = bonus;
        var screen = _missionInfoScreen as IMoneyEffect ?? FindFirst<IMoneyEffect>(includeInactive: true);
        screen?.AddMoneyEffect(prize + bonus);
        gold?.Add(bonus);
        Node.SetActive(false);
    }

    public void OnClick()
    {
    }
}
