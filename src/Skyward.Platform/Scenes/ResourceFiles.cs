namespace Skyward.Platform.Scenes;

/// <summary>
/// Finds the file of a resource path under a resources folder: "UI/Pictures/A" with extension ".png" is
/// <c>{root}/UI/Pictures/A.png</c>. Rooted paths, empty segments and "." or ".." never leave the folder.
/// </summary>
public sealed class ResourceFiles
{
    private readonly string _root;
    private readonly string _extension;

    public ResourceFiles(string resourcesRoot, string extension)
    {
        _root = Path.GetFullPath(resourcesRoot);
        _extension = extension;
    }

    /// <summary>The existing file of <paramref name="path"/>, or null when there is none or the path is refused.</summary>
    public string? Locate(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var relative = path.Replace('\\', '/').Trim('/');
        if (relative.Split('/').Any(segment => segment is ".." or "." or "")) return null;
        if (!relative.EndsWith(_extension, StringComparison.OrdinalIgnoreCase)) relative += _extension;
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }
}
