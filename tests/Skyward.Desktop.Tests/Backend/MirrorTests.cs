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

[Collection(WindowCollection.Name)]
public sealed class CubeReflectionTests(WindowFixture fixture)
{
    private static readonly Color[] s_faces =
    [
        new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(1, 0, 1), new(0, 1, 1),
    ];

    [Theory]
    [InlineData(0f, 0f, 0f, CubemapFace.NegativeZ)] // a wall facing the camera mirrors what is behind the camera
    [InlineData(0f, 45f, 0f, CubemapFace.NegativeX)] // turned, it sends the view off to the side
    [InlineData(0f, -45f, 0f, CubemapFace.PositiveX)]
    [InlineData(90f, 0f, 0f, CubemapFace.PositiveY)] // a floor seen from above mirrors the sky
    public void A_cube_map_on_a_material_is_reflected_about_the_surface_normal(float pitch, float yaw, float roll, CubemapFace seen)
    {
        using var engine = new Engine();
        var cube = new Cubemap(8);
        for (var f = 0; f < 6; f++) cube.SetPixels32(Enumerable.Repeat((Color32)s_faces[f], 64).ToArray(), (CubemapFace)f);
        cube.Apply();
        if (pitch == 90f)
        {
            TestScenes.AddCamera(engine, new Vector3(0, 5, 0), new Vector3(90, 0, 0), Color.Black);
            var floor = TestScenes.AddMesh(engine, "Floor", PrimitiveType.Plane, Vector3.Zero, Vector3.One, Color.Black);
            floor.SharedMaterial!.SetTexture("_Cube", cube);
            floor.SharedMaterial.SetColor("_ReflectColor", Color.White);
        }
        else
        {
            TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
            var wall = TestScenes.AddMesh(engine, "Wall", PrimitiveType.Quad, new Vector3(0, 0, 5), new Vector3(4, 4, 1), Color.Black,
                euler: new Vector3(0, yaw, roll));
            wall.SharedMaterial!.SetTexture("_Cube", cube);
            wall.SharedMaterial.SetColor("_ReflectColor", Color.White);
        }
        var frame = Frame.Draw(fixture.Window, engine);
        var c = s_faces[(int)seen];
        var want = ((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255));
        var centre = frame.At(frame.Width / 2, frame.Height / 2);
        Assert.True(Frame.Near(centre, want, 3), $"centre {centre}, wanted the {seen} face {want}");
    }
}

/// <summary>The game's planar mirror drawn for real: a floor showing what stands above it, upside down.</summary>
[Collection(WindowCollection.Name)]
public sealed class PlanarMirrorTests(WindowFixture fixture)
{
    [Fact]
    public void A_mirror_floor_shows_the_box_above_it_mirrored_and_nothing_from_below()
    {
        using var engine = new Engine();
        // looking down at 45° onto a floor at y = 0 from 10 m up
        var camera = TestScenes.AddCamera(engine, new Vector3(0, 10, -10), new Vector3(45, 0, 0), Color.Black);
        camera.BackgroundColor = new Color(0, 0, 0.5f);
        var floor = TestScenes.AddMesh(engine, "Floor", PrimitiveType.Plane, Vector3.Zero, new Vector3(3, 1, 3), Color.White);
        floor.SharedMaterial!.SetTexture(Game.Player.Visuals.MirrorReflectionCustom.ReflectionTextureName, null);
        var mirror = floor.Node.AddComponent<Game.Player.Visuals.MirrorReflectionCustom>();
        mirror.m_TextureSize = 512;
        // a red box floating above the far half of the floor: its reflection lies on the floor nearer the camera
        TestScenes.AddMesh(engine, "Red box", PrimitiveType.Box, new Vector3(0, 3, 6), new Vector3(2, 2, 2), Color.Red);
        // a green box below the floor must not show in it (nor through it once the reflection is drawn)
        TestScenes.AddMesh(engine, "Green box", PrimitiveType.Box, new Vector3(0, -3, -6), new Vector3(2, 2, 2), Color.Green);

        var frame = Frame.Draw(fixture.Window, engine, frames: 2);
        var reflected = camera.WorldToScreenPoint(new Vector3(0, -3, 6));
        var (x, y) = ((int)reflected.X, frame.Height - 1 - (int)reflected.Y);
        Assert.True(Frame.IsRed(frame.At(x, y)), $"reflection of the red box at ({x}, {y}): {frame.At(x, y)}");
        var bright = frame.Centroid(p => p.g > 150 && p.r < 80);
        Assert.Null(bright);
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
    }
}
