namespace Skyward.Platform.Rendering;

/// <summary>
/// Turns an encoded picture (the bytes of a picture file) into a texture. Failure is an answer, not an
/// exception: the result is null and <paramref name="error"/> says why.
/// </summary>
public interface IPictureDecoder
{
    /// <summary>
    /// Decodes <paramref name="encoded"/>; a picture wider or taller than <paramref name="maxSide"/> pixels is
    /// refused before its pixels are unpacked.
    /// </summary>
    Texture2D? Decode(ReadOnlySpan<byte> encoded, int maxSide, out string? error);
}
