using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Progress;

/// <summary>
/// The claim of one achievement card: a claimed card shows greyed out with "Claimed"; claiming an achieved one
/// stores it claimed and pays 1000 gold (whatever the card shows), once.
/// </summary>
public class AchievementCard : Component
{
    public const int ClaimReward = 1000;
    public const int ClaimedFontSize = 45;

    public AchievementMenuItem? AchievementMenuItem;
    public Button? _button;
    public Gold? Gold;

    private Action? _onClick;

    protected override void Awake()
    {
        Gold ??= GameManager.Find()?.GetGold() ?? FindFirst<Gold>();
        _button ??= Node.GetComponentInChildren<Button>(includeInactive: true);
        AchievementMenuItem ??= Node.GetComponent<AchievementMenuItem>();
        if (Title != null && AchievementState.Get(Title) == AchievementState.Claimed) ShowClaimed(grey: true);
    }

    protected override void OnEnable()
    {
        if (_button == null) return;
        _onClick ??= OnClick;
        _button.OnClick.AddListener(_onClick);
    }

    protected override void OnDisable()
    {
        if (_button != null && _onClick != null) _button.OnClick.RemoveListener(_onClick);
    }

    private string? Title => AchievementMenuItem?._info?._title.English;

    /// <summary>Claims the reward; only an achieved, unclaimed achievement pays.</summary>
    public void OnClick()
    {
        var title = Title;
        if (title == null || AchievementState.Get(title) != AchievementState.Achieved) return;
        // the claimed state and the gold are saved together: a crash can neither pay twice nor claim for nothing
        using (var claim = ProgressTransaction.Begin($"claim the achievement '{title}'"))
        {
            AchievementState.Set(title, AchievementState.Claimed);
            Gold?.Add(ClaimReward);
            claim.Commit();
        }
        ShowClaimed(grey: false);
        Flow.BKMusic.instance.PlaySound(Flow.BKMusic.CoinSound);
        Log.Info("Title: " + title);
    }

    private void ShowClaimed(bool grey)
    {
        if (_button != null)
        {
            _button.Interactable = false;
            if (grey && _button.Node.GetComponent<Image>() is { } image) image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        }
        if (AchievementMenuItem?.ClaimLabel is { } label)
        {
            label.Content = LanguageManager.Pick("Claimed", "已获取");
            label.FontSize = ClaimedFontSize;
        }
        AchievementMenuItem?._progress?.SetValueWithoutNotify(1f);
    }
}
