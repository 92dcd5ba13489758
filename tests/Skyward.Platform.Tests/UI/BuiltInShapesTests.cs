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
}
