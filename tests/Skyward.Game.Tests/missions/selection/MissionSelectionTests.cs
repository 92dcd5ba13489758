/*
 * Checks how the menu turns the chosen plane and the mission catalogue into a row of buttons, and
 * how the info screen makes a mission current, fills its labels and counts up gold. A test first
 * creates the game manager, then builds a Row or a Screen by hand, and runs a frame so that the
 * row fills itself. The plane, the current mission and the language are static state, so the plane
 * has to be set before that frame or be followed by UpdateButtons. Buttons count from 0 while
 * missions on the first plane count from 1, so button 5 shows mission 6.
 */
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Missions;

/// <summary>The menu's mission row, its buttons, and the mission info screen with its count-up.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class MissionSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// engine and log, released by Dispose.
    /// </summary>
    private readonly GameWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static Text Label(Node parent, string name)
    {
        var node = Node.Create(name, parent);
        return node.AddComponent<Text>();
    }

    /// <summary>A row of <paramref name="count"/> buttons, each with a picture, title, money label and three star marks.</summary>
    private MissionButtonsArea Row(int count = 10)
    {
        var root = new Node("Row");
        var area = root.AddComponent<MissionButtonsArea>();
        for (var i = 0; i < count; i++)
        {
            var node = Node.Create($"Button {i}", root);
            var button = node.AddComponent<MissionButton>();
            button._image = Node.Create("Picture", node).AddComponent<Image>();
            button._title = Label(node, "Title");
            // The title needs this component to follow a change of language; the money label is a
            // plain number and goes without.
            button._title.Node.AddComponent<LanguageTextComponent>();
            button._money = Label(node, "Money");
            button._star1off = Node.Create("Off 1", node);
            button._star2off = Node.Create("Off 2", node);
            button._star3off = Node.Create("Off 3", node);
            area._buttons.Add(button);
        }
        // The row joins the scene only when its buttons are complete, so its first frame finds the
        // fields set.
        _w.Engine.Scenes.ActiveScene.AddRoot(root);
        return area;
    }

    /// <summary>
    /// Gives one entry per button in row order: the id of its mission, or null when the button is
    /// hidden, so hidden buttons keep their place in the comparison.
    /// </summary>
    private static int?[] Shown(MissionButtonsArea area) =>
        area._buttons.Select(b => b.Node.ActiveSelf ? b._missionInfo?._id : null).ToArray();

    /// <summary>
    /// A 0 in the expected ids stands for a hidden button, since an int array cannot hold null.
    /// Plane 2 starts at 21, so with 25 missions five buttons remain; plane 5 would start at 51 and
    /// shows none.
    /// </summary>
    [Theory]
    // plane, missions in the catalogue after free flight, ids shown by the ten buttons (null: hidden)
    [InlineData(0, 50, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    [InlineData(1, 50, new[] { 11, 12, 13, 14, 15, 16, 17, 18, 19, 20 })]
    [InlineData(4, 50, new[] { 41, 42, 43, 44, 45, 46, 47, 48, 49, 50 })]
    [InlineData(2, 25, new[] { 21, 22, 23, 24, 25, 0, 0, 0, 0, 0 })]
    [InlineData(5, 50, new[] { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void The_row_of_plane_p_shows_entries_from_ten_p_plus_one_and_hides_buttons_past_the_catalogue(int plane, int missions, int[] ids)
    {
        GameObjects.LiveGameManager(missions);
        GameManager.CurrentPlane = plane;
        var area = Row();
        _w.Frames(1);
        Assert.Equal(10 * plane + 1, area.CalculateMissionOffset());
        Assert.Equal(ids.Select(id => id == 0 ? (int?)null : id), Shown(area));
        // Looking up an unknown id logs an error, so an empty log shows that the row hides surplus
        // buttons without such a lookup.
        Assert.Empty(_w.Engine.Log.Errors);
    }

    [Fact]
    public void The_offset_counts_the_buttons_the_row_has()
    {
        GameObjects.LiveGameManager(50);
        GameManager.CurrentPlane = 2;
        var area = Row(count: 4);
        _w.Frames(1);
        // Four buttons on plane 2 give 2 * 4 + 1 = 9, where a fixed ten a plane would give 21.
        Assert.Equal(9, area.CalculateMissionOffset());
        Assert.Equal(new int?[] { 9, 10, 11, 12 }, Shown(area));
    }

    /// <summary>
    /// Ids and list positions differ in this catalogue: id 21 sits at position 13 and id 41 at 14.
    /// A row that went by position would show mission 21 on the button meant for 13.
    /// </summary>
    [Fact]
    public void A_catalogue_with_missions_still_missing_shows_each_mission_on_the_button_of_its_id_never_another_in_its_place()
    {
        var gm = GameObjects.LiveGameManager(12);
        var catalogue = gm.Catalogue!;
        // entries 0-12 by position, then 21 and 41 while 13-20 are not made yet
        foreach (var id in new[] { 21, 41 })
        {
            var info = Node.Create($"Mission {id}", gm.Node).AddComponent<MissionInfo>();
            info._id = id;
            catalogue._missionInfos.Add(info);
        }
        GameManager.CurrentPlane = 1;
        var area = Row();
        _w.Frames(1);
        Assert.Equal(new int?[] { 11, 12, null, null, null, null, null, null, null, null }, Shown(area));
        GameManager.CurrentPlane = 2;
        // The row is already filled, so a change of plane is followed by an explicit refresh.
        area.UpdateButtons();
        Assert.Equal(new int?[] { 21, null, null, null, null, null, null, null, null, null }, Shown(area));
    }

    /// <summary>
    /// The last case adds up to 4000000001, more than an int can hold, and the label stops at
    /// int.MaxValue instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(500, 250, 750, "1500")]
    [InlineData(100, 50, 100, "250")]
    [InlineData(0, 0, 0, "0")]
    [InlineData(2000000000, 2000000000, 1, "2147483647")]
    public void A_button_shows_the_gold_of_its_three_stars_together_as_a_plain_number(int a, int b, int c, string shown)
    {
        GameObjects.LiveGameManager(10, prizes: [a, b, c]);
        var area = Row();
        _w.Frames(1);
        Assert.Equal(shown, area._buttons[0]._money!.Content);
    }

    [Fact]
    public void A_buttons_star_marks_show_exactly_the_stars_still_locked_and_its_title_follows_the_language()
    {
        var gm = GameObjects.LiveGameManager(20);
        gm.GetProgress()!.UnlockStar(12, 0);
        gm.GetProgress()!.UnlockStar(12, 2);
        GameManager.CurrentPlane = 1;
        var area = Row();
        // Plane 1 starts at mission 11, so the button at index 1 shows mission 12, whose first and
        // third stars were unlocked above.
        var button = area._buttons[1];
        _w.Frames(1);
        // The marks stand for missing stars, so a mark is active while its star is locked: only
        // the second one here.
        Assert.Equal([false, true, false], new[] { button._star1off!, button._star2off!, button._star3off! }.Select(n => n.ActiveSelf));
        Assert.Equal([true, true, true], new[] { area._buttons[0]._star1off!, area._buttons[0]._star2off!, area._buttons[0]._star3off! }.Select(n => n.ActiveSelf));
        Assert.Equal("Mission 12", button._title!.Content);
        LanguageManager.SetLanguage(Language.Chinese);
        // No frame or refresh runs between the change of language and this check, so the title has
        // to change at once.
        Assert.Equal("任务 12", button._title.Content);
    }

    [Fact]
    public void A_mission_without_a_picture_shows_a_plain_panel_and_is_logged_once()
    {
        GameObjects.LiveGameManager(10);
        var area = Row();
        _w.Frames(1);
        var image = area._buttons[2]._image!;
        Assert.Null(image.Sprite);
        Assert.Equal(MissionInfo.NoPictureColor, image.Color);
        area.UpdateButtons();
        area.UpdateButtons();
        // The row has been filled three times by now, once in its first frame and twice by hand,
        // yet mission 3 is reported a single time.
        Assert.Single(_w.Engine.Log.Warnings, w => w.StartsWith("Mission 3 has no picture"));
    }

    [Fact]
    public void A_picture_set_in_content_wins_and_else_the_rendered_view_of_its_id_is_shown()
    {
        var gm = GameObjects.LiveGameManager(10);
        var rendered = Sprite.Create("view", null, 480, 270);
        // The rendered view has to be registered before the row's first frame, which is when the
        // buttons look for their pictures.
        _w.Engine.Resources.Add(MissionInfo.PicturePath(4), rendered);
        var own = Sprite.Create("own", null, 16, 9);
        gm.Catalogue!.At(5)!._image = own;
        var area = Row();
        _w.Frames(1);
        Assert.Same(rendered, area._buttons[3]._image!.Sprite);
        // White leaves the picture's own colours as they are; the colour for a missing picture
        // would tint it.
        Assert.Equal(Platform.Mathematics.Color.White, area._buttons[3]._image!.Color);
        Assert.Same(own, area._buttons[4]._image!.Sprite);
        // The number in the path has at least two digits, so 4 becomes 04.
        Assert.Equal("UI/MissionPictures/Mission04", MissionInfo.PicturePath(4));
        Assert.Equal("UI/MissionPictures/Mission50", MissionInfo.PicturePath(50));
    }

    /// <summary>
    /// Ids 99 and -3 lie on either side of the catalogue's range and both fall back to position 0.
    /// Id 0 gives the same position but is a real entry, so it must log no error.
    /// </summary>
    [Theory]
    [InlineData(7, 7)]
    [InlineData(0, 0)]
    [InlineData(99, 0)]
    [InlineData(-3, 0)]
    public void An_id_is_found_at_its_position_and_an_unknown_one_gives_free_flight_with_an_error(int id, int position)
    {
        var gm = GameObjects.LiveGameManager(10);
        Assert.Equal(position, gm.Catalogue!.GetMissionInfoIndex(id));
        Assert.Equal(id == position ? 0 : 1, _w.Engine.Log.Errors.Count(e => e == "MissionInfo not found."));
    }

    /// <summary>An info screen with every field, on a node of its own (inactive until shown).</summary>
    private MissionInfoScreen Screen()
    {
        var root = new Node("Info") { };
        // Being inactive keeps the screen from running before its fields are set, and lets a test
        // see that Show switches it on.
        root.SetActive(false);
        var screen = root.AddComponent<MissionInfoScreen>();
        screen._image = Node.Create("Picture", root).AddComponent<Image>();
        screen._title = Label(root, "Title");
        screen._title.Node.AddComponent<LanguageTextComponent>();
        screen._description = Label(root, "Description");
        screen._objective1 = Label(root, "Objective 1");
        screen._objective2 = Label(root, "Objective 2");
        screen._objective3 = Label(root, "Objective 3");
        screen._objective1Prize = Label(root, "Prize 1");
        screen._objective2Prize = Label(root, "Prize 2");
        screen._objective3Prize = Label(root, "Prize 3");
        screen._totalPrize = Label(root, "Total");
        screen._star1Empty = Node.Create("Empty 1", root);
        screen._star2Empty = Node.Create("Empty 2", root);
        screen._star3Empty = Node.Create("Empty 3", root);
        screen.audioSource = root.AddComponent<AudioSource>();
        screen.cointSound = Platform.Scenes.Resources.Load<AudioClip>("Sounds/Coin");
        _w.Engine.Scenes.ActiveScene.AddRoot(root);
        return screen;
    }

    [Fact]
    public void Showing_the_info_screen_makes_its_mission_current_at_once_and_fills_it()
    {
        var gm = GameObjects.LiveGameManager(20, prizes: [500, 250, 750]);
        var info = gm.Catalogue!.At(14)!;
        info._objective1 = new("Land on the strip", "降落在跑道上");
        info._description = new("A short one.", "很短的任务。");
        gm.GetProgress()!.UnlockStar(14, 1);
        var screen = Screen();
        _w.Frames(1);
        // Building the screen and running a frame must not select a mission; only Show does.
        Assert.Equal(0, GameManager.CurrentMission);
        screen.Show(info);
        Assert.Equal(14, GameManager.CurrentMission);
        Assert.Same(info, GameManager.CurrentMissionInfo);
        Assert.True(screen.Node.ActiveSelf);
        Assert.Equal(["Mission 14", "Land on the strip", "A short one.", "500", "250", "750"],
            new[] { screen._title!, screen._objective1!, screen._description!, screen._objective1Prize!, screen._objective2Prize!, screen._objective3Prize! }.Select(t => t.Content));
        // Star index 1 was unlocked, so only the second empty mark is gone.
        Assert.Equal([true, false, true], new[] { screen._star1Empty!, screen._star2Empty!, screen._star3Empty! }.Select(n => n.ActiveSelf));

        // shown again on another mission while up: that one is current and shown
        screen.Show(gm.Catalogue.At(3)!);
        Assert.Equal(3, GameManager.CurrentMission);
        Assert.Equal("Mission 3", screen._title!.Content);
        // Mission 3 has no stars, so the second mark, hidden for mission 14, has to come back:
        // Show sets the marks both ways.
        Assert.Equal([true, true, true], new[] { screen._star1Empty!, screen._star2Empty!, screen._star3Empty! }.Select(n => n.ActiveSelf));
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Equal("任务 3", screen._title!.Content);
    }

    [Theory]
    // frames a second (exact binary frame times), coin sounds: one each time more than 0.1 s has gathered,
    // the time past 0.1 s carried over (64 a second: frames 7, 13, 20, 26, …), at most one a frame (8 a second)
    [InlineData(64, 9)]
    [InlineData(128, 9)]
    [InlineData(32, 9)]
    [InlineData(8, 8)]
    public void The_count_up_to_1000_runs_a_real_second_at_time_scale_0_with_a_coin_sound_each_tenth_of_a_second_gone(int fps, int sounds)
    {
        GameObjects.LiveGameManager(10);
        var screen = Screen();
        screen.Node.SetActive(true);
        _w.Frames(1);
        // The first frame has already run. From here game time stands still, so the count has to
        // go by unscaled time.
        Platform.Time.Time.TimeScale = 0f;
        screen.AddMoneyEffect(1000);
        var shown = new List<string>();
        for (var i = 0; i < fps; i++)
        {
            // Frame times such as 1/64 add up without rounding, so the last tick ends at exactly 1
            // s.
            _w.Engine.Tick(1.0 / fps);
            shown.Add(screen._totalPrize!.Content);
        }
        Assert.Equal("1000", shown[^1]);
        Assert.Equal(1000f, screen.total);
        // A sound needs more than a tenth gathered. At 64 frames a second the ninth comes at frame
        // 58, and a tenth would need more than 1.0 s, which the count never reaches. At 8 a second
        // each frame brings 0.125 s, so the limit of one a frame gives 8.
        Assert.Equal(sounds, screen.audioSource!.OneShotsPlayed);
        // it rises all the way and never goes back
        var values = shown.Select(int.Parse).ToList();
        Assert.True(values.Zip(values.Skip(1)).All(p => p.First <= p.Second));
        // This is the value after half a second. It lies strictly between the ends, so the total
        // does not jump straight to 1000.
        Assert.InRange(values[fps / 2 - 1], 1, 999);
        for (var i = 0; i < fps; i++) _w.Engine.Tick(1.0 / fps);
        Assert.Equal(sounds, screen.audioSource.OneShotsPlayed); // nothing after the second
    }

    /// <summary>
    /// The second count starts while the first is under way, and the 60 frames after it let it
    /// finish. If the first went on as well, it would push the total past 40, towards 1000.
    /// </summary>
    [Fact]
    public void A_new_count_up_replaces_the_one_under_way()
    {
        GameObjects.LiveGameManager(10);
        var screen = Screen();
        screen.Node.SetActive(true);
        screen.AddMoneyEffect(1000);
        _w.Frames(25);
        screen.AddMoneyEffect(40);
        _w.Frames(60);
        Assert.Equal("40", screen._totalPrize!.Content);
        Assert.Equal(40f, screen.total);
    }

    /// <summary>
    /// 1.5 and 2.5 both give 2, while 3.5 gives 4: an exact half goes to the even neighbour. 2.49
    /// and 2.51 show that only exact halves are treated this way.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(0.5f, "0")]
    [InlineData(1.5f, "2")]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(2.49f, "2")]
    [InlineData(2.51f, "3")]
    [InlineData(999.5f, "1000")]
    [InlineData(1500f, "1500")]
    public void The_counted_total_is_shown_rounded_to_the_nearest_whole_number_halves_to_even(float counted, string shown) =>
        Assert.Equal(shown, MissionInfoScreen.ShownTotal(counted));

    [Fact]
    public void A_button_gives_the_screen_its_mission_and_shows_it()
    {
        GameObjects.LiveGameManager(10);
        var area = Row();
        var screen = Screen();
        // Row leaves this link empty, so the test joins the button to the screen itself before
        // pressing it.
        area._buttons[5]._missionInfoScreen = screen;
        _w.Frames(1);
        area._buttons[5].ShowMissionInfoScreen();
        Assert.True(screen.Node.ActiveSelf);
        Assert.Same(area._buttons[5]._missionInfo, screen._missionInfo);
        Assert.Equal(6, GameManager.CurrentMission);
    }
}
