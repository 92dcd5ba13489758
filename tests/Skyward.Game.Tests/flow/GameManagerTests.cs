/*
 * Checks how the game manager moves between missions and scenes and what it keeps in its statics.
 * Tests either load a code-built menu scene holding a manager made from a template, or put a live
 * manager in the world directly. They then set the static mission or plane, call the manager and
 * read back the statics and the requested scene. Because those statics are shared by the process,
 * the class runs in the game-statics collection and each test opens its own GameWorld.
 */
using Ardenwick.LoadingScreen;
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Scenes;
using Skyward.Platform.Storage;

namespace Skyward.Game.Tests.Flow;

[Collection(GameStaticsCollection.Name)]
public sealed class GameManagerTests
{
    /// <summary>
    /// Both scenes must be registered before the menu loads. LoadScene is left empty, since only
    /// its name matters here, while MenuScene brings the manager that Find then returns.
    /// </summary>
    private static GameManager Start(GameWorld world)
    {
        world.Engine.Scenes.AddSource(new CodeSceneSource()
            .Add("LoadScene", _ => { })
            .Add("MenuScene", roots => roots.Add(GameObjects.GameManagerTemplate())));
        world.Engine.Scenes.LoadScene("MenuScene");
        return GameManager.Find()!;
    }

    [Theory]
    [InlineData(0, "MenuScene", 0)] // free flight goes back to the menu
    [InlineData(5, "LoadScene", 6)]
    [InlineData(9, "LoadScene", 10)]
    [InlineData(10, "MenuScene", 10)] // the last of a block of ten
    [InlineData(50, "MenuScene", 50)] // the last of all
    [InlineData(77, "MenuScene", 77)] // an id the catalogue does not hold
    public void NextMission_plays_the_next_of_the_block_or_returns_to_the_menu(int mission, string scene, int missionAfter)
    {
        using var world = new GameWorld(persist: false);
        var gm = Start(world);
        GameManager.CurrentMission = mission;
        // Set to true first, so the later check for false proves that NextMission clears it.
        GameManager.DidRestart = true;
        gm.NextMission();
        // No frame runs after NextMission, so this reads the request itself, before a scene change
        // can happen.
        Assert.Equal(scene, LoadingScreen.instance.PendingScene);
        Assert.Equal(missionAfter, GameManager.CurrentMission);
        Assert.False(GameManager.DidRestart);
        // Mission 5 must move both the id to 6 and the selected catalogue entry to the one with
        // _id 6. Returning to the menu selects no new entry, so the check is left out there.
        if (scene == "LoadScene") Assert.Equal(missionAfter, GameManager.CurrentMissionInfo!._id);
    }

    [Fact]
    public void NextMission_past_the_end_of_a_short_catalogue_returns_to_the_menu()
    {
        using var world = new GameWorld(persist: false);
        world.Engine.Scenes.AddSource(new CodeSceneSource().Add("MenuScene", _ => { }).Add("LoadScene", _ => { }));
        var gm = GameObjects.LiveGameManager(missions: 3);
        // Mission 3 does not end a block of ten, so the block rule alone would go on to 4. The
        // catalogue of three has no such entry, and the menu must follow without an exception.
        GameManager.CurrentMission = 3;
        gm.NextMission();
        Assert.Equal("MenuScene", LoadingScreen.instance.PendingScene);
        Assert.DoesNotContain(world.Engine.Log.Errors, e => e.Contains("Exception"));
    }

    [Fact]
    public void Loading_the_menu_again_keeps_the_first_game_manager_and_its_statics()
    {
        using var world = new GameWorld(persist: false);
        // Stored before the manager starts, so the 4 read below must have come from the
        // preferences.
        PlayerPrefs.SetInt("victories", 4);
        var first = Start(world);
        Assert.Equal(4, GameManager.Victories);
        GameManager.CurrentMission = 7;
        GameManager.CurrentPlane = 2;
        // The second load builds another manager from the template. The frames after it give the
        // duplicate time to go, and the values 7 and 2 must survive its start.
        world.Engine.Scenes.LoadScene("MenuScene");
        world.Frames(2);
        var managers = Component.FindAll<GameManager>();
        Assert.Same(first, Assert.Single(managers));
        Assert.Same(first, GameManager.Find());
        Assert.Equal((7, 2), (GameManager.CurrentMission, GameManager.CurrentPlane));
    }

    [Fact]
    public void Free_flight_selects_entry_0_and_goes_through_the_transit_scene()
    {
        using var world = new GameWorld(persist: false);
        var gm = Start(world);
        GameManager.CurrentMission = 12;
        // A stopped clock, as in a paused game, would carry over into the flight if PlayFreeFlight
        // did not put it back to 1.
        world.Engine.Time.TimeScale = 0f;
        gm.PlayFreeFlight();
        Assert.Equal(0, GameManager.CurrentMission);
        Assert.Equal(0, GameManager.CurrentMissionInfo!._id);
        Assert.Equal(1f, world.Engine.Time.TimeScale);
        world.Frames(3);
        Assert.Equal("LoadScene", world.Engine.Scenes.ActiveScene.Name);
        Assert.Same(gm, GameManager.Find()); // it lives across the change
    }

    [Fact]
    public void TutorialCompleted_is_stored_without_forcing_a_save()
    {
        using var world = new GameWorld();
        Assert.False(GameManager.TutorialCompleted);
        GameManager.TutorialCompleted = true;
        Assert.True(GameManager.TutorialCompleted);
        // Dirty means that a change is waiting to be written, so the flag can be read back while
        // no save has taken place.
        Assert.True(world.Engine.Preferences.Dirty);
    }
}
