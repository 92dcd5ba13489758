/*
 * Checks the basics of 3D drawing: which way the axes point on screen, perspective size, back-face
 * culling and depth order. Each test fills a fresh Engine through TestScenes, draws it with
 * Frame.Draw and then reads single pixels or the centroid and count of the red ones. The cameras
 * look along +Z, with +X to the right and +Y up, while frame rows count downwards.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class SceneDrawingTests(WindowFixture fixture)
{
    /// <summary>
    /// Rounds to the nearest byte, so 0.4 and 0.6 become 102 and 153. Inputs must lie in 0 to 1, as
    /// nothing is clamped.
    /// </summary>
    private static (int r, int g, int b) Bytes(Color c) =>
        ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));

    [Fact]
    public void Sky_fills_the_top_and_ground_the_bottom()
    {
        using var engine = new Engine();
        TestScenes.SkyAndGround(engine);
        var frame = Frame.Draw(fixture.Window, engine);
        for (var x = 10; x < frame.Width; x += 50)
        {
            Assert.True(Frame.Near(frame.At(x, 5), Bytes(TestScenes.Sky)), $"top pixel {x}: {frame.At(x, 5)}");
            Assert.True(Frame.Near(frame.At(x, frame.Height - 5), Bytes(TestScenes.Ground)), $"bottom pixel {x}: {frame.At(x, frame.Height - 5)}");
        }
    }

    /// <summary>
    /// A null expectation means that axis is not checked: the box is centred on it, so its centroid
    /// could fall on either side of the middle.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, true, null)]
    [InlineData(-3f, 0f, false, null)]
    [InlineData(0f, 2f, null, true)]
    [InlineData(0f, -2f, null, false)]
    public void A_box_appears_on_the_side_it_is_placed(float x, float y, bool? right, bool? above)
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        TestScenes.AddMesh(engine, "Red box", PrimitiveType.Box, new Vector3(x, y, 10), Vector3.One, Color.Red);
        var frame = Frame.Draw(fixture.Window, engine);
        var c = frame.Centroid(Frame.IsRed) ?? throw new Xunit.Sdk.XunitException("no red pixels drawn");
        if (right is { } r) Assert.Equal(r, c.x > frame.Width / 2.0);
        // Above means a smaller row number, hence the less-than where the x check uses
        // greater-than.
        if (above is { } a) Assert.Equal(a, c.y < frame.Height / 2.0);
    }

    /// <summary>
    /// Draws the same scene twice and moves only the box in between, so the two red pixel counts
    /// differ by distance alone.
    /// </summary>
    [Fact]
    public void A_box_further_along_z_looks_smaller()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var box = TestScenes.AddMesh(engine, "Red box", PrimitiveType.Box, new Vector3(0, 0, 5), Vector3.One, Color.Red);
        var near = Frame.Draw(fixture.Window, engine).Centroid(Frame.IsRed)!.Value.count;
        box.Node.LocalPosition = new Vector3(0, 0, 10);
        var far = Frame.Draw(fixture.Window, engine).Centroid(Frame.IsRed)!.Value.count;
        // The visible front face is half a unit nearer than the centre, so the ratio is about (4.5
        // / 9.5)² = 0.22 and not exactly 0.25. The range allows for that and for rounding at the
        // edges.
        Assert.InRange(far / (double)near, 0.2, 0.3); // a quarter of the area at twice the distance
    }

    [Theory]
    [InlineData(0f, true)] // faces the camera
    [InlineData(180f, false)] // turned away: its back is culled
    public void Quads_show_their_front_and_cull_their_back(float yaw, bool visible)
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        TestScenes.AddMesh(engine, "Quad", PrimitiveType.Quad, new Vector3(0, 0, 5), new Vector3(3, 3, 1), Color.Red, euler: new Vector3(0, yaw, 0));
        var frame = Frame.Draw(fixture.Window, engine);
        Assert.Equal(visible, Frame.IsRed(frame.At(frame.Width / 2, frame.Height / 2)));
    }

    /// <summary>
    /// The near box is added first, so a renderer that painted in that order without a depth test
    /// would cover it with the wall. The green corner shows that the wall was really drawn.
    /// </summary>
    [Fact]
    public void A_nearer_surface_hides_a_farther_one_drawn_after_it()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        TestScenes.AddMesh(engine, "Near box", PrimitiveType.Box, new Vector3(0, 0, 5), Vector3.One, Color.Red);
        TestScenes.AddMesh(engine, "Far wall", PrimitiveType.Quad, new Vector3(0, 0, 20), new Vector3(50, 50, 1), Color.Green);
        var frame = Frame.Draw(fixture.Window, engine);
        Assert.True(Frame.IsRed(frame.At(frame.Width / 2, frame.Height / 2)), $"centre {frame.At(frame.Width / 2, frame.Height / 2)}");
        Assert.True(Frame.Near(frame.At(5, 5), (0, 255, 0)));
    }

    /// <summary>
    /// The camera sits at the centre of the box, 5 units from the walls and within clipping range,
    /// so only culling can keep them out of the picture. A null centroid means that not one red
    /// pixel was found.
    /// </summary>
    [Fact]
    public void From_inside_a_box_its_faces_are_culled()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        TestScenes.AddMesh(engine, "Room", PrimitiveType.Box, Vector3.Zero, new Vector3(10, 10, 10), Color.Red);
        var frame = Frame.Draw(fixture.Window, engine);
        Assert.Null(frame.Centroid(Frame.IsRed));
    }
}
