using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyward.Platform.Physics;

/// <summary>
/// One triangle of a terrain's height field on the terrain's static body, placed where it is needed and reused for
/// another cell once it is no longer needed. It knows the face normals across its three edges, so contacts on an
/// inner edge can be turned to the faces (see <see cref="GroundEdgeFilter"/>) instead of snagging.
/// </summary>
internal sealed class GroundTriangleShape : RigidBodyShape, IColliderShape
{
    public GroundTriangleShape(Collider owner) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>Corners in the terrain body's frame, wound so <see cref="Normal"/> is (B − A) × (C − A).</summary>
    public JVector A, B, C;

    public JVector Normal;

    /// <summary>Normals of the neighbouring faces across edges AB, AC and BC (valid where the Has flag is set).</summary>
    public JVector NormalAcrossAB, NormalAcrossAC, NormalAcrossBC;

    public bool HasAcrossAB, HasAcrossAC, HasAcrossBC;

    /// <summary>Puts the triangle at new corners with the normals of its neighbours.</summary>
    public void Place(in JVector a, in JVector b, in JVector c)
    {
        A = a;
        B = b;
        C = c;
        Normal = FaceNormal(a, b, c);
    }

    public static JVector FaceNormal(in JVector a, in JVector b, in JVector c)
    {
        var n = JVector.Cross(b - a, c - a);
        JVector.NormalizeInPlace(ref n);
        return n;
    }

    /// <summary>The corners in world space.</summary>
    public void GetWorldVertices(out JVector a, out JVector b, out JVector c)
    {
        ref var orientation = ref RigidBody.Data.Orientation;
        ref var position = ref RigidBody.Data.Position;
        a = JVector.Transform(A, orientation) + position;
        b = JVector.Transform(B, orientation) + position;
        c = JVector.Transform(C, orientation) + position;
    }

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        JVector.Transform(A, orientation, out var a);
        JVector.Transform(B, orientation, out var b);
        JVector.Transform(C, orientation, out var c);
        box = JBoundingBox.SmallBox;
        JBoundingBox.AddPointInPlace(ref box, a);
        JBoundingBox.AddPointInPlace(ref box, b);
        JBoundingBox.AddPointInPlace(ref box, c);
        var pad = new JVector(0.01f);
        box.Min += position - pad;
        box.Max += position + pad;
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        throw new NotSupportedException("A ground triangle has no mass; it is added with the mass preserved.");

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda) =>
        ColliderTriangleShape.RayCastTriangle(A, B, C, origin, direction, out normal, out lambda);

    public override void GetCenter(out JVector point) => point = (1f / 3f) * (A + B + C);

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var da = JVector.Dot(A, direction);
        var db = JVector.Dot(B, direction);
        var dc = JVector.Dot(C, direction);
        result = A;
        if (db > da)
        {
            da = db;
            result = B;
        }
        if (dc > da) result = C;
    }
}
