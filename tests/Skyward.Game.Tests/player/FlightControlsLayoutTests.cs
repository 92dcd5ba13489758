/*
 * Loads "GameScene" at a chosen screen size and measures the on-screen flight controls as boxes in
 * screen pixels. Scene builds the engine and ticks it, Texts and BoxOf turn the visible labels
 * into boxes, and PathOf names them for the failure messages. Node.Find is static, so the
 * measuring only works after Scene has run and while its engine is not yet disposed.
 */
using System.Numerics;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player;

/// <summary>The on-screen flight controls of "GameScene" laid out on screens of several shapes: every caption and
/// read-out readable, on screen and clear of the others.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class FlightControlsLayoutTests
{
    private readonly record struct Box(string Name, Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not overlap: x from 0 to
        /// 100 and x from 100 to 200 fails on 100 &lt; 100.
        /// </summary>
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
    }

    private static Engine Scene(int width, int height)
    {
        Flight.FlightScene.ResetStatics();
        var engine = new Engine();
        // The size is set before the scene loads, so that everything is laid out for this screen
        // from the start.
        engine.Services.ScreenWidth = width;
        engine.Services.ScreenHeight = height;
        new ContentLoader(ContentRoot.Find()).AttachTo(engine);
        Assert.True(engine.Scenes.LoadScene("GameScene"), engine.Scenes.LastError);
        // Three ticks let the components start and settle before anything is measured.
        for (var i = 0; i < 3; i++) engine.Tick(engine.Time.FixedDeltaTime);
        return engine;
    }

    private static Box BoxOf(RectTransform rect, string name)
    {
        var c = rect.GetWorldCorners();
        // Corners 0 and 2 are diagonally opposite; taking the minimum and maximum keeps Min below
        // Max even when a rectangle is mirrored.
        return new Box(name, Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y)),
            Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y)));
    }

    private static string PathOf(Node node) => node.Parent == null ? node.Name : PathOf(node.Parent) + "/" + node.Name;

    /// <summary>
    /// Inactive, fully transparent and empty texts are dropped because the player cannot see them,
    /// so they may overlap freely.
    /// </summary>
    private static List<Box> Texts() =>
        Node.Find("FlightControls")!.GetComponentsInChildren<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Color.A > 0f && !string.IsNullOrEmpty(t.Content))
            .Select(t => BoxOf(t.RectTransform, PathOf(t.Node)))
            .ToList();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void Every_caption_and_readout_is_on_screen_and_clear_of_the_others(int width, int height)
    {
        using var engine = Scene(width, height);
        var texts = Texts();
        // These two checks keep the loops below from passing on an empty or half-filled list.
        Assert.Contains(texts, t => t.Name.EndsWith("Trim/Trim readout", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Name.EndsWith("Throttle/Readout", StringComparison.Ordinal));
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            // Half a pixel of slack absorbs rounding in the layout.
            Assert.True(t.Min.X >= -0.5f && t.Min.Y >= -0.5f && t.Max.X <= width + 0.5f && t.Max.Y <= height + 0.5f,
                $"{t.Name} runs off a {width} × {height} screen: {t.Min} – {t.Max}");
            // Starting at i + 1 tests each pair once, which is enough because overlap is
            // symmetric, and never a text against itself.
            for (var j = i + 1; j < texts.Count; j++)
                Assert.False(t.Overlaps(texts[j]), $"{t.Name} lies on {texts[j].Name} on a {width} × {height} screen");
        }
    }

    [Theory]
    [InlineData(1280, 720, "Trim", "Trim readout")]
    [InlineData(1280, 720, "Throttle", "Readout")]
    [InlineData(1024, 768, "Trim", "Trim readout")]
    [InlineData(2560, 1080, "Trim", "Trim readout")]
    public void A_readout_stands_above_its_control_clear_of_the_screens_lower_edge(int width, int height, string control, string readout)
    {
        using var engine = Scene(width, height);
        var panel = Node.Find("FlightControls")!.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.Node.Name == control);
        // The read-out is looked up among the control's descendants, although it has to stand
        // outside the control's own rectangle.
        var text = panel.Node.GetComponentsInChildren<Text>(includeInactive: true).First(t => t.Node.Name == readout);
        var panelBox = BoxOf(panel, control);
        var textBox = BoxOf(text.RectTransform, readout);
        // screen y grows upwards: the read-out's lower edge is at or above the control's upper edge
        Assert.True(textBox.Min.Y >= panelBox.Max.Y - 0.5f, $"{control}'s {readout} at {textBox.Min.Y:F0}–{textBox.Max.Y:F0}, the control's top at {panelBox.Max.Y:F0}");
    }
}
