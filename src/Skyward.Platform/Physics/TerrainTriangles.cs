using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyward.Platform.Physics;

/// <summary>
/// The collision triangles of a static <see cref="TerrainCollider"/>, put into the physics world only where
/// something may touch them. A height field of a few hundred thousand triangles would otherwise fill the broadphase
/// (slowing every query and step) and take long to build; here each cell's two triangles join the world when a body,
/// a mover or a query comes near, and leave once nothing has been near for <see cref="KeepSteps"/> steps. The
/// triangles are pooled shapes placed anew for each cell, each knowing its neighbours' normals for the edge filter.
/// </summary>
internal sealed class TerrainTriangles
{
    /// <summary>Steps a cell stays in the world after the last time anything was near it.</summary>
    public const int KeepSteps = 10;

    /// <summary>Triangles made up front: enough for the cells around a few bodies, so flying about makes no garbage.</summary>
    private const int PooledTriangles = 96;

    private readonly TerrainCollider _owner;
    private readonly JBody _holder;
    private readonly HeightField _field;
    private readonly Vector3 _scale;
    private readonly Vector3 _center;
    private readonly int _cellsX;
    private readonly int _cellsZ;
    private readonly int[] _lastNear;
    private readonly bool[] _inWorld;
    private readonly List<int> _resident = new();
    private readonly Dictionary<int, (GroundTriangleShape Lower, GroundTriangleShape Upper)> _placed = new();
    private readonly Stack<GroundTriangleShape> _free = new();

    public TerrainTriangles(TerrainCollider owner, JBody holder, HeightField field, Vector3 scale)
    {
        _owner = owner;
        _holder = holder;
        _field = field;
        _scale = scale;
        _center = owner.Center;
        _cellsX = field.SamplesX - 1;
        _cellsZ = field.SamplesZ - 1;
        _lastNear = new int[_cellsX * _cellsZ];
        _inWorld = new bool[_cellsX * _cellsZ];
        for (var i = 0; i < PooledTriangles; i++) _free.Push(new GroundTriangleShape(owner));
    }

    /// <summary>Cells whose triangles are in the world now.</summary>
    public int ResidentCells => _resident.Count;

