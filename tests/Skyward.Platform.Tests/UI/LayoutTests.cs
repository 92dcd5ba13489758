/*
 * Checks how rectangles get their size and place from anchors, offsets, pivots, screen size and
 * canvas scale, and how sprites supply a picture's size. The layout tests build a canvas through
 * UiFixture, change an input, usually tick one frame, and compare the result with numbers worked
 * out by hand. World corners are in screen pixels with Y growing upwards, while draw commands
 * count Y down from the top of the screen, so expected values cannot be moved between the two
 * unchanged. AssertNear is shared by the corner checks.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

public class LayoutTests
{
    [Theory]
    // reference 800x600: 1280x720 is 1.6 wide and 1.2 high; 400x600 is 0.5 wide and 1 high
    [InlineData(1280, 720, 0f, 1.6f)]
    [InlineData(1280, 720, 1f, 1.2f)]
    [InlineData(1280, 720, 0.5f, 1.3856406f)] // 2^((log2 1.6 + log2 1.2) / 2) = sqrt(1.92)
    [InlineData(400, 600, 0f, 0.5f)]
    [InlineData(400, 600, 1f, 1f)]
    [InlineData(400, 600, 0.5f, 0.70710678f)]
    public void Scaler_blends_width_and_height_matching_logarithmically(int width, int height, float match, float expected)
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, width, height, new Vector2(800, 600), match);
        engine.Tick(UiFixture.Frame);
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas measures itself in scaled units, so the screen size is divided by the factor:
        // 1280x720 at 1.6 gives a canvas of 800x450.
        Assert.Equal(width / expected, canvas.RectTransform.Size.X, 2);
        Assert.Equal(height / expected, canvas.RectTransform.Size.Y, 2);
    }

    [Theory]
    // a 100x50 box pinned 10 and 20 units in from the top-right corner, matched on height
    [InlineData(800, 600, 1f, 690f, 530f, 790f, 580f)]
    [InlineData(1280, 720, 1.2f, 1148f, 636f, 1268f, 696f)]
    public void Widget_anchored_to_a_corner_keeps_its_inset_in_canvas_units_on_either_screen(int width, int height,
        float scale, float minX, float minY, float maxX, float maxY)
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, width, height, new Vector2(800, 600), match: 1f);
        // Anchor and pivot both sit at the top-right, so the position is the inset of the box's
        // own top-right corner. At scale 1.2 the inset is 12 and 24 px and the box 120x60 px,
        // which puts that corner at (1268, 696) and the opposite one at (1148, 636).
        var box = UiFixture.CreateRect(canvas.Node, "Box", new Vector2(-10, -20), new Vector2(100, 50), anchor: Vector2.One,
            pivot: Vector2.One);
        engine.Tick(UiFixture.Frame);

        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var corners = box.GetWorldCorners();
        // Corners run from bottom-left through top-left and top-right to bottom-right.
        AssertNear(new Vector2(minX, minY), corners[0]);
        AssertNear(new Vector2(minX, maxY), corners[1]);
        AssertNear(new Vector2(maxX, maxY), corners[2]);
        AssertNear(new Vector2(maxX, minY), corners[3]);
    }

    [Fact]
    public void Stretched_rectangle_follows_the_screen_and_its_offsets()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var panel = UiFixture.CreateRect(canvas.Node, "Panel", Vector2.Zero, Vector2.Zero);
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(10, 30);
        panel.OffsetMax = new Vector2(-40, -20);
        // Read before any tick, so size and offsets must already be right without a frame: 800 -
        // 10 - 40 = 750 and 600 - 30 - 20 = 550.
        Assert.Equal(new Vector2(750, 550), panel.Size);
        Assert.Equal(new Vector2(10, 30), panel.OffsetMin);
        Assert.Equal(new Vector2(-40, -20), panel.OffsetMax);

        // Only the width changes, so the panel grows by 200 to 950 and keeps its height. Its
        // top-right corner stays 40 and 20 units inside the screen, at (960, 580).
        engine.Services.ScreenWidth = 1000;
        engine.Tick(UiFixture.Frame);
        Assert.Equal(new Vector2(950, 550), panel.Size);
        AssertNear(new Vector2(960, 580), panel.GetWorldCorners()[2]);
    }

    [Fact]
    public void Moving_the_node_moves_the_anchored_position_and_a_move_tween_carries_a_panel_off_screen()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var panel = UiFixture.CreateRect(canvas.Node, "Panel", new Vector2(0, 0), new Vector2(200, 100), anchor: new Vector2(0.5f, 1f),
            pivot: new Vector2(0.5f, 1f));
        Assert.Equal(new Vector3(0, 300, 0), panel.Node.LocalPosition); // top middle, relative to the canvas centre

        // The anchor lies 300 above the canvas centre, so a local Y of 250 reads back as 250 - 300
        // = -50.
        panel.Node.LocalPosition = new Vector3(0, 250, 0);
        Assert.Equal(new Vector2(0, -50), panel.AnchoredPosition);

        panel.Node.DoLocalMoveY(-800f, 0.5f).SetEase(Ease.Linear);
        // Runs a little longer than the tween's 0.5, so the end value is checked and not a point
        // on the way.
        engine.RunFor(0.6);
        Assert.Equal(-800f, panel.Node.LocalPosition.Y, 3);
        Assert.Equal(-1100f, panel.AnchoredPosition.Y, 3);
        // a new screen size keeps the anchored position, not the local one
        engine.Services.ScreenHeight = 700;
        // The top anchor is now 350 above the centre, so the local Y becomes 350 - 1100 = -750.
        engine.Tick(UiFixture.Frame);
        Assert.Equal(-1100f, panel.AnchoredPosition.Y, 3);
        Assert.Equal(-750f, panel.Node.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_widget_placed_by_its_node_position_before_layout_keeps_that_place()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        // The position is written while the node has no RectTransform and no parent, so it has to
        // survive both the adding of the component and the instantiation under the canvas.
        var template = new Node("Badge") { LocalPosition = new Vector3(120, -40, 0) };
        template.AddComponent<RectTransform>();
        template.AddComponent<Image>();

        var badge = Node.Instantiate(template, canvas.Node).GetComponent<RectTransform>()!;
        engine.Tick(UiFixture.Frame);

        // Anchors and pivot are left at their defaults, where anchored and local position are the
        // same.
        Assert.Equal(new Vector2(120, -40), badge.AnchoredPosition);
        Assert.Equal(new Vector3(120, -40, 0), badge.Node.LocalPosition);
    }

    [Fact]
    public void Set_native_size_takes_the_pictures_pixel_size()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var image = UiFixture.CreateImage(canvas.Node, "Icon", Vector2.Zero, new Vector2(10, 10));
        // Stretched anchors make this the hard case: under an 800x600 parent, a size delta of
        // 64x32 alone would give 864x632.
        image.RectTransform.AnchorMin = Vector2.Zero;
        image.RectTransform.AnchorMax = Vector2.One;
        // The sprite has no texture, so the native size can only come from the 64 and 32 given
        // here.
        image.Sprite = Sprite.Create("icon", null, 64, 32);
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), image.RectTransform.Size);
    }

    [Fact]
    public void Instantiated_panel_template_lays_out_under_a_kept_canvas_after_a_scene_load()
    {
        using var engine = new Engine();
        // A reference of 400x300 on an 800x600 screen gives scale 2, so the canvas is 400x300
        // units.
        var canvas = UiFixture.CreateCanvas(engine, 800, 600, new Vector2(400, 300));
        // The canvas root sits in the active scene, so without this the scene load below would
        // take it away.
        Node.DontDestroyOnLoad(canvas.Node);
        var template = new Node("Panel");
        var rect = template.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-20, -20);
        template.AddComponent<Image>().Color = new Color(1, 0, 0, 0.5f);

        engine.Scenes.AddSource(new CodeSceneSource().Add("Next", roots => roots.Add(new Node("Ground"))));
        Assert.True(engine.Scenes.LoadScene("Next"));
        engine.Tick(UiFixture.Frame);
        Assert.True(canvas.IsActiveAndEnabled);
        var panel = Node.Instantiate(template, canvas.Node);
        // No tick runs between instantiating the panel and this call, so building the draw list
        // has to lay out the new nodes itself.
        var list = engine.GetModule<CanvasSystem>().BuildDrawList();

        // The anchors fill the canvas and the size delta takes 20 off each axis, leaving a 10 unit
        // margin per side.
        Assert.Equal(new Vector2(380, 280), panel.GetComponent<RectTransform>()!.Size);
        var command = Assert.Single(list.Commands);
        Assert.Equal(new Vector2(20, 20), command.TopLeft); // 10 units in, at scale 2, screen origin top-left
        Assert.Equal(new Vector2(780, 580), command.BottomRight);
    }

    [Fact]
    public void A_picture_in_the_resources_serves_as_a_sprite_by_the_same_path()
    {
        using var engine = new Engine();
        var texture = new Texture2D(48, 16);
        // Only a texture is registered. Asking for a Sprite at that path has to wrap it, taking
        // the size from its 48x16 pixels, while an unknown path gives null.
        engine.Resources.Add("UI/Icons/Gold", texture);

        var sprite = engine.Resources.Load<Sprite>("UI/Icons/Gold");

        Assert.NotNull(sprite);
        Assert.Same(texture, sprite.Texture);
        Assert.Equal(new Vector2(48, 16), sprite.Size);
        Assert.Null(engine.Resources.Load<Sprite>("UI/Icons/Missing"));
    }

    /// <summary>
    /// Compares X and Y only and ignores Z. The difference must stay strictly under the tolerance,
    /// which absorbs float rounding from scaling.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance && MathF.Abs(expected.Y - actual.Y) < tolerance,
            $"expected {expected}, got ({actual.X}, {actual.Y})");
    }
}
