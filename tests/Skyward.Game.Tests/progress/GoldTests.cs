/*
 * Tests the arithmetic of the Gold counter, the event that announces its changes, its number
 * format and its undo inside a transaction. The tests put a Gold component on a bare node, in a
 * world that does not persist, and set the _gold field directly to get a starting balance without
 * going through the methods under test.
 */
using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests.Progress;

[Collection(GameStaticsCollection.Name)]
public sealed class GoldTests
{
    /// <summary>
    /// The sum is held between 0 and int.MaxValue: 30 - 100 gives 0, not -70.
    /// </summary>
    [Theory]
    [InlineData(0, 250, 250)]
    [InlineData(100, -40, 60)]
    [InlineData(30, -100, 0)] // an addition never pushes the balance below zero
    [InlineData(int.MaxValue - 5, 100, int.MaxValue)] // saturates instead of wrapping negative
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    public void Add_saturates(int start, int amount, int expected)
    {
        using var world = new GameWorld(persist: false);
        var gold = Node.Create("g").AddComponent<Gold>();
        gold._gold = start;
        var events = new List<int>();
        gold.AmountChanged += events.Add;
        gold.Add(amount);
        Assert.Equal(expected, gold.Amount);
        // Exactly one event is raised and it carries the clamped balance, even in the last row,
        // where the balance does not move.
        Assert.Equal([expected], events);
    }

    /// <summary>
    /// A removal takes the full amount or nothing: 499 does not cover 500 and stays 499. Removing 0
    /// counts as a success and still raises an event.
    /// </summary>
    [Theory]
    [InlineData(499, 500, false, 499)]
    [InlineData(500, 500, true, 0)]
    [InlineData(800, 500, true, 300)]
    [InlineData(100, -50, false, 100)] // a negative removal would pay out
    [InlineData(100, 0, true, 100)]
    public void Remove_takes_only_what_the_balance_covers(int start, int amount, bool taken, int expected)
    {
        using var world = new GameWorld(persist: false);
        var gold = Node.Create("g").AddComponent<Gold>();
        gold._gold = start;
        var events = 0;
        gold.AmountChanged += _ => events++;
        Assert.Equal(taken, gold.Remove(amount));
        Assert.Equal(expected, gold.Amount);
        Assert.Equal(taken ? 1 : 0, events);
    }

    [Theory]
    [InlineData(1234567, "1,234,567")]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(-1200, "-1,200")]
    public void Format_groups_by_threes_in_any_culture(int gold, string expected)
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German groups digits with dots, so a format that followed the current culture would
            // give 1.234.567 and fail.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal(expected, Gold.Format(gold));
        }
        finally
        {
            // The culture belongs to the thread and would otherwise carry over into later tests.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Inside_an_abandoned_transaction_every_change_of_the_balance_is_undone()
    {
        using var world = new GameWorld(persist: false);
        var gold = Node.Create("g").AddComponent<Gold>();
        gold._gold = 700;
        var events = new List<int>();
        gold.AmountChanged += events.Add;
        using (ProgressTransaction.Begin("abandoned"))
        {
            // The balance goes 700, 1000, 50, 30. With no Commit the steps are undone newest
            // first: 50, 1000, 700.
            gold.Add(300);
            gold.SetGold(50);
            Assert.True(gold.Remove(20));
        }
        Assert.Equal(700, gold.Amount);
        // each change and each undo step is announced, the last with the balance restored
        Assert.Equal([1000, 50, 30, 50, 1000, 700], events);
    }
}
