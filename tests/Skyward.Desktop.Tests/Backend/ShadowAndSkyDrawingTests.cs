using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>What the renderer makes of multiplying (shadow) surfaces faded by "_Alfa", and of a sky face's alpha.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShadowAndSkyDrawingTests(WindowFixture fixture)
{
    private (byte r, byte g, byte b, byte a) Centre(Engine engine)
    {
        var frame = Frame.Draw(fixture.Window, engine);
        return frame.At(frame.Width / 2, frame.Height / 2);
    }

    [Theory]
    [InlineData(0.8f, 0.8f)] // a blob shadow at full strength lets 80 % of the light through
    [InlineData(1f, 1f)] // faded out: no darkening at all
    [InlineData(0.4f, 0.4f)]
    public void A_multiplying_surface_darkens_what_lies_behind_by_its_alfa(float alfa, float kept)
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, new Color(0.4f, 0.6f, 0.9f));
        TestScenes.AddMesh(engine, "wall", PrimitiveType.Box, new Vector3(0, 0, 20), new Vector3(50, 50, 1), new Color(1f, 0.5f, 0.25f));
        var shadow = TestScenes.AddMesh(engine, "shadow", PrimitiveType.Box, new Vector3(0, 0, 5), Vector3.One, Color.White,
            shader: "Kit/Blob shadow (Multiply)");
        shadow.Material.SetFloat(Material.AlphaName, alfa);
        var p = Centre(engine);
        Assert.InRange(p.r, 255 * kept - 4, 255 * kept + 4);
        Assert.InRange(p.g, 128 * kept - 4, 128 * kept + 4);
        Assert.InRange(p.b, 64 * kept - 4, 64 * kept + 4);
    }

    [Fact]
    public void A_sky_face_with_no_alpha_still_draws_its_colour_and_leaves_the_picture_opaque()
    {
        using var engine = new Engine();
        var camera = TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        camera.ClearFlags = CameraClearFlags.Skybox;
        var face = new Texture2D(4, 4);
        face.Fill(new Color32(40, 160, 220, 0)); // a painted sky's ramps leave the alpha as it was
        face.Apply();
        camera.Node.AddComponent<Skybox>().Material = Skybox.CreateMaterial(face, face, face, face, face, face);
        var p = Centre(engine);
        Assert.True(Frame.Near(p, (40, 160, 220)), $"{p}");
        Assert.Equal(255, p.a);
    }
}
