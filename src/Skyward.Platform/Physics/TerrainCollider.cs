using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyward.Platform.Physics;

/// <summary>Static ground made of a <see cref="HeightField"/>, laid out from the node's origin along +X and +Z.</summary>
public sealed class TerrainCollider : Collider
{
    private HeightField? _field;

    public HeightField? HeightField
    {
        get => _field;
        set
        {
            _field = value;
            MarkShapeChanged();
        }
    }

    internal override bool HasVolume => false;

    internal override bool Validate(Vector3 scale, out string problem)
    {
        problem = "";
        if (_field == null) problem = "terrain has no height field";
        else if (!JitterConvert.IsFinite(scale) || scale.X <= 0f || scale.Y <= 0f || scale.Z <= 0f)
            problem = $"terrain scale {scale} must be positive";
        return problem.Length == 0;
    }

    internal override void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into)
    {
        var f = _field!;
        var sx = f.SamplesX;
        var sz = f.SamplesZ;
        var vertices = new JVector[sx * sz];
        for (var z = 0; z < sz; z++)
            for (var x = 0; x < sx; x++)
                vertices[z * sx + x] = frame.Map(Center + new Vector3(x * f.CellSize, f[x, z], z * f.CellSize)).ToJ();
        var indices = new int[(sx - 1) * (sz - 1) * 6];
        var k = 0;
        for (var z = 0; z < sz - 1; z++)
        {
            for (var x = 0; x < sx - 1; x++)
            {
                var a = z * sx + x;
                var b = a + 1;
                var c = a + sx;
                var d = c + 1;
                // clockwise seen from above, so the faces point up
                indices[k++] = a;
                indices[k++] = c;
                indices[k++] = b;
                indices[k++] = b;
                indices[k++] = c;
                indices[k++] = d;
            }
        }
        MeshCollider.AddTriangles(this, vertices, indices, into);
    }
}
