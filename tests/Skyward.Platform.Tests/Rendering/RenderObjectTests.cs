/*
 * Exercises the rendering objects from outside: fog, texture and cube map storage, materials and
 * shaders, the module's lists of live components, lines, the drawn sky and the terrain. Tests on
 * plain data need no engine. Those with nodes create an Engine first, because Node.Create takes
 * none as an argument and its nodes still reach that engine's modules.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

public sealed class RenderObjectTests
{
    /// <summary>
    /// Linear fog gives (110 - 60) / (110 - 10) = 0.5 and is held to 1 before the start and 0 past
    /// the end. Exponential gives e^-(0.01 × 100) = e^-1 = 0.36788. The squared mode squares the
    /// product first, so it agrees at 100, where the product is 1, and falls to e^-4 = 0.01832 at
    /// 200.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 0f, 10f, 110f, 60f, 0.5f)]
    [InlineData(FogMode.Linear, 0f, 10f, 110f, 5f, 1f)]
    [InlineData(FogMode.Linear, 0f, 10f, 110f, 500f, 0f)]
    [InlineData(FogMode.Exponential, 0.01f, 0f, 0f, 100f, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 0.01f, 0f, 0f, 100f, 0.36788f)]
    [InlineData(FogMode.ExponentialSquared, 0.01f, 0f, 0f, 200f, 0.01832f)]
    public void Fog_factor_follows_its_mode(FogMode mode, float density, float start, float end, float distance, float expected)
    {
        var settings = new RenderSettings { Fog = true, FogMode = mode, FogDensity = density, FogStartDistance = start, FogEndDistance = end };
        Assert.Equal(expected, settings.FogFactor(distance), 4);
        // Without fog the factor is 1, which is also the value of an object too near to be fogged.
        settings.Fog = false;
        Assert.Equal(1f, settings.FogFactor(distance));
    }

    [Fact]
    public void Texture_pixels_count_from_the_bottom_left_and_show_after_apply()
    {
        var texture = new Texture2D(3, 2);
        texture.SetPixel(2, 1, Color.Red);
        Assert.Equal(new Color32(255, 0, 0), texture.GetPixel32(2, 1));
        // SetPixel changes a working copy that GetPixel32 reads at once, while the applied pixels
        // stay transparent until Apply. Index 5 is row 1 × width 3 + column 2.
        Assert.Equal(new Color32(0, 0, 0, 0), texture.AppliedPixels[5]);
        var version = texture.Version;
        texture.Apply();
        // Version is how a user of the texture can tell that the applied pixels changed; only the
        // difference is checked, not the step.
        Assert.NotEqual(version, texture.Version);
        Assert.Equal(new Color32(255, 0, 0), texture.AppliedPixels[1 * 3 + 2]);
        // Column 3 is one past the end of a width of 3, and five colours are one short of the six
        // pixels.
        Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(3, 0, Color.Red));
        Assert.Throws<ArgumentException>(() => texture.SetPixels32(new Color32[5]));
    }

    [Fact]
    public void Cube_map_faces_are_written_separately()
    {
        var cube = new Cubemap(2);
        // A face of size 2 takes exactly four pixels; faces not written keep the default colour,
        // and an array of three is refused.
        cube.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 255), 4).ToArray(), CubemapFace.NegativeZ);
        Assert.Equal(new Color32(0, 0, 255), cube.GetFace(CubemapFace.NegativeZ)[3]);
        Assert.Equal(default, cube.GetFace(CubemapFace.PositiveZ)[3]);
        Assert.Throws<ArgumentException>(() => cube.SetPixels32(new Color32[3], CubemapFace.PositiveX));
    }

    [Fact]
    public void A_cube_map_is_sampled_where_the_matching_sky_box_face_shows_the_direction()
    {
        const int size = 4;
        var cube = new Cubemap(size);
        for (var f = 0; f < 6; f++)
        {
            var pixels = new Color32[size * size];
            // Each texel carries its own address, with face in red, column in green and row in
            // blue, so a wrong sample shows where it came from.
            for (var i = 0; i < pixels.Length; i++) pixels[i] = new Color32((byte)f, (byte)(i % size), (byte)(i / size));
            cube.SetPixels32(pixels, (CubemapFace)f);
        }
        foreach (var face in Enum.GetValues<CubemapFace>())
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // The half aims at the middle of a texel, for example (1 + 0.5) / 4 = 0.375, so
            // rounding can't tip the sample into a neighbour.
            var direction = Skybox.FaceDirection(Cubemap.SkyboxFaceOf(face), (x + 0.5f) / size, (y + 0.5f) / size);
            Assert.Equal(new Color32((byte)face, (byte)x, (byte)y), cube.Sample(direction));
        }
        // The loop only shows that sky box and cube map agree with each other; these two tie them
        // to the world's axes.
        Assert.Equal((byte)CubemapFace.PositiveY, cube.Sample(Vector3.UnitY).R);
        Assert.Equal((byte)CubemapFace.NegativeZ, cube.Sample(-Vector3.UnitZ).R);
    }

    [Fact]
    public void A_renderer_copies_its_shared_material_on_first_use_of_its_own()
    {
        using var engine = new Engine();
        var shared = new Material { Color = Color.Red };
        shared.SetFloat("_Alfa", 0.5f);
        var a = Node.Create("A").AddComponent<MeshRenderer>();
        var b = Node.Create("B").AddComponent<MeshRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives the renderer a copy of its own, and later reads return that same
        // copy, or the 0.1 would be lost. The shared material and the other renderer keep 0.5.
        a.Material.SetFloat("_Alfa", 0.1f);
        Assert.Equal(0.5f, shared.GetFloat("_Alfa"));
        Assert.Equal(0.1f, a.Material.GetFloat("_Alfa"));
        Assert.Same(shared, b.SharedMaterial);
        // A property counts as present once it is set, also through the copy; the main texture is
        // present without having been set.
        Assert.True(a.Material.HasProperty("_Alfa"));
        Assert.False(a.Material.HasProperty("_ReflectionTex"));
        Assert.True(a.Material.HasProperty(Material.MainTextureName));
    }

    /// <summary>
    /// Blending and lighting are separate: "Unlit/Color" is opaque like "Standard", yet takes no
    /// light.
    /// </summary>
    [Theory]
    [InlineData("Particles/Additive", BlendMode.Additive, true)]
    [InlineData("Particles/Alpha Blended", BlendMode.AlphaBlend, true)]
    [InlineData("Standard", BlendMode.Opaque, false)]
    [InlineData("Unlit/Color", BlendMode.Opaque, true)]
    [InlineData("RenderFX/Skybox", BlendMode.Opaque, true)]
    public void Shaders_by_name_choose_blending_and_lighting(string name, BlendMode blend, bool unlit)
    {
        var shader = Shader.Find(name)!;
        // The same name gives the same shader object, while an empty name gives null.
        Assert.Same(shader, Shader.Find(name));
        Assert.Equal(blend, new Material(shader).Blend);
        Assert.Equal(unlit, shader.IsUnlit);
        Assert.Null(Shader.Find(""));
    }

    [Fact]
    public void Renderers_lights_and_lines_are_listed_while_enabled()
    {
        using var engine = new Engine();
        var module = engine.GetModule<RenderingModule>();
        var node = Node.Create("Thing");
        var renderer = node.AddComponent<MeshRenderer>();
        var light = node.AddComponent<Light>();
        var line = node.AddComponent<LineRenderer>();
        Assert.Contains(renderer, module.Renderers);
        Assert.Same(light, module.Sun);
        Assert.Contains(line, module.Lines);
        // Switching off the node takes all three components out of the module, and with no other
        // light there is no sun.
        node.SetActive(false);
        Assert.DoesNotContain(renderer, module.Renderers);
        Assert.Null(module.Sun);
        Assert.Empty(module.Lines);
    }

    [Fact]
    public void Line_points_in_local_space_follow_the_node()
    {
        using var engine = new Engine();
        var node = Node.Create("Trail");
        node.LocalPosition = new Vector3(10, 0, 0);
        var line = node.AddComponent<LineRenderer>();
        // The count sets which indices are valid: with 3 points, 2 is the last and 3 throws.
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(0, 1, 0));
        Assert.Equal(new Vector3(0, 1, 0), line.WorldPosition(2));
        // The flag changes only how stored points are read: (0, 1, 0) was a world position and now
        // has the node's (10, 0, 0) added.
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(10, 1, 0), line.WorldPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(3, Vector3.Zero));
        // Growing the count keeps the existing points and fills the new ones with zero.
        line.PositionCount = 300;
        Assert.Equal(new Vector3(0, 1, 0), line.GetPosition(2));
        Assert.Equal(Vector3.Zero, line.GetPosition(299));
    }

    [Fact]
    public void The_drawn_sky_is_bright_at_the_horizon_and_deep_blue_overhead()
    {
        using var engine = new Engine();
        var sky = Node.Create("Sky").AddComponent<ProceduralSky>();
        // Adding the component is enough to install its material as the sky box, with no tick in
        // between.
        Assert.Same(sky.Material, engine.GetModule<RenderingModule>().Settings.Skybox);
        var up = (Texture2D)sky.Material!.GetTexture("_UpTex")!;
        var front = (Texture2D)sky.Material.GetTexture("_FrontTex")!;
        // The middle of the upper face looks straight up. Rows count from the bottom, so one row
        // above the middle of the front face is just over the horizon.
        var zenith = up.GetPixel(up.Width / 2, up.Height / 2);
        var horizon = front.GetPixel(front.Width / 2, front.Height / 2 + 1);
        Assert.True(zenith.B > zenith.R + 0.3f, $"zenith {zenith}");
        Assert.True(horizon.R > zenith.R + 0.2f, $"horizon {horizon} brighter than zenith {zenith}");
    }

    [Fact]
    public void Terrain_is_flat_on_its_runway_strip_and_hilly_outside()
    {
        using var engine = new Engine();
        // A node made with new is not in a scene yet, so the terrain can be fully configured
        // before AddRoot brings it to life; the pieces are there right after that call.
        var node = new Node("Terrain");
        var terrain = node.AddComponent<ProceduralTerrain>();
        terrain.Size = 1000;
        terrain.Resolution = 50;
        terrain.MaxHeight = 100;
        terrain.FlatArea = new Vector2(50, 200);
        terrain.Blend = 100;
        engine.Scenes.ActiveScene.AddRoot(node);
        Assert.NotEmpty(terrain.Pieces);
        Assert.All(terrain.Pieces, p => Assert.NotNull(p.Mesh));
        // FlatArea holds half sizes, so the strip reaches 50 to either side and 200 along, and
        // (10, 150) lies inside it.
        Assert.Equal(0f, terrain.HeightAt(10, 150), 4);
        // At z = 480 the points are beyond the strip and its blend (200 + 100 = 300) but within
        // the terrain's half size of 500. Twenty are taken, as a single one could fall in a
        // valley.
        var outside = Enumerable.Range(0, 20).Select(i => terrain.HeightAt(-480 + i * 10, 480)).ToArray();
        Assert.True(outside.Max() > 5f, "no hills outside the flat strip");
        Assert.All(outside, h => Assert.InRange(h, 0f, 100f));
    }
}
