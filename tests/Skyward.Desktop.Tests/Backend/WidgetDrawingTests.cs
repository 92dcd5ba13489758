/*
 * Checks by pixel how user interface elements are drawn. Each test builds a fresh engine with a
 * black camera, adds widgets or an immediate-mode marker, has Frame.Draw render the scene in the
 * fixture's shared window and samples the returned frame. Canvas and Widget build the canvas
 * scenes, while Marker draws through OnGUI without a canvas. Anchored positions count upwards from
 * the canvas centre but frame rows count down from the top, so a widget at y = 40 is looked for at
 * height / 2 - 40. In the fixture's 320 × 240 window the centre is pixel (160, 120).
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class WidgetDrawingTests(WindowFixture fixture)
{
    /// <summary>
    /// Puts a root canvas into the engine's active scene. The reference resolution sets the scale:
    /// the window's own size makes one canvas unit one pixel, and twice that size makes it half a
    /// pixel.
    /// </summary>
    private static Node Canvas(Engine engine, Vector2 reference)
    {
        var node = new Node("Canvas");
        node.AddComponent<RectTransform>();
        node.AddComponent<Canvas>();
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = reference;
        engine.Scenes.ActiveScene.AddRoot(node);
        return node;
    }

    /// <summary>
    /// Sets the size and offset before the drawing component joins the node. The position is the
    /// offset of the widget's centre from its parent's centre, y upwards, in canvas units.
    /// </summary>
    private static T Widget<T>(Node parent, string name, Vector2 position, Vector2 size) where T : Component, new()
    {
        var node = Node.Create(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return node.AddComponent<T>();
    }

    [Fact]
    public void Images_are_drawn_where_the_scaled_canvas_puts_them()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var canvas = Canvas(engine, new Vector2(WindowFixture.Width * 2, WindowFixture.Height * 2)); // scale ½
        // At half scale the offset of -160 becomes 80 pixels left of the centre, and the 100-unit
        // square becomes 50 × 50 pixels.
        var image = Widget<Image>(canvas, "Box", new Vector2(-160, 0), new Vector2(100, 100));
        image.Color = Color.Red;
        var frame = Frame.Draw(fixture.Window, engine, frames: 2);
        var red = frame.Centroid(Frame.IsRed) ?? throw new Xunit.Sdk.XunitException("image not drawn");
        Assert.Equal(frame.Width / 2.0 - 80, red.x, 1.5);
        Assert.Equal(frame.Height / 2.0, red.y, 1.5);
        // A 50 × 50 square has 2500 pixels; the range of 2304 to 2704 allows one pixel of
        // difference at each edge.
        Assert.InRange(red.count, 48 * 48, 52 * 52);
    }

    [Fact]
    public void A_masked_panel_clips_its_children_to_its_rectangle()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var canvas = Canvas(engine, new Vector2(WindowFixture.Width, WindowFixture.Height));
        // a 100 × 60 window 40 px above the centre, holding a picture three times its size
        var mask = Widget<RectMask>(canvas, "Viewport", new Vector2(0, 40), new Vector2(100, 60));
        var inner = Widget<Image>(mask.Node, "Content", Vector2.Zero, new Vector2(300, 180));
        inner.Color = Color.Red;
        var frame = Frame.Draw(fixture.Window, engine, frames: 2);
        var red = frame.Centroid(Frame.IsRed) ?? throw new Xunit.Sdk.XunitException("nothing drawn");
        // The visible window has 100 × 60 = 6000 pixels. The picture itself measures 300 × 180, so
        // without clipping the count would be far above the upper limit of 6656.
        Assert.InRange(red.count, 96 * 56, 104 * 64);
        Assert.Equal(frame.Width / 2.0, red.x, 2.0);
        Assert.Equal(frame.Height / 2.0 - 40, red.y, 2.0);
    }

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_its_middle()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var canvas = Canvas(engine, new Vector2(WindowFixture.Width, WindowFixture.Height));
        // 30 × 30 picture: a 10 px frame, red on top and left, blue on bottom and right, green middle
        var picture = new Texture2D(30, 30) { FilterMode = FilterMode.Point };
        for (var y = 0; y < 30; y++)
        for (var x = 0; x < 30; x++)
        {
            // The middle is tested first, then red wins the shared corners: (5, 5) is red because
            // x < 10, (25, 25) is red because it is in the top rows, and only (25, 5) of these
            // falls through to blue.
            var c = x >= 10 && x < 20 && y >= 10 && y < 20 ? Color.Green
                : y >= 20 || x < 10 ? Color.Red // rows count from the bottom: y ≥ 20 is the top
                : Color.Blue;
            picture.SetPixel(x, y, c);
        }
        picture.Apply();
        var image = Widget<Image>(canvas, "Panel", Vector2.Zero, new Vector2(200, 100));
        image.Sprite = new Sprite("Frame", picture, new UiRect(0, 0, 30, 30), new Vector4(10, 10, 10, 10));
        // On the 200 × 100 panel, which covers x 60..260 and y 70..170, slicing leaves a green
        // middle of 180 × 80 at x 70..250 and y 80..160.
        image.ImageType = ImageType.Sliced;
        var frame = Frame.Draw(fixture.Window, engine, frames: 2);
        int cx = frame.Width / 2, cy = frame.Height / 2;
        Assert.True(Frame.Near(frame.At(cx, cy), (0, 255, 0)), $"middle {frame.At(cx, cy)}");
        // x = 240 is still inside the sliced middle. A plain stretch would enlarge each texel to
        // 6.67 pixels and show column 27 here, which is blue.
        Assert.True(Frame.Near(frame.At(cx + 80, cy), (0, 255, 0)), "the middle stretches across");
        Assert.True(Frame.IsRed(frame.At(cx, cy - 45)), $"top border {frame.At(cx, cy - 45)}");
        Assert.True(Frame.Near(frame.At(cx, cy + 45), (0, 0, 255)), $"bottom border {frame.At(cx, cy + 45)}");
        // Row 82 lies just inside the 10-pixel top border, which ends at row 80. A plain stretch
        // would make that border 33 pixels thick and this pixel red.
        Assert.True(Frame.Near(frame.At(cx, cy - 38), (0, 255, 0)), "borders stay 10 px thick");
        Assert.True(Frame.IsRed(frame.At(cx - 95, cy)), $"left border {frame.At(cx - 95, cy)}");
    }

    [Fact]
    public void A_half_filled_image_draws_its_left_half()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var canvas = Canvas(engine, new Vector2(WindowFixture.Width, WindowFixture.Height));
        var image = Widget<Image>(canvas, "Bar", Vector2.Zero, new Vector2(200, 40));
        image.Color = Color.Red;
        image.ImageType = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        // The bar covers x 60..260, so half of it ends at the centre, x = 160; the samples at 110
        // and 210 lie well to either side of that edge.
        image.FillAmount = 0.5f;
        var frame = Frame.Draw(fixture.Window, engine, frames: 2);
        int cx = frame.Width / 2, cy = frame.Height / 2;
        Assert.True(Frame.IsRed(frame.At(cx - 50, cy)));
        Assert.False(Frame.IsRed(frame.At(cx + 50, cy)));
    }

    [Fact]
    public void A_filled_picture_keeps_its_shape_a_quarter_disc_is_round_not_a_square_corner()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var canvas = Canvas(engine, new Vector2(WindowFixture.Width, WindowFixture.Height));
        var image = Widget<Image>(canvas, "Quarter", Vector2.Zero, new Vector2(200, 200));
        image.Sprite = engine.Resources.Load<Sprite>("UI/Shapes/Circle");
        image.Color = Color.Red;
        image.ImageType = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = 2; // from the top, clockwise: the upper right quarter
        image.FillAmount = 0.25f;
        var frame = Frame.Draw(fixture.Window, engine, frames: 2);
        int cx = frame.Width / 2, cy = frame.Height / 2;
        // The disc has a radius of 100 pixels, and this point is about 71 from its centre.
        Assert.True(Frame.IsRed(frame.At(cx + 50, cy - 50)), "inside the disc, inside the quarter");
        // This point is about 134 from the centre, yet inside both the 200 × 200 rectangle and the
        // filled quarter, so a fill that ignored the picture's transparent corner would paint it
        // red.
        Assert.False(Frame.IsRed(frame.At(cx + 95, cy - 95)), "the picture's corner lies outside the disc");
        // Also about 71 from the centre, so inside the disc: only the fill amount keeps this upper
        // left point empty.
        Assert.False(Frame.IsRed(frame.At(cx - 50, cy - 50)), "outside the quarter");
    }

    [Fact]
    public void A_Chinese_and_English_label_draws_ink_inside_its_box()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var canvas = Canvas(engine, new Vector2(WindowFixture.Width, WindowFixture.Height));
        var text = Widget<Text>(canvas, "Label", new Vector2(0, 60), new Vector2(300, 60));
        text.Content = "飞行演示 Flight";
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        var frame = Frame.Draw(fixture.Window, engine);
        // the box spans y 30..90 from the top (centre 60 px above the screen centre)
        var ink = frame.Centroid(p => p.r > 128 && p.g > 128 && p.b > 128) ?? throw new Xunit.Sdk.XunitException("no text drawn");
        Assert.InRange(ink.y, frame.Height / 2.0 - 75, frame.Height / 2.0 - 45);
        // The tolerance is wide because the Chinese characters and the Latin letters carry
        // different amounts of ink, which pulls the centroid away from the middle of the line.
        Assert.Equal(frame.Width / 2.0, ink.x, 25.0);
        Assert.True(fixture.Window.Fonts.HasGlyph('演'), "the label's characters were added to the atlas before drawing");
    }

    /// <summary>
    /// Draws one tinted texture through the immediate-mode interface at x 10..50 and y 10..30,
    /// counted from the top left. A test sets Picture after adding the component and before drawing
    /// the frame.
    /// </summary>
    private sealed class Marker : Component
    {
        public Texture2D? Picture;
        public Color Tint = new(1f, 0f, 0f);

        protected override void OnGUI()
        {
            // The tint is state of Gui that the following draw call uses, so it has to be set
            // first.
            Gui.Color = Tint;
            Gui.DrawTexture(new UiRect(10, 10, 40, 20), Picture);
        }
    }

    /// <summary>
    /// The picture's grey is 128, so a tint of 1.5 gives 192 and a tint of 2 gives 256, clamped to
    /// 255. Clamping the tint to 1 beforehand would give 128 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(1f, 128)] // a mid-grey picture under a plain tint
    [InlineData(2f, 255)] // tints above 1 brighten: picture × tint, clamped after multiplying
    [InlineData(1.5f, 192)]
    public void Immediate_mode_tints_multiply_the_picture_before_clamping(float red, int expected)
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var picture = new Texture2D(2, 2);
        picture.Fill(new Color32(128, 128, 128));
        picture.Apply();
        var marker = Node.Create("Marker").AddComponent<Marker>();
        marker.Picture = picture;
        marker.Tint = new Color(red, 0f, 0f, 1f);
        var frame = Frame.Draw(fixture.Window, engine);
        // (30, 20) is the centre of the marker's rectangle, away from its edges. Green and blue
        // are 0 because the tint has none of either.
        Assert.True(Frame.Near(frame.At(30, 20), (expected, 0, 0), 3), $"marker pixel {frame.At(30, 20)}");
    }

    [Fact]
    public void The_immediate_mode_pass_draws_textures_in_top_left_rectangles()
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Color.Black);
        var picture = new Texture2D(2, 2);
        picture.Fill(new Color32(255, 255, 255));
        picture.Apply();
        var marker = Node.Create("Marker").AddComponent<Marker>();
        marker.Picture = picture;
        var frame = Frame.Draw(fixture.Window, engine);
        // The white picture takes Marker's default red tint. Were y counted from the bottom, the
        // rectangle would cover rows 210..230 and this pixel would stay black.
        Assert.True(Frame.IsRed(frame.At(30, 20)), $"marker pixel {frame.At(30, 20)}");
        // Row 40 is 10 pixels below the rectangle's lower edge at 30.
        Assert.False(Frame.IsRed(frame.At(30, 40)));
    }
}
