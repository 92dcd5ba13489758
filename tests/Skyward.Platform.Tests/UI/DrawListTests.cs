/*
 * Checks the path from widgets to what is drawn. CanvasSystem.BuildDrawList turns a node tree into
 * commands in screen pixels, ImageFill and TextLayout work out partial fills and line breaks, and
 * UiGeometry.BuildTriangles turns an image command into vertices. Widgets are placed with y
 * upwards from the centre, while commands, fan points and line offsets have y downwards from the
 * top left, so many expected values are flipped. The last test covers ImmediateGui, where
 * components draw from OnGUI and the commands are sorted by depth.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

public class DrawListTests
{
    [Fact]
    public void Commands_are_in_screen_pixels_from_the_top_left_with_fade_alpha_multiplied_and_turns_kept()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var panel = UiFixture.CreateRect(canvas.Node, "Panel", Vector2.Zero, new Vector2(400, 400));
        var outer = panel.Node.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        var inner = UiFixture.CreateRect(panel.Node, "Inner", Vector2.Zero, new Vector2(400, 400));
        inner.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = UiFixture.CreateImage(inner.Node, "Bar", new Vector2(0, 100), new Vector2(100, 20));
        image.Color = new Color(1, 1, 1, 0.8f);
        image.Node.LocalEulerAngles = new Vector3(0, 0, 90); // a quarter turn, counter-clockwise in the y-up widget frame

        var list = engine.GetModule<CanvasSystem>().BuildDrawList();

        var c = Assert.Single(list.Commands);
        // The image's own alpha and both nested groups multiply: 0.8 × 0.5 × 0.5 = 0.2.
        Assert.Equal(0.2f, c.Color.A, 5);
        // Width and height stay those of the unturned box, 100 by 20; the quarter turn is carried
        // in RotationDegrees alone. Swapping the sizes as well would apply the turn twice.
        Assert.Equal(100f, c.Width, 3);
        Assert.Equal(20f, c.Height, 3);
        Assert.Equal(-90f, c.RotationDegrees, 3); // seen on a y-down screen: a quarter turn counter-clockwise
        Assert.Equal(400f, c.Center.X, 3);
        Assert.Equal(200f, c.Center.Y, 3); // 100 units above the centre is y 200 from the top
    }

    /// <summary>
    /// Expected values are x, y pairs in a unit box with (0, 0) at the top left. Horizontal 0.25 is
    /// therefore the strip from x 0 to 0.25, and Vertical with origin 1 and amount 0.5 is the upper
    /// half, y 0 to 0.5.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, new[] { 0f, 1f, 0f, 0f, 0.25f, 0f, 0.25f, 1f })]
    [InlineData(FillMethod.Vertical, 1, 0.5f, new[] { 0f, 0.5f, 0f, 0f, 1f, 0f, 1f, 0.5f })]
    // from the bottom clockwise: centre, bottom middle, bottom-left corner, left middle
    [InlineData(FillMethod.Radial360, 0, 0.25f, new[] { 0.5f, 0.5f, 0.5f, 1f, 0f, 1f, 0f, 0.5f })]
    // a quarter about the bottom-left corner, clockwise from straight up: half of it reaches the top-right corner
    [InlineData(FillMethod.Radial90, 0, 0.5f, new[] { 0f, 1f, 0f, 0f, 1f, 0f })]
    public void Filled_image_fans_cover_the_shown_part(FillMethod method, int origin, float amount, float[] expected)
    {
        var points = new List<Vector2>();
        ImageFill.BuildFan(method, origin, amount, clockwise: true, points);
        // Attribute arguments cannot hold Vector2 values, so the points are flattened to match the
        // float array.
        var flat = points.SelectMany(p => new[] { p.X, p.Y }).ToArray();
        Assert.Equal(expected.Length, flat.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], flat[i], 4);
    }

    [Fact]
    public void Full_radial_fill_passes_all_four_corners_and_empty_fill_draws_nothing()
    {
        var points = new List<Vector2>();
        ImageFill.BuildFan(FillMethod.Radial360, 2, 1f, clockwise: false, points);
        Assert.Equal(7, points.Count); // centre, start, four corners, end
        // Reuses the list that still holds seven points, so the empty result also shows that
        // BuildFan clears its output first.
        ImageFill.BuildFan(FillMethod.Radial360, 2, 0f, clockwise: false, points);
        Assert.Empty(points);
    }

    [Fact]
    public void Text_wraps_at_spaces_and_between_wide_characters_and_aligns_in_its_box()
    {
        var lines = new List<TextLine>();
        var measurer = ApproximateTextMeasurer.Instance; // 0.55 em a narrow character, 0.3 a space, 1 em a wide one
        // "beta gamma" is 22 + 3 + 27.5 = 52.5 px as well, too wide for 50, so each word gets its
        // own line, without the space at the break.
        TextLayout.Layout("alpha beta gamma", new Vector2(50, 100), 10f, 1f, TextAnchor.UpperRight, HorizontalWrapMode.Wrap,
            VerticalWrapMode.Overflow, FontStyle.Normal, null, measurer, lines);
        Assert.Equal(new[] { "alpha", "beta", "gamma" }, lines.Select(l => l.Text));
        Assert.Equal(50f - 27.5f, lines[0].Offset.X, 3); // right-aligned: 5 characters of 5.5 px; "alpha beta" is 52.5
        // Lines are 1.2 font sizes apart at a line spacing of 1: 10 px text puts the second line
        // at 12.
        Assert.Equal(12f, lines[1].Offset.Y, 3);

        lines.Clear();
        TextLayout.Layout("起飞降落安全", new Vector2(35, 12), 10f, 1f, TextAnchor.MiddleCenter, HorizontalWrapMode.Wrap,
            VerticalWrapMode.Truncate, FontStyle.Normal, null, measurer, lines);
        Assert.Equal(new[] { "起飞降" }, lines.Select(l => l.Text)); // 3 fit a line, only one line fits the box
        // Three wide characters take 30 of the 35 px, and centring halves the 5 left over. The 12
        // px box is exactly one line high, so the vertical offset is 0.
        Assert.Equal(2.5f, lines[0].Offset.X, 3);
        Assert.Equal(0f, lines[0].Offset.Y, 3);
    }

    /// <summary>
    /// Three wide characters of 10 px fit the 35 px box. A plain break after three would put the
    /// full stop first on line two, or leave the opening quote last on line one, so in both cases
    /// the first line is cut to two characters.
    /// </summary>
    [Theory]
    [InlineData("起飞降。落安", new[] { "起飞", "降。落", "安" })] // a full stop never starts a line: it takes a character with it
    [InlineData("起飞“降落安", new[] { "起飞", "“降落", "安" })] // an opening quote never ends one
    [InlineData("起飞降落安全", new[] { "起飞降", "落安全" })]
    public void Chinese_lines_never_begin_with_closing_or_end_with_opening_punctuation(string text, string[] expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, new Vector2(35, 100), 10f, 1f, TextAnchor.UpperLeft, HorizontalWrapMode.Wrap,
            VerticalWrapMode.Overflow, FontStyle.Normal, null, ApproximateTextMeasurer.Instance, lines);
        Assert.Equal(expected, lines.Select(l => l.Text));
    }

    [Fact]
    public void Text_command_carries_its_lines_at_screen_size()
    {
        using var engine = new Engine();
        // Twice the reference size in both directions gives a scale of 2, so 20 unit text becomes
        // 40 px and the 200 unit box 400 px wide.
        var canvas = UiFixture.CreateCanvas(engine, 1600, 1200, new Vector2(800, 600));
        var text = UiFixture.CreateRect(canvas.Node, "Label", Vector2.Zero, new Vector2(200, 100)).Node.AddComponent<Text>();
        text.Content = "Mission\ncomplete";
        text.FontSize = 20;
        text.Color = new Color(211 / 255f, 0, 0);
        text.Alignment = TextAnchor.UpperCenter;

        var list = engine.GetModule<CanvasSystem>().BuildDrawList();

        var c = Assert.Single(list.Commands);
        Assert.Equal(UiDrawKind.Text, c.Kind);
        Assert.Equal(40f, c.FontSize);
        // The lines are fetched from the list for this command, with offsets already in screen
        // pixels.
        var lines = list.LinesOf(c);
        Assert.Equal(2, lines.Length);
        Assert.Equal("complete", lines[1].Text);
        Assert.Equal(48f, lines[1].Offset.Y, 3);
        // Eight narrow characters at 0.55 × 40 px are 176 px wide, which leaves (400 - 176) / 2 =
        // 112 px on the left.
        Assert.Equal((400f - 8 * 0.55f * 40f) / 2f, lines[1].Offset.X, 3);
    }

    [Fact]
    public void Image_commands_become_triangles_simple_sliced_and_filled()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600, new Vector2(400, 300)); // two pixels a unit
        var texture = new Texture2D(64, 32);
        // The sprite is the right half of a 64x32 texture, so u runs from 0.5 to 1. Its border is
        // 4 px at the sides and 8 px at top and bottom.
        var atlas = new Sprite("button", texture, new UiRect(32, 0, 32, 32), border: new Vector4(4, 8, 4, 8));
        var plain = UiFixture.CreateImage(canvas.Node, "Plain", new Vector2(-100, 0), new Vector2(50, 50));
        plain.Sprite = atlas;
        var sliced = UiFixture.CreateImage(canvas.Node, "Sliced", new Vector2(0, 0), new Vector2(100, 40));
        sliced.Sprite = atlas;
        sliced.ImageType = ImageType.Sliced;
        var gauge = UiFixture.CreateImage(canvas.Node, "Gauge", new Vector2(100, 0), new Vector2(50, 50));
        gauge.ImageType = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillAmount = 0.25f;
        var list = engine.GetModule<CanvasSystem>().BuildDrawList();
        var vertices = new List<UiVertex>();

        UiGeometry.BuildTriangles(list[0], vertices);
        Assert.Equal(6, vertices.Count);
        // The centre lies 100 units, or 200 px, left of x 400, and half the size is 50 px: 200 -
        // 50 = 150 and 300 - 50 = 250.
        Assert.Equal(new Vector2(150, 250), vertices[0].Position); // top-left on screen
        Assert.Equal(new Vector2(0.5f, 0f), vertices[0].Uv); // the atlas region starts half-way along
        Assert.Equal(new Vector2(1f, 1f), vertices[2].Uv);

        vertices.Clear();
        UiGeometry.BuildTriangles(list[1], vertices);
        // The borders cut the image into three columns and three rows, each patch drawn as two
        // triangles.
        Assert.Equal(9 * 6, vertices.Count);
        // the left border keeps 4 texture pixels, 8 screen pixels at scale 2: second column starts at x 300 + 8
        Assert.Contains(vertices, v => MathF.Abs(v.Position.X - 308f) < 1e-3f && MathF.Abs(v.Uv.X - (36f / 64f)) < 1e-5f);
        // The same for rows: 8 texture pixels become 16 on screen, below the image's top at 300 -
        // 40 = 260, and 8 of the texture's 32 rows give v 0.25.
        Assert.Contains(vertices, v => MathF.Abs(v.Position.Y - (260f + 16f)) < 1e-3f && MathF.Abs(v.Uv.Y - 0.25f) < 1e-5f);

        vertices.Clear();
        UiGeometry.BuildTriangles(list[2], vertices);
        Assert.Equal(2 * 3, vertices.Count); // a quarter from the bottom: centre fan over the bottom-left corner
        // The fan has four points, which make two triangles that share the first point, the
        // image's centre.
        Assert.Equal(list[2].Center, vertices[0].Position);
    }

    /// <summary>
    /// Draws one turned square and passes its Name as the texture, so that the test can tell from a
    /// command which component issued it.
    /// </summary>
    private sealed class Marker : Component
    {
        public float Angle;
        public int Depth;

        protected internal override void OnGUI()
        {
            // Matrix and depth belong to the shared Gui state, so they are saved here and put back
            // after drawing; otherwise this component's turn and depth would stay in force after
            // its OnGUI.
            var savedMatrix = Gui.Matrix;
            var savedDepth = Gui.Depth;
            // The turn must come before DrawTexture, because it changes the matrix that the draw
            // is issued with.
            Gui.RotateAroundPivot(Angle, new Vector2(50, 50));
            Gui.Color = new Color(1, 1, 1, 1);
            Gui.Depth = Depth;
            Gui.DrawTexture(new UiRect(0, 0, 100, 100), Name);
            Gui.Matrix = savedMatrix;
            Gui.Depth = savedDepth;
        }
    }

    [Fact]
    public void Immediate_pass_turns_about_the_pivot_restores_state_and_orders_by_depth()
    {
        using var engine = new Engine();
        var a = Node.Create("a").AddComponent<Marker>();
        a.Angle = 90f;
        a.Depth = -1; // lower depth: drawn on top, so last
        var b = Node.Create("b").AddComponent<Marker>();
        b.Depth = 5;
        engine.Tick(UiFixture.Frame);

        var gui = engine.GetModule<ImmediateGui>();
        var commands = gui.Run();

        // Higher depth is drawn first, so b with 5 precedes a with -1, although a was created
        // first.
        Assert.Equal(new object?[] { "b", "a" }, commands.Select(c => c.Texture));
        commands[1].GetCorners(out var tl, out var tr, out _, out _);
        // a quarter turn clockwise on screen about (50, 50): the top-left corner goes to the top-right
        Assert.Equal(100f, tl.X, 3);
        Assert.Equal(0f, tl.Y, 3);
        // The top-right corner (100, 0) is (50, -50) from the pivot; a clockwise quarter turn with
        // y downwards makes that (50, 50), the bottom right.
        Assert.Equal(100f, tr.X, 3);
        Assert.Equal(100f, tr.Y, 3);
        // Command 0 is b, whose angle is 0: an identity matrix shows that a's quarter turn did not
        // reach it.
        Assert.Equal(System.Numerics.Matrix3x2.Identity, commands[0].Matrix);
        Assert.Equal(0, gui.Depth);
    }
}
