/*
 * Loads "GameScene" at a given screen size and compares the screen boxes of the drawn widgets.
 * Scene builds and settles the engine, Drawn collects the boxes under a named root, and the tests
 * check them against the screen edges and against the on-screen controls. The last test sends
 * presses through the canvas system instead, to see which widget receives them. Each test owns its
 * engine and disposes it.
 */
using System.Numerics;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Player.Instruments;

/// <summary>The head-up display of "GameScene" laid out on screens of three shapes, beside the on-screen controls.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class HudLayoutTests
{
    private readonly record struct Box(string Name, Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// The comparisons are strict, so boxes that only share an edge do not overlap: 0–10 and
        /// 10–20 are apart.
        /// </summary>
        public bool Overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
    }

    private static Engine Scene(int width, int height)
    {
        Flight.FlightScene.ResetStatics();
        var engine = new Engine();
        // The size is set before the scene loads, so the layout is worked out for this screen from
        // the first tick.
        engine.Services.ScreenWidth = width;
        engine.Services.ScreenHeight = height;
        new ContentLoader(ContentRoot.Find()).AttachTo(engine);
        Assert.True(engine.Scenes.LoadScene("GameScene"), engine.Scenes.LastError);
        for (var i = 0; i < 3; i++) engine.Tick(engine.Time.FixedDeltaTime);
        return engine;
    }

    /// <summary>Every drawn widget under a root, as a screen box.</summary>
    private static List<Box> Drawn(string root)
    {
        var boxes = new List<Box>();
        foreach (var g in Node.Find(root)!.GetComponentsInChildren<Graphic>())
        {
            // Disabled or fully transparent graphics are left out, since they cover nothing the
            // player can see.
            if (!g.IsActiveAndEnabled || g.Color.A <= 0f) continue;
            var c = g.RectTransform.GetWorldCorners();
            // Corners 0 and 2 are diagonal opposites. Taking the smaller and larger of each
            // coordinate keeps Min below Max whichever way round they come.
            var min = Vector2.Min(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
            var max = Vector2.Max(new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
            boxes.Add(new Box(g.Node.Name, min, max));
        }
        return boxes;
    }

    [Theory]
    [InlineData(1280, 720)] // 16:9
    [InlineData(1024, 768)] // 4:3
    [InlineData(2560, 1080)] // 21:9
    [InlineData(800, 600)]
    public void The_display_stays_on_screen_along_the_top_and_never_covers_the_controls(int width, int height)
    {
        using var engine = Scene(width, height);
        var hud = Drawn("HUD");
        var controls = Drawn("FlightControls");
        Assert.Contains(hud, b => b.Name == "Disc");
        Assert.Contains(hud, b => b.Name == "Altitude");
        Assert.NotEmpty(controls);
        foreach (var b in hud)
        {
            // Half a pixel of slack absorbs rounding in the scaled layout.
            Assert.True(b.Min.X >= -0.5f && b.Min.Y >= -0.5f && b.Max.X <= width + 0.5f && b.Max.Y <= height + 0.5f,
                $"{b.Name} runs off a {width} × {height} screen: {b.Min} – {b.Max}");
            // Y grows upwards, so the lowest edge of each widget must stay above 40% of the
            // height, which is 288 on a screen 720 high.
            Assert.True(b.Min.Y > height * 0.4f, $"{b.Name} reaches down to {b.Min.Y:F0} of {height}");
            foreach (var c in controls) Assert.False(b.Overlaps(c), $"{b.Name} covers {c.Name} on a {width} × {height} screen");
        }
    }

    [Fact]
    public void Only_the_zoom_button_takes_presses_the_rest_lets_the_view_be_dragged()
    {
        using var engine = Scene(1280, 720);
        var canvases = engine.GetModule<CanvasSystem>();
        string? Top(string widget)
        {
            // Presses the middle of the widget, halfway between two opposite corners, and returns
            // the name of the node that takes the press, or null if nothing does.
            var c = Node.Find("HUD")!.GetComponentsInChildren<RectTransform>().First(r => r.Node.Name == widget).GetWorldCorners();
            return canvases.Raycast(new Vector2((c[0].X + c[2].X) / 2f, (c[0].Y + c[2].Y) / 2f))?.Node.Name;
        }
        Assert.Equal("Zoom", Top("Zoom"));
        Assert.Equal("Drag area", Top("Disc"));
        Assert.Equal("Drag area", Top("Altitude"));
    }
}
