/*
 * Checks which mission the play, restart and next operations of PlayMissionButton leave current.
 * The single theory loads a menu scene holding a GameManager, makes mission 7 current through a
 * MissionInfoScreen, calls one operation, then reads the loading screen's pending scene and
 * GameManager's static state.
 */
using Ardenwick.LoadingScreen;
using Skyward.Game.Flow;
using Skyward.Game.Missions;
using Skyward.Platform.Core;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Tests.Missions;

/// <summary>The play, restart and next buttons, through the game manager's operations.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class PlayMissionButtonTests
{
    [Theory]
    // operation, scene asked for, mission flown after it, whether it counts as a restart
    [InlineData("play", "LoadScene", 7, false)]
    [InlineData("restart", "LoadScene", 7, true)]
    [InlineData("next", "LoadScene", 8, false)]
    public void The_mission_an_info_screen_made_current_is_the_one_played_restarted_or_followed(string operation, string scene, int after, bool restart)
    {
        using var world = new GameWorld(persist: false);
        // "LoadScene" is registered as an empty scene because the operations ask for it by name;
        // "MenuScene" supplies the manager that GameManager.Find returns.
        world.Engine.Scenes.AddSource(new CodeSceneSource()
            .Add("LoadScene", _ => { })
            .Add("MenuScene", roots => roots.Add(GameObjects.GameManagerTemplate(20))));
        world.Engine.Scenes.LoadScene("MenuScene");
        var gm = GameManager.Find()!;
        var screen = new Node("Info").AddComponent<MissionInfoScreen>();
        world.Engine.Scenes.ActiveScene.AddRoot(screen.Node);
        screen.Show(gm.Catalogue!.At(7)!);
        var button = new Node("Play").AddComponent<PlayMissionButton>();
        // Starts at the opposite of the expected value, so the last assertion passes only if the
        // operation itself wrote the flag.
        GameManager.DidRestart = !restart;
        switch (operation)
        {
            case "play": button.PlayMission(); break;
            case "restart": button.RestartMission(); break;
            default: button.NextMission(); break;
        }
        Assert.Equal(scene, LoadingScreen.instance.PendingScene);
        Assert.Equal(after, GameManager.CurrentMission);
        Assert.Equal(after, GameManager.CurrentMissionInfo!._id);
        Assert.Equal(restart, GameManager.DidRestart);
    }
}
