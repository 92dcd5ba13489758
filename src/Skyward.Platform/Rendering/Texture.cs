namespace Skyward.Platform.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
}

public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>A picture the renderer can sample. <see cref="Version"/> changes whenever its pixels do.</summary>
public abstract class Texture
{
    private static int s_nextId;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size {width} × {height} must be positive.");
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }
    public string Name { get; set; } = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public int Version { get; protected set; }

    /// <summary>Set when the texture is destroyed; the front end frees its copy.</summary>
    public bool IsDestroyed { get; private set; }

    public void Destroy()
    {
        IsDestroyed = true;
        Version++;
    }
}
