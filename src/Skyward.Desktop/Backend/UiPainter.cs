/*
 * Turns the canvases' draw list, and after it the immediate-mode quads, into Rlgl calls. Paint
 * first shows the texts to the font atlas, since a refresh brings a new measurer and a rebuilt
 * list, and only then draws. Each list command passes through SetClip and on to DrawText or
 * DrawImage, which picks a plain quad, a nine-cell grid or a fan. Quads are queued in a batch, so
 * the batch is flushed before scissor or blend state changes; otherwise earlier quads could be
 * drawn under the later state.
 */
using System.Numerics;
using Raylib_cs;
using Skyward.Platform.Core;
using Skyward.Platform.UI;
using PColor = Skyward.Platform.Mathematics.Color;
using PTexture = Skyward.Platform.Rendering.Texture;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Draws the 2D layer over the 3D view: the canvases' draw list (images plain, sliced or filled, and laid-out
/// text, with clipping), then the immediate-mode pass. Positions are screen pixels, origin top-left. Texture
/// regions are given top-left too, while the card's copies keep their first row at the bottom, so
/// v = 1 − y / height.
/// </summary>
internal sealed class UiPainter
{
    private readonly GpuCache _cache;
    private readonly FontAtlas _fonts;
    /// <summary>
    /// Replaced whenever the atlas is refreshed, so the canvases must be handed the new object each
    /// time.
    /// </summary>
    private FontMeasurer _measurer;
    /// <summary>
    /// Kept between filled images so that drawing one needs no new list.
    /// </summary>
    private readonly List<Vector2> _fan = new();
    /// <summary>
    /// Whether the scissor test is on; it carries over from one command to the next and lets
    /// SetClip skip needless flushes.
    /// </summary>
    private bool _clipping;

    public UiPainter(GpuCache cache, FontAtlas fonts)
    {
        _cache = cache;
        _fonts = fonts;
        _measurer = new FontMeasurer(fonts);
    }

    /// <summary>
    /// Restarts at zero in each Paint. A brightened quad counts once although it is drawn twice,
    /// and a filled image counts even when its fan is too small to draw.
    /// </summary>
    public int Commands { get; private set; }

    /// <summary>Lets the canvases break lines with the font that draws them.</summary>
    public void InstallMeasurer(Engine engine)
    {
        if (engine.FindModule<CanvasSystem>() is { } canvases && !ReferenceEquals(canvases.TextMeasurer, _measurer))
            canvases.TextMeasurer = _measurer;
    }

    public void Paint(Engine engine, int height)
    {
        Commands = 0;
        if (engine.FindModule<CanvasSystem>() is { } canvases)
        {
            var list = canvases.BuildDrawList();
            // indexed loops over the lists: a foreach through their interfaces would box an enumerator every frame
            var commands = list.Commands;
            // The result of Covers is dropped: the call is there for the atlas to notice
            // characters it lacks, which NeedsRefresh then reports.
            for (var i = 0; i < commands.Count; i++)
                if (commands[i].Kind == UiDrawKind.Text && commands[i].Text is { } text) _fonts.Covers(text);
            if (_fonts.NeedsRefresh)
            {
                // characters new to the atlas: remake it, and lay the texts out again with the new advances
                Rlgl.DrawRenderBatchActive();
                _fonts.Refresh();
                _measurer = new FontMeasurer(_fonts);
                canvases.TextMeasurer = _measurer;
                list = canvases.BuildDrawList();
            }
            for (var i = 0; i < list.Count; i++)
            {
                var command = list[i];
                SetClip(command, height);
                if (command.Kind == UiDrawKind.Text) DrawText(command, list);
                else DrawImage(command);
                Commands++;
            }
            // A default command has no clip, so this switches off a scissor left on by the last
            // command; the immediate-mode pass would otherwise be cut to that rectangle.
            SetClip(default, height);
        }
        var gui = engine.GetModule<ImmediateGui>().Run();
        for (var k = 0; k < gui.Count; k++)
        {
            var g = gui[k];
            g.GetCorners(out var tl, out var tr, out var br, out var bl);
            var texture = Texture(g.Texture);
            var c = g.Color;
            Quad(texture, tl, tr, br, bl, 0f, 1f, 1f, 0f, ToRaylib(c));
            // tints above 1 brighten the picture: the part above 1 is added on top, so the sum is
            // picture × tint, clamped only in the end
            if (c.R > 1f || c.G > 1f || c.B > 1f)
            {
                Rlgl.DrawRenderBatchActive();
                Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
                // A tint of (1.5, 1, 0.8) leaves (0.5, 0, 0) to add; channels at or below 1 add
                // nothing.
                var extra = new PColor(MathF.Max(0f, c.R - 1f), MathF.Max(0f, c.G - 1f), MathF.Max(0f, c.B - 1f), MathF.Min(1f, c.A));
                Quad(texture, tl, tr, br, bl, 0f, 1f, 1f, 0f, ToRaylib(extra));
                Rlgl.DrawRenderBatchActive();
                Raylib.EndBlendMode();
            }
            Commands++;
        }
        Rlgl.DrawRenderBatchActive();
    }

