using Skyward.Platform.Rendering;
using Skyward.Platform.Scenes;

namespace Skyward.Platform.UI;

/// <summary>
/// Answers a request for a <see cref="Sprite"/> at a path with a sprite covering the whole texture found at
/// that path, so content can name any picture for an image ("sprite": "UI/Icons/Gold"); the built-in rounded
/// panels come with their slicing borders.
/// </summary>
public sealed class SpriteResourceProvider(ResourceStore store) : IResourceProvider
{
    public object? Load(string path, Type type)
    {
        if (type != typeof(Sprite)) return null;
        var texture = store.Load<Texture>(path);
        return texture == null ? null : Sprite.Create(path, texture, texture.Width, texture.Height, BuiltInShapes.SliceBorder(path));
    }
}
