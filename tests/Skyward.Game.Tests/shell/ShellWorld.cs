using System.Numerics;
using Skyward.Game.Shell;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Shell;

/// <summary>
/// A running game with the shipped content for the shell's tests: frames of 1/50 s, widgets found by name
/// under the shell's canvas, and clicks made with the mouse through the input state, as a player would.
/// </summary>
public sealed class ShellWorld : IDisposable
{
    public ShellWorld(string? dataDir = null)
    {
        World = new GameWorld(dataDir);
        new ContentLoader(ContentRoot.Find()).AttachTo(Engine);
    }

    public GameWorld World { get; }
    public Engine Engine => World.Engine;
    public UIManager Panels => UIManager.Instance;
    public BrawnManager Shell => BrawnManager.Instance;

    public void Frames(int n) => World.Frames(n);

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time passed.</summary>
    public bool RunUntil(Func<bool> done, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.02)
        {
            if (done()) return true;
            Frames(1);
        }
        return done();
    }

    public bool RunUntilScene(string scene, double seconds) => RunUntil(() => Engine.Scenes.ActiveScene.Name == scene, seconds);

    /// <summary>The node of a panel (or anything on the canvas) by its path below the panel's root.</summary>
    public static Node Part(BasePanel panel, string path) =>
        panel.Node.FindChild(path) ?? throw new InvalidOperationException($"{panel.GetType().Name} has no '{path}'");

    /// <summary>The centre of a widget on the screen.</summary>
    public static Vector2 Centre(Node widget)
    {
        var c = widget.GetComponent<RectTransform>()!.GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y) + new Vector2(c[2].X, c[2].Y)) / 2f;
    }

    /// <summary>Moves the mouse onto the widget, presses and releases the left button (one frame each).</summary>
    public void Click(Node widget)
    {
        Engine.Input.SetPointerPosition(Centre(widget));
        Frames(1);
        Engine.Input.SetMouseButton(0, true);
        Frames(1);
        Engine.Input.SetMouseButton(0, false);
        Frames(1);
    }

    public void Click(BasePanel panel, string path) => Click(Part(panel, path));

    /// <summary>Answers every waiting channel request with <paramref name="json"/>, as a host would one by one.</summary>
    public static void AnswerChannel(string json)
    {
        var receiver = ClientIdeSystem.Receiver();
        while (receiver.ActionCh.Count > 0) receiver.callChannel(json);
    }

    /// <summary>Loads the menu (the starter pack marked claimed unless asked otherwise) and lets it start.</summary>
    public MainPanel LoadMenu(bool packClaimed = true)
    {
        if (packClaimed) Engine.Preferences.SetInt(Game.Progress.PreferenceKeys.CloudmerePackGetState, 1);
        Assert.True(Engine.Scenes.LoadScene("MenuScene"), Engine.Scenes.LastError);
        Frames(2);
        return Panels.FindPanel<MainPanel>() ?? throw new InvalidOperationException("the menu shows no home panel");
    }

    /// <summary>
    /// Makes sure the catalogue holds the ten missions of <paramref name="plane"/> (ids 10·plane + 1 to 10) and
    /// returns mission <paramref name="plane"/>·10 + 1's entry.
    /// </summary>
    public static void AddMissions(int plane)
    {
        var catalogue = Game.Flow.GameManager.Find()!.Catalogue!;
        for (var level = 1; level <= 10; level++)
        {
            var id = plane * 10 + level;
            if (catalogue._missionInfos.Exists(m => m != null && m._id == id)) continue;
            var node = Node.Create("Mission " + id, catalogue.Node);
            var info = node.AddComponent<Game.Missions.MissionInfo>();
            info._id = id;
            info._title = new Game.Flow.BilingualText("Mission " + id, "任务" + id);
            info._description = new Game.Flow.BilingualText("Fly mission " + id + ".", "执行任务" + id + "。");
            info._objective1Prize = 100 * level;
            info._objective3Prize = 50;
            catalogue._missionInfos.Add(info);
        }
    }

    public void Dispose() => World.Dispose();
}
