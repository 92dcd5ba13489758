/*
 * Looks up the gold counter once on waking, then redraws the text from its current amount at each
 * change event until destroyed.
 */
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Progress;

/// <summary>A text label showing the gold balance, refreshed on every change.</summary>
public class GoldLabel : Component
{
    private Gold? _gold;
    private Text? _text;

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        _gold = GameManager.Find()?.GetGold() ?? FindFirst<Gold>();
        if (_gold == null) return;
        _gold.AmountChanged += OnAmountChanged;
        // The event reports only later changes, so the balance already held is drawn here.
        Show();
    }

    protected override void OnDestroy()
    {
        // Unsubscribing keeps the counter from calling a destroyed label.
        if (_gold != null) _gold.AmountChanged -= OnAmountChanged;
    }

    private void OnAmountChanged(int _) => Show();

    private void Show()
    {
        if (_text != null && _gold != null) _text.Content = Gold.Format(_gold.Amount);
    }
}
