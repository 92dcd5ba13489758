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
    private readonly ResourceFiles _files;

    public WavClipProvider(string resourcesRoot) => _files = new ResourceFiles(resourcesRoot, ".wav");

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(AudioClip))) return null;
        var file = _files.Locate(path);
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

    private static void LogWarning(string text)
    {
        if (Core.Engine.HasCurrent) Log.Warning(text);
    }
}
