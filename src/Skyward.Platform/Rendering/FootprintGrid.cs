namespace Skyward.Platform.Rendering;

/// <summary>
/// Round footprints on the ground (x, z, radius) in square buckets, so asking whether a new footprint touches any
/// placed one looks at the few buckets around it instead of every footprint placed so far.
/// </summary>
internal sealed class FootprintGrid
{
    private readonly float _bucket;
    private readonly Dictionary<(int, int), List<(float X, float Z, float Radius)>> _buckets = new();
    private float _largest;

    public FootprintGrid(float bucketSize) => _bucket = bucketSize;

    public void Clear()
    {
        _buckets.Clear();
        _largest = 0f;
    }

    public void Add(float x, float z, float radius)
    {
        var key = ((int)MathF.Floor(x / _bucket), (int)MathF.Floor(z / _bucket));
        if (!_buckets.TryGetValue(key, out var list)) _buckets[key] = list = new List<(float, float, float)>();
        list.Add((x, z, radius));
        _largest = MathF.Max(_largest, radius);
    }

    /// <summary>True when a footprint of <paramref name="radius"/> at (x, z) comes closer to a placed one than their radii.</summary>
    public bool Overlaps(float x, float z, float radius)
    {
        var reach = radius + _largest;
        int x0 = (int)MathF.Floor((x - reach) / _bucket), x1 = (int)MathF.Floor((x + reach) / _bucket);
        int z0 = (int)MathF.Floor((z - reach) / _bucket), z1 = (int)MathF.Floor((z + reach) / _bucket);
        for (var bz = z0; bz <= z1; bz++)
        {
            for (var bx = x0; bx <= x1; bx++)
            {
                if (!_buckets.TryGetValue((bx, bz), out var list)) continue;
                foreach (var (px, pz, r) in list)
                {
                    var dx = px - x;
                    var dz = pz - z;
                    if (dx * dx + dz * dz < (r + radius) * (r + radius)) return true;
                }
            }
        }
        return false;
    }
}
