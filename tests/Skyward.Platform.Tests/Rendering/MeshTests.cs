/*
 * Checks the geometry of built-in primitives and terrain meshes, and the rules a Mesh keeps when
 * its arrays are set or edited. Winding is judged by the cross product of two triangle edges,
 * which must point out of the shape. Set accepts inconsistent arrays and Validate reports them, so
 * the tests call Validate before trusting a mesh's indices.
 */
using System.Numerics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Platform.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// A value added to PrimitiveType is tested without further work, but it lands in the default
    /// case of the switch below, which suits only shapes whose faces look away from the origin.
    /// </summary>
    public static TheoryData<PrimitiveType> Primitives => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_primitive_triangle_winds_clockwise_seen_from_outside(PrimitiveType type)
    {
        var mesh = Mesh.Primitive(type);
        mesh.Validate();
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        // Without this an empty mesh would pass, as the loop would check nothing.
        Assert.NotEmpty(t);
        for (var i = 0; i < t.Length; i += 3)
        {
            // In this clockwise convention the product of the two edges points towards the viewer,
            // so it serves as the face normal.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            var centroid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // The direction need only be roughly outward, as just the sign of the dot product
            // counts. For the capsule the nearest point of its inner segment is subtracted: a
            // centroid at y = 0.8 is measured from y = 0.5. The torus is measured from its ring of
            // radius 0.5 in the XY plane.
            var outward = type switch
            {
                PrimitiveType.Plane => Vector3.UnitY,
                PrimitiveType.Quad => -Vector3.UnitZ,
                // caps of the cylinder face along Y; everything else away from the axis or centre
                PrimitiveType.Cylinder when MathF.Abs(MathF.Abs(centroid.Y) - 1f) < 1e-4f => new Vector3(0, centroid.Y, 0),
                PrimitiveType.Cylinder => centroid with { Y = 0 },
                PrimitiveType.Capsule => centroid - new Vector3(0, Math.Clamp(centroid.Y, -0.5f, 0.5f), 0),
                // away from the middle of the ring's tube
                PrimitiveType.Torus => centroid - Vector3.Normalize(centroid with { Z = 0 }) * 0.5f,
                _ => centroid,
            };
            Assert.True(Vector3.Dot(n, outward) > 0f, $"{type} triangle {i / 3} faces inward");
            // the stored normals agree with the winding
            Assert.True(Vector3.Dot(mesh.Normals[t[i]], n) > 0f, $"{type} triangle {i / 3} disagrees with its normal");
        }
    }

    [Theory]
    [InlineData(PrimitiveType.Box, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f, 10f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f, 0f)]
    public void Primitives_have_their_usual_sizes(PrimitiveType type, float x, float y, float z)
    {
        var (center, extents) = Mesh.Primitive(type).Bounds;
        Assert.Equal(Vector3.Zero, center, new Vector3Comparer(1e-4f));
        // Extents are half sizes, so a cylinder 2 high has a y extent of 1.
        Assert.Equal(new Vector3(x, y, z) / 2f, extents, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void Terrain_follows_its_height_field_with_colours_and_upward_faces()
    {
        float[] heights = [0, 1, 2, 3, 4, 5, 6, 7, 8];
        // Nine samples form 2 by 2 cells and so 8 triangles, centred on the origin: x runs from
        // -10 to 10 and z from -5 to 5. Vertices keep the order of the heights, so vertex 5 has
        // height 5 and red 50.
        var mesh = MeshBuilder.Terrain(heights, 3, 3, 20f, 10f, (h, _) => new Color32((byte)(h * 10), 0, 0));
        mesh.Validate();
        Assert.Equal(9, mesh.VertexCount);
        Assert.Equal(8, mesh.TriangleCount);
        Assert.Equal(new Vector3(-10, 0, -5), mesh.Vertices[0]);
        Assert.Equal(new Vector3(10, 8, 5), mesh.Vertices[8]);
        Assert.Equal(50, mesh.Colors[5].R);
        var t = mesh.Triangles;
        for (var i = 0; i < t.Length; i += 3)
            Assert.True(Vector3.Cross(mesh.Vertices[t[i + 1]] - mesh.Vertices[t[i]], mesh.Vertices[t[i + 2]] - mesh.Vertices[t[i]]).Y > 0f);
    }

    [Fact]
    public void A_height_field_of_the_wrong_size_is_refused()
    {
        Assert.Throws<ArgumentException>(() => MeshBuilder.Terrain(new float[8], 3, 3, 1, 1, null));
        // One sample does match 1 by 1, but it spans no cell.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Terrain(new float[1], 1, 1, 1, 1, null));
    }

    [Fact]
    public void Validate_names_the_broken_array()
    {
        var mesh = new Mesh("Broken");
        mesh.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 5]);
        var ex = Assert.Throws<InvalidOperationException>(mesh.Validate);
        Assert.Contains("index 5", ex.Message);
        // The indices are now valid, so the complaint can only come from one colour for three
        // vertices.
        mesh.Set([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2], colors: [new Color32(1, 2, 3)]);
        Assert.Contains("colours", Assert.Throws<InvalidOperationException>(mesh.Validate).Message);
    }

    [Fact]
    public void Edits_change_the_version_and_the_bounds()
    {
        var mesh = MeshBuilder.Box(Vector3.One);
        var version = mesh.Version;
        var vertices = mesh.Vertices;
        for (var i = 0; i < vertices.Length; i++) vertices[i] *= 4f;
        // The loop writes straight into the mesh's own array, which the mesh cannot notice.
        // Changed raises the version and renews the bounds: corners at 0.5 times 4 give extents of
        // 2.
        mesh.Changed();
        Assert.NotEqual(version, mesh.Version);
        Assert.Equal(new Vector3(2, 2, 2), mesh.Bounds.extents);
    }
}

internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal within the tolerance must share a hash code, and a constant is
    /// the simple way to ensure it.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
