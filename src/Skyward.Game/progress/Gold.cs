using System.Globalization;
using Skyward.Platform.Core;

namespace Skyward.Game.Progress;

/// <summary>
/// The gold counter with its change event. Adding saturates instead of wrapping: at the top of a 32-bit
/// count, and at zero for a negative amount (a balance is never pushed below zero by an addition). A negative
/// removal is refused, so gold never turns negative by overflow or by a "removal" that pays out.
/// </summary>
public class Gold : Component
{
    public const string _format = "#,0";

    public int _gold;

    /// <summary>Raised with the new amount after every change.</summary>
    public event Action<int>? AmountChanged;

    public int Amount => _gold;

    public void Add(int amount)
    {
        RememberForAbandon();
        _gold = (int)Math.Clamp((long)_gold + amount, Math.Min(0L, _gold), int.MaxValue);
        OnAmountChanged(_gold);
    }

    /// <summary>Takes <paramref name="amount"/> if the balance covers it; false (and no change) otherwise or for a negative amount.</summary>
    public bool Remove(int amount)
    {
        if (amount < 0 || _gold < amount) return false;
        RememberForAbandon();
        _gold -= amount;
        OnAmountChanged(_gold);
        return true;
    }

    public void SetGold(int amount)
    {
        RememberForAbandon();
        _gold = amount;
        OnAmountChanged(amount);
    }

    /// <summary>Digits grouped by threes with "," and no decimals, whatever the machine's culture (1234567 → 1,234,567).</summary>
    public static string Format(int gold) => gold.ToString(_format, CultureInfo.InvariantCulture);

    public void OnAmountChanged(int amount) => AmountChanged?.Invoke(amount);

    /// <summary>Inside a transaction, the balance before this change comes back if the transaction is abandoned.</summary>
    private void RememberForAbandon()
    {
        if (!ProgressTransaction.IsOpen) return;
        var before = _gold;
        ProgressTransaction.OnAbandon(() => SetGold(before));
    }
}
