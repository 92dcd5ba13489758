/*
 * Answers ray, sphere and capsule queries by taking candidates from Jitter's dynamic tree,
 * filtering them by layer and trigger, and testing the remaining shapes exactly. Before the tree
 * is asked, EnsureReady brings the world up to date with the scene. Terrain takes two routes: rays
 * skip its shapes in the tree and ask RaycastField, while sphere and capsule queries call
 * BringTerrainNear and then find it in the tree. The candidate list, scratch lists and filter
 * fields are shared by the whole world, so one query must finish before the next begins, and they
 * can't run on several threads at once.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyward.Platform.Core;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyward.Platform.Physics;

/// <summary>Ray casts, overlaps and sweeps against the world as it is now.</summary>
public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ queries

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        // The tree passes in only the proxy, so the mask, trigger choice and ignored body are read
        // from the _query fields that RaycastExcluding sets just before the cast.
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c is TerrainCollider) return false; // height fields answer rays exactly themselves
        if (!LayerMask.Contains(_queryMask, c.Node.Layer)) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (_queryIgnore != null && proxy is RigidBodyShape rs && rs.RigidBody == _queryIgnore) return false;
        return true;
    }

    /// <summary>
    /// Refuses hits at distance zero, so a shape reported right at the ray's start doesn't hide
    /// what lies beyond it.
    /// </summary>
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    /// <summary>
    /// UseGlobal follows the world's setting; a value that is neither Collide nor UseGlobal leaves
    /// triggers out.
    /// </summary>
    private bool ResolveTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastExcluding(origin, direction, out hit, maxDistance, layerMask, ResolveTriggers(triggers), null);

    /// <summary>
    /// Finds the nearest tree hit first, then lets each terrain beat it. A body passed as ignore is
    /// left out of both parts.
    /// </summary>
    internal bool RaycastExcluding(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        bool hitTriggers, JBody? ignore)
    {
        hit = default;
        // Also makes the direction a unit vector, which is what lets lambda below be used directly
        // as a distance.
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        EnsureReady();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = ignore;
        var found = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayPost,
            out var proxy, out var normal, out var lambda);
        // Dropped right after the cast, so the world doesn't hold on to the body.
        _queryIgnore = null;
        var any = false;
        if (found && proxy is IColliderShape owner)
        {
            var n = normal.ToN();
            var nl = n.Length();
            hit.Collider = owner.Owner;
            hit.Distance = lambda;
            hit.Point = origin + direction * lambda;
            // A normal too short to normalise is replaced by one facing back along the ray, so no
            // NaN gets out.
            hit.Normal = nl > 1e-12f ? n / nl : -direction;
            // Shortens the range for the terrains: after a hit at 120 they are searched only up to
            // 120, and a terrain hit at 80 replaces it and leaves 80 for the next.
            maxDistance = lambda;
            any = true;
        }
        foreach (var t in _terrains)
        {
            if (!LayerMask.Contains(layerMask, t.Node.Layer) || (t.IsTrigger && !hitTriggers)) continue;
            if (ignore != null && t.Holder == ignore) continue;
            if (!t.RaycastField(origin, direction, maxDistance, out var d, out var tn) || d <= 0f) continue;
            hit.Collider = t;
            hit.Distance = d;
            hit.Point = origin + direction * d;
            hit.Normal = tn;
            maxDistance = d;
            any = true;
        }
        return any;
    }

    /// <summary>
    /// Checks a ray and brings it into standard form; false means that the query has no hit. NaN or
    /// infinite vectors, a zero direction and a range that is NaN, zero or negative are all
    /// refused.
    /// </summary>
    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        var len = direction.Length();
        if (len < 1e-20f) return false;
        // From (0, 0, 4) to (0, 0, 1): a range of 10 then means 10 units and not 40.
        direction /= len;
        // Infinity is allowed as input but would turn into NaN when multiplied by a zero direction
        // component, so a huge finite range takes its place.
        if (maxDistance > 1e30f) maxDistance = 1e30f;
        return true;
    }

    /// <summary>Every hit along a ray, nearest first.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        CollectRayHits(origin, direction, maxDistance, layerMask, ResolveTriggers(triggers), list);
        return list.ToArray();
    }

    /// <summary>Hits along a ray into a caller's array (nearest first); returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _scratchHits.Clear();
        CollectRayHits(origin, direction, maxDistance, layerMask, ResolveTriggers(triggers), _scratchHits);
        // The hits are already sorted, so a short array gets the nearest ones and the rest are
        // dropped.
        var n = Math.Min(results.Length, _scratchHits.Count);
        for (var i = 0; i < n; i++) results[i] = _scratchHits[i];
        return n;
    }

    /// <summary>
    /// Kept between calls to spare RaycastNonAlloc a new list. It is emptied at the start of a
    /// call, so the last hits stay in it until then.
    /// </summary>
    private readonly List<RaycastHit> _scratchHits = new();
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>
    /// Appends one hit per shape, not per collider. A mesh collider has one shape per triangle, so
    /// it can appear several times along one ray.
    /// </summary>
    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> into)
    {
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return;
        EnsureReady();
        _queryHits.Clear();
        var o = origin.ToJ();
        var d = direction.ToJ();
        // This tree query takes no range, so it also returns shapes far beyond maxDistance; the
        // lambda test below removes them.
        _world.DynamicTree.Query(_queryHits, o, d);
        // Only what this call adds is sorted; entries the list already held stay where they are.
        var start = into.Count;
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owner) continue;
            var c = owner.Owner;
            // The terrain loop below adds these hits; taking them here as well would list them
            // twice.
            if (c is TerrainCollider) continue;
            if (!LayerMask.Contains(layerMask, c.Node.Layer) || (c.IsTrigger && !hitTriggers)) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda <= 0f || lambda > maxDistance) continue;
            var n = normal.ToN();
            var nl = n.Length();
            into.Add(new RaycastHit
            {
                Collider = c,
                Distance = lambda,
                Point = origin + direction * lambda,
                Normal = nl > 1e-12f ? n / nl : -direction,
            });
        }
        foreach (var t in _terrains)
        {
            // The range isn't shortened from hit to hit as in the nearest-hit cast, because hits
            // behind others are wanted too.
            if (!LayerMask.Contains(layerMask, t.Node.Layer) || (t.IsTrigger && !hitTriggers)) continue;
            if (t.RaycastField(origin, direction, maxDistance, out var td, out var tn) && td > 0f)
                into.Add(new RaycastHit { Collider = t, Distance = td, Point = origin + direction * td, Normal = tn });
        }
        // sorted in place through a span: sorting the list with a comparer would make a delegate every call
        if (into.Count - start > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(into)[start..].Sort(s_byDistance);
    }

    /// <summary>
    /// Tests one collider only, so the tree, layers and trigger settings play no part: a trigger or
    /// a collider on layer 2 can be hit.
    /// </summary>
    internal bool RaycastCollider(Collider c, Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var dir = ray.Direction;
        var origin = ray.Origin;
        if (!PrepareRay(origin, ref dir, ref maxDistance)) return false;
        EnsureReady();
        if (c is TerrainCollider terrain)
        {
            if (!terrain.RaycastField(origin, dir, maxDistance, out var td, out var tn) || td <= 0f) return false;
            hit = new RaycastHit { Collider = c, Distance = td, Point = origin + dir * td, Normal = tn };
            return true;
        }
        var best = float.PositiveInfinity;
        var o = origin.ToJ();
        var d = dir.ToJ();
        foreach (var shape in c.Shapes)
        {
            // A shape must beat the best hit so far; at equal distance the first one stays.
            if (!shape.RayCast(o, d, out var normal, out var lambda) || lambda <= 0f || lambda > maxDistance || lambda >= best) continue;
            best = lambda;
            var n = normal.ToN();
            var nl = n.Length();
            hit.Collider = c;
            hit.Distance = lambda;
            hit.Point = origin + dir * lambda;
            hit.Normal = nl > 1e-12f ? n / nl : -dir;
        }
        return best < float.PositiveInfinity;
    }

    /// <summary>Colliders that overlap a ball.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _overlapScratch.Clear();
        CollectSphereOverlaps(center, radius, layerMask, ResolveTriggers(triggers), _overlapScratch);
        var result = _overlapScratch.ToArray();
        // Emptied again after copying, so the scratch list doesn't keep destroyed colliders in
        // memory.
        _overlapScratch.Clear();
        return result;
    }

    /// <summary>Colliders that overlap a ball, into a caller's array; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _overlapScratch.Clear();
        CollectSphereOverlaps(center, radius, layerMask, ResolveTriggers(triggers), _overlapScratch);
        // The overlaps come in the tree's order, not by distance, so with a short array it isn't
        // the nearest that are kept.
        var n = Math.Min(results.Length, _overlapScratch.Count);
        for (var i = 0; i < n; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return n;
    }

    private void CollectSphereOverlaps(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> into)
    {
        // A radius that is zero, negative or not finite finds nothing.
        if (!JitterConvert.IsFinite(center) || !float.IsFinite(radius) || radius <= 0f) return;
        EnsureReady();
        _queryHits.Clear();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        // Has to come before the tree query: there is no separate terrain loop here, so ground can
        // only be found through the tree.
        BringTerrainNear(box);
        _world.DynamicTree.Query(_queryHits, box);
        var sphere = new SphereSupport(radius);
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owner) continue;
            var c = owner.Owner;
            // Reports a collider once however many of its shapes overlap, and saves the exact test
            // for the remaining ones.
            if (into.Contains(c)) continue;
            if (!LayerMask.Contains(layerMask, c.Node.Layer) || (c.IsTrigger && !hitTriggers)) continue;
            var body = shape.RigidBody;
            var ori = body.Orientation;
            // The test sphere sits at the origin, so the body is moved instead: a ball at (100, 0,
            // 0) sees a body at (103, 0, 0) at (3, 0, 0).
            var pos = body.Position - center.ToJ();
            if (NarrowPhase.Overlap(sphere, shape, ori, pos)) into.Add(c);
        }
    }

    /// <summary>
    /// Sweeps a Y-up capsule (centre, radius, half length of its straight part) along a displacement and reports the
    /// first solid it would touch, skipping <paramref name="ignore"/>.
    /// </summary>
    internal bool SweepCapsule(Vector3 center, float radius, float halfLength, Vector3 displacement, int layerMask,
        JBody? ignore, out float distance, out Vector3 normal, out Vector3 point)
    {
        distance = 0f;
        normal = Vector3.Zero;
        point = Vector3.Zero;
        var len = displacement.Length();
        // Too short to give a direction, so it counts as no hit, even if the capsule already
        // overlaps something.
        if (len < 1e-9f) return false;
        EnsureReady();
        var dir = displacement / len;
        // The straight part is kept at 1e-5 or longer, so a half length of zero still makes a
        // capsule, practically a ball.
        var capsule = new CapsuleShape(radius, halfLength * 2f > 1e-5f ? halfLength * 2f : 1e-5f);
        var ori = JQuaternion.Identity;
        var pos = center.ToJ();
        var sweep = dir.ToJ();
        // gather candidates from the box the sweep passes through
        var min = Vector3.Min(center, center + displacement) - new Vector3(radius + halfLength + 0.1f);
        // The box holds the start and end positions plus the capsule's reach and 0.1 to spare:
        // radius 0.3 and half length 0.6 widen it by 1.0 on each side.
        var max = Vector3.Max(center, center + displacement) + new Vector3(radius + halfLength + 0.1f);
        _queryHits.Clear();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        BringTerrainNear(box);
        _world.DynamicTree.Query(_queryHits, box);
        var best = float.PositiveInfinity;
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owner) continue;
            var c = owner.Owner;
            // Triggers never block a sweep, whatever QueriesHitTriggers says.
            if (c.IsTrigger || shape.RigidBody == ignore || !LayerMask.Contains(layerMask, c.Node.Layer)) continue;
            if (!shape.Sweep(capsule, ori, pos, sweep, out _, out var pB, out var n, out var lambda)) continue;
            // The sweep vector has length 1, so lambda is the distance travelled and can be
            // compared with the displacement's length.
            if (lambda < 0f || lambda > len || lambda >= best) continue;
            // the normal points from the capsule into the obstacle; the caller wants the surface normal
            var surface = -n.ToN();
            // a surface the capsule only grazes or leaves (or already overlaps without a direction) does not block
            if (Vector3.Dot(surface, dir) > -1e-3f) continue;
            // Set only after the grazing test, so a floor can't hide a wall. Moving along (1, 0,
            // 0), a floor normal (0, 1, 0) gives 0 and is skipped, while a wall normal (−1, 0, 0)
            // gives −1 and counts.
            best = lambda;
            point = pB.ToN();
            normal = surface;
        }
        if (best == float.PositiveInfinity) return false;
        // How far the capsule's centre can move before it touches, at most the full displacement.
        distance = best;
        var nl = normal.Length();
        normal = nl > 1e-12f ? normal / nl : -dir;
        return true;
    }
}
