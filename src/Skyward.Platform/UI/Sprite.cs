using System.Numerics;

namespace Skyward.Platform.UI;

/// <summary>
/// A picture for widgets: a region of a texture. <see cref="Texture"/> is whatever picture object the front end
/// can draw (a rendering texture, a generated image); the widget layer only hands it on. <see cref="Rect"/> is
/// the region in texture pixels, origin top-left; <see cref="Border"/> gives the unstretched edges of a
/// sliced picture in pixels (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, object? texture, UiRect rect, Vector4 border = default, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        Border = border;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>The picture's own pivot as a fraction of its size (the centre unless told); widgets place by their rectangle instead.</summary>
    public Vector2 Pivot { get; }

    public string Name { get; }
    public object? Texture { get; }
    public UiRect Rect { get; }
    public Vector4 Border { get; }

    /// <summary>Size of the whole texture in pixels: the texture's own when it is an engine texture, else the region's extent.</summary>
    public Vector2 TextureSize => Texture is Rendering.Texture t ? new Vector2(t.Width, t.Height) : new Vector2(Rect.XMax, Rect.YMax);

    /// <summary>Size in pixels; an image at native size is this many canvas units.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>A sprite covering a whole texture of the given size.</summary>
    public static Sprite Create(string name, object? texture, int width, int height, Vector4 border = default) =>
        new(name, texture, new UiRect(0, 0, width, height), border);

    /// <summary>A sprite covering a whole engine texture, named after it.</summary>
    public static Sprite Create(Rendering.Texture texture, Vector4 border = default) =>
        new(texture.Name, texture, new UiRect(0, 0, texture.Width, texture.Height), border);

    public override string ToString() => Name;
}
