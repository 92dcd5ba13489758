/*
 * Plays the logo start-up from its first frame to the scene after it and watches the progress bar
 * all the way. A scene source made for the test supplies a logo scene with a slider and a next
 * scene that takes several steps to build. The test records the bar's value and the component's
 * state in each frame, then checks the whole record.
 */
using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.Scenes;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Flow;

[Collection(GameStaticsCollection.Name)]
public sealed class InitializationTests
{
    private sealed class SlowSource : ISceneSource
    {
        public bool Has(string sceneName) => sceneName is "Logo" or "Next";

        public IEnumerable<float> Build(string sceneName, List<Node> roots)
        {
            if (sceneName == "Logo")
            {
                var node = new Node("Logo");
                var slider = new Node("Bar").AddComponent<Slider>();
                slider.Node.SetParent(node, false);
                var init = node.AddComponent<Initialization>();
                init.logoTime = 2f;
                init.slider = slider;
                roots.Add(node);
                // The logo yields no progress, so it is ready at once. Only "Next" is slow.
                yield break;
            }
            // Eight steps from 0.125 to 1. The root is added after the last one, so the scene has
            // content only once the build has run to its end.
            for (var i = 1; i <= 8; i++) yield return i / 8f;
            roots.Add(new Node("Next root"));
        }
    }

    [Fact]
    public void The_logo_start_up_reaches_the_next_scene_with_a_bar_that_never_moves_back()
    {
        using var world = new GameWorld(persist: false);
        world.Engine.Scenes.AddSource(new SlowSource());
        world.Engine.Scenes.SetBuildOrder(["Logo", "Next"]);
        world.Engine.Scenes.LoadScene("Logo");
        // The slider is fetched now because its scene is gone after the switch, and its last value
        // is still read then.
        var slider = Component.FindFirst<Initialization>()!.slider!;
        var values = new List<float>();
        var states = new List<Initialization.State>();
        for (var frame = 0; frame < 400 && world.Engine.Scenes.ActiveScene.Name == "Logo"; frame++)
        {
            world.Frames(1);
            values.Add(slider.Value);
            if (Component.FindFirst<Initialization>() is { } init) states.Add(init.CurrentState);
            // Frame 49 is the 50th, and 50 × 0.02 s = 1 s. Half the logo time gives 0.3, so the
            // logo phase fills the bar to 0.6 and the load fills the rest.
            if (frame == 49) Assert.Equal(0.3f, slider.Value, 3); // 1 s of a 2 s logo
        }
        Assert.Equal("Next", world.Engine.Scenes.ActiveScene.Name);
        for (var i = 1; i < values.Count; i++)
            Assert.True(values[i] >= values[i - 1], $"frame {i}: the bar went from {values[i - 1]} to {values[i]}");
        Assert.Equal(1f, values[^1]); // set as the start scene is let in, in the frame the switch happens
        // Distinct keeps the order of first appearance, so this also checks that ShowLogo comes
        // before LoadScene.
        Assert.Equal([Initialization.State.ShowLogo, Initialization.State.LoadScene], states.Distinct());
        Assert.Contains(values, v => v > 0.6f && v < 1f); // the load's own part of the bar was shown
    }
}
