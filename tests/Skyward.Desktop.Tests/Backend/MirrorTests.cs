using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class MirrorTests(WindowFixture fixture)
{
    /// <summary>Renders its reflection camera just before the mirror is drawn, as a mirror script does.</summary>
    private sealed class MirrorScript : Component, IWillRenderObject
    {
        public Camera? Reflection;
        public Camera? SeenCurrent;
        public int Calls;

        public void OnWillRenderObject(Camera camera)
        {
            Calls++;
            SeenCurrent = Camera.Current;
            Reflection!.Render();
        }
    }

    [Fact]
    public void A_mirror_shows_what_its_camera_drew_just_before_it_at_the_screen_position()
    {
        using var engine = new Engine();
        var main = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        // the reflection camera: disabled, drawn on demand into a square texture, looking at a red box
        var eye = new Node("Reflection camera") { LocalPosition = new Vector3(50, 0, 0) };
        var reflection = eye.AddComponent<Camera>();
        reflection.ClearFlags = CameraClearFlags.SolidColor;
        reflection.BackgroundColor = Color.Green;
        reflection.TargetTexture = new RenderTexture(128, 128);
        reflection.AspectOverride = main.Aspect;
        reflection.Enabled = false;
        engine.Scenes.ActiveScene.AddRoot(eye);
        TestScenes.AddMesh(engine, "Reflected box", PrimitiveType.Box, new Vector3(50, 0, 5), Vector3.One, Color.Red);

        var mirror = TestScenes.AddMesh(engine, "Mirror", PrimitiveType.Quad, new Vector3(0, 0, 4), new Vector3(6, 6, 1), Color.White);
        mirror.SharedMaterial!.SetTexture("_ReflectionTex", reflection.TargetTexture);
        var script = mirror.Node.AddComponent<MirrorScript>();
        script.Reflection = reflection;

        var frame = Frame.Draw(fixture.Window, engine);
        Assert.Equal(1, script.Calls);
        Assert.Same(main, script.SeenCurrent);
        Assert.Equal(1, reflection.TargetTexture.FramesDrawn);
        // the box drawn by the reflection camera shows at the same screen place in the mirror
        Assert.True(Frame.IsRed(frame.At(frame.Width / 2, frame.Height / 2)), $"centre {frame.At(frame.Width / 2, frame.Height / 2)}");
        var side = frame.At(frame.Width / 2 + 60, frame.Height / 2);
        Assert.True(Frame.Near(side, (0, 255, 0)), $"mirror background {side}");
        // the mirror's callback ran inside the main camera's drawing and left it intact: the corner is its clear colour
        Assert.True(Frame.Near(frame.At(2, 2), (0, 0, 0)));
    }
}
