/*
 * Checks the loading screen: which request it serves, when the new scene comes in, what its bar
 * shows and how its single instance is made. Scenes come from code, either empty ones or a slow
 * source whose build is spread over a chosen number of steps, so progress can be followed frame by
 * frame. Tests take the screen from LoadingScreen.instance, call Load and then run frames, since a
 * load moves on only as frames pass.
 */
using Ardenwick.LoadingScreen;
using Skyward.Platform.Core;
using Skyward.Platform.Scenes;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Flow;

[Collection(GameStaticsCollection.Name)]
public sealed class LoadingScreenTests
{
    /// <summary>A scene whose background build takes <paramref name="pieces"/> frames.</summary>
    private sealed class SlowSource(string name, int pieces) : ISceneSource
    {
        public bool Has(string sceneName) => sceneName == name;

        public IEnumerable<float> Build(string sceneName, List<Node> roots)
        {
            // Yields an even share per step, for five pieces 0.2, 0.4 and so on to 1. Without the
            // cast the integer division would give 0 until the last step.
            for (var i = 1; i <= pieces; i++) yield return i / (float)pieces;
            roots.Add(new Node(sceneName + " root"));
        }
    }

    [Fact]
    public void The_first_request_wins_while_a_load_is_pending()
    {
        using var world = new GameWorld(persist: false);
        world.Engine.Scenes.AddSource(new CodeSceneSource().Add("MenuScene", _ => { }).Add("GameScene", _ => { }));
        var asked = new List<string>();
        var screen = LoadingScreen.instance;
        screen.onSceneChanged = asked.Add;
        screen.Load("MenuScene");
        // Asked before any frame has run, so the first load is still pending and this one is
        // dropped.
        screen.Load("GameScene");
        world.Frames(4);
        Assert.Equal("MenuScene", world.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(["MenuScene", "GameScene"], asked); // the callback still runs for the dropped request
        Assert.False(screen.IsLoading);
    }

    [Fact]
    public void The_scene_activates_in_the_frame_its_progress_first_reaches_0_9()
    {
        using var world = new GameWorld(persist: false);
        world.Engine.Scenes.AddSource(new SlowSource("Far", 5));
        var screen = LoadingScreen.instance;
        screen.Load("Far");
        var seen = new List<(float progress, string scene)>();
        // Stops at the scene change or after 12 frames, so a load that hangs ends in a failed
        // check and not in an endless loop.
        for (var i = 0; i < 12 && world.Engine.Scenes.ActiveScene.Name != "Far"; i++)
        {
            world.Frames(1);
            seen.Add((screen.Progress, world.Engine.Scenes.ActiveScene.Name));
        }
        Assert.Equal("Far", world.Engine.Scenes.ActiveScene.Name);
        // the frame after the one that first read 0.9 already shows the new scene: no waiting
        var firstAt09 = seen.FindIndex(s => s.progress >= 0.9f);
        // The last entry is the frame in which the new scene was first seen. It may be the same
        // frame that first showed 0.9 or the one after it, but no later.
        Assert.InRange(seen.Count - 1 - firstAt09, 0, 1);
        // The screen's root sits in the persistent scene, which is why it outlives the scene it
        // replaces.
        Assert.Contains(screen.Node.Root, world.Engine.Scenes.PersistentScene.RootNodes);
    }

    [Fact]
    public void The_bar_and_text_follow_the_progress()
    {
        using var world = new GameWorld(persist: false);
        world.Engine.Scenes.AddSource(new SlowSource("Far", 10));
        var screen = LoadingScreen.instance;
        var bar = Node.Create("Bar", screen.Node).AddComponent<Image>();
        var text = Node.Create("Text", screen.Node).AddComponent<Text>();
        var pb = screen.Node.AddComponent<ProgressBar>();
        // The bar and the text are handed over before the first frame, which must already show the
        // idle state of 0%.
        pb.Bar = bar;
        pb.Text = text;
        world.Frames(1);
        Assert.Equal((0f, "0%"), (bar.FillAmount, text.Content));
        screen.Load("Far");
        world.Frames(6);
        // the bar shows the progress read in this frame's update (the load advances at the frame's end)
        Assert.InRange(bar.FillAmount, 0.3f, 0.89f);
        // One of ten steps is worth at most 0.09, as the build fills the bar to 0.9. The bar may
        // lag by that one step, and the last 0.0001 leaves room for rounding.
        Assert.InRange(screen.Progress - bar.FillAmount, 0f, 0.0901f);
        // The cast cuts off decimals, so a fill of 0.456 reads 45%.
        Assert.Equal($"{(int)(bar.FillAmount * 100)}%", text.Content);
    }

    [Fact]
    public void A_singleton_without_a_template_is_made_on_an_empty_object_named_after_its_type()
    {
        using var world = new GameWorld(persist: false);
        var screen = LoadingScreen.instance;
        Assert.Equal("LoadingScreen", screen.Node.Name);
        Assert.Same(screen, LoadingScreen.instance);
    }

    [Fact]
    public void A_singleton_uses_its_template_and_extra_instances_destroy_themselves()
    {
        using var world = new GameWorld(persist: false);
        var template = new Node("Loading screen (template)");
        template.AddComponent<LoadingScreen>().SceneDelay = 2.5f;
        // The template must be registered under "Singleton/" and the type name before instance is
        // first read, because that read creates the screen.
        world.Engine.Resources.Add("Singleton/LoadingScreen", template);
        var screen = LoadingScreen.instance;
        Assert.Equal(2.5f, screen.SceneDelay);
        // The screen is a copy that carries the template's SceneDelay, not the template node
        // itself.
        Assert.NotSame(template, screen.Node);

        // An instance already exists here, so the new component has to remove itself within a
        // frame and leave the first in place.
        var extra = Node.Create("Another").AddComponent<LoadingScreen>();
        world.Frames(1);
        Assert.True(extra.IsDestroyed);
        Assert.Same(screen, LoadingScreen.instance);
    }
}
