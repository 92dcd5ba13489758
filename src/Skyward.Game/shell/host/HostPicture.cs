using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Rendering;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// Pictures the host sends as base64 text (replacement artwork). Text longer than <see cref="MaxTextLength"/>
/// and pictures wider or taller than <see cref="MaxSide"/> pixels are refused; a picture that cannot be
/// decoded is no picture. Never throws.
/// </summary>
public static class HostPicture
{
    /// <summary>Longest base64 text accepted (8 MB).</summary>
    public const int MaxTextLength = 8 * 1024 * 1024;

    /// <summary>Largest width or height accepted, in pixels.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The picture in <paramref name="base64"/> as an image covering its whole texture with the pivot at the
    /// centre, or null (the reason logged).
    /// </summary>
    public static Sprite? FromBase64(string base64)
    {
        if (base64.Length > MaxTextLength)
        {
            Log.Error($"Host picture refused: {base64.Length} characters of data, at most {MaxTextLength} are accepted.");
            return null;
        }
        var bytes = new byte[base64.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(base64.Trim(), bytes, out var length))
        {
            Log.Error("Host picture refused: the data is not base64.");
            return null;
        }
        var texture = Engine.Current.Services.PictureDecoder.Decode(bytes.AsSpan(0, length), MaxSide, out var error);
        if (texture == null)
        {
            Log.Error($"Host picture refused: {error}.");
            return null;
        }
        texture.Name = "host picture";
        return new Sprite(texture.Name, texture, new UiRect(0, 0, texture.Width, texture.Height), pivot: new System.Numerics.Vector2(0.5f, 0.5f));
    }
}
