/*
 * Plays the shipped scenes from start to flight without a window, by pressing the real buttons and
 * keys and running frames. RunUntil waits for a scene by name, and the small lookup helpers read
 * widgets below the menu's canvas. The long test is one continuous session in which each step
 * relies on the one before: consent, choosing a plane, earning gold, buying, changing language and
 * taking off. The second test enters at the logo instead. Both end by requiring an error log
 * without entries.
 */
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Game.Shell;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Flow;

/// <summary>The shipped scene chain: privacy gate → start scene → menu (hangar under the home panel) → transit → free flight, played headless.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SceneChainTests
{
    /// <summary>
    /// Counts 0.02 s of game time per frame, so 3 seconds allow about 150 frames. The scene is
    /// checked before each frame and once more after the last. A timeout returns false, so the
    /// caller can report the scene it got stuck in.
    /// </summary>
    private static bool RunUntil(GameWorld world, string scene, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.02)
        {
            if (world.Engine.Scenes.ActiveScene.Name == scene) return true;
            world.Frames(1);
        }
        return world.Engine.Scenes.ActiveScene.Name == scene;
    }

    /// <summary>A widget under the menu's canvas, active or not.</summary>
    private static Node Ui(string path) => path.Split('/').Aggregate(Node.Find("/Canvas")!, (n, name) => n.FindChild(name)!);

    /// <summary>
    /// The path starts below the canvas and is followed one child name at a time, so
    /// "Consent/Agree" is the child Agree of the child Consent.
    /// </summary>
    private static Button ButtonAt(string path) => Ui(path).GetComponent<Button>()!;

    private static string TextOf(string name) => Ui(name).GetComponent<Text>()!.Content;

    [Fact]
    public void The_game_starts_at_the_privacy_gate_reaches_the_hangar_and_flies_the_chosen_plane()
    {
        using var world = new GameWorld();
        new ContentLoader(ContentRoot.Find()).AttachTo(world.Engine);
        // Chosen before the first scene loads, so the menu must come up with Chinese texts.
        LanguageManager.SetLanguage(Language.Chinese);
        Assert.Equal("PrivacyGate", world.Engine.Scenes.BuildOrder[0]);
        Assert.True(world.Engine.Scenes.LoadScene(0), world.Engine.Scenes.LastError);
        world.Frames(1);
        ButtonAt("Consent/Agree").Press();
        Assert.True(RunUntil(world, "MenuScene", 3), $"stuck in {world.Engine.Scenes.ActiveScene.Name}");
        world.Frames(2);
        Assert.Empty(world.Engine.Log.Errors);

        var models = Node.Find("/Stand/Models")!;
        // Just one of the five models is shown, the one at the index of the current plane.
        Assert.Equal([true, false, false, false, false], models.Children.Select(m => m.ActiveSelf));
        Assert.Equal("教练机", TextOf("Plane name"));
        Assert.Equal("0", TextOf("Gold"));
        Assert.False(Ui("Buy").ActiveSelf); // plane 0 is owned

        ButtonAt("Next").Press();
        // The press is followed by a frame before the stand and the texts are read.
        world.Frames(1);
        Assert.Equal(1, GameManager.CurrentPlane);
        Assert.Equal([false, true, false, false, false], models.Children.Select(m => m.ActiveSelf));
        Assert.Equal("1,500", TextOf("Price"));

        world.Engine.Input.Tap(Platform.Input.Key.RightArrow); // the keyboard turns the stand too
        world.Frames(1);
        Assert.Equal(2, GameManager.CurrentPlane);
        // Right went from plane 1 to 2 and left goes back to 1, which is the plane bought below.
        world.Engine.Input.Tap(Platform.Input.Key.LeftArrow);
        world.Frames(1);
        Assert.Equal(1, GameManager.CurrentPlane);

        // 2000 gold less the price of 1,500 leaves the 500 checked below.
        GameManager.Find()!.GetGold()!.Add(2000);
        ButtonAt("Buy").Press();
        world.Frames(1);
        Assert.Equal("500", TextOf("Gold"));
        Assert.True(PlayerPrefsHelper.IsPlaneUnlocked(1));
        Assert.Equal("已拥有", TextOf("Price"));
        // The same price label must change from the Chinese to the English word for an owned plane
        // while the menu stays open.
        LanguageManager.SetLanguage(Language.English);
        world.Frames(1);
        Assert.Equal("Owned", TextOf("Price"));

        // free flight is on the shell's home panel over the hangar; the bought plane went into use
        var home = UIManager.Instance.FindPanel<MainPanel>()!;
        var freeFlight = home.Node.FindChild("Form/Free flight")!;
        Assert.Equal("Free flight", freeFlight.FindChild("Label")!.GetComponent<Text>()!.Content);
        Assert.Equal(1, PlaneOwnership.PlaneInUse(5));
        freeFlight.GetComponent<Button>()!.Press();
        // RunUntil looks at every frame, so the short transit scene is caught on the way and has
        // to be passed before the flight.
        Assert.True(RunUntil(world, "LoadScene", 3), $"stuck in {world.Engine.Scenes.ActiveScene.Name}");
        Assert.True(RunUntil(world, "GameScene", 4), $"stuck in {world.Engine.Scenes.ActiveScene.Name}");
        // Mission 0 is free flight. The plane chosen in the menu and the manager must both have
        // lasted through two scene changes.
        Assert.Equal(0, GameManager.CurrentMission);
        Assert.Equal(1, GameManager.CurrentPlane);
        Assert.NotNull(GameManager.Find());
        Assert.Empty(world.Engine.Log.Errors);
    }

    [Fact]
    public void The_logo_still_leads_through_the_start_scene_to_the_menu()
    {
        using var world = new GameWorld();
        new ContentLoader(ContentRoot.Find()).AttachTo(world.Engine);
        // Loaded by name, because the build order begins with the privacy gate.
        Assert.True(world.Engine.Scenes.LoadScene("Logo"), world.Engine.Scenes.LastError);
        Assert.True(RunUntil(world, "StartScene", 6), $"stuck in {world.Engine.Scenes.ActiveScene.Name}");
        Assert.True(RunUntil(world, "MenuScene", 1.5), $"stuck in {world.Engine.Scenes.ActiveScene.Name}"); // the start panel fills in about a second
        Assert.Empty(world.Engine.Log.Errors);
    }
}
