/*
 * Checks that Chinese text is drawn with real glyphs, that a missing font falls back with one
 * warning, and that characters become available once registered and refreshed. Text reaches the
 * screen through the window's overlay, while the other tests ask a font atlas directly. TextGlyphs
 * is static, so characters registered by one test stay known to those that follow.
 */
using System.Numerics;
using Raylib_cs;
using Skyward.Desktop.Backend;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Backend;

[Collection(WindowCollection.Name)]
public sealed class TextDrawingTests(WindowFixture fixture)
{
    private const int Size = 48;

    /// <summary>
    /// Draws the labels over an empty black scene at y 20. The finally block clears the overlay,
    /// since the window is shared and would otherwise keep drawing this text.
    /// </summary>
    private Frame DrawText(params (string text, int x)[] labels)
    {
        using var engine = new Engine();
        TestScenes.AddCamera(engine, Vector3.Zero, Vector3.Zero, Skyward.Platform.Mathematics.Color.Black);
        foreach (var (text, _) in labels) TextGlyphs.Register(text);
        fixture.Window.Overlay = w =>
        {
            foreach (var (text, x) in labels) w.Fonts.Draw(text, new Vector2(x, 20), Size, Color.White);
        };
        try
        {
            return Frame.Draw(fixture.Window, engine);
        }
        finally
        {
            fixture.Window.Overlay = null;
        }
    }

    /// <summary>
    /// The text is white on black, so one channel is enough. The threshold drops the faint pixels
    /// of smoothed edges.
    /// </summary>
    private static bool Ink((byte r, byte g, byte b, byte a) p) => p.r > 100;

    [Fact]
    public void The_machine_font_has_the_Chinese_glyphs()
    {
        Assert.True(fixture.Window.Fonts.HasChineseFont, "no Chinese font was found; install fonts-wqy-microhei");
        TextGlyphs.Register("飞行");
        fixture.Window.Fonts.Refresh();
        Assert.True(fixture.Window.Fonts.HasGlyph('飞'));
        Assert.True(fixture.Window.Fonts.HasGlyph('行'));
        // This is the fixture's shared log, so a warning raised earlier by another user of the
        // fixture fails this test too.
        Assert.Empty(fixture.Log.Warnings);
    }

    [Fact]
    public void Chinese_characters_draw_as_their_own_glyphs_not_a_fallback_box()
    {
        // a missing glyph draws the same fallback for every character; real glyphs differ from each other
        var frame = DrawText(("中", 20), ("国", 120), ("飞", 220));
        // Each mask is a 60 × 60 window, wider than the 48 pixel glyph, and the labels stand 100
        // pixels apart, so no mask catches a neighbour.
        var masks = new[] { 20, 120, 220 }.Select(x => frame.Mask(x, 20, 60, 60, Ink)).ToArray();
        foreach (var m in masks)
        {
            var ink = m.Count(b => b);
            Assert.InRange(ink, 60, 60 * 60 / 2); // strokes, neither empty nor a filled block
        }
        for (var i = 0; i < masks.Length; i++)
        for (var j = i + 1; j < masks.Length; j++)
        {
            // Compares the masks pixel by pixel. Identical fallback boxes would give 0
            // differences.
            var differing = masks[i].Zip(masks[j]).Count(p => p.First != p.Second);
            Assert.True(differing > 100, $"glyphs {i} and {j} look alike ({differing} pixels differ)");
        }
        // 中 is symmetric about its vertical stroke: its ink is balanced left and right
        var zhong = masks[0];
        // Collects the columns that hold ink. The axis is taken midway between the first and last
        // of them, not at the window's middle, as the glyph need not be centred there: columns 4
        // to 44 give 24.
        var columns = Enumerable.Range(0, 60).Where(x => Enumerable.Range(0, 60).Any(y => zhong[y * 60 + x])).ToArray();
        var mid = (columns.First() + columns.Last()) / 2.0;
        // The mask is stored row by row, so i % 60 is the column.
        var left = Enumerable.Range(0, 3600).Count(i => zhong[i] && i % 60 < mid);
        var right = Enumerable.Range(0, 3600).Count(i => zhong[i] && i % 60 > mid);
        Assert.InRange(left / (double)right, 0.75, 1.33);
    }

    /// <summary>
    /// The two cases are no font source at all and a source whose file does not exist.
    /// </summary>
    [Theory]
    [InlineData(false, "No font with Chinese glyphs found")]
    [InlineData(true, "could not be read")]
    public void Without_a_Chinese_font_the_built_in_font_is_used_with_one_warning(bool brokenFile, string warning)
    {
        var log = new Skyward.Platform.Diagnostics.LogBook(echo: false);
        // A separate atlas and log keep the failed load away from the window's own fonts.
        using var atlas = new FontAtlas();
        var missing = Path.Combine(Path.GetTempPath(), $"no-such-font-{Guid.NewGuid():N}.ttc");
        atlas.Load(log, () => brokenFile ? new FontSource(missing, 0) : null);
        Assert.False(atlas.HasChineseFont);
        Assert.Single(log.Warnings);
        Assert.Contains(warning, log.Warnings.Single());
        TextGlyphs.Register("无字体");
        atlas.Refresh();
        Assert.True(atlas.Measure("Skyward 无字体", 20).X > 0f); // still measures and draws, without the Chinese glyphs
        // Still one warning, so refreshing and measuring did not repeat it.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Text_drawn_before_its_characters_were_registered_appears_after_a_refresh()
    {
        var font = fixture.Window.Fonts;
        const string late = "鹰";
        // Holds only while no earlier test has registered this character, so keep it out of other
        // tests' text.
        Assert.False(TextGlyphs.Contains('鹰'));
        font.Measure(late, Size); // drawing or measuring notes the character
        Assert.True(TextGlyphs.Contains('鹰'));
        font.Refresh();
        Assert.True(font.HasGlyph('鹰'));
    }

    [Fact]
    public void Mixed_Chinese_and_English_text_measures_wider_with_more_characters()
    {
        var font = fixture.Window.Fonts;
        TextGlyphs.Register("飞行 Flight");
        font.Refresh();
        var shortWidth = font.Measure("飞行", Size).X;
        var longWidth = font.Measure("飞行 Flight", Size).X;
        // Two glyphs of 48 make about 96 pixels; the range is 76.8 to 115.2.
        Assert.InRange(shortWidth, Size * 1.6, Size * 2.4); // two square glyphs
        Assert.True(longWidth > shortWidth + Size * 2);
    }
}
