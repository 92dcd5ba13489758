namespace Skyward.Platform.Physics;

/// <summary>Open water the physics knows of (sea, lakes): where it stands, so floats can float on it.</summary>
public interface IWaterSurface
{
    /// <summary>The height of the water surface over the point (x, z), when there is water there.</summary>
    bool TryGetWaterLevel(float x, float z, out float level);
}
