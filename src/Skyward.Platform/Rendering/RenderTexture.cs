namespace Skyward.Platform.Rendering;

/// <summary>A texture a camera draws into (colour plus a depth buffer), usable as a material input.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 16) : base(width, height)
    {
        DepthBits = depthBits;
        WrapMode = TextureWrapMode.Clamp;
    }

    public int DepthBits { get; }

    /// <summary>True once the front end has the drawing surface.</summary>
    public bool IsCreated { get; set; }

    /// <summary>Counts the frames a camera drew into it.</summary>
    public int FramesDrawn { get; set; }

    public void Release() => Destroy();
}
