namespace Skyward.Platform.Rendering;

/// <summary>
/// The characters the game's texts use, registered up front so the front end can put every glyph into its
/// font atlas before the first frame (the atlas of a font is fixed when it is made). Characters drawn later
/// that were never registered are added too, and appear once the atlas is remade.
/// </summary>
public static class TextGlyphs
{
    private static readonly HashSet<int> s_codepoints = new();
    private static readonly Lock s_lock = new();

    /// <summary>Changes whenever a new character is registered.</summary>
    public static int Version { get; private set; }

    public static void Register(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (s_lock)
        {
            var added = false;
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && s_codepoints.Add(rune.Value)) added = true;
            if (added) Version++;
        }
    }

    public static void Register(IEnumerable<string?> texts)
    {
        foreach (var t in texts) Register(t);
    }

    public static bool Contains(int codepoint)
    {
        lock (s_lock) return s_codepoints.Contains(codepoint);
    }

    /// <summary>Every registered character, ascending.</summary>
    public static int[] Snapshot()
    {
        lock (s_lock)
        {
            var list = s_codepoints.ToArray();
            Array.Sort(list);
            return list;
        }
    }
}
