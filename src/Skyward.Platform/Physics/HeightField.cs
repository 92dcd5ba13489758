namespace Skyward.Platform.Physics;

/// <summary>
/// A regular grid of ground heights in metres: <see cref="SamplesX"/> by <see cref="SamplesZ"/> samples spaced
/// <see cref="CellSize"/> apart, starting at the terrain node's origin and running along +X and +Z.
/// </summary>
public sealed class HeightField
{
    private readonly float[] _heights;

    public HeightField(int samplesX, int samplesZ, float cellSize, float[] heights)
    {
        if (samplesX < 2 || samplesZ < 2) throw new ArgumentException("A height field needs at least 2 × 2 samples.");
        if (!float.IsFinite(cellSize) || cellSize <= 0f) throw new ArgumentException($"Cell size {cellSize} must be positive.");
        ArgumentNullException.ThrowIfNull(heights);
        if (heights.Length != samplesX * samplesZ)
            throw new ArgumentException($"Expected {samplesX * samplesZ} heights, got {heights.Length}.");
        foreach (var h in heights)
            if (!float.IsFinite(h)) throw new ArgumentException("A height field holds only finite heights.");
        SamplesX = samplesX;
        SamplesZ = samplesZ;
        CellSize = cellSize;
        _heights = (float[])heights.Clone();
    }

    /// <summary>A field whose heights come from a function of (x, z) in metres from the origin.</summary>
    public static HeightField FromFunction(int samplesX, int samplesZ, float cellSize, Func<float, float, float> height)
    {
        var h = new float[samplesX * samplesZ];
        for (var z = 0; z < samplesZ; z++)
            for (var x = 0; x < samplesX; x++)
                h[z * samplesX + x] = height(x * cellSize, z * cellSize);
        return new HeightField(samplesX, samplesZ, cellSize, h);
    }

    public int SamplesX { get; }
    public int SamplesZ { get; }
    public float CellSize { get; }
    public float SizeX => (SamplesX - 1) * CellSize;
    public float SizeZ => (SamplesZ - 1) * CellSize;

    public float this[int x, int z] => _heights[z * SamplesX + x];

    /// <summary>Lowest and highest sample.</summary>
    public void HeightRange(out float min, out float max)
    {
        if (!_rangeKnown)
        {
            _min = float.MaxValue;
            _max = float.MinValue;
            foreach (var h in _heights)
            {
                if (h < _min) _min = h;
                if (h > _max) _max = h;
            }
            _rangeKnown = true;
        }
        min = _min;
        max = _max;
    }

    private bool _rangeKnown;
    private float _min;
    private float _max;

    /// <summary>Height under a local point by bilinear interpolation, clamped to the edges.</summary>
    public float SampleHeight(float x, float z)
    {
        var fx = Math.Clamp(x / CellSize, 0f, SamplesX - 1.0001f);
        var fz = Math.Clamp(z / CellSize, 0f, SamplesZ - 1.0001f);
        var ix = (int)fx;
        var iz = (int)fz;
        var tx = fx - ix;
        var tz = fz - iz;
        var h00 = this[ix, iz];
        var h10 = this[ix + 1, iz];
        var h01 = this[ix, iz + 1];
        var h11 = this[ix + 1, iz + 1];
        // the same split as the collision triangles: the diagonal runs from (x+1, z) to (x, z+1)
        return tx + tz <= 1f
            ? h00 + (h10 - h00) * tx + (h01 - h00) * tz
            : h11 + (h01 - h11) * (1f - tx) + (h10 - h11) * (1f - tz);
    }
}
