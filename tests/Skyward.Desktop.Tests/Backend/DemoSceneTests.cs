/*
 * Loads the real Demo scene from the content folder, draws it in the shared test window and judges
 * the picture by colour along its top and bottom rows.
 */
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class DemoSceneTests(WindowFixture fixture)
{
    public static Engine LoadDemo()
    {
        var engine = new Engine();
        // The loader has to be attached before LoadScene, which finds the scene by name through
        // it. The caller disposes the engine.
        new ContentLoader(ContentRoot.Find()).AttachTo(engine);
        Assert.True(engine.Scenes.LoadScene("Demo"), engine.Scenes.LastError);
        return engine;
    }

    [Fact]
    public void The_demo_scene_draws_sky_above_and_ground_below()
    {
        using var engine = LoadDemo();
        var frame = Frame.Draw(fixture.Window, engine, frames: 3);
        fixture.Window.SaveScreenshot(Path.Combine(Path.GetTempPath(), "skyward-demo-test.png"));
        // sky: bluish (blue above red) across the top row
        for (var x = 5; x < frame.Width; x += 40)
        {
            var top = frame.At(x, 2);
            Assert.True(top.b > top.r + 20, $"top pixel {x} is not sky: {top}");
            var bottom = frame.At(x, frame.Height - 2);
            // Both conditions must hold to count as sky, so dark bluish ground passes: (60, 80,
            // 100) is 40 bluer than red but not above 150.
            Assert.False(bottom.b > bottom.r + 20 && bottom.b > 150, $"bottom pixel {x} looks like sky: {bottom}");
        }
        Assert.NotNull(Camera.Main);
        Assert.Empty(engine.Log.Errors);
    }
}
