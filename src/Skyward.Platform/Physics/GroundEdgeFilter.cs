using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyward.Platform.Physics;

/// <summary>
/// Keeps bodies from snagging on the inner edges of the ground: a contact that lies on an edge a ground triangle
/// shares with its neighbour gets a normal no steeper than one of the two faces, the way Jitter treats the shared
/// edges of its triangle meshes; a contact pushing into the back of a face is dropped. Contacts of other shapes
/// go to the filter this one was chained in front of.
/// </summary>
internal sealed class GroundEdgeFilter : INarrowPhaseFilter
{
    private const float EdgeThreshold = 0.01f;
    private const float ProjectionThreshold = 0.5f;

    // faces within about 2.5° count as one plane
    private const float CoplanarCos = 0.999f;

    private readonly INarrowPhaseFilter? _next;

    public GroundEdgeFilter(INarrowPhaseFilter? next) => _next = next;

    private enum Verdict
    {
        Keep,
        Discard,
        Edge,
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var groundA = shapeA as GroundTriangleShape;
        var groundB = shapeB as GroundTriangleShape;
        if ((groundA == null) == (groundB == null))
            return _next == null || _next.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);

        var ground = groundA ?? groundB!;
        var groundIsB = groundB != null;
        var verdict = Evaluate(ground, groundIsB, groundIsB ? pointB : pointA, normal, out var faceNormal, out var neighbourNormal);
        if (verdict == Verdict.Discard) return false;
        if (verdict == Verdict.Keep) return true;

        ref var a = ref shapeA.RigidBody.Data;
        ref var b = ref shapeB.RigidBody.Data;
        var separated = penetration < 0f;
        if (!separated)
        {
            // an exact contact (EPA all the way) before deciding on an edge
            if (!NarrowPhase.MprEpa(shapeA, shapeB, a.Orientation, b.Orientation, a.Position, b.Position,
                    out pointA, out pointB, out normal, out penetration, 0f))
                return false;
            verdict = Evaluate(ground, groundIsB, groundIsB ? pointB : pointA, normal, out faceNormal, out neighbourNormal);
            if (verdict == Verdict.Discard) return false;
            if (verdict == Verdict.Keep) return true;
        }

        var middle = 0.5f * (pointA + pointB);
        if (JVector.Dot(faceNormal, neighbourNormal) > CoplanarCos)
        {
            SnapToFace(ref normal, ref pointA, ref pointB, ref penetration, separated, middle, faceNormal, neighbourNormal);
            return true;
        }
        // the normal projected into the plane across the edge: outside the wedge the two faces span, it snaps to one
        var edge = JVector.Cross(neighbourNormal, faceNormal);
        var edgeLength2 = edge.LengthSquared();
        var projected = normal - JVector.Dot(edge, normal) / edgeLength2 * edge;
        if (projected.LengthSquared() < ProjectionThreshold * ProjectionThreshold) return false;
        var towardsNeighbour = JVector.Dot(JVector.Cross(projected, neighbourNormal), edge);
        var towardsFace = JVector.Dot(JVector.Cross(projected, faceNormal), edge);
        if (!(towardsNeighbour <= 0f) || !(towardsFace >= 0f))
            SnapToFace(ref normal, ref pointA, ref pointB, ref penetration, separated, middle, faceNormal, neighbourNormal);
        return true;
    }

    private static void SnapToFace(ref JVector normal, ref JVector pointA, ref JVector pointB, ref float penetration,
        bool separated, in JVector middle, in JVector faceNormal, in JVector neighbourNormal)
    {
        if (!separated)
        {
            penetration = 0f;
            pointA = pointB = middle;
        }
        normal = JVector.Dot(normal, neighbourNormal) > JVector.Dot(normal, faceNormal) ? neighbourNormal : faceNormal;
    }

    /// <summary>Keep a contact inside the face, drop one into its back, or treat one on a shared edge.</summary>
    private static Verdict Evaluate(GroundTriangleShape ground, bool groundIsB, in JVector contact, in JVector normal,
        out JVector faceNormal, out JVector neighbourNormal)
    {
        ref var orientation = ref ground.RigidBody.Data.Orientation;
        faceNormal = JVector.Transform(ground.Normal, orientation);
        neighbourNormal = default;
        if (groundIsB) faceNormal = -faceNormal;
        if (JVector.Dot(normal, faceNormal) < -CoplanarCos) return Verdict.Discard;

        ground.GetWorldVertices(out var a, out var b, out var c);
        var worldFace = JVector.Transform(ground.Normal, orientation);
        var p = contact - JVector.Dot(contact - a, worldFace) * worldFace;
        var toAB = DistanceToLine2(p, a, b);
        var toAC = DistanceToLine2(p, a, c);
        var toBC = DistanceToLine2(p, b, c);
        if (MathF.Min(MathF.Min(toAB, toAC), toBC) > EdgeThreshold * EdgeThreshold) return Verdict.Keep;

        JVector across;
        if (toAB < toAC && toAB < toBC)
        {
            if (!ground.HasAcrossAB) return Verdict.Keep;
            across = ground.NormalAcrossAB;
        }
        else if (toAC < toBC)
        {
            if (!ground.HasAcrossAC) return Verdict.Keep;
            across = ground.NormalAcrossAC;
        }
        else
        {
            if (!ground.HasAcrossBC) return Verdict.Keep;
            across = ground.NormalAcrossBC;
        }
        neighbourNormal = JVector.Transform(across, orientation);
        if (groundIsB) neighbourNormal = -neighbourNormal;
        return Verdict.Edge;
    }

    private static float DistanceToLine2(in JVector p, in JVector from, in JVector to)
    {
        var line = to - from;
        var d = p - from;
        return (d - JVector.Dot(d, line) / line.LengthSquared() * line).LengthSquared();
    }
}
