using System.Numerics;
using Raylib_cs;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Backend;

/// <summary>
/// The text font: a face with Chinese glyphs found on the machine, its atlas holding Latin text, common
/// punctuation and every character registered with <see cref="TextGlyphs"/>. Characters drawn that are not in
/// the atlas are registered and the atlas is remade before the next frame. Without a Chinese font the
/// built-in font is used and one warning is logged.
/// </summary>
internal sealed class FontAtlas : IDisposable
{
    public const int BaseSize = 48;

    private readonly HashSet<int> _loaded = new();
    private readonly Dictionary<int, float> _advance = new();
    private byte[]? _fontData;
    private Font _font;
    private bool _ownsFont;
    private int _glyphVersion = -1;

    public FontSource? Source { get; private set; }
    public bool HasChineseFont => _fontData != null;
    public Font Font => _font;
    public int GlyphCount => _loaded.Count;

    /// <summary>Finds and loads the font (<paramref name="locate"/> replaces the search, for tests).</summary>
    public void Load(LogBook log, Func<FontSource?>? locate = null)
    {
        var source = (locate ?? FontLocator.FindChineseFont)();
        if (source is { } s)
        {
            try
            {
                var raw = File.ReadAllBytes(s.Path);
                _fontData = TrueTypeCollection.ExtractFace(raw, Math.Min(s.Face, TrueTypeCollection.FaceCount(raw) - 1));
                Source = s;
            }
            catch (Exception ex)
            {
                log.Warning($"Font '{s.Path}' could not be read ({ex.Message}); using the built-in font, Chinese text will not show.");
                _fontData = null;
            }
        }
        else
        {
            log.Warning("No font with Chinese glyphs found (fontconfig, WenQuanYi, Noto CJK, Droid); using the built-in font, Chinese text will not show.");
        }
        Rebuild();
        if (_fontData != null && _font.GlyphCount == 0)
        {
            log.Warning($"Font '{Source?.Path}' has no usable glyphs; using the built-in font.");
            _fontData = null;
            Rebuild();
        }
    }

    /// <summary>True when characters were registered since the atlas was made.</summary>
    public bool NeedsRefresh => _fontData != null && TextGlyphs.Version != _glyphVersion;

    /// <summary>Remakes the atlas when characters were registered since it was made.</summary>
    public void Refresh()
    {
        if (_fontData == null || TextGlyphs.Version == _glyphVersion) return;
        Rebuild();
    }

    private unsafe void Rebuild()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
        _loaded.Clear();
        _advance.Clear();
        _glyphVersion = TextGlyphs.Version;
        if (_fontData == null)
        {
            _font = Raylib.GetFontDefault();
            for (var c = 32; c < 127; c++) _loaded.Add(c);
            return;
        }
        var set = new SortedSet<int>();
        for (var c = 32; c < 127; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        foreach (var c in "–—‘’“”•…‰′″€™←↑→↓√×÷°±·") set.Add(c);
        for (var c = 0x3000; c <= 0x301F; c++) set.Add(c);
        for (var c = 0xFF01; c <= 0xFF5E; c++) set.Add(c);
        foreach (var c in TextGlyphs.Snapshot()) set.Add(c);
        var codepoints = set.ToArray();
        _font = Raylib.LoadFontFromMemory(".ttf", _fontData, BaseSize, codepoints, codepoints.Length);
        _ownsFont = true;
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        for (var i = 0; i < _font.GlyphCount; i++) _loaded.Add(_font.Glyphs[i].Value);
    }

    /// <summary>Advance of one character at the atlas size, as the text drawing steps it.</summary>
    private unsafe float Advance(int codepoint)
    {
        if (_advance.TryGetValue(codepoint, out var a)) return a;
        var index = Raylib.GetGlyphIndex(_font, codepoint);
        var glyph = _font.Glyphs[index];
        a = glyph.AdvanceX != 0 ? glyph.AdvanceX : _font.Recs[index].Width + glyph.OffsetX;
        _advance[codepoint] = a;
        return a;
    }

    /// <summary>Width in pixels of one line of text at a font size, without allocating.</summary>
    public float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var scale = size / _font.BaseSize;
        var width = 0f;
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp == '\n') continue;
            if (_fontData != null && cp >= 32 && !_loaded.Contains(cp)) TextGlyphs.Register(char.ConvertFromUtf32(cp));
            width += Advance(cp) * scale;
            count++;
        }
        return count > 0 ? width + Spacing(size) * (count - 1) : 0f;
    }

    /// <summary>True when every character of the text is in the atlas (otherwise they are registered for the next refresh).</summary>
    public bool Covers(string text)
    {
        if (_fontData == null) return true;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || _loaded.Contains(rune.Value)) continue;
            TextGlyphs.Register(text);
            return false;
        }
        return true;
    }

    public bool HasGlyph(int codepoint) => _loaded.Contains(codepoint);

    private float Spacing(float size) => _fontData == null ? size / 10f : 0f;

    /// <summary>Size in pixels of a text at a font size (lines split at '\n').</summary>
    public Vector2 Measure(string text, float size)
    {
        NoteMissing(text);
        return Raylib.MeasureTextEx(_font, text, size, Spacing(size));
    }

    /// <summary>Draws a text with its top-left corner at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public unsafe void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        NoteMissing(text);
        // by codepoint from a reused buffer: the library's text call would make a UTF-8 copy of every string drawn
        var count = Codepoints(text);
        fixed (int* codepoints = _codepoints) Raylib.DrawTextCodepoints(_font, codepoints, count, topLeft, size, Spacing(size), color);
    }

    /// <summary>Draws a text rotated by <paramref name="degrees"/> about <paramref name="origin"/> (offset from the position).</summary>
    public void DrawRotated(string text, Vector2 position, Vector2 origin, float degrees, float size, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        Rlgl.PushMatrix();
        Rlgl.Translatef(position.X, position.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Translatef(-origin.X, -origin.Y, 0f);
        Draw(text, Vector2.Zero, size, color);
        Rlgl.PopMatrix();
    }

    private int[] _codepoints = new int[128];

    /// <summary>The text's codepoints into the reused buffer (grown when a longer text comes); how many there are.</summary>
    private int Codepoints(string text)
    {
        if (_codepoints.Length < text.Length) _codepoints = new int[Math.Max(text.Length, _codepoints.Length * 2)];
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            _codepoints[count++] = cp;
        }
        return count;
    }

    private void NoteMissing(string text)
    {
        if (_fontData == null) return;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || _loaded.Contains(rune.Value)) continue;
            TextGlyphs.Register(text);
            return;
        }
    }

    public void Dispose()
    {
        if (_ownsFont) Raylib.UnloadFont(_font);
        _ownsFont = false;
    }
}
