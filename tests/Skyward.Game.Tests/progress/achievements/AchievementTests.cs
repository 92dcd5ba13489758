/*
 * Checks how achievements go from recorded facts to a claimed reward. Tests write records with
 * AchievementStats or save planes and stars with PlayerPrefsHelper, then read
 * AchievementEvaluator.Progress, a fraction of the goal, or call Update, which marks what has been
 * reached. The state stored under an achievement's English title then decides what its card shows
 * and whether a claim pays. Info builds an achievement for these steps, while List and Card build
 * the smallest widget tree in which a card works. The last test runs the same evaluation over the
 * shipped list.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Progress.Achievements;

/// <summary>Achievements earned from what happened, cards that claim once, and the shipped list.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AchievementTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case gets its own world and
    /// Dispose ends it before the next. The tests depend on that, because records and states are
    /// reached through static classes.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The English title doubles as the key of the stored state, so tests look states up by the
    /// same string they pass here. The Chinese title is the same for all, which is fine only while
    /// nothing here compares it.
    /// </summary>
    private static AchievementInfo Info(string title, TAchievementKind kind, float threshold = 1f, int subject = 0)
    {
        var info = Node.Create(title).AddComponent<AchievementInfo>();
        info._title = new BilingualText(title, "成就");
        info.kind = kind;
        info.threshold = threshold;
        info.subject = subject;
        return info;
    }

    /// <summary>
    /// The expected value is record divided by threshold, capped at 1: 3 of 4 g gives 0.75, and 25
    /// landings of 10 give 1 rather than 2.5. The altitude row stops one metre short to show that a
    /// near miss is not rounded up to reached.
    /// </summary>
    [Theory]
    [InlineData(TAchievementKind.flightTime, 3600f, 0, 1800f, 0.5f)]
    [InlineData(TAchievementKind.flightTime, 3600f, 0, 3600f, 1f)]
    [InlineData(TAchievementKind.altitude, 3000f, 0, 2999f, 2999f / 3000f)]
    [InlineData(TAchievementKind.landings, 10f, 0, 25f, 1f)]
    [InlineData(TAchievementKind.gForce, 4f, 0, 3f, 0.75f)]
    public void Records_measure_progress_against_the_threshold(TAchievementKind kind, float threshold, int subject, float record, float progress)
    {
        AchievementStats.Best(kind, record, subject);
        Assert.Equal(progress, AchievementEvaluator.Progress(Info("A", kind, threshold, subject)), 5);
    }

    [Fact]
    public void A_speed_record_counts_only_for_its_plane()
    {
        // 260 would beat the jet's threshold of 250, but it is filed under plane 0, so the jet,
        // plane 3, stays at 0. Its own record of 125 then gives 125 / 250 = 0.5.
        AchievementStats.Best(TAchievementKind.planeSpeed, 260f, subject: 0);
        var jet = Info("Fast", TAchievementKind.planeSpeed, 250f, subject: 3);
        Assert.Equal(0f, AchievementEvaluator.Progress(jet));
        AchievementStats.Best(TAchievementKind.planeSpeed, 125f, subject: 3);
        Assert.Equal(0.5f, AchievementEvaluator.Progress(jet), 5);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Counters_ignore_amounts_that_are_not_a_positive_number(float amount)
    {
        // Starting from 2 makes a wrongly accepted amount visible: -5 would lower the count, while
        // NaN or infinity would spoil it for every later addition.
        AchievementStats.Add(TAchievementKind.firesOut, 2f);
        AchievementStats.Add(TAchievementKind.firesOut, amount);
        Assert.Equal(2f, AchievementStats.Get(TAchievementKind.firesOut));
    }

    [Fact]
    public void Planes_and_stars_of_the_progress_model_earn_their_achievements()
    {
        var owned = Info("Owner", TAchievementKind.planeOwned, subject: 2);
        var block = Info("Block", TAchievementKind.blockWon, subject: 1);
        var stars = Info("Stars", TAchievementKind.blockAllStars);
        Assert.Equal(0f, AchievementEvaluator.Progress(owned));
        PlayerPrefsHelper.SavePlaneUnlock(2);
        Assert.Equal(1f, AchievementEvaluator.Progress(owned));

        // Seven of the ten missions in block 1 (ids 11 to 20) get only their first star. That is 7
        // / 10 for winning the block, which needs one star a mission, but 7 / 30 for all stars,
        // which needs three.
        for (var m = 11; m <= 17; m++) PlayerPrefsHelper.SaveStar(m, 0);
        PlayerPrefsHelper.SaveStar(21, 0); // another block's mission does not count
        Assert.Equal(0.7f, AchievementEvaluator.Progress(block), 5);
        Assert.Equal(7f / 30f, AchievementEvaluator.Progress(stars), 5);
        // Winning and full stars both reach exactly 1 only when all ten missions hold all three
        // stars. Star 0 of missions 11 to 17 is saved a second time here, and the result still
        // ends at 1.
        for (var m = 11; m <= 20; m++)
            for (var s = 0; s < 3; s++) PlayerPrefsHelper.SaveStar(m, s);
        Assert.Equal(1f, AchievementEvaluator.Progress(block));
        Assert.Equal(1f, AchievementEvaluator.Progress(stars));
    }

    [Fact]
    public void Reaching_a_threshold_marks_it_achieved_once_and_never_takes_a_claim_back()
    {
        var info = Info("High", TAchievementKind.altitude, 3000f);
        AchievementStats.Best(TAchievementKind.altitude, 3100f);
        // Update returns how many achievements became achieved in this call, so it gives 1 and
        // then 0 for the same record. The record still exceeds the threshold after the claim, so a
        // state written without looking at the old one would fall back to Achieved and could be
        // paid again.
        Assert.Equal(1, AchievementEvaluator.Update([info]));
        Assert.Equal(AchievementState.Achieved, AchievementState.Get("High"));
        Assert.Equal(0, AchievementEvaluator.Update([info]));
        AchievementState.Set("High", AchievementState.Claimed);
        Assert.Equal(0, AchievementEvaluator.Update([info]));
        Assert.Equal(AchievementState.Claimed, AchievementState.Get("High"));
    }

    /// <summary>
    /// Builds a card by hand under the list. The node stays inactive until the item has its info,
    /// slider and button and the card is attached, so nothing becomes active half wired. The label
    /// is not handed to the card; it only sits below the button, so moving it elsewhere in the tree
    /// may stop the card from finding it.
    /// </summary>
    private (AchievementCard card, AchievementMenuItem item, Button button, Text label, Slider bar) Card(AchievementInfo info, Node list)
    {
        var node = Node.Create("Card " + info._title.English, list);
        node.SetActive(false);
        node.AddComponent<RectTransform>();
        var item = node.AddComponent<AchievementMenuItem>();
        item._info = info;
        var barNode = Node.Create("Bar", node);
        barNode.AddComponent<RectTransform>();
        item._progress = barNode.AddComponent<Slider>();
        var buttonNode = Node.Create("Claim", node);
        buttonNode.AddComponent<RectTransform>();
        item._claimButton = buttonNode.AddComponent<Button>();
        var labelNode = Node.Create("Label", buttonNode);
        labelNode.AddComponent<RectTransform>();
        var label = labelNode.AddComponent<Text>();
        var card = node.AddComponent<AchievementCard>();
        node.SetActive(true);
        return (card, item, item._claimButton, label, item._progress);
    }

    private Node List()
    {
        var list = Node.Create("List");
        list.AddComponent<RectTransform>();
        list.AddComponent<AchievementTrigger>();
        return list;
    }

    [Fact]
    public void An_open_achievement_shows_claim_greyed_out_with_an_empty_bar()
    {
        LanguageManager.SetLanguage(Language.Chinese);
        var list = List();
        var (_, _, button, label, bar) = Card(Info("Open", TAchievementKind.landings), list);
        // A value other than 0 is set first, so the final check proves that the card empties the
        // bar and does not merely find it empty.
        bar.SetValueWithoutNotify(0.6f);
        _world.Frames(2);
        Assert.Equal("获取", label.Content);
        Assert.False(button.Interactable);
        Assert.Equal(0f, bar.Value);
    }

    [Fact]
    public void A_claim_pays_1000_gold_once_even_clicked_twice_and_the_list_then_shows_it_claimed()
    {
        LanguageManager.SetLanguage(Language.English);
        var gold = Node.Create("Gold").AddComponent<Gold>();
        // The state is set directly and no landing is recorded. The full bar and the enabled
        // button below therefore come from the stored state, not from the record.
        AchievementState.Set("Won", AchievementState.Achieved);
        var list = List();
        var (card, _, button, label, bar) = Card(Info("Won", TAchievementKind.landings), list);
        card.Gold = gold;
        _world.Frames(2);
        Assert.Equal("Claim", label.Content);
        Assert.True(button.Interactable);
        Assert.Equal(1f, bar.Value);

        // The first claim goes through the button and disables it. The second calls the card
        // directly, past the disabled button, so the card itself has to refuse it for the gold to
        // stay at 1000.
        button.Press();
        card.OnClick();
        Assert.Equal(1000, gold.Amount);
        Assert.Equal(AchievementState.Claimed, AchievementState.Get("Won"));
        Assert.Equal("Claimed", label.Content);
        Assert.Equal(AchievementCard.ClaimedFontSize, label.FontSize);
        Assert.False(button.Interactable);

        // A second list with a fresh card for the same title stands for reopening the screen. It
        // knows of the claim only through the stored state, and even a direct OnClick with gold
        // attached pays nothing.
        var reopened = List();
        var again = Card(Info("Won", TAchievementKind.landings), reopened);
        _world.Frames(2);
        Assert.Equal("Claimed", again.label.Content);
        Assert.False(again.button.Interactable);
        again.card.Gold = gold;
        again.card.OnClick();
        Assert.Equal(1000, gold.Amount);
    }

    [Fact]
    public void Two_achievements_with_one_title_share_one_state()
    {
        // The two differ in kind and threshold, yet MarkAchieved returns false for the second
        // because the title is already marked. Reaching one would count as reaching both, which is
        // why the shipped titles must be distinct.
        AchievementState.MarkAchieved("Twin");
        var a = Info("Twin", TAchievementKind.landings);
        var b = Info("Twin", TAchievementKind.altitude, 5000f);
        Assert.Equal(a.StateKey, b.StateKey);
        Assert.False(AchievementState.MarkAchieved(b._title.English));
    }

    [Fact]
    public void The_shipped_list_has_distinct_titles_in_both_languages_and_every_one_can_be_earned()
    {
        new ContentLoader(ContentRoot.Find()).AttachTo(_world.Engine);
        var list = _world.Engine.Resources.Load<Node>("Progress/Achievements")!;
        var all = list.GetComponentsInChildren<AchievementInfo>(includeInactive: true);
        Assert.True(all.Count >= 20, $"{all.Count} achievements");
        Assert.Equal(all.Count, all.Select(a => a._title.English).Distinct().Count());
        Assert.Equal(all.Count, all.Select(a => a._title.Chinese).Distinct().Count());
        Assert.All(all, a => Assert.False(string.IsNullOrWhiteSpace(a._description.English) || string.IsNullOrWhiteSpace(a._description.Chinese)));
        // with every record far past its threshold and everything owned and starred, each one is reached
        foreach (var a in all) AchievementStats.Best(a.kind, 1e6f, a.kind == TAchievementKind.planeSpeed ? a.subject : 0);
        // Missions 1 to 50 cover five blocks of ten. Speed records are kept per plane, so each was
        // filed above under its own subject. Update can equal the full count only if every entry
        // is newly reached under a title of its own; an entry needing a plane or mission outside
        // these ranges would fail here.
        for (var p = 1; p < 5; p++) PlayerPrefsHelper.SavePlaneUnlock(p);
        for (var m = 1; m <= 50; m++)
            for (var s = 0; s < 3; s++) PlayerPrefsHelper.SaveStar(m, s);
        Assert.Equal(all.Count, AchievementEvaluator.Update(all));
    }
}
