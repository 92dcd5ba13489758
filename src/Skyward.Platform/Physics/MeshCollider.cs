using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyward.Platform.Physics;

/// <summary>
/// A triangle mesh for static, possibly concave geometry (buildings, hangars, runways). Triangles are given in the
/// node's local axes, front faces wound clockwise seen from the front; the node's scale applies. On a moving body a
/// mesh still collides but adds no mass.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _indices = Array.Empty<int>();

    public IReadOnlyList<Vector3> Vertices => _vertices;
    public IReadOnlyList<int> Indices => _indices;

    /// <summary>Sets the mesh: vertices and three indices per triangle.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        _vertices = vertices.ToArray();
        _indices = indices.ToArray();
        MarkShapeChanged();
    }

    internal override bool HasVolume => false;

    internal override bool CanPlaceInPlace => false;

    internal override bool Validate(Vector3 scale, out string problem)
    {
        problem = "";
        if (_indices.Length < 3 || _indices.Length % 3 != 0)
            problem = $"mesh needs three indices per triangle (has {_indices.Length})";
        else if (!JitterConvert.IsFinite(scale) || scale.X == 0f || scale.Y == 0f || scale.Z == 0f)
            problem = $"mesh scale {scale} must be finite and non-zero";
        else
        {
            foreach (var v in _vertices)
                if (!JitterConvert.IsFinite(v))
                {
                    problem = "mesh has a non-finite vertex";
                    break;
                }
            if (problem.Length == 0)
                foreach (var i in _indices)
                    if ((uint)i >= (uint)_vertices.Length)
                    {
                        problem = $"mesh index {i} is outside its {_vertices.Length} vertices";
                        break;
                    }
        }
        return problem.Length == 0;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var mapped = new JVector[_vertices.Length];
        var flip = frame.Scale.X * frame.Scale.Y * frame.Scale.Z < 0f;
        for (var i = 0; i < _vertices.Length; i++) mapped[i] = frame.Map(_vertices[i] + Center).ToJ();
        var indices = _indices;
        if (flip)
        {
            // a mirroring scale turns the winding over; turn it back so fronts stay fronts
            indices = (int[])_indices.Clone();
            for (var t = 0; t < indices.Length; t += 3) (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
        }
        AddTriangles(this, mapped, indices, into);
    }

    /// <summary>Builds a Jitter triangle mesh (degenerate triangles dropped) and one shape per triangle.</summary>
    internal static void AddTriangles(Collider owner, JVector[] vertices, int[] indices, List<RigidBodyShape> into)
    {
        var mesh = new TriangleMesh(vertices, indices, true);
        var count = mesh.Indices.Length;
        for (var i = 0; i < count; i++) into.Add(new ColliderTriangleShape(owner, mesh, i));
    }
}
