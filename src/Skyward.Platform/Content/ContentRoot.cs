namespace Skyward.Platform.Content;

/// <summary>
/// Finds the folder holding the game's content: the <c>--content</c> folder when one is given, else a
/// <c>content</c> folder (with a <c>scenes</c> folder inside) next to the program or in a folder above it,
/// which covers both an installed program and a run from the source tree.
/// </summary>
public static class ContentRoot
{
    public const string FolderName = "content";

    public static string Find(string? overrideDirectory = null) => Find(overrideDirectory, AppContext.BaseDirectory);

    public static string Find(string? overrideDirectory, string startDirectory)
    {
        if (!string.IsNullOrEmpty(overrideDirectory))
        {
            var full = Path.GetFullPath(overrideDirectory);
            if (!Directory.Exists(Path.Combine(full, "scenes")))
                throw new DirectoryNotFoundException($"The content folder '{full}' has no 'scenes' folder.");
            return full;
        }
        for (var dir = new DirectoryInfo(Path.GetFullPath(startDirectory)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException(
            $"No '{FolderName}' folder with scenes was found at or above '{startDirectory}'; pass --content DIR.");
    }
}
