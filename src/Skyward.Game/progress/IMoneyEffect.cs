namespace Skyward.Game.Progress;

/// <summary>A screen that can count a money total up to an amount (the mission info screen).</summary>
public interface IMoneyEffect
{
    void AddMoneyEffect(int amount);
}
