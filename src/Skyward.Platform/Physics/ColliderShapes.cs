using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyward.Platform.Physics;

/// <summary>A Jitter shape that knows the collider it was made for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A convex primitive placed in its body's frame.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider owner, RigidBodyShape inner, in JVector translation, in JMatrix orientation)
        : base(inner, translation, orientation)
    {
        Owner = owner;
    }

    public Collider Owner { get; }
}

/// <summary>One triangle of a mesh or height field collider.</summary>
internal sealed class ColliderTriangleShape : TriangleShape, IColliderShape
{
    private const float EdgeTolerance = 1e-5f;

    public ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : base(mesh, index)
    {
        Owner = owner;
    }

    public Collider Owner { get; }

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var tri = Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        return RayCastTriangle(vertices[tri.IndexA], vertices[tri.IndexB], vertices[tri.IndexC], origin, direction, out normal, out lambda);
    }

    /// <summary>
    /// Ray against one triangle that counts the edges and corners as inside (with a hair of tolerance), so a ray down
    /// a shared edge of two triangles meets them instead of slipping between; either face is hit, the normal faces
    /// the ray.
    /// </summary>
    internal static bool RayCastTriangle(in JVector v0, in JVector v1, in JVector v2, in JVector origin, in JVector direction,
        out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var e1 = v1 - v0;
        var e2 = v2 - v0;
        var p = JVector.Cross(direction, e2);
        var det = JVector.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        var inv = 1f / det;
        var s = origin - v0;
        var u = JVector.Dot(s, p) * inv;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance) return false;
        var q = JVector.Cross(s, e1);
        var v = JVector.Dot(direction, q) * inv;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance) return false;
        var t = JVector.Dot(e2, q) * inv;
        if (t < 0f) return false;
        var n = JVector.Cross(e1, e2);
        if (JVector.Dot(n, direction) > 0f) n = -n;
        var len = n.Length();
        if (len < 1e-20f) return false;
        normal = n * (1f / len);
        lambda = t;
        return true;
    }
}
