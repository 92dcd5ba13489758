using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.Rendering;

/// <summary>
/// Loads textures by resource path from PNG files under a resources folder: "UI/MissionPictures/Mission01"
/// reads <c>{root}/UI/MissionPictures/Mission01.png</c> (and a sprite of the same path shows it). Paths that
/// would leave the folder are refused; a file that is too big or cannot be decoded is logged and treated as
/// missing, so whoever asked shows its fallback and the game goes on.
/// </summary>
public sealed class PngTextureProvider : IResourceProvider
{
    /// <summary>The largest picture side accepted, in pixels.</summary>
    public const int MaxSide = 4096;

    /// <summary>The largest file read, in bytes.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly ResourceFiles _files;
    private readonly IPictureDecoder _decoder;

    public PngTextureProvider(string resourcesRoot, IPictureDecoder? decoder = null)
    {
        _files = new ResourceFiles(resourcesRoot, ".png");
        _decoder = decoder ?? PngDecoder.Instance;
    }

    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(Texture2D))) return null;
        var file = _files.Locate(path);
        if (file == null) return null;
        try
        {
            if (new FileInfo(file).Length > MaxFileBytes)
            {
                LogWarning($"Picture '{path}' is larger than {MaxFileBytes / (1024 * 1024)} MB and was not loaded.");
                return null;
            }
            var texture = _decoder.Decode(File.ReadAllBytes(file), MaxSide, out var error);
            if (texture == null)
            {
                LogWarning($"Picture '{path}' could not be loaded: {error}");
                return null;
            }
            texture.Name = path;
            return texture;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            LogWarning($"Picture '{path}' could not be loaded: {ex.Message}");
            return null;
        }
    }

    private static void LogWarning(string text)
    {
        if (Core.Engine.HasCurrent) Log.Warning(text);
    }
}
