/*
 * Draws small scenes of flat quads and reads the colour at the middle of the frame, where the quad
 * under test lies straight ahead of the camera. Each test builds its own engine, while the window
 * and its renderer are shared through the fixture, so state left in the renderer can carry over
 * from one drawing to the next. The cases cover fading, extra material passes, batching and a
 * mirrored view with reversed culling.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>What the renderer reads from materials: several passes per renderer and the named opacity float.</summary>
[Collection(WindowCollection.Name)]
public sealed class MaterialPassTests(WindowFixture fixture)
{
    /// <summary>
    /// Each call ticks the engine and draws again, so a test can change the camera or the module
    /// between calls and compare the results.
    /// </summary>
    private (byte r, byte g, byte b, byte a) Centre(Engine engine)
    {
        var frame = Frame.Draw(fixture.Window, engine);
        return frame.At(frame.Width / 2, frame.Height / 2);
    }

    private static MeshRenderer Wall(Engine engine, Color color) =>
        TestScenes.AddMesh(engine, "Wall", PrimitiveType.Quad, new Vector3(0, 0, 5), new Vector3(4, 4, 1), color);

    /// <summary>
    /// Over a black background the result is the opacity times 255: 0.25 gives 63.75, read as 64.
    /// The colour stays opaque white, so the fading comes from the float alone.
    /// </summary>
    [Theory]
    [InlineData(1f, 255, 255, 255)]
    [InlineData(0.5f, 128, 128, 128)]
    [InlineData(0.25f, 64, 64, 64)]
    [InlineData(0f, 0, 0, 0)]
    public void The_named_opacity_float_fades_a_surface_over_what_lies_behind(float alfa, int r, int g, int b)
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var wall = Wall(engine, Color.White);
        wall.SharedMaterial!.SetFloat(Material.AlphaName, alfa);
        var centre = Centre(engine);
        Assert.True(Frame.Near(centre, (r, g, b), 4), $"_Alfa {alfa}: centre {centre}");
    }

    [Fact]
    public void A_surface_without_the_opacity_float_is_drawn_solid_after_a_faded_one()
    {
        // the program keeps the last value it was given: a material without the float must get the default back
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        // This quad spans x from -2 to -1 and the solid one from -0.5 to 0.5, so they do not
        // overlap and the centre shows the solid quad alone. Had the 0.2 stuck, white would read
        // about 51 there.
        var faded = TestScenes.AddMesh(engine, "Faded", PrimitiveType.Quad, new Vector3(-1.5f, 0, 5), new Vector3(1, 1, 1), Color.White);
        faded.SharedMaterial!.SetFloat(Material.AlphaName, 0.2f);
        TestScenes.AddMesh(engine, "Solid", PrimitiveType.Quad, new Vector3(0, 0, 5), new Vector3(1, 1, 1), Color.White);
        var centre = Centre(engine);
        Assert.True(Frame.Near(centre, (255, 255, 255)), $"centre {centre}");
    }

    [Fact]
    public void A_second_material_draws_the_mesh_again_over_the_first()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var wall = Wall(engine, Color.Red);
        var overlay = new Material(Shader.Find("Unlit/Color")) { Color = Color.Green };
        // Half of the green is laid over half of the red beneath: 0.5 * 255 is about 128 in both
        // channels. If the second material replaced the first, red would be 0.
        overlay.SetFloat(Material.AlphaName, 0.5f);
        wall.AddMaterial(overlay);
        Assert.Equal(2, wall.MaterialCount);
        var centre = Centre(engine);
        Assert.True(Frame.Near(centre, (128, 128, 0), 4), $"red under half-opaque green: {centre}");
    }

    [Fact]
    public void An_opaque_second_material_covers_the_first_even_among_batched_copies()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var shared = new Material(Shader.Find("Unlit/Color")) { Color = Color.Red };
        // enough copies of one mesh and material to be drawn instanced; the centre one has a blue pass on top
        MeshRenderer? centreWall = null;
        // Seven copies, 1.2 apart and 1 wide, so the neighbours leave a gap and none of them
        // reaches the centre of the frame.
        for (var i = -3; i <= 3; i++)
        {
            var copy = TestScenes.AddMesh(engine, $"Wall {i}", PrimitiveType.Quad, new Vector3(i * 1.2f, 0, 5), Vector3.One, Color.Red);
            copy.SharedMaterial = shared;
            if (i == 0) centreWall = copy;
        }
        // The first pass keeps the shared material, so this copy can still belong to the batch.
        // The blue pass lies at exactly the same depth and must come after the red one to cover
        // it.
        centreWall!.SharedMaterials = [shared, new Material(Shader.Find("Unlit/Color")) { Color = Color.Blue }];
        var frame = Frame.Draw(fixture.Window, engine);
        var centre = frame.At(frame.Width / 2, frame.Height / 2);
        Assert.True(Frame.Near(centre, (0, 0, 255)), $"centre {centre}");
        var beside = frame.Centroid(Frame.IsRed);
        // Red must remain somewhere: the extra pass belongs to the centre copy and must not spread
        // to the others in the batch.
        Assert.NotNull(beside);
    }

    [Fact]
    public void A_reflected_view_draws_the_mirrored_world_when_culling_is_turned_round_for_that_drawing()
    {
        using var engine = new Engine();
        var camera = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        // a one-sided red panel behind the camera, facing it: unseen from here
        TestScenes.AddMesh(engine, "Behind", PrimitiveType.Quad, new Vector3(0, 0, -5), new Vector3(4, 4, 1), Color.Red,
            euler: new Vector3(0, 180, 0));
        Assert.True(Frame.Near(Centre(engine), (0, 0, 0)), "the panel behind is out of view");

        // seen through the plane z = 0 the panel lies ahead, its winding turned round
        var mirror = Matrix4x4.CreateReflection(new Plane(Vector3.UnitZ, 0f));
        // With row vectors the left factor applies first: the world is mirrored, taking the panel
        // from z = -5 to z = 5, and then viewed as before.
        camera.SetViewMatrix(mirror * camera.ViewMatrix);
        Assert.True(camera.HasCustomView);
        var module = engine.GetModule<RenderingModule>();
        // A reflection reverses the winding of each triangle, so the side that faced the camera
        // now counts as its back and is culled.
        Assert.True(Frame.Near(Centre(engine), (0, 0, 0)), "reflected with the usual culling, only the panel's back faces the eye");
        module.InvertCulling = true;
        try
        {
            Assert.True(Frame.IsRed(Centre(engine)), "reflected with culling turned round, the panel shows");
        }
        finally
        {
            // Restored even when the check fails, and before the last drawing, which must run with
            // the usual culling.
            module.InvertCulling = false;
        }
        // The custom matrix stays in force from frame to frame until it is reset, as the two
        // drawings above rely on.
        camera.ResetViewMatrix();
        Assert.True(Frame.Near(Centre(engine), (0, 0, 0)), "back to the camera's own view");
    }
}
