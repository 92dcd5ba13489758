using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Shell;

/// <summary>A prize of the reward panels: shell coins (type 1) or stamina points (type 2).</summary>
public readonly record struct ShellPrize(int Type, int Amount)
{
    public const int CoinType = 1;
    public const int StaminaType = 2;

    public static ShellPrize Coins(int amount) => new(CoinType, amount);
    public static ShellPrize Stamina(int amount) => new(StaminaType, amount);

    /// <summary>The log line of a prize ("奖励100金币", "奖励2体力").</summary>
    public string LogText => "奖励" + Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + (Type == StaminaType ? "体力" : "金币");

    /// <summary>Adds the prize to the shell's counters and logs it.</summary>
    public void Give()
    {
        if (Type == StaminaType) BrawnManager.Instance.AddBrawns(Amount);
        else BrawnManager.Instance.AddCoins(Amount);
        Log.Info(LogText);
    }

    /// <summary>Shows the reward notice; taking it runs <paramref name="then"/> and refreshes the home screen's counters.</summary>
    public void Announce(Action? then = null) =>
        UIManager.Instance.ShowPanel<TipsPanel>()?.UpdateContext(Type, Amount, () =>
        {
            then?.Invoke();
            UIManager.Instance.GetPanel<MainPanel>()?.RefreshCounters();
        });
}
