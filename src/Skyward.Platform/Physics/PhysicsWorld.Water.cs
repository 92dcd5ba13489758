using System.Numerics;

namespace Skyward.Platform.Physics;

/// <summary>
/// Open water and what floats on it: water surfaces register with the world; each step every <see cref="Floater"/>
/// in the water pushes its body up by the water it displaces and is held back by the water's drag.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<IWaterSurface> _waterSurfaces = new();
    private readonly List<Floater> _floaters = new();

    public void AddWaterSurface(IWaterSurface surface)
    {
        if (!_waterSurfaces.Contains(surface)) _waterSurfaces.Add(surface);
    }

    public void RemoveWaterSurface(IWaterSurface surface) => _waterSurfaces.Remove(surface);

    /// <summary>The highest water surface over (x, z), if any water stands there.</summary>
    public bool TryGetWaterLevel(float x, float z, out float level)
    {
        level = float.NegativeInfinity;
        var found = false;
        for (var i = 0; i < _waterSurfaces.Count; i++)
        {
            if (!_waterSurfaces[i].TryGetWaterLevel(x, z, out var l) || !float.IsFinite(l)) continue;
            if (!found || l > level) level = l;
            found = true;
        }
        return found;
    }

    /// <summary>How far below the water surface a point lies (0 above it or where there is no water).</summary>
    public float DepthBelowWater(Vector3 point) =>
        TryGetWaterLevel(point.X, point.Z, out var level) ? MathF.Max(0f, level - point.Y) : 0f;

    internal void AddFloater(Floater floater) => _floaters.Add(floater);
    internal void RemoveFloater(Floater floater) => _floaters.Remove(floater);

    private void SimulateFloaters(float dt)
    {
        for (var i = 0; i < _floaters.Count; i++)
        {
            var f = _floaters[i];
            f.Body = FindBodyFrom(f.Node);
            f.Simulate(this, dt);
        }
    }
}
