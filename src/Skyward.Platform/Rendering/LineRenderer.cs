using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// A ribbon through a list of points, turned to face the camera, its width and colour blended from the start
/// to the end of the line. Points are world positions, or local to the node when <see cref="UseWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;

    public Material? Material { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; } = 1f;
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Number of points in use; growing keeps the old points, new ones are the origin.</summary>
    public int PositionCount
    {
        get => _count;
        set
        {
            value = Math.Max(0, value);
            if (value > _positions.Length) Array.Resize(ref _positions, Math.Max(value, _positions.Length * 2));
            for (var i = _count; i < value; i++) _positions[i] = Vector3.Zero;
            _count = value;
        }
    }

    /// <summary>The points (for content files): reading copies, writing replaces them all.</summary>
    public Vector3[] Positions
    {
        get => _positions.AsSpan(0, _count).ToArray();
        set => SetPositions(value ?? []);
    }

    public ReadOnlySpan<Vector3> PositionSpan => _positions.AsSpan(0, _count);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of {_count}.");
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), $"Point {index} of {_count}.");
        return _positions[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    /// <summary>World position of point <paramref name="index"/>.</summary>
    public Vector3 WorldPosition(int index) => UseWorldSpace ? _positions[index] : Node.TransformPoint(_positions[index]);

    public void SetColors(Color start, Color end)
    {
        StartColor = start;
        EndColor = end;
    }

    public void SetWidth(float start, float end)
    {
        StartWidth = start;
        EndWidth = end;
    }

    protected internal override void OnEnable() => RenderingModule.For(this).Add(this);
    protected internal override void OnDisable() => RenderingModule.For(this).Remove(this);
}
