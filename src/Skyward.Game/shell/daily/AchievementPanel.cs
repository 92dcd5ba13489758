using System.Numerics;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The achievement list: one card per achievement of the catalogue, in a list that scrolls. Opening it first
/// marks what the progress model already earned (planes bought, missions and stars), then the list's trigger
/// sets every card's claim button by its stored state.
/// </summary>
public class AchievementPanel : BasePanel
{
    public Button? closeBtn;

    /// <summary>The scrolling content the cards are placed in, top down.</summary>
    public RectTransform? list;

    public string catalogue = "Progress/Achievements";
    public string cardTemplate = "UI/Widgets/AchievementCard";
    public float cardSpacing = 118f;

    private readonly List<AchievementInfo> _achievements = new();

    /// <summary>The cards made for this opening.</summary>
    public IReadOnlyList<AchievementMenuItem> Cards => _cards;

    private readonly List<AchievementMenuItem> _cards = new();

    public override void ShowPanel()
    {
        FadeIn();
        AdShow.AdCom();
    }

    public override void HidePanel(Action? cellBack)
    {
        base.HidePanel(cellBack);
        AdShow.AdHome();
    }

    protected override void Init()
    {
        Wire(closeBtn, () => UIManager.Instance.HidePanel<AchievementPanel>());
        Resources.Load<Node>(catalogue)?.GetComponentsInChildren(_achievements, includeInactive: true);
        AchievementEvaluator.Update(_achievements);
        var template = Resources.Load<Node>(cardTemplate);
        if (list == null || template == null)
        {
            Log.Error("The achievement list has no place or no card template.");
            return;
        }
        for (var i = 0; i < _achievements.Count; i++)
        {
            var card = Node.Instantiate(template, list.Node);
            card.Name = "Card " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (card.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = new Vector2(0f, -cardSpacing * (i + 0.5f));
            var item = card.GetComponent<AchievementMenuItem>();
            if (item == null) continue;
            item._info = _achievements[i];
            item.Show();
            _cards.Add(item);
        }
        list.SizeDelta = new Vector2(list.SizeDelta.X, cardSpacing * _achievements.Count);
        // the list's trigger gathers the cards it finds below it, so it comes once they are there
        list.Node.AddComponent<AchievementTrigger>();
    }
}
