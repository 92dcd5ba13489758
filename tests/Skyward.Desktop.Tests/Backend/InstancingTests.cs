/*
 * Checks that batching is purely a saving: the same six boxes are drawn once with separate
 * materials and once with a shared one, and the two pictures are compared pixel by pixel.
 * DrawBoxes builds a fresh engine for each run and reports the renderer's draw calls along with
 * the frame.
 */
using System.Numerics;
using Skyward.Desktop.Backend;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class InstancingTests(WindowFixture fixture)
{
    private static Frame DrawBoxes(WindowFixture fixture, bool shareMaterial, out int drawCalls)
    {
        using var engine = new Engine();
        engine.GetModule<RenderingModule>().Settings.Fog = true;
        engine.GetModule<RenderingModule>().Settings.FogMode = FogMode.Exponential;
        engine.GetModule<RenderingModule>().Settings.FogDensity = 0.03f;
        TestScenes.AddCamera(engine, new Vector3(0, 3, -4), new Vector3(15, 0, 0), Color.Black);
        var sun = new Node("Sun") { LocalEulerAngles = new Vector3(40, 60, 0) };
        sun.AddComponent<Light>();
        engine.Scenes.ActiveScene.AddRoot(sun);
        var shared = new Material { Color = new Color(0.9f, 0.3f, 0.2f) };
        for (var i = 0; i < 6; i++)
        {
            // Position, height and rotation differ from box to box, so a batch that mixed up or
            // reused a transform would show in the comparison. Light and fog make shading depend
            // on them too.
            var r = TestScenes.AddMesh(engine, $"Box {i}", PrimitiveType.Box, new Vector3(-5 + i * 2, 0, 6 + i), new Vector3(1, 1 + i * 0.3f, 1),
                Color.White, "Standard", new Vector3(0, i * 25, i * 10));
            // The copy has the same colour and settings but is another object, which keeps the
            // renderer from grouping the boxes: six calls instead of one.
            r.SharedMaterial = shareMaterial ? shared : new Material(shared);
        }
        var frame = Frame.Draw(fixture.Window, engine);
        drawCalls = fixture.Window.Renderer.DrawCalls;
        return frame;
    }

    [Fact]
    public void Copies_sharing_a_mesh_and_material_draw_in_one_call_exactly_as_one_by_one()
    {
        var single = DrawBoxes(fixture, shareMaterial: false, out var singleCalls);
        var batched = DrawBoxes(fixture, shareMaterial: true, out var batchedCalls);
        Assert.Equal(6, singleCalls);
        Assert.Equal(1, batchedCalls);
        var differing = 0;
        var lit = 0;
        for (var y = 0; y < single.Height; y++)
        for (var x = 0; x < single.Width; x++)
        {
            var a = single.At(x, y);
            var b = batched.At(x, y);
            // Counts pixels that the reddish boxes cover on the black background; without this,
            // two empty pictures would pass as equal.
            if (a.r > 20) lit++;
            // Slight rounding differences are allowed: up to 2 steps per channel, and beyond that
            // fewer than 20 pixels in the whole frame.
            if (Math.Abs(a.r - b.r) > 2 || Math.Abs(a.g - b.g) > 2 || Math.Abs(a.b - b.b) > 2) differing++;
        }
        Assert.True(lit > 2000, "the boxes were not drawn");
        Assert.True(differing < 20, $"{differing} pixels differ between batched and single drawing");
        // Six copies must be enough to trigger instancing, or the single call expected above could
        // not come about.
        Assert.True(SceneRenderer.InstancingThreshold <= 6);
    }
}