    /// <summary>
    /// Puts into the world the triangles of every cell a world-space box reaches (cells wholly below or above it
    /// excepted), and marks them near at <paramref name="stamp"/>.
    /// </summary>
    public void Near(in JBoundingBox worldBox, int stamp, Dictionary<ulong, Collider> owners)
    {
        if (!LocalRange(worldBox, out var x0, out var x1, out var z0, out var z1, out var minY, out var maxY)) return;
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                float h00 = _field[x, z], h10 = _field[x + 1, z], h01 = _field[x, z + 1], h11 = _field[x + 1, z + 1];
                var lo = MathF.Min(MathF.Min(h00, h10), MathF.Min(h01, h11));
                var hi = MathF.Max(MathF.Max(h00, h10), MathF.Max(h01, h11));
                if (hi < minY || lo > maxY) continue;
                var cell = z * _cellsX + x;
                _lastNear[cell] = stamp;
                if (!_inWorld[cell]) Enter(x, z, owners);
            }
        }
    }

    /// <summary>Takes out the triangles of cells nothing has been near for <see cref="KeepSteps"/> steps.</summary>
    public void Evict(int stamp, Dictionary<ulong, Collider> owners)
    {
        var kept = 0;
        for (var i = 0; i < _resident.Count; i++)
        {
            var cell = _resident[i];
            if (stamp - _lastNear[cell] <= KeepSteps)
            {
                _resident[kept++] = cell;
                continue;
            }
            _inWorld[cell] = false;
            _placed.Remove(cell, out var pair);
            Leave(pair.Lower, owners);
            Leave(pair.Upper, owners);
        }
        _resident.RemoveRange(kept, _resident.Count - kept);
    }

    private void Leave(GroundTriangleShape shape, Dictionary<ulong, Collider> owners)
    {
        _holder.RemoveShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        _owner.Shapes.Remove(shape);
        owners.Remove(shape.ShapeId);
        _free.Push(shape);
    }

    private void Enter(int x, int z, Dictionary<ulong, Collider> owners)
    {
        var cell = z * _cellsX + x;
        var lower = Take(x, z, upper: false, owners);
        var upper = Take(x, z, upper: true, owners);
        _placed[cell] = (lower, upper);
        _inWorld[cell] = true;
        _resident.Add(cell);
    }

    private GroundTriangleShape Take(int x, int z, bool upper, Dictionary<ulong, Collider> owners)
    {
        var shape = _free.Count > 0 ? _free.Pop() : new GroundTriangleShape(_owner);
        Corners(x, z, upper, out var a, out var b, out var c);
        shape.Place(a, b, c);
        // neighbours across each edge (see Corners for which edge is which)
        if (!upper)
        {
            shape.HasAcrossAB = x > 0;
            if (shape.HasAcrossAB) shape.NormalAcrossAB = FaceNormal(x - 1, z, upper: true);
            shape.HasAcrossAC = z > 0;
            if (shape.HasAcrossAC) shape.NormalAcrossAC = FaceNormal(x, z - 1, upper: true);
            shape.HasAcrossBC = true;
            shape.NormalAcrossBC = FaceNormal(x, z, upper: true);
        }
        else
        {
            shape.HasAcrossAB = true;
            shape.NormalAcrossAB = FaceNormal(x, z, upper: false);
            shape.HasAcrossAC = x + 1 < _cellsX;
            if (shape.HasAcrossAC) shape.NormalAcrossAC = FaceNormal(x + 1, z, upper: false);
            shape.HasAcrossBC = z + 1 < _cellsZ;
            if (shape.HasAcrossBC) shape.NormalAcrossBC = FaceNormal(x, z + 1, upper: false);
        }
        _holder.AddShape(shape, Jitter2.Dynamics.MassInertiaUpdateMode.Preserve);
        _owner.Shapes.Add(shape);
        owners[shape.ShapeId] = _owner;
        return shape;
    }

    /// <summary>
    /// The corners of a cell's triangle in the terrain body's frame, split as the drawn ground is and wound so the
    /// face points up. Lower: (x, z), (x, z+1), (x+1, z) — AB the cell's −X edge, AC its −Z edge, BC the diagonal.
    /// Upper: (x+1, z), (x, z+1), (x+1, z+1) — AB the diagonal, AC the +X edge, BC the +Z edge.
    /// </summary>
    private void Corners(int x, int z, bool upper, out JVector a, out JVector b, out JVector c)
    {
        if (!upper)
        {
            a = ToBody(x, z);
            b = ToBody(x, z + 1);
            c = ToBody(x + 1, z);
        }
        else
        {
            a = ToBody(x + 1, z);
            b = ToBody(x, z + 1);
            c = ToBody(x + 1, z + 1);
        }
    }

    private JVector FaceNormal(int x, int z, bool upper)
    {
        Corners(x, z, upper, out var a, out var b, out var c);
        return GroundTriangleShape.FaceNormal(a, b, c);
    }

    private JVector ToBody(int x, int z)
    {
        var cs = _field.CellSize;
        return ((_center + new Vector3(x * cs, _field[x, z], z * cs)) * _scale).ToJ();
    }

    /// <summary>The cells under a world box and its height range, in the field's own frame.</summary>
    private bool LocalRange(in JBoundingBox worldBox, out int x0, out int x1, out int z0, out int z1, out float minY, out float maxY)
    {
        x0 = x1 = z0 = z1 = 0;
        var min = worldBox.Min.ToN();
        var max = worldBox.Max.ToN();
        var center = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // the box in the holder's axes: its centre turned back, its half size through the absolute rotation
        var inv = Quaternion.Conjugate(_holder.Data.Orientation.ToN());
        var c = Vector3.Transform(center - _holder.Data.Position.ToN(), inv);
        var m = Matrix4x4.CreateFromQuaternion(inv);
        var h = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        var lo = (c - h) / _scale - _center;
        var hi = (c + h) / _scale - _center;
        minY = lo.Y;
        maxY = hi.Y;
        var cs = _field.CellSize;
        if (!float.IsFinite(lo.X + lo.Z + hi.X + hi.Z) || hi.X < 0f || hi.Z < 0f || lo.X > _cellsX * cs || lo.Z > _cellsZ * cs)
            return false;
        _field.HeightRange(out var fieldLow, out var fieldHigh);
        if (minY > fieldHigh || maxY < fieldLow) return false;
        x0 = Math.Clamp((int)MathF.Floor(lo.X / cs), 0, _cellsX - 1);
        x1 = Math.Clamp((int)MathF.Floor(hi.X / cs), 0, _cellsX - 1);
        z0 = Math.Clamp((int)MathF.Floor(lo.Z / cs), 0, _cellsZ - 1);
        z1 = Math.Clamp((int)MathF.Floor(hi.Z / cs), 0, _cellsZ - 1);
        return true;
    }
}
