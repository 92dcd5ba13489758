/*
 * Paints the sky of a GSCameraAux rig and checks the result at the level of colours, table
 * indexes, pixels and render settings. The Sky helper builds a tagged main camera and a rig and
 * takes one scene step, which activates the sky but paints nothing. Tests then call ProcessSkybox
 * themselves, each call being one sky step, so they control exactly when faces are repainted. The
 * rig writes its results to its face textures, the camera, a sea renderer's material and the
 * scene's fog settings, and the tests read them there.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.FlightAux;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.FlightAux;

/// <summary>The rig's painted sky: bands by height, the colour table and face grids, the sun, staged repaints, fog.</summary>
[Collection(FlightCollection.Name)]
public sealed class PaintedSkyTests
{
    /// <summary>
    /// Taken from the rig's own defaults, so the expected blends follow if those colours change.
    /// </summary>
    private static readonly Color K1 = GSCameraAux.get_skyboxRenderingColor1Default();
    private static readonly Color K2 = GSCameraAux.get_skyboxRenderingColor2Default();
    private static readonly Color K3 = GSCameraAux.get_skyboxRenderingColor3Default();

    /// <summary>A main camera and a rig at <paramref name="height"/> with the sky switched on.</summary>
    private static (GSCameraAux rig, Camera camera) Sky(FlightScene scene, float height = 0f, Action<GSCameraAux>? configure = null)
    {
        var cameraNode = Node.Create("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        var camera = cameraNode.AddComponent<Camera>();
        var node = Node.Create("rig");
        node.Position = new Vector3(0f, height, 0f);
        var rig = node.AddComponent<GSCameraAux>();
        rig.searchSounds = false;
        // Both settings are needed: with the condition left at its default, the first step clears
        // skyboxRenderingEnabled again.
        rig.skyboxRenderingEnabledIf = GSCameraAux.ActivationCondition.always;
        rig.skyboxRenderingEnabled = true;
        // Runs after the helper's own settings, so a test can override them, and before the step
        // that acts on them.
        configure?.Invoke(rig);
        scene.Step();
        return (rig, camera);
    }

    /// <summary>
    /// Compares red, green and blue only; a difference in alpha goes unnoticed.
    /// </summary>
    private static void Close(Color expected, Color actual, float tolerance = 1e-4f)
    {
        Assert.True(MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
                    MathF.Abs(expected.B - actual.B) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void The_sky_colour_is_the_low_band_at_sea_level_and_blends_into_the_high_band_above()
    {
        using var scene = new FlightScene();
        var (rig, _) = Sky(scene);
        rig.getSkyboxRenderingColor(0f, false, out var atSea);
        Close(K1, atSea);
        // 8250 m is the middle of the blend, so both bands count half.
        rig.getSkyboxRenderingColor(8250f, false, out var between);
        Close(new Color((K1.R + K2.R) / 2f, (K1.G + K2.G) / 2f, (K1.B + K2.B) / 2f), between);
        rig.getSkyboxRenderingColor(20000f, false, out var background);
        Close(K2, background);
        rig.getSkyboxRenderingColor(20000f, true, out var zenith);
        // For the zenith the second blend spans 15,000 to 45,000 m: at 20,000 m the weight of K2
        // is 25,000 / 30,000, about 0.83. The background colour at the same height is still pure
        // K2, and above 45,000 m the weight stops at 0, leaving K3.
        var w = (45000f - 20000f) / 30000f;
        Close(new Color(K2.R * w + K3.R * (1 - w), K2.G * w + K3.G * (1 - w), K2.B * w + K3.B * (1 - w)), zenith);
        rig.getSkyboxRenderingColor(50000f, true, out var space);
        Close(K3, space);
    }

    [Fact]
    public void A_64_pixel_face_has_a_table_of_617_colours_and_every_grid_value_indexes_it()
    {
        using var scene = new FlightScene();
        var (rig, camera) = Sky(scene);
        rig.Skybox_Start();
        // The table runs by elevation, from straight down at 0 to straight up at 616. The grids
        // hold an index into it for each pixel, so a value outside that range would break the
        // painting.
        Assert.Equal(617, rig.skyboxAngleColors);
        Assert.Equal(617, rig.skyboxAngleColor!.Length);
        foreach (var grid in new[] { rig.skyboxSideAngles!, rig.skyboxTopAngles!, rig.skyboxBottomAngles! })
            foreach (var index in grid)
                Assert.InRange(index, 0, 616);
        // the face centres look at the zenith, the nadir and the horizon
        Assert.Equal(616, rig.skyboxTopAngles![32, 32]);
        Assert.Equal(0, rig.skyboxBottomAngles![32, 32]);
        Assert.Equal(GSCameraAux.AngleIndex(0f, 617), rig.skyboxSideAngles![32, 32]);
        Assert.Same(rig.skyboxMaterial, camera.Node.GetComponent<Skybox>()!.Material);
        foreach (var name in Skybox.FaceNames) Assert.NotNull(rig.skyboxMaterial!.GetTexture(name));
    }

    [Fact]
    public void The_sun_disc_is_brightest_at_column_19_row_32_of_the_top_face_and_absent_far_from_it()
    {
        using var scene = new FlightScene();
        // A dark grey low band keeps the sky dim, so bright pixels can only come from the sun.
        var (rig, _) = Sky(scene, configure: r => r.skyboxRenderingColor1 = new Color(0.1f, 0.1f, 0.1f));
        rig.ProcessSkybox();
        var top = rig._UpTex!;
        Assert.Equal(new Color32(255, 255, 255, 255), top.GetPixel32(19, 32));
        // f = (2·(di² + dj²/3))²: one row off gives 16 → 255 − 0 = 255; three rows off 324 → 246
        Assert.Equal(255 - 324 / 35, top.GetPixel32(19, 35).R);
        // seven rows off, f = 9604 ≥ 8960: no sun, only the table's colour
        Assert.Equal(top.GetPixel32(19, 39), rig.skyboxAngleColor![rig.skyboxTopAngles![19, 39]]);
        // Confirms that the sky colour just matched is itself dim, so the match really means no
        // sun. The limit of 8960 is 35 × 256, the first value at which 255 − f / 35, in whole
        // numbers, drops below zero.
        Assert.True(top.GetPixel32(19, 39).R < 200);
    }

    [Fact]
    public void Climbing_darkens_the_zenith_down_to_black_at_the_edge_of_space()
    {
        using var scene = new FlightScene();
        byte Zenith(float height)
        {
            // Each call adds another camera and rig to the same scene, and only the new rig is
            // painted and read.
            var (rig, _) = Sky(scene, height);
            // The sun's disc lies on the top face and would add brightness that has nothing to do
            // with height.
            rig.skyboxRenderingSunEnabled = false;
            rig.ProcessSkybox();
            var up = rig.SkyColorAlong(Vector3.UnitY);
            return (byte)Math.Max(up.R, Math.Max(up.G, up.B));
        }
        var low = Zenith(0f);
        var middle = Zenith(5000f);
        var high = Zenith(40000f);
        Assert.True(low > middle && middle > high, $"zenith brightness {low}, {middle}, {high}");
        Assert.Equal(0, high);
    }

    [Fact]
    public void After_the_first_full_paint_two_faces_are_repainted_every_fifth_sky_step()
    {
        using var scene = new FlightScene();
        var (rig, camera) = Sky(scene);
        rig.ProcessSkybox();
        // Listed in repaint order, so that each pair of neighbours is one stage: left and right,
        // back and up, down and front.
        Texture2D[] faces = [rig._LeftTex!, rig._RightTex!, rig._BackTex!, rig._UpTex!, rig._DownTex!, rig._FrontTex!];
        Assert.All(faces, f => Assert.Equal(1, f.Version)); // every face painted at once
        Assert.Equal(CameraClearFlags.Skybox, camera.ClearFlags);
        Close(K1, camera.BackgroundColor);

        // Builds a new array at each call, so the counts are those of that moment.
        int[] Versions() => faces.Select(f => f.Version).ToArray();
        for (var i = 0; i < 4; i++) rig.ProcessSkybox();
        Assert.Equal([1, 1, 1, 1, 1, 1], Versions());
        rig.ProcessSkybox(); // the fifth step: left and right
        Assert.Equal([2, 2, 1, 1, 1, 1], Versions());
        // At two faces per five steps, going once round the six faces takes 15 steps.
        for (var i = 0; i < 5; i++) rig.ProcessSkybox(); // back and up
        Assert.Equal([2, 2, 2, 2, 1, 1], Versions());
    }

    [Fact]
    public void The_sea_under_the_rig_reflects_the_painted_sky()
    {
        using var scene = new FlightScene();
        // Created before the rig, so that the sea is already there when the rig takes its first
        // step.
        var sea = Node.Create("Scene ground").AddComponent<MeshRenderer>();
        sea.Mesh = Mesh.Primitive(PrimitiveType.Plane);
        var (rig, _) = Sky(scene);
        rig.ProcessSkybox();
        var cube = Assert.IsType<Cubemap>(sea.DrawMaterial.GetTexture("_Cube"));
        Assert.Same(rig.skyboxReflectionCubemap, cube);
        // A face is a flat array of rows 64 pixels wide, so the centre pixel (32, 32) is element
        // 32 × 64 + 32 = 2080.
        Assert.Equal(64, cube.Size);
        // straight up, the reflection shows the top face's colour
        Assert.Equal(rig._UpTex!.GetPixel32(32, 32), cube.GetFace(CubemapFace.PositiveY)[32 * 64 + 32]);
    }

    [Fact]
    public void By_default_the_sky_and_fog_stay_off()
    {
        using var scene = new FlightScene();
        // The Sky helper isn't used because it sets the activation condition, whose default is
        // what this test is about.
        var camera = Node.Create("Main Camera").AddComponent<Camera>();
        camera.Node.Tag = Camera.MainCameraTag;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        var rig = Node.Create("rig").AddComponent<GSCameraAux>();
        rig.skyboxRenderingEnabled = true;
        scene.Step();
        Assert.False(rig.skyboxRenderingEnabled);
        Assert.False(rig.fogEnabled);
        // Called directly to show that a sky step leaves the camera alone while the sky is off: no
        // Skybox is added and SolidColor stays.
        rig.ProcessSkybox();
        Assert.Null(camera.Node.GetComponent<Skybox>());
        Assert.Equal(CameraClearFlags.SolidColor, camera.ClearFlags);
    }

    /// <summary>
    /// The blend is linear: 1000 + (200 − 1000) × 0.5 = 600, and 0.01 × 0.75 + 0.001 × 0.25 =
    /// 0.00775. A negative extreme means there is none, so the blend of 0.8 has no effect.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 1000f, 200f, 0.5f, 600f)]
    [InlineData(FogMode.Linear, 1000f, -1f, 0.8f, 1000f)] // no extreme: it stays the scene's value
    [InlineData(FogMode.Exponential, 0.01f, 0.001f, 0.25f, 0.00775f)]
    public void Fog_blends_from_the_scenes_value_to_the_extreme_one(FogMode mode, float initial, float extreme, float blend, float expected)
    {
        using var scene = new FlightScene();
        var settings = scene.Engine.GetModule<RenderingModule>().Settings;
        // The scene's fog is set before the rig exists, since these values are the starting point
        // of the blend. Linear fog uses the end distance and exponential fog the density; the
        // other one gets a fixed filler.
        settings.Fog = true;
        settings.FogMode = mode;
        settings.FogEndDistance = mode == FogMode.Linear ? initial : 300f;
        settings.FogDensity = mode == FogMode.Linear ? 0.01f : initial;
        var (rig, _) = Sky(scene, configure: r =>
        {
            r.fogEnabledIf = GSCameraAux.ActivationCondition.ifVantor5;
            r.fogRenderingEnabled = true;
            r.extremeFogValue = extreme;
        });
        rig.fog01 = blend;
        rig.ProcessSkybox();
        rig.ProcessSkybox(); // the fog takes the sky colour of the step before
        Assert.Equal(expected, mode == FogMode.Linear ? settings.FogEndDistance : settings.FogDensity, 5);
        Close(rig.skyboxRenderingColor, settings.FogColor);
    }
}
