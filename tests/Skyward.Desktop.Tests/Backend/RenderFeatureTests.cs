/*
 * Draws small scenes through the fixture's window and checks the resulting pixels, covering sky
 * boxes, fog, light, textures, camera settings, lines, particles, large meshes and terrain detail
 * levels. Each test builds its own Engine, fills it largely through TestScenes, calls Frame.Draw
 * once and then reads the returned frame. Scene settings therefore have to be complete before the
 * draw, while renderer counters are read after it. Frame rows count down from the top, so a larger
 * y lies lower in the picture.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>
/// Membership of one xUnit collection keeps these classes from running in parallel with each other,
/// which matters because they draw into the same window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RenderFeatureTests(WindowFixture fixture)
{
    /// <summary>
    /// Rounds instead of truncating, so 0.5 becomes 128 and not 127. Channels are not clamped, so
    /// inputs must lie in 0 to 1.
    /// </summary>
    private static (int r, int g, int b) Bytes(Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    /// <summary>
    /// Every texel has the same colour, so the sampled result does not depend on the texture
    /// coordinate or the filter mode.
    /// </summary>
    private static Texture2D Solid(Color c)
    {
        var t = new Texture2D(4, 4);
        t.Fill((Color32)c);
        t.Apply();
        return t;
    }

    /// <summary>
    /// The index is the face number used by the test data, by the argument order of CreateMaterial
    /// and by Skybox.FaceNames, so these orders must stay in step. The six colours differ, so a
    /// swapped face cannot pass unnoticed.
    /// </summary>
    private static readonly Color[] s_faceColors =
    [
        new(1, 0, 0), new(0, 1, 0), new(0, 0, 1), new(1, 1, 0), new(1, 0, 1), new(0, 1, 1),
    ];

    /// <summary>
    /// The camera stays at the origin and only turns by right angles, which puts the middle of
    /// exactly one face at the centre pixel.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0)] // looking +Z: front
    [InlineData(0f, 180f, 1)] // −Z: back
    [InlineData(0f, 90f, 2)] // +X: the "left" slot
    [InlineData(0f, -90f, 3)] // −X: the "right" slot
    [InlineData(-90f, 0f, 4)] // up
    [InlineData(90f, 0f, 5)] // down
    public void The_sky_box_shows_the_face_the_camera_looks_at(float pitch, float yaw, int face)
    {
        using var engine = new Engine();
        var camera = TestScenes.AddCamera(engine, Vector3.Zero, new Vector3(pitch, yaw, 0), Color.Black);
        camera.ClearFlags = CameraClearFlags.Skybox;
        var sky = camera.Node.AddComponent<Skybox>();
        sky.Material = Skybox.CreateMaterial(Solid(s_faceColors[0]), Solid(s_faceColors[1]), Solid(s_faceColors[2]),
            Solid(s_faceColors[3]), Solid(s_faceColors[4]), Solid(s_faceColors[5]));
        var frame = Frame.Draw(fixture.Window, engine);
        var centre = frame.At(frame.Width / 2, frame.Height / 2);
        Assert.True(Frame.Near(centre, Bytes(s_faceColors[face])), $"centre {centre}, wanted face {Skybox.FaceNames[face]}");
    }

    /// <summary>
    /// Checks three depths in one picture: a near box, a box close to the far plane, and the sky
    /// where nothing else is drawn.
    /// </summary>
    [Fact]
    public void The_sky_box_stays_behind_the_surfaces()
    {
        using var engine = new Engine();
        var camera = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        camera.ClearFlags = CameraClearFlags.Skybox;
        // Replaces the 2000 set by AddCamera. The far box spans z 86 to 94, so it lies inside this
        // range yet well past half of it, where a sky drawn at too small a depth would cover it.
        camera.FarClipPlane = 100f;
        var sky = camera.Node.AddComponent<Skybox>();
        var blue = Solid(new Color(0, 0, 1));
        sky.Material = Skybox.CreateMaterial(blue, blue, blue, blue, blue, blue);
        TestScenes.AddMesh(engine, "Near box", PrimitiveType.Box, new Vector3(0, 0, 5), Vector3.One, Color.Red);
        TestScenes.AddMesh(engine, "Far box", PrimitiveType.Box, new Vector3(30, 0, 90), new Vector3(8, 8, 8), Color.Green);
        var frame = Frame.Draw(fixture.Window, engine);
        Assert.True(Frame.IsRed(frame.At(frame.Width / 2, frame.Height / 2)), $"near box hidden: {frame.At(frame.Width / 2, frame.Height / 2)}");
        // Projecting the box's centre finds its pixel without assuming a window size or field of
        // view.
        var far = camera.WorldToScreenPoint(new Vector3(30, 0, 90));
        // The projected y counts up from the bottom while frame rows count down from the top,
        // hence the flip: y 0 maps to row Height - 1.
        var farPixel = frame.At((int)far.X, frame.Height - 1 - (int)far.Y);
        Assert.True(Frame.Near(farPixel, (0, 255, 0)), $"a box beyond half the far distance is hidden by the sky: {farPixel}");
        Assert.True(Frame.Near(frame.At(5, 5), (0, 0, 255)), $"sky missing: {frame.At(5, 5)}");
    }

    /// <summary>
    /// The wall stands 20 units away, midway between the linear start of 10 and end of 30, so
    /// linear fog gives a true blend and not one of its end colours. The first case has fog
    /// switched off.
    /// </summary>
    [Theory]
    [InlineData(false, FogMode.Linear, 0f)]
    [InlineData(true, FogMode.Linear, 0f)]
    [InlineData(true, FogMode.Exponential, 0.05f)]
    [InlineData(true, FogMode.ExponentialSquared, 0.05f)]
    [InlineData(true, FogMode.ExponentialSquared, 0.02f)]
    public void Fog_blends_surfaces_towards_the_fog_colour_by_distance(bool fog, FogMode mode, float density)
    {
        using var engine = new Engine();
        var settings = engine.GetModule<RenderingModule>().Settings;
        settings.Fog = fog;
        settings.FogMode = mode;
        settings.FogDensity = density;
        settings.FogStartDistance = 10f;
        settings.FogEndDistance = 30f;
        settings.FogColor = new Color(0, 0, 1);
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        TestScenes.AddMesh(engine, "Wall", PrimitiveType.Quad, new Vector3(0, 0, 20), new Vector3(100, 100, 1), Color.White);
        // The expected colour comes from the engine's own FogFactor, so this test checks that the
        // drawn picture agrees with that method, not that the formula is right. With fog off, the
        // factor has to come out near 1 for the white wall to match.
        var f = settings.FogFactor(20f);
        // A factor of 1 leaves the white surface and 0 gives pure fog colour. At 0.5 the result is
        // (128, 128, 255).
        var expected = Bytes(Color.Lerp(settings.FogColor, Color.White, f));
        var frame = Frame.Draw(fixture.Window, engine);
        var centre = frame.At(frame.Width / 2, frame.Height / 2);
        Assert.True(Frame.Near(centre, expected, 4), $"centre {centre}, wanted {expected} (fog factor {f})");
    }

    /// <summary>
    /// Brightness is ambient 0.2 plus intensity 0.5 times the cosine of the angle between light and
    /// wall normal, with nothing added from behind. At 60° that is 0.2 + 0.5 × 0.5 = 0.45, or 115
    /// as a byte.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f)] // light travels +Z onto the wall's front: ambient + full light
    [InlineData(180f, 0.2f)] // light from behind the wall: ambient only
    [InlineData(60f, 0.45f)] // at 60°: ambient + half the light
    public void One_directional_light_and_ambient_light_surfaces(float lightYaw, float brightness)
    {
        using var engine = new Engine();
        engine.GetModule<RenderingModule>().Settings.AmbientLight = new Color(0.2f, 0.2f, 0.2f);
        var sun = new Node("Sun") { LocalEulerAngles = new Vector3(0, lightYaw, 0) };
        var light = sun.AddComponent<Light>();
        light.Color = Color.White;
        light.Intensity = 0.5f;
        engine.Scenes.ActiveScene.AddRoot(sun);
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        // Names the "Standard" shader because AddMesh defaults to "Unlit/Color", which would show
        // plain white whatever the light does.
        TestScenes.AddMesh(engine, "Wall", PrimitiveType.Quad, new Vector3(0, 0, 5), new Vector3(20, 20, 1), Color.White, "Standard");
        var frame = Frame.Draw(fixture.Window, engine);
        var v = (int)MathF.Round(brightness * 255);
        var centre = frame.At(frame.Width / 2, frame.Height / 2);
        Assert.True(Frame.Near(centre, (v, v, v), 3), $"centre {centre}, wanted {v}");
    }

    [Fact]
    public void A_texture_is_drawn_with_its_first_row_at_the_bottom()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var quad = TestScenes.AddMesh(engine, "Picture", PrimitiveType.Quad, new Vector3(0, 0, 3), new Vector3(2, 2, 1), Color.White);
        // Point filtering keeps the four texels as flat quadrants. Blending between them would
        // shift the sampled colours away from the pure values expected below.
        var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        texture.SetPixel(0, 0, Color.Red); // bottom-left
        texture.SetPixel(1, 0, Color.Green); // bottom-right
        texture.SetPixel(0, 1, Color.Blue); // top-left
        texture.SetPixel(1, 1, Color.White); // top-right
        texture.Apply();
        quad.SharedMaterial!.MainTexture = texture;
        var frame = Frame.Draw(fixture.Window, engine);
        // Samples lie 20 pixels diagonally from the centre, one in each quadrant. Because rows
        // count downwards, cy + d is the lower half, where texture row 0 is expected.
        int cx = frame.Width / 2, cy = frame.Height / 2, d = 20;
        Assert.True(Frame.Near(frame.At(cx - d, cy + d), (255, 0, 0)), $"bottom-left {frame.At(cx - d, cy + d)}");
        Assert.True(Frame.Near(frame.At(cx + d, cy + d), (0, 255, 0)), $"bottom-right {frame.At(cx + d, cy + d)}");
        Assert.True(Frame.Near(frame.At(cx - d, cy - d), (0, 0, 255)), $"top-left {frame.At(cx - d, cy - d)}");
        Assert.True(Frame.Near(frame.At(cx + d, cy - d), (255, 255, 255)), $"top-right {frame.At(cx + d, cy - d)}");
    }

    /// <summary>
    /// Two cameras work in one frame: the remote one fills the texture, and the main one draws a
    /// quad showing it. The remote picture must be ready before the quad is drawn, or the red box
    /// would be missing from the centre.
    /// </summary>
    [Fact]
    public void A_camera_draws_into_a_render_texture_that_a_material_shows()
    {
        using var engine = new Engine();
        var main = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var screen = TestScenes.AddMesh(engine, "Screen", PrimitiveType.Quad, new Vector3(0, 0, 3), new Vector3(3, 3, 1), Color.White);
        var target = new RenderTexture(64, 64);
        // The remote camera and its box stand 100 units to the side, far outside the main camera's
        // view. Red or green in the window can therefore only have come through the texture.
        var remote = new Node("Remote camera") { LocalPosition = new Vector3(100, 0, 0) };
        var camera = remote.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Green;
        camera.TargetTexture = target;
        engine.Scenes.ActiveScene.AddRoot(remote);
        TestScenes.AddMesh(engine, "Far box", PrimitiveType.Box, new Vector3(100, 0, 5), new Vector3(2, 2, 2), Color.Red);
        screen.SharedMaterial!.MainTexture = target;
        var frame = Frame.Draw(fixture.Window, engine);
        Assert.True(Frame.IsRed(frame.At(frame.Width / 2, frame.Height / 2)), $"centre {frame.At(frame.Width / 2, frame.Height / 2)}");
        // This point is still on the quad but beside the remote box, so it shows the remote
        // camera's green background. The main camera's own background is black and would fail
        // here.
        var edge = frame.At(frame.Width / 2, frame.Height / 2 - 60);
        Assert.True(Frame.Near(edge, (0, 255, 0)), $"screen edge {edge}");
        // One window frame must render the target exactly once.
        Assert.Equal(1, target.FramesDrawn);
        // The remote node was built without the main camera tag, so adding it must not change
        // which camera counts as the main one.
        Assert.Same(main, Camera.Main);
    }

    /// <summary>
    /// Bit n of the mask stands for layer n. The cases are all bits set, only bit 8, and all bits
    /// except 8, against a box on layer 8.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(1 << 8, true)]
    [InlineData(~(1 << 8), false)]
    public void The_culling_mask_picks_the_layers_a_camera_draws(int mask, bool drawn)
    {
        using var engine = new Engine();
        var camera = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        camera.CullingMask = mask;
        var box = TestScenes.AddMesh(engine, "Box", PrimitiveType.Box, new Vector3(0, 0, 5), Vector3.One, Color.Red);
        box.Node.Layer = 8;
        var frame = Frame.Draw(fixture.Window, engine);
        Assert.Equal(drawn, Frame.IsRed(frame.At(frame.Width / 2, frame.Height / 2)));
    }

    /// <summary>
    /// Both cameras share one position, and the masks split the objects between them: layer 9 goes
    /// only to the front camera and everything else only to the back one.
    /// </summary>
    [Fact]
    public void A_deeper_camera_clearing_depth_only_draws_over_the_one_before()
    {
        using var engine = new Engine();
        var back = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Green);
        back.Depth = 0;
        // At distance 2 this small wall covers the centre, so it leaves a nearer depth there than
        // the box at 10. Without the depth clear the box would fail the depth test and the centre
        // would stay white.
        TestScenes.AddMesh(engine, "Near wall", PrimitiveType.Quad, new Vector3(0, 0, 2), new Vector3(0.5f, 0.5f, 1), Color.White);
        var front = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        // AddCamera tags its node as the main camera, so the second one is untagged to leave a
        // single main camera.
        front.Node.Tag = "Untagged";
        front.Depth = 1;
        front.ClearFlags = CameraClearFlags.Depth;
        front.CullingMask = 1 << 9;
        var box = TestScenes.AddMesh(engine, "Far box", PrimitiveType.Box, new Vector3(0, 0, 10), new Vector3(2, 2, 2), Color.Red);
        box.Node.Layer = 9;
        back.CullingMask = ~(1 << 9);
        var frame = Frame.Draw(fixture.Window, engine);
        // the far box wins over the near wall because the second camera cleared depth before drawing it
        Assert.True(Frame.IsRed(frame.At(frame.Width / 2, frame.Height / 2)));
        Assert.True(Frame.Near(frame.At(5, 5), (0, 255, 0)), $"corner {frame.At(5, 5)} keeps the first camera's colour");
    }

    [Fact]
    public void A_camera_viewport_limits_drawing_to_its_part_of_the_screen()
    {
        using var engine = new Engine();
        var camera = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Red);
        // The order is x, y, width, height as fractions of the screen, so this is the right half
        // at full height. The samples at three quarters and one quarter of the width are the
        // middles of the two halves.
        camera.Viewport = new Vector4(0.5f, 0f, 0.5f, 1f);
        var frame = Frame.Draw(fixture.Window, engine);
        Assert.True(Frame.IsRed(frame.At(frame.Width * 3 / 4, frame.Height / 2)));
        Assert.False(Frame.IsRed(frame.At(frame.Width / 4, frame.Height / 2)));
    }

    /// <summary>
    /// The colour runs from red at the first point to green at the last, so samples taken inside
    /// the ends are mixtures. The checks therefore use channel thresholds in place of exact
    /// colours.
    /// </summary>
    [Fact]
    public void A_line_is_drawn_as_a_ribbon_with_its_width_and_colours()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var node = new Node("Line");
        var line = node.AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-3, 0, 5), new Vector3(3, 0, 5) });
        line.SetWidth(0.6f, 0.6f);
        line.SetColors(Color.Red, Color.Green);
        engine.Scenes.ActiveScene.AddRoot(node);
        var frame = Frame.Draw(fixture.Window, engine);
        int cy = frame.Height / 2;
        var left = frame.At(frame.Width / 2 - 90, cy);
        var right = frame.At(frame.Width / 2 + 90, cy);
        Assert.True(left.r > 150 && left.g < 100, $"left end {left} is reddish");
        Assert.True(right.g > 150 && right.r < 100, $"right end {right} is greenish");
        // A black pixel 40 rows above the middle shows that the ribbon's width is bounded. A line
        // drawn too thick would reach it.
        Assert.True(Frame.Near(frame.At(frame.Width / 2, cy - 40), (0, 0, 0)), "nothing drawn off the ribbon");
    }

    [Fact]
    public void Particles_are_drawn_where_the_simulation_put_them()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var node = new Node("Emitter") { LocalPosition = new Vector3(2, 0, 8) };
        var ps = node.AddComponent<ParticleSystem>();
        // Without start speed the particles stay by the emitter at (2, 0, 8), so the red area must
        // be right of the centre and level with it.
        ps.StartSpeed = 0f;
        ps.StartSize = 1.5f;
        ps.StartColor = Color.Red;
        ps.Material = new Material(Shader.Find("Particles/Alpha Blended")) { MainTexture = Solid(Color.White) };
        engine.Scenes.ActiveScene.AddRoot(node);
        ps.Emit(3);
        var frame = Frame.Draw(fixture.Window, engine);
        // Centroid gives null when no pixel matches. Throwing here reports that as missing
        // particles and not as a null error.
        var c = frame.Centroid(Frame.IsRed) ?? throw new Xunit.Sdk.XunitException("no particle drawn");
        Assert.True(c.x > frame.Width / 2.0 + 20, $"particles drawn at x {c.x}");
        Assert.InRange(c.y, frame.Height / 2.0 - 5, frame.Height / 2.0 + 5);
    }
}

[Collection(WindowCollection.Name)]
public sealed class BigMeshTests(WindowFixture fixture)
{
    /// <summary>
    /// Pairs two opposing checks: skipping too many pieces leaves black holes, and skipping too few
    /// pushes the triangle count over its limit.
    /// </summary>
    [Fact]
    public void A_big_mesh_is_drawn_whole_from_its_pieces_and_unseen_pieces_are_skipped()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, new Vector3(50, 30, 50), new Vector3(90, 0, 0), Color.Black); // straight down
        var ground = TestScenes.AddMesh(engine, "Ground", PrimitiveType.Box, Vector3.Zero, Vector3.One, Color.Green);
        // Replaces the box primitive's mesh. The grid has 120 × 120 cells of two triangles each,
        // and from a height of 30 the camera sees only a small part of its 400 × 400 extent.
        ground.Mesh = MeshBuilder.Plane(400f, 400f, 120); // 28,800 triangles
        var frame = Frame.Draw(fixture.Window, engine);
        for (var y = 0; y < frame.Height; y += 8)
        for (var x = 0; x < frame.Width; x += 8)
            Assert.True(Frame.Near(frame.At(x, y), (0, 255, 0)), $"hole at ({x}, {y}): {frame.At(x, y)}");
        // The limit is 28,800 / 4 = 7,200 triangles, so drawing the whole mesh would fail.
        Assert.True(fixture.Window.Renderer.Triangles < ground.Mesh.TriangleCount / 4,
            $"{fixture.Window.Renderer.Triangles} of {ground.Mesh.TriangleCount} triangles drawn for a small part in view");
    }
}

[Collection(WindowCollection.Name)]
public sealed class TerrainLodTests(WindowFixture fixture)
{
    /// <summary>
    /// Rugged ground in small pieces whose simpler versions start close by, so neighbouring pieces are drawn at
    /// different levels all over the view: nowhere does the background show through where they meet.
    /// </summary>
    [Fact]
    public void Pieces_drawn_at_different_levels_leave_no_slit_between_them()
    {
        using var engine = new Engine();
        // Magenta is the camera's background here, so a magenta pixel below the horizon means that
        // no ground was drawn there.
        var magenta = new Color(1f, 0f, 1f);
        var node = new Node("Terrain");
        var terrain = (ProceduralTerrain)node.AddComponent(new ProceduralTerrain
        {
            Size = 1280f, Resolution = 128, MaxHeight = 160f, FeatureSize = 120f, Seed = 4, Elevation = 0f,
            FlatArea = Vector2.Zero, Blend = 0f, Water = false, PieceCells = 8, LodDistance = 60f,
        });
        engine.Scenes.ActiveScene.AddRoot(node);
        // The eye is set 120 above the ground at its own x and z, so it stays clear of the surface
        // whatever height the seed gives. The pitch of 28° downwards puts the horizon in the upper
        // half of the picture.
        var camera = TestScenes.AddCamera(engine, new Vector3(-300f, terrain.HeightAt(-300f, -500f) + 120f, -500f), new Vector3(28f, 30f, 0f), magenta);
        camera.FarClipPlane = 4000f;
        // Distinct triangle counts stand for distinct detail levels. If the pieces shared one
        // level there would be no mismatched edges, and the hole count below would prove nothing.
        var levels = terrain.Pieces.Select(p => p.MeshAt(DistanceTo(p, camera.Node.Position))!.TriangleCount).Distinct().Count();
        Assert.True(levels >= 3, $"only {levels} levels in view");
        var frame = Frame.Draw(fixture.Window, engine);
        // Every pixel of the lower half is checked, not a sparse grid, because a slit may be only
        // one pixel wide.
        var holes = 0;
        // below the horizon everything is ground
        for (var y = frame.Height / 2; y < frame.Height; y++)
        for (var x = 0; x < frame.Width; x++)
            if (Frame.Near(frame.At(x, y), (255, 0, 255), 8)) holes++;
        Assert.Equal(0, holes);
    }

    /// <summary>
    /// Distance from the eye to the nearest point of the piece's bounding box, and zero inside it.
    /// An axis on which the eye lies within the extents counts as 0: an offset of (100, 10, 0) with
    /// extents of 40 gives (60, 0, 0), so 60. No transform is applied, so bounds and eye must share
    /// one space.
    /// </summary>
    private static float DistanceTo(MeshRenderer piece, Vector3 eye)
    {
        var (center, extents) = piece.Mesh!.Bounds;
        return Vector3.Max(Vector3.Abs(eye - center) - extents, Vector3.Zero).Length();
    }
}
