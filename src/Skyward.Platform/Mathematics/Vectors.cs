using System.Numerics;

namespace Skyward.Platform.Mathematics;

/// <summary>Vector helpers the game's formulas rely on.</summary>
public static class Vectors
{
    /// <summary>Shorter than this a vector has no direction worth keeping.</summary>
    public const float MinLength = 1e-5f;

    /// <summary>The unit vector along <paramref name="v"/>, or zero when it is (nearly) zero or not finite.</summary>
    public static Vector2 NormalizeOrZero(Vector2 v)
    {
        var length = v.Length();
        return length > MinLength && float.IsFinite(length) ? v / length : Vector2.Zero;
    }

    /// <inheritdoc cref="NormalizeOrZero(Vector2)"/>
    public static Vector3 NormalizeOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > MinLength && float.IsFinite(length) ? v / length : Vector3.Zero;
    }
}
