using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.Content;

/// <summary>
/// Templates by resource path ("UI/MainPanel", "Singleton/LoadingScreen") for <see cref="ResourceStore"/>.
/// A broken template file is logged with its file and JSON path and reads as missing; the game keeps running.
/// </summary>
public sealed class ContentResourceProvider(ContentLoader loader, LogBook? log = null) : IResourceProvider
{
    public object? Load(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(Node))) return null;
        try
        {
            return loader.FindTemplate(path);
        }
        catch (ContentException ex)
        {
            if (log != null) log.Error(ex.Message);
            else Log.Error(ex.Message);
            return null;
        }
    }
}
