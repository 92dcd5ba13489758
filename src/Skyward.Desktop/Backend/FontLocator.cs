/*
 * Picks a font file and face by trying candidates in order of preference and returning the first
 * that exists on disk. The candidates come from the fc-list program, filtered by extension and
 * sorted by a rank where lower is better. If that yields nothing usable, a fixed list of paths is
 * tried, and null means neither source had a file. Only existence is checked here; FontAtlas reads
 * the font and handles one that fails to load.
 */
using System.Diagnostics;

namespace Skyward.Desktop.Backend;

/// <summary>A font file and the face inside it to use.</summary>
internal readonly record struct FontSource(string Path, int Face);

/// <summary>
/// Finds a font with Chinese glyphs: fontconfig first (Simplified Chinese preferred), then the usual install
/// paths of WenQuanYi, Noto CJK and Droid Sans Fallback.
/// </summary>
internal static class FontLocator
{
    /// <summary>
    /// Order is priority: the first existing path wins. The second value is the face index within a
    /// collection, and is 0 for the single-face .ttf files.
    /// </summary>
    private static readonly FontSource[] s_knownPaths =
    [
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        new("/usr/share/fonts/truetype/wqy/wqy-zenhei.ttc", 0),
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc", 2),
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
        new("/usr/share/fonts/truetype/droid/DroidSansFallback.ttf", 0),
    ];

    public static FontSource? FindChineseFont()
    {
        foreach (var candidate in FromFontconfig())
            if (File.Exists(candidate.Path)) return candidate;
        foreach (var known in s_knownPaths)
            if (File.Exists(known.Path)) return known;
        return null;
    }

    private static IEnumerable<FontSource> FromFontconfig()
    {
        // The doubled backslash hands fc-list a literal \n to expand, giving one font per line.
        var listed = Run("fc-list", ":lang=zh-cn", "--format=%{file}|%{index}|%{style}\\n");
        // Null covers a missing program, a timeout and a failing exit code; the empty sequence
        // sends the caller on to the known paths.
        if (listed == null) yield break;
        var entries = new List<(FontSource source, int rank)>();
        foreach (var line in listed.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('|');
            if (parts.Length < 2) continue;
            var path = parts[0].Trim();
            if (!int.TryParse(parts[1].Trim(), out var face)) face = 0;
            var ext = Path.GetExtension(path).ToLowerInvariant();
            if (ext is not (".ttf" or ".ttc" or ".otf" or ".otc")) continue;
            var style = parts.Length > 2 ? parts[2] : "";
            var name = Path.GetFileName(path);
            // regular sans faces with the Simplified Chinese forms first
            var rank = (style.Contains("Regular", StringComparison.OrdinalIgnoreCase) || style.Contains("Book", StringComparison.OrdinalIgnoreCase) ? 0 : 2)
                + (name.Contains("Sans", StringComparison.OrdinalIgnoreCase) || name.Contains("hei", StringComparison.OrdinalIgnoreCase) ? 0 : 1);
            if (name.StartsWith("NotoSansCJK", StringComparison.OrdinalIgnoreCase) && face != 2) rank += 4;
            entries.Add((new FontSource(path, face), rank));
        }
        // Ties are broken by ordinal path, so the choice does not depend on the order in which
        // fc-list prints different files.
        foreach (var e in entries.OrderBy(e => e.rank).ThenBy(e => e.source.Path, StringComparer.Ordinal))
            yield return e.source;
    }

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Passed as separate arguments with no shell involved, so the pipes and percent signs
            // in the format need no quoting.
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info);
            if (p == null) return null;
            // Output is drained before waiting, since a child blocked on a full pipe would never
            // exit.
            var text = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? text : null;
        }
        catch (Exception)
        {
            return null; // no fontconfig on this machine
        }
    }
}