    private void SetClip(in UiDrawCommand command, int height)
    {
        // Runs of unclipped commands leave here and stay in one batch. A clipped command flushes
        // every time, even when its rectangle equals the previous one.
        if (!command.HasClip && !_clipping) return;
        Rlgl.DrawRenderBatchActive();
        if (command.HasClip)
        {
            var r = command.ClipRect;
            Rlgl.EnableScissorTest();
            // The scissor's y counts from the bottom of the screen, so the rectangle's lower edge
            // is measured from there: at height 720, a clip from y 100 to 150 starts at 570 and is
            // 50 high.
            Rlgl.Scissor((int)MathF.Floor(r.X), (int)MathF.Floor(height - r.YMax), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
            _clipping = true;
        }
        else
        {
            Rlgl.DisableScissorTest();
            _clipping = false;
        }
    }

    /// <summary>
    /// Anything that is not an engine texture, null included, gets the white texture, so the quad
    /// shows its plain colour.
    /// </summary>
    private Texture2D Texture(object? texture) => texture is PTexture t ? _cache.GetTexture(t) : _cache.White;

    /// <summary>
    /// Source regions are measured against the engine texture's own size; the card copy's size
    /// serves only when there is no engine texture.
    /// </summary>
    private static (float w, float h) Size(object? texture, Texture2D gpu) =>
        texture is PTexture t ? (t.Width, t.Height) : (gpu.Width, gpu.Height);

    private void DrawImage(in UiDrawCommand c)
    {
        var gpu = Texture(c.Texture);
        var (tw, th) = Size(c.Texture, gpu);
        // Without a texture, or with a source region of no width, the whole picture is used.
        var src = c.Texture == null || c.SourceRect.Width <= 0f ? new UiRect(0, 0, tw, th) : c.SourceRect;
        var color = ToRaylib(c.Color);
        float U(float x) => x / tw;
        float V(float y) => 1f - y / th;
        switch (c.ImageType)
        {
            // A sliced image without a texture falls through to the plain quad, as its borders are
            // given in texture pixels.
            case ImageType.Sliced when c.Texture != null:
                DrawSliced(c, gpu, src, tw, th, color);
                break;
            case ImageType.Filled:
                ImageFill.BuildFan(c.FillMethod, c.FillOrigin, c.FillAmount, c.FillClockwise, _fan);
                if (_fan.Count < 3) return;
                // Each triangle goes as a quad with its last corner doubled: starting a batch of another mode
                // (triangles) would drop the texture just set and draw the fan untextured.
                Rlgl.SetTexture(gpu.Id);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                // Every triangle shares point 0, so 5 points give 3 triangles: (0,1,2), (0,2,3)
                // and (0,3,4).
                for (var i = 1; i + 1 < _fan.Count; i++)
                {
                    FanVertex(c, _fan[0], src, tw, th);
                    FanVertex(c, _fan[i], src, tw, th);
                    FanVertex(c, _fan[i + 1], src, tw, th);
                    FanVertex(c, _fan[i + 1], src, tw, th);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            default:
                Quad(gpu, c.TopLeft, c.TopRight, c.BottomRight, c.BottomLeft, U(src.X), V(src.Y), U(src.XMax), V(src.YMax), color);
                break;
        }
    }

    /// <summary>
    /// Position and texture coordinate both come from the same unit point, so a partial fill cuts
    /// the picture off instead of squeezing it.
    /// </summary>
    private static void FanVertex(in UiDrawCommand c, Vector2 unit, UiRect src, float tw, float th)
    {
        var p = c.MapUnit(unit.X, unit.Y);
        Rlgl.TexCoord2f((src.X + unit.X * src.Width) / tw, 1f - (src.Y + unit.Y * src.Height) / th);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void DrawSliced(in UiDrawCommand c, Texture2D gpu, UiRect src, float tw, float th, Raylib_cs.Color color)
    {
        // border: left, bottom, right, top in texture pixels
        var b = c.Border;
        var scale = c.BorderScale > 0f ? c.BorderScale : 1f;
        // The small minimum keeps the divisions below away from zero.
        float w = MathF.Max(1e-3f, c.Width), h = MathF.Max(1e-3f, c.Height);
        // Borders become shares of the drawn size, capped at half so that opposite ones meet but
        // never cross. A border of 10 at scale 2 takes 0.2 of a width of 100; at width 30 it would
        // take 0.67 and is held to 0.5.
        var left = Math.Min(b.X * scale / w, 0.5f);
        var right = Math.Min(b.Z * scale / w, 0.5f);
        var top = Math.Min(b.W * scale / h, 0.5f);
        var bottom = Math.Min(b.Y * scale / h, 0.5f);
        Span<float> gu = [0f, left, 1f - right, 1f];
        Span<float> gv = [0f, top, 1f - bottom, 1f];
        Span<float> tu = [src.X / tw, (src.X + b.X) / tw, (src.XMax - b.Z) / tw, src.XMax / tw];
        Span<float> tv = [1f - src.Y / th, 1f - (src.Y + b.W) / th, 1f - (src.YMax - b.Y) / th, 1f - src.YMax / th];
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            // Cells without area are skipped, such as the middle column when left and right both
            // reach 0.5, or the left one when its border is 0.
            if (gu[i + 1] <= gu[i] || gv[j + 1] <= gv[j]) continue;
            Corner(c.MapUnit(gu[i], gv[j]), tu[i], tv[j]);
            Corner(c.MapUnit(gu[i], gv[j + 1]), tu[i], tv[j + 1]);
            Corner(c.MapUnit(gu[i + 1], gv[j + 1]), tu[i + 1], tv[j + 1]);
            Corner(c.MapUnit(gu[i + 1], gv[j]), tu[i + 1], tv[j]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Corners are passed clockwise but sent as top-left, bottom-left, bottom-right, top-right, the
    /// same winding as the cells in DrawSliced.
    /// </summary>
    private static void Quad(Texture2D gpu, Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl,
        float u0, float vTop, float u1, float vBottom, Raylib_cs.Color color)
    {
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Corner(tl, u0, vTop);
        Corner(bl, u0, vBottom);
        Corner(br, u1, vBottom);
        Corner(tr, u1, vTop);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 p, float u, float v)
    {
        // The texture coordinate must be set first, because Vertex2f takes whichever one is
        // current.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawCommand c, UiDrawList list)
    {
        var color = ToRaylib(c.Color);
        var rotation = c.RotationDegrees;
        var bold = c.FontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        foreach (var line in list.LinesOf(c))
        {
            if (string.IsNullOrEmpty(line.Text)) continue;
            var p = c.MapPixel(line.Offset);
            _fonts.DrawRotated(line.Text, p, Vector2.Zero, rotation, c.FontSize, color);
            // Bold is a second copy shifted right by a 24th of the font size, at least one pixel:
            // 2 pixels at size 48, 1 at size 16. FontMeasurer adds the same amount, so change both
            // together or lines will break at the wrong width.
            if (bold) _fonts.DrawRotated(line.Text, p + new Vector2(MathF.Max(1f, c.FontSize / 24f), 0), Vector2.Zero, rotation, c.FontSize, color);
        }
    }

    private static Raylib_cs.Color ToRaylib(PColor c) => SceneRenderer.ToRaylib(c);

    /// <summary>Line breaking with the real font's advances.</summary>
    private sealed class FontMeasurer(FontAtlas fonts) : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style, string? font)
        {
            var w = fonts.MeasureWidth(text, fontSize);
            return style is FontStyle.Bold or FontStyle.BoldAndItalic ? w + MathF.Max(1f, fontSize / 24f) : w;
        }

        public float LineHeight(float fontSize, string? font) => fontSize * 1.2f;
    }
}
