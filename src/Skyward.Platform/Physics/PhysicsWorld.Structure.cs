/*
 * Splits colliders between two kinds of Jitter body: one with a body on its node or an ancestor
 * lends its shapes to that body, and one without gets a static holder of its own. Changes are only
 * flagged when they happen. A raised _structureDirty leads to RebuildStructure, which first
 * settles the owner of the colliders and then rebuilds bodies marked ShapesDirty. Moves reported
 * through OnColliderMoved wait for SyncPoses, which compares pose stamps and either shifts things
 * in place or raises the dirty flags again. EnsureReady runs these stages in order, and FixedStep
 * calls it before anything reads the world.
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

/// <summary>Keeping Jitter's bodies and shapes in step with the scene: which collider rides on which body, mass properties, teleports.</summary>
public sealed partial class PhysicsWorld
{
    // ------------------------------------------------------------------ structure

    /// <summary>Brings shapes and poses up to date with the scene: called before each step and each query.</summary>
    internal void EnsureStructure()
    {
        // Acts on _structureDirty alone; reported moves stay pending until EnsureReady runs
        // SyncPoses.
        if (_structureDirty) RebuildStructure();
    }

    /// <summary>
    /// Rebuilds first, so that SyncPoses works on current owners and stamps.
    /// </summary>
    internal void EnsureReady()
    {
        if (_structureDirty) RebuildStructure();
        SyncPoses();
        // SyncPoses raises the flag again when a move needs new shapes, such as a changed scale or
        // a different owning body, so that work is finished here.
        if (_structureDirty) RebuildStructure();
    }

    private void RebuildStructure()
    {
        // Cleared before the work, so a change flagged while the rebuild runs still leads to
        // another one.
        _structureDirty = false;
        foreach (var c in _colliders)
        {
            var body = FindBody(c);
            // A new collider without a body enters through the second condition, as its owner is
            // null before and after. A rejected static one has ShapeDirty cleared and is not tried
            // again until something marks it.
            if (body != c.AttachedRigidBody || (c.ShapeDirty && body == null) || (c.StaticHolder != null && body != null))
            {
                // The old body loses shapes and mass, so it is rebuilt too. DetachCollider finds
                // that body through AttachedRigidBody, which is why the new owner is assigned only
                // afterwards.
                if (c.AttachedRigidBody != null) c.AttachedRigidBody.ShapesDirty = true;
                DetachCollider(c);
                c.AttachedRigidBody = body;
                if (body != null) body.ShapesDirty = true;
                else BuildStatic(c);
            }
            else if (c.ShapeDirty && body != null)
            {
                body.ShapesDirty = true;
            }
        }
        // Runs after the loop above because RebuildBody collects its colliders by
        // AttachedRigidBody, which must be settled for all of them.
        foreach (var b in _bodies)
            if (b.ShapesDirty) RebuildBody(b);
        // Both lists are refilled from scratch. Triangles is set only for terrain built as static,
        // so terrain riding on a body joins _terrains but not _groundFields.
        _terrains.Clear();
        _groundFields.Clear();
        foreach (var c in _colliders)
        {
            if (c is not TerrainCollider t || !t.IsInWorld) continue;
            _terrains.Add(t);
            if (t.Triangles != null) _groundFields.Add(t);
        }
    }

    /// <summary>The nearest enabled body on the collider's node or its ancestors.</summary>
    private RigidBody? FindBody(Collider c) => FindBodyFrom(c.Node);

    /// <summary>
    /// The search includes the start node, so a body there wins over one on a parent. RemoveBody
    /// nulls World and JBody, so a removed body is passed over and the next one up is found. Wheels
    /// and floaters find their bodies this way too.
    /// </summary>
    private RigidBody? FindBodyFrom(Node start)
    {
        for (var n = start; n != null; n = n.Parent)
        {
            var comps = n.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.World == this && rb.JBody != null) return rb;
        }
        return null;
    }

    /// <summary>
    /// Takes the collider out of Jitter but leaves AttachedRigidBody for the caller to change. It
    /// edits the body's AttachedColliders, so it must not be called while that list is being
    /// enumerated.
    /// </summary>
    private void DetachCollider(Collider c)
    {
        // Must come before Shapes is cleared, since the ids to forget are read from that list.
        ForgetShapes(c);
        if (c is TerrainCollider terrain) terrain.Triangles = null;
        if (c.StaticHolder != null)
        {
            _world.Remove(c.StaticHolder);
            c.StaticHolder = null;
        }
        else if (c.AttachedRigidBody?.JBody is { } j)
        {
            foreach (var s in c.Shapes)
                if (s.RigidBody == j) j.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            c.AttachedRigidBody.AttachedColliders.Remove(c);
        }
        c.Shapes.Clear();
        _triggers.Remove(c);
    }

    private void ForgetShapes(Collider c)
    {
        foreach (var s in c.Shapes) _shapeOwners.Remove(s.ShapeId);
    }

    /// <summary>
    /// Logs only when a collider turns from accepted to rejected, so repeated rebuilds of a bad one
    /// stay quiet; passing once arms the message again.
    /// </summary>
    private bool ValidateCollider(Collider c, Vector3 scale)
    {
        if (c.Validate(scale, out var problem))
        {
            c.Rejected = false;
            return true;
        }
        if (!c.Rejected)
            Diagnostics.Log.Error($"Physics: collider {c.GetType().Name} on '{c.NodePath}' rejected: {problem}.");
        c.Rejected = true;
        return false;
    }

    private void BuildStatic(Collider c)
    {
        c.ShapeDirty = false;
        var node = c.Node;
        var scale = node.LossyScale;
        // Stamp and scale are recorded before validation. The chain runs up to the root because a
        // static holder carries the full world pose.
        c.PoseStamp = ChainStamp(node, null);
        c.BuiltScale = scale;
        if (!ValidateCollider(c, scale)) return;
        if (c is TerrainCollider terrain)
        {
            BuildStaticTerrain(terrain, scale);
            return;
        }
        // The holder carries position and rotation, so only scale is baked into the shapes. That
        // lets SyncPoses move a static collider by its holder, while a new scale needs new shapes.
        if (!TryCreateShapes(c, new ShapeFrame(Quaternion.Identity, Vector3.Zero, scale))) return;
        if (c.Shapes.Count == 0) return;
        var holder = _world.CreateRigidBody();
        holder.Tag = c;
        holder.MotionType = MotionType.Static;
        holder.Position = node.Position.ToJ();
        holder.Orientation = node.Rotation.ToJ();
        holder.Friction = c.Friction;
        holder.Restitution = c.Bounciness;
        holder.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        c.StaticHolder = holder;
        foreach (var s in c.Shapes) _shapeOwners[s.ShapeId] = c;
        if (c.IsTrigger) _triggers.Add(c);
    }

    /// <summary>Builds the collider's shapes in <paramref name="frame"/>; a shape the engine refuses rejects the collider, logged.</summary>
    private static bool TryCreateShapes(Collider c, in ShapeFrame frame)
    {
        try
        {
            c.CreateShapes(frame, c.Shapes);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Diagnostics.Log.Error($"Physics: collider {c.GetType().Name} on '{c.NodePath}' rejected: {ex.Message}");
            // Drops shapes made before the failure, so no half-built collider reaches the world.
            c.Shapes.Clear();
            c.Rejected = true;
            return false;
        }
    }

    /// <summary>
    /// Works in two passes: frames about the node's origin give validity and mass, then shapes are
    /// created about the centre of mass that the first pass found.
    /// </summary>
    private void RebuildBody(RigidBody b)
    {
        b.ShapesDirty = false;
        b.ShapesMoved = false;
        var j = b.JBody!;
        // The old list is used to forget shape owners before it is emptied and refilled from
        // _colliders.
        foreach (var c in b.AttachedColliders)
        {
            ForgetShapes(c);
            c.Shapes.Clear();
            _triggers.Remove(c);
        }
        j.ClearShapes(MassInertiaUpdateMode.Preserve);
        b.AttachedColliders.Clear();
        foreach (var c in _colliders)
            if (c.AttachedRigidBody == b) b.AttachedColliders.Add(c);

        var node = b.Node;
        var bodyPos = node.Position;
        var bodyRot = node.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        foreach (var c in b.AttachedColliders)
        {
            c.ShapeDirty = false;
            var frame = FrameOf(c, bodyPos, invRot, Vector3.Zero);
            c.BuiltScale = frame.Scale;
            // The chain stops at the body's node, so moving the whole body leaves this stamp
            // unchanged and only movement against the body shows.
            c.PoseStamp = ChainStamp(c.Node, node);
            // The result is read later through Rejected, both in the mass computation and in the
            // loop that creates shapes.
            ValidateCollider(c, frame.Scale);
        }
        var com = ComputeMassProperties(b, bodyPos, invRot);

        // shapes, placed relative to the centre of mass (Jitter's body origin)
        float friction = 0f, bounce = 0f;
        var solid = 0;
        foreach (var c in b.AttachedColliders)
        {
            if (c.Rejected) continue;
            if (!TryCreateShapes(c, FrameOf(c, bodyPos, invRot, com))) continue;
            foreach (var s in c.Shapes)
            {
                j.AddShape(s, MassInertiaUpdateMode.Preserve);
                _shapeOwners[s.ShapeId] = c;
            }
            if (c.IsTrigger)
            {
                _triggers.Add(c);
            }
            else
            {
                friction += c.Friction;
                bounce += c.Bounciness;
                solid++;
            }
        }
        // The body takes the plain average of its solid colliders: frictions 0.4 and 0.8 give 0.6.
        // With triggers only, it keeps the values it had.
        if (solid > 0)
        {
            j.Friction = friction / solid;
            j.Restitution = Math.Clamp(bounce / solid, 0f, 1f);
        }
        ApplyMassToJitter(b);
        j.Orientation = bodyRot.ToJ();
        // With the node at (10, 0, 0), no rotation and a centre of mass at (0, 1, 0), Jitter's
        // position is (10, 1, 0). WriteBack subtracts AppliedCenterOfMass again, so the two must
        // always change together.
        j.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        b.AppliedCenterOfMass = com;
        b.PoseStamp = ChainStamp(node, null);
    }

    /// <summary>
    /// Centre of mass and inertia of a body from its valid solid colliders (uniform density, scaled to the body's
    /// mass), stored on the body; returns the centre of mass in the node's frame.
    /// </summary>
    private static Vector3 ComputeMassProperties(RigidBody b, Vector3 bodyPos, Quaternion invRot)
    {
        var count = b.AttachedColliders.Count;
        Span<MassProperties> parts = count <= 64 ? stackalloc MassProperties[count] : new MassProperties[count];
        var total = new MassProperties();
        var centroidSum = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            var c = b.AttachedColliders[i];
            if (c.Rejected || c.IsTrigger || !c.HasVolume) continue;
            parts[i] = c.ComputeMass(FrameOf(c, bodyPos, invRot, Vector3.Zero));
            total.Volume += parts[i].Volume;
            // Weights centroids by volume: volumes 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3.
            centroidSum += parts[i].Centroid * parts[i].Volume;
        }
        // A custom centre replaces the computed one, yet the inertia below is still taken about
        // it. Without volume the node's origin serves.
        var com = b.HasCustomCenterOfMass
            ? b.CenterOfMassRaw
            : total.Volume > 0f ? centroidSum / total.Volume : Vector3.Zero;
        if (!b.HasCustomCenterOfMass) b.SetComputedCenterOfMass(com);

        Matrix4x4 inertia;
        if (total.Volume > 0f)
        {
            // Needs a second pass, because parts can be shifted only once the common centre is
            // known.
            for (var i = 0; i < count; i++)
                if (parts[i].Volume > 0f) parts[i].AddShiftedTo(com, ref total);
            // The uniform density: mass 8 over volume 4 scales each term by 2.
            var k = b.Mass / total.Volume;
            inertia = new Matrix4x4(
                total.Ixx * k, total.Ixy * k, total.Ixz * k, 0,
                total.Ixy * k, total.Iyy * k, total.Iyz * k, 0,
                total.Ixz * k, total.Iyz * k, total.Izz * k, 0,
                0, 0, 0, 1);
        }
        else
        {
            // With no volume to measure, each axis gets a sixth of the mass, the same start
            // AddBody uses; mass 12 gives 2.
            inertia = Matrix4x4.CreateScale(b.Mass / 6f);
        }
        var (principal, axes) = SymmetricEigen.Decompose(inertia);
        b.SetInertia(inertia, principal, axes);
        return com;
    }

    private static void ApplyMassToJitter(RigidBody b)
    {
        var j = b.JBody!;
        try
        {
            j.SetMassInertia(RigidBody.ToJitter(b.InertiaTensorMatrixRaw), b.Mass, false);
        }
        catch (ArgumentException)
        {
            // Replaces only the tensor Jitter refused; the mass is passed unchanged and the
            // inertia stored on the body stays as computed.
            j.SetMassInertia(RigidBody.ToJitter(Matrix4x4.CreateScale(b.Mass / 6f)), b.Mass, false);
        }
    }

    /// <summary>
    /// Colliders of a body moved against it (a turning part, a retracting leg): their shapes are placed anew and the
    /// mass properties recomputed, without rebuilding anything or disturbing the body's contacts.
    /// </summary>
    private void RefreshBodyInPlace(RigidBody b)
    {
        b.ShapesMoved = false;
        var j = b.JBody!;
        var node = b.Node;
        var bodyPos = node.Position;
        var bodyRot = node.Rotation;
        var invRot = Quaternion.Inverse(bodyRot);
        var com = ComputeMassProperties(b, bodyPos, invRot);
        // Goes through all colliders, not just the moved one, since a shifted centre of mass
        // changes every offset measured from it.
        foreach (var c in b.AttachedColliders)
        {
            if (c.Shapes.Count != 1 || c.Shapes[0] is not ColliderShape shape) continue;
            c.PlaceShape(FrameOf(c, bodyPos, invRot, com), shape);
        }
        ApplyMassToJitter(b);
        // Shape offsets have just moved opposite to the centre, so the body origin must move with
        // it to keep the shapes in place in the world.
        if (com != b.AppliedCenterOfMass)
        {
            // written straight into the body's state: the public setter would drop the body's contacts
            j.Data.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
            b.AppliedCenterOfMass = com;
        }
    }

    /// <summary>The collider node's place in the body frame, relative to <paramref name="com"/>.</summary>
    private static ShapeFrame FrameOf(Collider c, Vector3 bodyPos, Quaternion invBodyRot, Vector3 com)
    {
        var n = c.Node;
        var relRot = Quaternion.Normalize(invBodyRot * n.Rotation);
        // For a body at (10, 0, 0) turned 90° about Y, a node at (10, 0, -2) lies at (2, 0, 0) in
        // the body frame; a centre of mass at (0.5, 0, 0) leaves (1.5, 0, 0).
        var relPos = Vector3.Transform(n.Position - bodyPos, invBodyRot) - com;
        return new ShapeFrame(relRot, relPos, n.LossyScale);
    }

    /// <summary>A stamp of the pose versions from a node up to (not including) <paramref name="stop"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long ChainStamp(Node node, Node? stop)
    {
        unchecked
        {
            // A collider on the body's own node meets the stop at once and keeps the stamp 17.
            // Instance ids are mixed in so that reparenting shows as well as moving; overflow
            // simply wraps.
            long s = 17;
            for (var n = node; n != null && n != stop; n = n.Parent)
                s = s * 1_000_003L + n.PoseVersion * 7919L + n.InstanceId;
            return s;
        }
    }

    /// <summary>A collider's node (or an ancestor) was moved by code: its shapes are checked before the next step or query.</summary>
    internal void OnColliderMoved(Collider c)
    {
        if (c.AttachedRigidBody is { } body)
        {
            // Both flags are needed: SyncPoses looks at a body's colliders only if the body itself
            // is flagged.
            c.MovedSinceSync = true;
            body.MovedSinceSync = true;
        }
        else if (c.StaticHolder != null && !c.QueuedAsMovedStatic)
        {
            c.QueuedAsMovedStatic = true;
            _movedStatics.Add(c);
        }
    }

    /// <summary>
    /// Follows what code moved since the last look: bodies teleport, colliders moved against their body are placed
    /// anew, static colliders follow their nodes. Only what was reported moved is looked at, so scenery at rest costs
    /// nothing however much of it there is.
    /// </summary>
    private void SyncPoses()
    {
        foreach (var b in _bodies)
        {
            if (!b.MovedSinceSync) continue;
            b.MovedSinceSync = false;
            var j = b.JBody;
            if (j == null) continue;
            var node = b.Node;
            var stamp = ChainStamp(node, null);
            if (stamp != b.PoseStamp)
            {
                b.PoseStamp = stamp;
                var rot = node.Rotation;
                j.Orientation = rot.ToJ();
                j.Position = (node.Position + Vector3.Transform(b.AppliedCenterOfMass, rot)).ToJ();
            }
            foreach (var c in b.AttachedColliders)
            {
                if (!c.MovedSinceSync) continue;
                c.MovedSinceSync = false;
                var cs = ChainStamp(c.Node, node);
                if (cs == c.PoseStamp) continue;
                c.PoseStamp = cs;
                // Scale is baked into shapes and a reparented collider may belong to another body,
                // so these cases go to a rebuild instead of an in-place shift.
                if (c.Node.LossyScale != c.BuiltScale || !c.CanPlaceInPlace || FindBody(c) != b)
                {
                    c.ShapeDirty = true;
                    b.ShapesDirty = true;
                    _structureDirty = true;
                }
                else
                {
                    b.ShapesMoved = true;
                }
            }
            // Skipped when a rebuild is due, as RebuildBody places the shapes and computes the
            // mass itself.
            if (b.ShapesMoved && !b.ShapesDirty) RefreshBodyInPlace(b);
        }
        for (var i = 0; i < _movedStatics.Count; i++)
        {
            var c = _movedStatics[i];
            c.QueuedAsMovedStatic = false;
            var h = c.StaticHolder;
            // The collider may have been removed or rebuilt under a body since it was queued.
            if (h == null || c.World != this) continue;
            var stamp = ChainStamp(c.Node, null);
            if (stamp == c.PoseStamp) continue;
            c.PoseStamp = stamp;
            if (c.Node.LossyScale != c.BuiltScale || FindBody(c) != null)
            {
                // Once detached, the collider has no owner and no holder, so ShapeDirty is what
                // makes RebuildStructure build it again if it stays static.
                c.ShapeDirty = true;
                _structureDirty = true;
                DetachCollider(c);
                continue;
            }
            h.Position = c.Node.Position.ToJ();
            h.Orientation = c.Node.Rotation.ToJ();
        }
        _movedStatics.Clear();
    }
}
