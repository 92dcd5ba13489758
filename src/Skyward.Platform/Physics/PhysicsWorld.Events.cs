/*
 * Compares the touching collider pairs of this step with the remembered ones and turns the
 * difference into enter, stay and exit callbacks. DetectTriggers tests overlaps itself, while
 * DetectContacts reads the contacts Jitter has already found; both keep one entry per two
 * colliders and mark it with _stepStamp, so an entry left with an old stamp has ended. Detection
 * only queues events in _events, and Dispatch calls the components later, when the pair tables are
 * no longer being walked. Each detection pass needs a new stamp, and Dispatch must follow it,
 * since Dispatch empties the queue and frees the contact records the events point to.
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

/// <summary>Trigger overlaps and solid contacts, turned into enter/stay/exit callbacks after each step.</summary>
public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ triggers and contacts

    private void DetectTriggers()
    {
        // Has to differ from the last pass: a pair that already carries this value counts as
        // handled and would neither stay nor exit.
        var stamp = _stepStamp;
        foreach (var t in _triggers)
        {
            var th = t.Holder;
            // Without a holder the trigger looks for nothing, so its pairs get no new stamp from
            // this side and fall to the exit loop below.
            if (th == null) continue;
            var fixedTrigger = t.AttachedRigidBody == null && !IsMover(t);
            foreach (var ts in t.Shapes)
            {
                // Only ColliderShape instances search for partners.
                if (ts is not ColliderShape) continue;
                var box = ts.WorldBoundingBox;
                if (fixedTrigger)
                {
                    // a trigger that does not move meets only what moves: the bodies' and movers' shapes, not the
                    // (possibly huge) static world around it
                    foreach (var b in _bodies)
                        foreach (var c in b.AttachedColliders)
                            foreach (var os in c.Shapes)
                                TestTriggerCandidate(t, th, ts, box, os, c, stamp);
                    // Movers are kept in a list of their own. One that was also reached through a
                    // body above is dropped by the stamp test, so it isn't reported twice.
                    foreach (var m in _movers)
                        foreach (var os in m.Shapes)
                            TestTriggerCandidate(t, th, ts, box, os, m, stamp);
                }
                else
                {
                    // A moving trigger can run into static shapes too, so it asks the tree for
                    // everything near its box. The list is shared with the queries and must be
                    // emptied first.
                    _queryHits.Clear();
                    _world.DynamicTree.Query(_queryHits, box);
                    foreach (var proxy in _queryHits)
                        if (proxy is RigidBodyShape os && proxy is IColliderShape oc)
                            TestTriggerCandidate(t, th, ts, box, os, oc.Owner, stamp);
                }
            }
        }
        // Pairs without the current stamp were not seen in this pass and have ended. Their keys
        // are gathered first and removed in a second loop, so the dictionary isn't changed while
        // it is being read.
        _staleKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Stamp == stamp) continue;
            _staleKeys.Add(key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B, null, null));
        }
        foreach (var key in _staleKeys)
        {
            // The pair can be reused at once, because the exit event already holds both colliders
            // and doesn't refer to the pair.
            _freeTriggerPairs.Push(_triggerPairs[key]);
            _triggerPairs.Remove(key);
        }
    }

    /// <summary>
    /// Runs the tests from cheap to costly and leaves the exact shape test for last. The first
    /// overlapping shape pair decides for the two colliders; whatever other shapes they have adds
    /// no further event in this pass.
    /// </summary>
    private void TestTriggerCandidate(Collider t, JBody th, RigidBodyShape ts, in JBoundingBox box, RigidBodyShape os,
        Collider other, int stamp)
    {
        // A trigger meets neither itself nor the other shapes on its own body.
        if (other == t || os.RigidBody == th) return;
        // One side at least must belong to a rigid body or be a mover; two fixed colliders never
        // make a pair.
        if (t.AttachedRigidBody == null && other.AttachedRigidBody == null && !IsMover(other) && !IsMover(t)) return;
        var otherBox = os.WorldBoundingBox;
        if (JBoundingBox.Disjoint(box, otherBox)) return;
        if (!LayersCollide(t.Node.Layer, other.Node.Layer)) return;
        var key = PairKey(t, other);
        // Already reported in this pass, by another shape pair or, when both colliders are
        // triggers, by the other one's turn: the key is the same from both sides.
        if (_triggerPairs.TryGetValue(key, out var existing) && existing.Stamp == stamp) return;
        if (!ShapesOverlap(ts, os)) return;
        if (existing != null)
        {
            // Known from an earlier pass and still overlapping. The stored A and B are used, so
            // the order stays that of the enter event.
            existing.Stamp = stamp;
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, existing.A, existing.B, null, null));
            return;
        }
        // A reused pair still holds old values, so all three fields are written before it is
        // stored.
        var pair = _freeTriggerPairs.Count > 0 ? _freeTriggerPairs.Pop() : new TriggerPair();
        pair.A = t;
        pair.B = other;
        pair.Stamp = stamp;
        _triggerPairs[key] = pair;
        _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, t, other, null, null));
    }

    private static bool IsMover(Collider c) => c is CharacterMover;

    private static bool ShapesOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// The smaller id goes into the high half, so the order of the arguments doesn't matter: ids 7
    /// and 3 give (3 &lt;&lt; 32) | 7 either way. The uint cast keeps a negative id from spreading
    /// its sign bits over the high half.
    /// </summary>
    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>
    /// Jitter lists contacts per shape pair; this folds them into one event per collider pair, with
    /// the point data taken from the first touching entry.
    /// </summary>
    private void DetectContacts()
    {
        var stamp = _stepStamp;
        // sleeping pairs (inactive contacts) still touch: they keep staying rather than exiting
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            // An entry whose slots don't touch leaves the pair unstamped, and if no other entry of
            // the two colliders touches, the pair exits below.
            if (TouchingSlots(ref cd) == 0) continue;
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            var h1 = c1.Holder;
            var h2 = c2.Holder;
            if (h1 == null || h2 == null) continue;
            // make c1 the collider on Jitter's body 1
            if (!Unsafe.AreSame(ref h1.Data, ref cd.Body1.Data))
            {
                (c1, c2) = (c2, c1);
                (h1, h2) = (h2, h1);
            }
            // The key ignores order, so the swap above can't split one pair into two.
            var key = PairKey(c1, c2);
            var isNew = !_contactPairs.TryGetValue(key, out var pair);
            if (isNew)
            {
                pair = _freeContactPairs.Count > 0 ? _freeContactPairs.Pop() : new ContactPair();
                pair.A = c1;
                pair.B = c2;
                _contactPairs[key] = pair;
            }
            else if (pair!.Stamp == stamp)
            {
                continue; // another shape pair of the same two colliders: the first one speaks for them
            }
            pair!.Stamp = stamp;
            // The two records belong to the pair and are overwritten in each step it touches. A
            // receiver that wants the numbers later has to copy them.
            FillCollision(pair.ForA, pair.ForB, ref cd, c1, c2, h1, h2);
            var kind = isNew ? PhysicsEventKind.CollisionEnter : PhysicsEventKind.CollisionStay;
            _events.Add(new PhysicsEvent(kind, c1, c2, pair.ForA, pair.ForB));
        }
        _staleKeys.Clear();
        foreach (var (key, pair) in _contactPairs)
        {
            if (pair.Stamp == stamp) continue;
            _staleKeys.Add(key);
            // Nothing touches any more, so the exit event carries no points; impulse and relative
            // velocity still show the last touching step.
            pair.ForA.ContactCount = 0;
            pair.ForB.ContactCount = 0;
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, pair.A, pair.B, pair.ForA, pair.ForB));
        }
        foreach (var key in _staleKeys)
        {
            // Not put on the free stack yet: the exit event just queued still refers to ForA and
            // ForB. Dispatch moves it on after the callbacks.
            _recycle.Add(_contactPairs[key]);
            _contactPairs.Remove(key);
        }
    }

    /// <summary>
    /// Writes one contact entry into two mirrored records, one as seen by each collider. Collider a
    /// and body ha must be the ones on Jitter's body 1, otherwise points and normals come out
    /// swapped.
    /// </summary>
    private static void FillCollision(Collision forA, Collision forB, ref ContactData cd, Collider a, Collider b, JBody ha, JBody hb)
    {
        forA.ThisCollider = a;
        forA.Collider = b;
        forB.ThisCollider = b;
        forB.Collider = a;
        var pa = ha.Position.ToN();
        var pb = hb.Position.ToN();
        var count = 0;
        var impulse = Vector3.Zero;
        var point = Vector3.Zero;
        var slots = TouchingSlots(ref cd);
        for (var k = 0; k < 4; k++)
        {
            if ((slots & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            // The relative positions are offsets from the body's position, already in world axes,
            // so adding is enough and no rotation is applied.
            var p1 = pa + c.RelativePosition1.ToN();
            var p2 = pb + c.RelativePosition2.ToN();
            // Jitter's normal runs from body 1 to body 2: each side's normal points from the other towards it
            var n = -c.Normal.ToN();
            // Distance of the two surface points along the normal, reported as zero or negative:
            // points at heights −0.02 and 0.01 with a vertical normal give −0.03.
            var separation = -MathF.Abs(Vector3.Dot(p1 - p2, n));
            var p = (p1 + p2) * 0.5f;
            forA.SetContact(count, new ContactPoint(p, n, separation, a, b));
            forB.SetContact(count, new ContactPoint(p, -n, separation, b, a));
            // Sums only the push along the normals, so sideways friction is not part of the
            // reported impulse.
            impulse += n * c.Impulse;
            point += p;
            count++;
        }
        // Entries beyond the count may be left from an earlier step; readers have to stop at
        // ContactCount.
        forA.ContactCount = count;
        forB.ContactCount = count;
        forA.Impulse = impulse;
        forB.Impulse = -impulse;
        if (count > 0) point /= count;
        // approach speed as it was before the solver stopped it
        var va = ApproachVelocity(a, point);
        var vb = ApproachVelocity(b, point);
        // Each side gets the other's velocity relative to its own. An aircraft sinking at (0, −3,
        // 0) onto static ground reads (0, 3, 0), and the ground reads (0, −3, 0).
        forA.RelativeVelocity = vb - va;
        forB.RelativeVelocity = va - vb;
    }

    /// <summary>
    /// The contact slots that count as touching: those valid now, and those the solver pushed with in the step even
    /// if they broke right after (a fast body stopped by a predicted contact before it overlapped).
    /// </summary>
    private static uint TouchingSlots(ref ContactData cd)
    {
        // The low four bits mark slots valid now, the next four those the solver used. With 0x21,
        // slot 0 counts at once and slot 1 only if its impulse exceeds 1e-6.
        var mask = cd.UsageMask;
        var slots = mask & ContactData.MaskContactAll;
        var solved = (mask >> 4) & ContactData.MaskContactAll & ~slots;
        for (var k = 0; k < 4 && solved != 0; k++)
            if ((solved & (1u << k)) != 0 && ContactAt(ref cd, k).Impulse > 1e-6f) slots |= 1u << k;
        return slots;
    }

    /// <summary>
    /// Velocity of the body's material at the point: linear plus angular × offset. Spin (0, 0, 2)
    /// at offset (1, 0, 0) adds (0, 2, 0). Colliders without a live body count as standing still.
    /// </summary>
    private static Vector3 ApproachVelocity(Collider c, Vector3 point)
    {
        var b = c.AttachedRigidBody;
        if (b?.JBody == null) return Vector3.Zero;
        return b.PreStepVelocity + Vector3.Cross(b.PreStepAngularVelocity, point - b.JBody.Position.ToN());
    }

    /// <summary>
    /// Returns a reference into the contact entry, so nothing is copied. Any index other than 0 to
    /// 2 yields Contact3, so callers must stay within 0 to 3.
    /// </summary>
    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Forgets a collider's pairs without queuing exit events. If it is still touching something at
    /// the next detection, that counts as a new enter. It uses the shared _staleKeys, so it must
    /// not be called from inside a detection loop.
    /// </summary>
    private void DropPairsOf(Collider c)
    {
        _staleKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
            if (pair.A == c || pair.B == c) _staleKeys.Add(key);
        foreach (var key in _staleKeys)
        {
            _freeTriggerPairs.Push(_triggerPairs[key]);
            _triggerPairs.Remove(key);
        }
        _staleKeys.Clear();
        foreach (var (key, pair) in _contactPairs)
            if (pair.A == c || pair.B == c) _staleKeys.Add(key);
        foreach (var key in _staleKeys)
        {
            // Goes through _recycle because events still waiting in the queue may point to this
            // pair's records.
            _recycle.Add(_contactPairs[key]);
            _contactPairs.Remove(key);
        }
    }

    private void Dispatch()
    {
        // callbacks may add or remove colliders: the event list is read by index and receivers are re-checked
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerStay:
                case PhysicsEventKind.TriggerExit:
                    // Both colliders hear of the overlap, each with the other as argument, so
                    // either side can react.
                    SendTrigger(e.Kind, e.A, e.B);
                    SendTrigger(e.Kind, e.B, e.A);
                    break;
                default:
                    SendCollision(e.Kind, e.A, e.ForA!);
                    SendCollision(e.Kind, e.B, e.ForB!);
                    break;
            }
        }
        // Contact pairs are freed only here, after the last callback has seen its record; freeing
        // them earlier would let a new pair overwrite data still to be delivered.
        _events.Clear();
        foreach (var o in _recycle)
            if (o is ContactPair cp) _freeContactPairs.Push(cp);
        _recycle.Clear();
    }

    /// <summary>
    /// Held in a static field so that sending an event creates no delegate; the kind travels as an
    /// argument instead of being captured.
    /// </summary>
    private static readonly Action<Component, PhysicsEventKind, Collider> TriggerCall = static (c, kind, other) =>
    {
        switch (kind)
        {
            case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(other); break;
            case PhysicsEventKind.TriggerStay: c.OnTriggerStay(other); break;
            default: c.OnTriggerExit(other); break;
        }
    };

    private static readonly Action<Component, PhysicsEventKind, Collision> CollisionCall = static (c, kind, record) =>
    {
        switch (kind)
        {
            case PhysicsEventKind.CollisionEnter: c.OnCollisionEnter(record); break;
            case PhysicsEventKind.CollisionStay: c.OnCollisionStay(record); break;
            default: c.OnCollisionExit(record); break;
        }
    };

    private void SendTrigger(PhysicsEventKind kind, Collider receiver, Collider other) =>
        Send(kind, receiver, other, TriggerCall);

    private void SendCollision(PhysicsEventKind kind, Collider receiver, Collision record) =>
        Send(kind, receiver, record, CollisionCall);

    /// <summary>Calls the event on the receiving collider's node and, when it differs, on its body's node.</summary>
    private void Send<T>(PhysicsEventKind kind, Collider receiver, T argument, Action<Component, PhysicsEventKind, T> call)
    {
        // An earlier callback from the same queue may have destroyed the receiver, so this is
        // checked again for each event.
        if (receiver.IsDestroyed || receiver.Node == null) return;
        var node = receiver.Node;
        SendToNode(kind, node, argument, call);
        var bodyNode = receiver.AttachedRigidBody?.Node;
        // A wheel collider on a child node is heard first on that node, then on the aircraft's
        // body node. When both are the same node, it hears the event only once.
        if (bodyNode != null && bodyNode != node) SendToNode(kind, bodyNode, argument, call);
    }

    /// <summary>Every active component of the node hears the event; one that throws is logged and the rest still hear it.</summary>
    private void SendToNode<T>(PhysicsEventKind kind, Node node, T argument, Action<Component, PhysicsEventKind, T> call)
    {
        var comps = node.Components;
        // Walked by index with the count read each turn, since a callback may add or remove
        // components of this very node.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Checked right before the call, so a component switched off by an earlier one no
            // longer hears this event.
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                call(c, kind, argument);
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, c);
            }
        }
    }
}
