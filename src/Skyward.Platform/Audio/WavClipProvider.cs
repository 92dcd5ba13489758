using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.Audio;

/// <summary>
/// Loads clips by resource path from WAV files under a resources folder: "Sounds/Button" reads
/// <c>{root}/Sounds/Button.wav</c>. Paths that would leave the folder are refused; an unreadable file is
/// logged and treated as missing, so the sound plays as silence and the game goes on.
/// </summary>
public sealed class WavClipProvider : IResourceProvider
{
    private readonly string _root;

    public WavClipProvider(string resourcesRoot) => _root = Path.GetFullPath(resourcesRoot);

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(AudioClip))) return null;
        var file = Locate(path);
        if (file == null) return null;
        try
        {
            return WavReader.Read(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file));
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            LogWarning($"Sound '{path}' could not be loaded: {ex.Message}");
            return null;
        }
    }

    private string? Locate(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || Path.IsPathRooted(path)) return null;
        var relative = path.Replace('\\', '/').Trim('/');
        if (relative.Split('/').Any(segment => segment is ".." or "." or "")) return null;
        if (!relative.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) relative += ".wav";
        var full = Path.GetFullPath(Path.Combine(_root, relative));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private static void LogWarning(string text)
    {
        if (Core.Engine.HasCurrent) Log.Warning(text);
    }
}
