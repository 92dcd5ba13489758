using Skyward.Platform.Core;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

public class BuiltInShapesTests
{
    /// <summary>Alpha of a shape at a point given as a fraction of its size from the lower-left corner.</summary>
    private static byte Alpha(Texture2D t, float u, float v) =>
        t.GetPixel32(Math.Min(t.Width - 1, (int)(u * t.Width)), Math.Min(t.Height - 1, (int)(v * t.Height))).A;

    [Theory]
    // shape, alpha at the centre, just inside the edge (at 0.47 of the size from the centre), at a corner
    [InlineData("Circle", 255, 255, 0)]
    [InlineData("Ring", 0, 255, 0)]
    [InlineData("Glow", 255, 0, 0)]
    public void A_shape_is_a_round_white_picture_for_images_to_tint(string shape, int centre, int nearEdge, int corner)
    {
        using var engine = new Engine();
        var sprite = engine.Resources.Load<Sprite>(BuiltInShapes.Folder + shape);
        var texture = Assert.IsType<Texture2D>(sprite?.Texture);
        Assert.InRange(Alpha(texture, 0.5f, 0.5f), Math.Max(0, centre - 6), centre); // the glow falls off from the very middle
        Assert.InRange(Alpha(texture, 0.97f, 0.5f), nearEdge == 0 ? 0 : 250, nearEdge == 0 ? 12 : 255);
        Assert.InRange(Alpha(texture, 0.5f, 0.03f), nearEdge == 0 ? 0 : 250, nearEdge == 0 ? 12 : 255);
        Assert.Equal(corner, Alpha(texture, 0f, 0f));
        var rgb = texture.GetPixel32(texture.Width / 2, texture.Height / 2);
        Assert.Equal((255, 255, 255), (rgb.R, rgb.G, rgb.B));
    }

    [Fact]
    public void An_unknown_shape_is_missing_rather_than_made_up()
    {
        using var engine = new Engine();
        Assert.Null(engine.Resources.Load<Sprite>(BuiltInShapes.Folder + "Hexagon"));
        Assert.Null(engine.Resources.Load<Sprite>("UI/Circle"));
    }

    [Fact]
    public void The_soft_disc_is_solid_inside_and_fades_smoothly_over_its_outer_third()
    {
        using var engine = new Engine();
        var texture = Assert.IsType<Texture2D>(engine.Resources.Load<Sprite>(BuiltInShapes.Folder + "SoftDisc")?.Texture);
        // 0.5 is the centre and 1.0 the edge; the fade runs from 0.66 to 1.0 of the radius
        Assert.Equal(255, Alpha(texture, 0.5f + 0.3f * 0.5f, 0.5f));
        var previous = 256;
        foreach (var r in new[] { 0.70f, 0.78f, 0.86f, 0.94f })
        {
            var a = Alpha(texture, 0.5f + r * 0.5f, 0.5f);
            Assert.InRange(a, 1, previous - 1);
            previous = a;
        }
    }

    [Theory]
    // shape, alpha at the centre, on the right arm (0.75 across), at the top (0.5, 0.8), at a corner
    [InlineData("Crosshair", 255, 255, 255, 0)]
    [InlineData("FlightPathMarker", 0, 255, 255, 0)] // a ring around an open centre, a wing on each side, a fin on top
    public void The_sights_are_drawn_as_strokes(string shape, int centre, int rightArm, int top, int corner)
    {
        using var engine = new Engine();
        var texture = Assert.IsType<Texture2D>(engine.Resources.Load<Sprite>(BuiltInShapes.Folder + shape)?.Texture);
        Assert.Equal(centre, Alpha(texture, 0.5f, 0.5f));
        Assert.Equal(rightArm, Alpha(texture, 0.75f, 0.5f));
        Assert.Equal(top, Alpha(texture, 0.5f, shape == "Crosshair" ? 0.8f : 0.72f));
        Assert.Equal(corner, Alpha(texture, 0.1f, 0.1f));
        Assert.Equal(0, Alpha(texture, 0.62f, 0.62f)); // between the strokes
        Assert.Contains(BuiltInShapes.Folder + shape, BuiltInShapes.Paths);
    }
}
