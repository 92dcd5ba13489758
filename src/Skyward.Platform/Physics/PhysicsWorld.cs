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

/// <summary>
/// The physics of one engine, on Jitter2. Each fixed step, after every FixedUpdate: bodies whose nodes were moved by
/// code are teleported, wheels push their bodies, gathered forces and drag are applied, Jitter steps once
/// (single-threaded, in a repeatable order), poses are written back to the nodes, overstrained joints break, and
/// trigger and collision callbacks are dispatched. Queries (ray casts, overlaps) see the world as it is now.
/// </summary>
public sealed class PhysicsWorld : EngineModule
{
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<FixedJoint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly uint[] _layerMatrix = new uint[LayerMask.LayerCount];
    private readonly List<IDynamicTreeProxy> _queryHits = new();
    private readonly List<Collider> _overlapScratch = new();
    private readonly List<PhysicsEvent> _events = new();
    private readonly Dictionary<long, TriggerPair> _triggerPairs = new();
    private readonly Dictionary<long, ContactPair> _contactPairs = new();
    private readonly Stack<TriggerPair> _freeTriggerPairs = new();
    private readonly Stack<ContactPair> _freeContactPairs = new();
    private readonly List<long> _staleKeys = new();
    private readonly List<object> _recycle = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _structureDirty;
    private int _stepStamp;
    private int _nextColliderId = 1;
    private int _nextBodyIndex;
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    // the current query's filter, read by the cached ray filter delegates
    private int _queryMask;
    private bool _queryTriggers;
    private JBody? _queryIgnore;

    public PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = 2,
            SolveMode = SolveMode.Deterministic,
            // gravity is applied with the other accelerations before each step (see ApplyPendingAndDrag)
            Gravity = JVector.Zero,
        };
        _world.BroadPhaseFilter = new LayerCollisionFilter(this);
        _world.PostSubStep += OnPostSubStep;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>Runs before other modules so their fixed work sees this step's poses.</summary>
    public override int Priority => -100;

    internal World JitterWorld => _world;

    /// <summary>The physics module of the engine a component lives in.</summary>
    internal static PhysicsWorld Of(Component component) => (component.Owner ?? Engine.Current).GetModule<PhysicsWorld>();

    /// <summary>Gravity of the world (m/s²).</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Diagnostics.Log.Error($"Physics: gravity {value} rejected (not finite).");
                return;
            }
            _gravity = value;
        }
    }

    /// <summary>Whether queries without an explicit choice report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public IReadOnlyList<RigidBody> Bodies => _bodies;
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ------------------------------------------------------------------ layers

    /// <summary>Makes two layers pass through each other (or meet again).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= LayerMask.LayerCount || (uint)layerB >= LayerMask.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        if (ignore)
        {
            _layerMatrix[layerA] &= ~(1u << layerB);
            _layerMatrix[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerMatrix[layerA] |= 1u << layerB;
            _layerMatrix[layerB] |= 1u << layerA;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    /// <summary>The layers a collider on <paramref name="layer"/> meets, as a mask.</summary>
    internal uint LayerMaskFor(int layer) => (uint)layer < LayerMask.LayerCount ? _layerMatrix[layer] : 0u;

    internal bool LayersCollide(int a, int b) =>
        (uint)a < LayerMask.LayerCount && (uint)b < LayerMask.LayerCount && (_layerMatrix[a] & (1u << b)) != 0;

    // ------------------------------------------------------------------ registration

    internal void AddBody(RigidBody body)
    {
        var j = _world.CreateRigidBody();
        j.Tag = body;
        j.Damping = (0f, 0f);
        j.AffectedByGravity = false;
        j.Friction = 0.6f;
        j.EnableCcd = body.CollisionDetectionMode == CollisionDetectionMode.Continuous;
        var node = body.Node;
        j.Orientation = node.Rotation.ToJ();
        j.Position = node.Position.ToJ();
        j.SetMassInertia(RigidBody.ToJitter(Matrix4x4.CreateScale(body.Mass / 6f)), body.Mass, false);
        body.JBody = j;
        body.World = this;
        body.RegistrationIndex = _nextBodyIndex++;
        body.PoseStamp = ChainStamp(node, null);
        body.ShapesDirty = true;
        _bodies.Add(body);
        ApplyMotionType(body);
        ApplySleep(body);
        if (!body.IsKinematic)
        {
            j.Velocity = body.InitialVelocity.ToJ();
            j.AngularVelocity = body.InitialAngularVelocity.ToJ();
        }
        // colliders below may now belong to this body instead of being static or on an outer body
        _structureDirty = true;
    }

    internal void RemoveBody(RigidBody body)
    {
        if (body.JBody != null)
        {
            body.StoreVelocities(body.JBody.Velocity.ToN(), body.JBody.AngularVelocity.ToN());
            foreach (var c in body.AttachedColliders) ForgetShapes(c);
            foreach (var joint in _joints)
                if (joint.Touches(body)) joint.Release();
            _world.Remove(body.JBody);
        }
        foreach (var c in body.AttachedColliders)
        {
            c.AttachedRigidBody = null;
            c.Shapes.Clear();
            c.ShapeDirty = true;
        }
        body.AttachedColliders.Clear();
        body.JBody = null;
        body.World = null;
        _bodies.Remove(body);
        _structureDirty = true;
    }

    internal void AddCollider(Collider collider)
    {
        collider.World = this;
        collider.Id = _nextColliderId++;
        collider.ShapeDirty = true;
        _colliders.Add(collider);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.AttachedRigidBody != null) collider.AttachedRigidBody.ShapesDirty = true;
        DetachCollider(collider);
        collider.AttachedRigidBody = null;
        collider.World = null;
        _colliders.Remove(collider);
        _triggers.Remove(collider);
        DropPairsOf(collider);
        _structureDirty = true;
    }

    internal void MarkColliderChanged(Collider collider)
    {
        collider.ShapeDirty = true;
        _structureDirty = true;
    }

    internal void MarkBodyDirty(RigidBody body)
    {
        body.ShapesDirty = true;
        _structureDirty = true;
    }

    internal void AddWheel(WheelCollider wheel) => _wheels.Add(wheel);
    internal void RemoveWheel(WheelCollider wheel) => _wheels.Remove(wheel);
    internal void AddJoint(FixedJoint joint) => _joints.Add(joint);
    internal void RemoveJoint(FixedJoint joint) => _joints.Remove(joint);

    // ------------------------------------------------------------------ body settings

    internal void ApplyMotionType(RigidBody body)
    {
        var j = body.JBody;
        if (j == null) return;
        if (body.IsKinematic)
        {
            j.MotionType = MotionType.Kinematic;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            j.MotionType = MotionType.Dynamic;
            j.SetActivationState(true);
        }
        body.PendingVelocity = Vector3.Zero;
        body.PendingAngularVelocity = Vector3.Zero;
    }

    internal void ApplySleep(RigidBody body)
    {
        if (body.JBody == null) return;
        body.JBody.DeactivationTime = body.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        if (!body.CanSleep) body.JBody.SetActivationState(true);
    }

    internal void ApplyMass(RigidBody body) => MarkBodyDirty(body);

    internal void ApplyCenterOfMass(RigidBody body) => MarkBodyDirty(body);

    // ------------------------------------------------------------------ structure

    /// <summary>Brings shapes and poses up to date with the scene: called before each step and each query.</summary>
    internal void EnsureStructure()
    {
        if (_structureDirty) RebuildStructure();
    }

    internal void EnsureReady()
    {
        if (_structureDirty) RebuildStructure();
        SyncPoses();
        if (_structureDirty) RebuildStructure();
    }

    private void RebuildStructure()
    {
        _structureDirty = false;
        foreach (var c in _colliders)
        {
            var body = FindBody(c);
            if (body != c.AttachedRigidBody || (c.ShapeDirty && body == null) || (c.StaticHolder != null && body != null))
            {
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
        foreach (var b in _bodies)
            if (b.ShapesDirty) RebuildBody(b);
        _terrains.Clear();
        foreach (var c in _colliders)
            if (c is TerrainCollider t && t.Shapes.Count > 0) _terrains.Add(t);
    }

    /// <summary>The nearest enabled body on the collider's node or its ancestors.</summary>
    private RigidBody? FindBody(Collider c) => FindBodyFrom(c.Node);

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

    private void DetachCollider(Collider c)
    {
        ForgetShapes(c);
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
        c.PoseStamp = ChainStamp(node, null);
        c.BuiltScale = scale;
        if (!ValidateCollider(c, scale)) return;
        var frame = new ShapeFrame(Quaternion.Identity, Vector3.Zero, scale);
        try
        {
            c.CreateShapes(frame, c.Shapes);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Diagnostics.Log.Error($"Physics: collider {c.GetType().Name} on '{c.NodePath}' rejected: {ex.Message}");
            c.Shapes.Clear();
            c.Rejected = true;
            return;
        }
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

    private void RebuildBody(RigidBody b)
    {
        b.ShapesDirty = false;
        b.ShapesMoved = false;
        var j = b.JBody!;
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
            c.PoseStamp = ChainStamp(c.Node, node);
            ValidateCollider(c, frame.Scale);
        }
        var com = ComputeMassProperties(b, bodyPos, invRot);

        // shapes, placed relative to the centre of mass (Jitter's body origin)
        float friction = 0f, bounce = 0f;
        var solid = 0;
        foreach (var c in b.AttachedColliders)
        {
            if (c.Rejected) continue;
            var frame = FrameOf(c, bodyPos, invRot, com);
            try
            {
                c.CreateShapes(frame, c.Shapes);
            }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
            {
                Diagnostics.Log.Error($"Physics: collider {c.GetType().Name} on '{c.NodePath}' rejected: {ex.Message}");
                c.Shapes.Clear();
                c.Rejected = true;
                continue;
            }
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
        if (solid > 0)
        {
            j.Friction = friction / solid;
            j.Restitution = Math.Clamp(bounce / solid, 0f, 1f);
        }
        ApplyMassToJitter(b);
        j.Orientation = bodyRot.ToJ();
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
            centroidSum += parts[i].Centroid * parts[i].Volume;
        }
        var com = b.HasCustomCenterOfMass
            ? b.CenterOfMassRaw
            : total.Volume > 0f ? centroidSum / total.Volume : Vector3.Zero;
        if (!b.HasCustomCenterOfMass) b.SetComputedCenterOfMass(com);

        Matrix4x4 inertia;
        if (total.Volume > 0f)
        {
            for (var i = 0; i < count; i++)
                if (parts[i].Volume > 0f) parts[i].AddShiftedTo(com, ref total);
            var k = b.Mass / total.Volume;
            inertia = new Matrix4x4(
                total.Ixx * k, total.Ixy * k, total.Ixz * k, 0,
                total.Ixy * k, total.Iyy * k, total.Iyz * k, 0,
                total.Ixz * k, total.Iyz * k, total.Izz * k, 0,
                0, 0, 0, 1);
        }
        else
        {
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
        foreach (var c in b.AttachedColliders)
        {
            if (c.Shapes.Count != 1 || c.Shapes[0] is not ColliderShape shape) continue;
            c.PlaceShape(FrameOf(c, bodyPos, invRot, com), shape);
        }
        ApplyMassToJitter(b);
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
        var relPos = Vector3.Transform(n.Position - bodyPos, invBodyRot) - com;
        return new ShapeFrame(relRot, relPos, n.LossyScale);
    }

    /// <summary>A stamp of the pose versions from a node up to (not including) <paramref name="stop"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static long ChainStamp(Node node, Node? stop)
    {
        unchecked
        {
            long s = 17;
            for (var n = node; n != null && n != stop; n = n.Parent)
                s = s * 1_000_003L + n.PoseVersion * 7919L + n.InstanceId;
            return s;
        }
    }

    private void SyncPoses()
    {
        foreach (var b in _bodies)
        {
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
                var cs = ChainStamp(c.Node, node);
                if (cs == c.PoseStamp) continue;
                c.PoseStamp = cs;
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
            if (b.ShapesMoved && !b.ShapesDirty) RefreshBodyInPlace(b);
        }
        foreach (var c in _colliders)
        {
            var h = c.StaticHolder;
            if (h == null) continue;
            var stamp = ChainStamp(c.Node, null);
            if (stamp == c.PoseStamp) continue;
            c.PoseStamp = stamp;
            if (c.Node.LossyScale != c.BuiltScale || FindBody(c) != null)
            {
                c.ShapeDirty = true;
                _structureDirty = true;
                DetachCollider(c);
                continue;
            }
            h.Position = c.Node.Position.ToJ();
            h.Orientation = c.Node.Rotation.ToJ();
        }
    }

    // ------------------------------------------------------------------ the step

    public override void FixedStep(float deltaTime)
    {
        if (deltaTime <= 0f || !float.IsFinite(deltaTime)) return;
        EnsureReady();

        foreach (var joint in _joints) joint.PrepareStep(this);

        ResolveWheels();
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].Simulate(this, deltaTime);

        var gravityStep = _gravity * deltaTime;
        foreach (var b in _bodies) ApplyPendingAndDrag(b, deltaTime, gravityStep);

        _world.Step(deltaTime, false);
        _stepStamp++;

        foreach (var b in _bodies) WriteBack(b);

        for (var i = _joints.Count - 1; i >= 0; i--)
            if (i < _joints.Count) _joints[i].CheckBreak(deltaTime);

        for (var i = 0; i < _wheels.Count; i++) _wheels[i].AfterStep(deltaTime);

        DetectTriggers();
        DetectContacts();
        Dispatch();
    }

    private void OnPostSubStep(TimeStep step)
    {
        for (var i = 0; i < _joints.Count; i++) _joints[i].AccumulateSubstep();
    }

    private void ResolveWheels()
    {
        foreach (var w in _wheels) w.Body = FindBodyFrom(w.Node);
        foreach (var w in _wheels)
        {
            var count = 0;
            foreach (var o in _wheels)
                if (o.Body == w.Body) count++;
            w.WheelsOnBody = count;
        }
    }

    private static void ApplyPendingAndDrag(RigidBody b, float dt, Vector3 gravityStep)
    {
        var j = b.JBody;
        if (j == null) return;
        if (b.IsKinematic)
        {
            b.PendingVelocity = Vector3.Zero;
            b.PendingAngularVelocity = Vector3.Zero;
            var kv = Vector3.Zero;
            var kw = Vector3.Zero;
            if (b.HasMoveTarget)
            {
                // travel to the target within the step, so contacts see a moving body
                var target = b.MoveTargetPosition + Vector3.Transform(b.AppliedCenterOfMass, b.MoveTargetRotation);
                kv = (target - j.Position.ToN()) / dt;
                var delta = Quaternion.Normalize(b.MoveTargetRotation * Quaternion.Inverse(j.Orientation.ToN()));
                if (delta.W < 0f) delta = -delta;
                var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                if (sinHalf > 1e-6f)
                {
                    var angle = 2f * MathF.Atan2(sinHalf, delta.W);
                    kw = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
                }
                if (!JitterConvert.IsFinite(kv) || !JitterConvert.IsFinite(kw))
                {
                    kv = Vector3.Zero;
                    kw = Vector3.Zero;
                }
            }
            j.Velocity = kv.ToJ();
            j.AngularVelocity = kw.ToJ();
            b.PreStepVelocity = kv;
            b.PreStepAngularVelocity = kw;
            return;
        }
        var pushed = b.PendingVelocity != Vector3.Zero || b.PendingAngularVelocity != Vector3.Zero;
        if (!pushed && !j.IsActive)
        {
            // asleep and left alone: it stays asleep, as Jitter keeps it
            b.PreStepVelocity = Vector3.Zero;
            b.PreStepAngularVelocity = Vector3.Zero;
            return;
        }
        var v = j.Velocity.ToN() + b.PendingVelocity;
        if (b.UseGravity) v += gravityStep;
        var w = j.AngularVelocity.ToN() + b.PendingAngularVelocity;
        b.PendingVelocity = Vector3.Zero;
        b.PendingAngularVelocity = Vector3.Zero;
        v *= DragFactor(b.Drag, dt);
        w *= DragFactor(b.AngularDrag, dt);
        var wl = w.Length();
        if (wl > b.MaxAngularVelocity && wl > 0f) w *= b.MaxAngularVelocity / wl;
        if (!JitterConvert.IsFinite(v) || !JitterConvert.IsFinite(w))
        {
            Diagnostics.Log.Error($"Physics: non-finite motion on '{b.NodePath}' stopped.");
            v = Vector3.Zero;
            w = Vector3.Zero;
        }
        if (pushed)
        {
            // the public setters wake the body (and its island) when something pushed it
            j.Velocity = v.ToJ();
            j.AngularVelocity = w.ToJ();
        }
        else
        {
            // gravity and drag alone must not keep a resting body from falling asleep
            j.Data.Velocity = v.ToJ();
            j.Data.AngularVelocity = w.ToJ();
        }
        b.PreStepVelocity = v;
        b.PreStepAngularVelocity = w;
    }

    /// <summary>Velocity kept after one step of drag: 1 / (1 + drag·dt); 0 for infinite drag.</summary>
    private static float DragFactor(float drag, float dt)
    {
        if (drag <= 0f) return 1f;
        if (float.IsPositiveInfinity(drag)) return 0f;
        return 1f / (1f + drag * dt);
    }

    private void WriteBack(RigidBody b)
    {
        var j = b.JBody;
        if (j == null) return;
        if (b.IsKinematic)
        {
            if (!b.HasMoveTarget) return;
            // land exactly on the target and stop there
            b.HasMoveTarget = false;
            var tr = b.MoveTargetRotation;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            j.Data.Orientation = tr.ToJ();
            j.Data.Position = (b.MoveTargetPosition + Vector3.Transform(b.AppliedCenterOfMass, tr)).ToJ();
            b.Node.SetWorldPoseFromSimulation(b.MoveTargetPosition, tr);
            return;
        }
        var pos = j.Position.ToN();
        var rot = j.Orientation.ToN();
        if (!JitterConvert.IsFinite(pos) || !JitterConvert.IsFinite(rot))
        {
            Diagnostics.Log.Error($"Physics: '{b.NodePath}' left the finite world; put back where its node is.");
            var r = b.Node.Rotation;
            j.Orientation = r.ToJ();
            j.Position = (b.Node.Position + Vector3.Transform(b.AppliedCenterOfMass, r)).ToJ();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        rot = Quaternion.Normalize(rot);
        b.Node.SetWorldPoseFromSimulation(pos - Vector3.Transform(b.AppliedCenterOfMass, rot), rot);
    }

    // ------------------------------------------------------------------ triggers and contacts

    private void DetectTriggers()
    {
        var stamp = _stepStamp;
        foreach (var t in _triggers)
        {
            var th = t.Holder;
            if (th == null) continue;
            foreach (var ts in t.Shapes)
            {
                if (ts is not ColliderShape) continue;
                _queryHits.Clear();
                var box = ts.WorldBoundingBox;
                _world.DynamicTree.Query(_queryHits, box);
                foreach (var proxy in _queryHits)
                {
                    if (proxy is not RigidBodyShape os || proxy is not IColliderShape oc) continue;
                    var other = oc.Owner;
                    if (other == t || os.RigidBody == th) continue;
                    if (t.AttachedRigidBody == null && other.AttachedRigidBody == null && !IsMover(other) && !IsMover(t)) continue;
                    if (!LayersCollide(t.Node.Layer, other.Node.Layer)) continue;
                    var key = PairKey(t, other);
                    if (_triggerPairs.TryGetValue(key, out var existing) && existing.Stamp == stamp) continue;
                    if (!ShapesOverlap(ts, os)) continue;
                    if (existing != null)
                    {
                        existing.Stamp = stamp;
                        _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerStay, existing.A, existing.B, null, null));
                    }
                    else
                    {
                        var pair = _freeTriggerPairs.Count > 0 ? _freeTriggerPairs.Pop() : new TriggerPair();
                        pair.A = t;
                        pair.B = other;
                        pair.Stamp = stamp;
                        _triggerPairs[key] = pair;
                        _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, t, other, null, null));
                    }
                }
            }
        }
        _staleKeys.Clear();
        foreach (var (key, pair) in _triggerPairs)
        {
            if (pair.Stamp == stamp) continue;
            _staleKeys.Add(key);
            _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B, null, null));
        }
        foreach (var key in _staleKeys)
        {
            _freeTriggerPairs.Push(_triggerPairs[key]);
            _triggerPairs.Remove(key);
        }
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

    private static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void DetectContacts()
    {
        var stamp = _stepStamp;
        // sleeping pairs (inactive contacts) still touch: they keep staying rather than exiting
        var contacts = _world.RawData.Contacts;
        for (var i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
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
            FillCollision(pair.ForA, pair.ForB, ref cd, c1, c2, h1, h2);
            var kind = isNew ? PhysicsEventKind.CollisionEnter : PhysicsEventKind.CollisionStay;
            _events.Add(new PhysicsEvent(kind, c1, c2, pair.ForA, pair.ForB));
        }
        _staleKeys.Clear();
        foreach (var (key, pair) in _contactPairs)
        {
            if (pair.Stamp == stamp) continue;
            _staleKeys.Add(key);
            pair.ForA.ContactCount = 0;
            pair.ForB.ContactCount = 0;
            _events.Add(new PhysicsEvent(PhysicsEventKind.CollisionExit, pair.A, pair.B, pair.ForA, pair.ForB));
        }
        foreach (var key in _staleKeys)
        {
            _recycle.Add(_contactPairs[key]);
            _contactPairs.Remove(key);
        }
    }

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
            var p1 = pa + c.RelativePosition1.ToN();
            var p2 = pb + c.RelativePosition2.ToN();
            // Jitter's normal runs from body 1 to body 2: each side's normal points from the other towards it
            var n = -c.Normal.ToN();
            var separation = -MathF.Abs(Vector3.Dot(p1 - p2, n));
            var p = (p1 + p2) * 0.5f;
            forA.SetContact(count, new ContactPoint(p, n, separation, a, b));
            forB.SetContact(count, new ContactPoint(p, -n, separation, b, a));
            impulse += n * c.Impulse;
            point += p;
            count++;
        }
        forA.ContactCount = count;
        forB.ContactCount = count;
        forA.Impulse = impulse;
        forB.Impulse = -impulse;
        if (count > 0) point /= count;
        // approach speed as it was before the solver stopped it
        var va = ApproachVelocity(a, point);
        var vb = ApproachVelocity(b, point);
        forA.RelativeVelocity = vb - va;
        forB.RelativeVelocity = va - vb;
    }

    /// <summary>
    /// The contact slots that count as touching: those valid now, and those the solver pushed with in the step even
    /// if they broke right after (a fast body stopped by a predicted contact before it overlapped).
    /// </summary>
    private static uint TouchingSlots(ref ContactData cd)
    {
        var mask = cd.UsageMask;
        var slots = mask & ContactData.MaskContactAll;
        var solved = (mask >> 4) & ContactData.MaskContactAll & ~slots;
        for (var k = 0; k < 4 && solved != 0; k++)
            if ((solved & (1u << k)) != 0 && ContactAt(ref cd, k).Impulse > 1e-6f) slots |= 1u << k;
        return slots;
    }

    private static Vector3 ApproachVelocity(Collider c, Vector3 point)
    {
        var b = c.AttachedRigidBody;
        if (b?.JBody == null) return Vector3.Zero;
        return b.PreStepVelocity + Vector3.Cross(b.PreStepAngularVelocity, point - b.JBody.Position.ToN());
    }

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
                    SendTrigger(e.Kind, e.A, e.B);
                    SendTrigger(e.Kind, e.B, e.A);
                    break;
                default:
                    SendCollision(e.Kind, e.A, e.ForA!);
                    SendCollision(e.Kind, e.B, e.ForB!);
                    break;
            }
        }
        _events.Clear();
        foreach (var o in _recycle)
            if (o is ContactPair cp) _freeContactPairs.Push(cp);
        _recycle.Clear();
    }

    private void SendTrigger(PhysicsEventKind kind, Collider receiver, Collider other)
    {
        if (receiver.IsDestroyed || receiver.Node == null) return;
        var node = receiver.Node;
        SendTriggerToNode(kind, node, other);
        var bodyNode = receiver.AttachedRigidBody?.Node;
        if (bodyNode != null && bodyNode != node) SendTriggerToNode(kind, bodyNode, other);
    }

    private void SendTriggerToNode(PhysicsEventKind kind, Node node, Collider other)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: c.OnTriggerStay(other); break;
                    default: c.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, c);
            }
        }
    }

    private void SendCollision(PhysicsEventKind kind, Collider receiver, Collision record)
    {
        if (receiver.IsDestroyed || receiver.Node == null) return;
        var node = receiver.Node;
        SendCollisionToNode(kind, node, record);
        var bodyNode = receiver.AttachedRigidBody?.Node;
        if (bodyNode != null && bodyNode != node) SendCollisionToNode(kind, bodyNode, record);
    }

    private void SendCollisionToNode(PhysicsEventKind kind, Node node, Collision record)
    {
        var comps = node.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.CollisionEnter: c.OnCollisionEnter(record); break;
                    case PhysicsEventKind.CollisionStay: c.OnCollisionStay(record); break;
                    default: c.OnCollisionExit(record); break;
                }
            }
            catch (Exception ex)
            {
                Engine.Log.Exception(ex, c);
            }
        }
    }

    // ------------------------------------------------------------------ queries

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape s) return false;
        var c = s.Owner;
        if (c is TerrainCollider) return false; // height fields answer rays exactly themselves
        if (!LayerMask.Contains(_queryMask, c.Node.Layer)) return false;
        if (c.IsTrigger && !_queryTriggers) return false;
        if (_queryIgnore != null && proxy is RigidBodyShape rs && rs.RigidBody == _queryIgnore) return false;
        return true;
    }

    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;

    private bool ResolveTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>The nearest hit along a ray within <paramref name="maxDistance"/>, on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastExcluding(origin, direction, out hit, maxDistance, layerMask, ResolveTriggers(triggers), null);

    internal bool RaycastExcluding(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        bool hitTriggers, JBody? ignore)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return false;
        EnsureReady();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = ignore;
        var found = _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayPost,
            out var proxy, out var normal, out var lambda);
        _queryIgnore = null;
        var any = false;
        if (found && proxy is IColliderShape owner)
        {
            var n = normal.ToN();
            var nl = n.Length();
            hit.Collider = owner.Owner;
            hit.Distance = lambda;
            hit.Point = origin + direction * lambda;
            hit.Normal = nl > 1e-12f ? n / nl : -direction;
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

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        var len = direction.Length();
        if (len < 1e-20f) return false;
        direction /= len;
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
        var n = Math.Min(results.Length, _scratchHits.Count);
        for (var i = 0; i < n; i++) results[i] = _scratchHits[i];
        return n;
    }

    private readonly List<RaycastHit> _scratchHits = new();
    private static readonly Comparison<RaycastHit> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private void CollectRayHits(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> into)
    {
        if (!PrepareRay(origin, ref direction, ref maxDistance)) return;
        EnsureReady();
        _queryHits.Clear();
        var o = origin.ToJ();
        var d = direction.ToJ();
        _world.DynamicTree.Query(_queryHits, o, d);
        var start = into.Count;
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owner) continue;
            var c = owner.Owner;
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
            if (!LayerMask.Contains(layerMask, t.Node.Layer) || (t.IsTrigger && !hitTriggers)) continue;
            if (t.RaycastField(origin, direction, maxDistance, out var td, out var tn) && td > 0f)
                into.Add(new RaycastHit { Collider = t, Distance = td, Point = origin + direction * td, Normal = tn });
        }
        if (into.Count - start > 1) into.Sort(start, into.Count - start, Comparer<RaycastHit>.Create(s_byDistance));
    }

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
        _overlapScratch.Clear();
        return result;
    }

    /// <summary>Colliders that overlap a ball, into a caller's array; returns how many were written.</summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        _overlapScratch.Clear();
        CollectSphereOverlaps(center, radius, layerMask, ResolveTriggers(triggers), _overlapScratch);
        var n = Math.Min(results.Length, _overlapScratch.Count);
        for (var i = 0; i < n; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return n;
    }

    private void CollectSphereOverlaps(Vector3 center, float radius, int layerMask, bool hitTriggers, List<Collider> into)
    {
        if (!JitterConvert.IsFinite(center) || !float.IsFinite(radius) || radius <= 0f) return;
        EnsureReady();
        _queryHits.Clear();
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        _world.DynamicTree.Query(_queryHits, box);
        var sphere = new SphereSupport(radius);
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owner) continue;
            var c = owner.Owner;
            if (into.Contains(c)) continue;
            if (!LayerMask.Contains(layerMask, c.Node.Layer) || (c.IsTrigger && !hitTriggers)) continue;
            var body = shape.RigidBody;
            var ori = body.Orientation;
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
        if (len < 1e-9f) return false;
        EnsureReady();
        var dir = displacement / len;
        var capsule = new CapsuleShape(radius, halfLength * 2f > 1e-5f ? halfLength * 2f : 1e-5f);
        var ori = JQuaternion.Identity;
        var pos = center.ToJ();
        var sweep = dir.ToJ();
        // gather candidates from the box the sweep passes through
        var min = Vector3.Min(center, center + displacement) - new Vector3(radius + halfLength + 0.1f);
        var max = Vector3.Max(center, center + displacement) + new Vector3(radius + halfLength + 0.1f);
        _queryHits.Clear();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        _world.DynamicTree.Query(_queryHits, box);
        var best = float.PositiveInfinity;
        foreach (var proxy in _queryHits)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owner) continue;
            var c = owner.Owner;
            if (c.IsTrigger || shape.RigidBody == ignore || !LayerMask.Contains(layerMask, c.Node.Layer)) continue;
            if (!shape.Sweep(capsule, ori, pos, sweep, out _, out var pB, out var n, out var lambda)) continue;
            if (lambda < 0f || lambda > len || lambda >= best) continue;
            // the normal points from the capsule into the obstacle; the caller wants the surface normal
            var surface = -n.ToN();
            // a surface the capsule only grazes or leaves (or already overlaps without a direction) does not block
            if (Vector3.Dot(surface, dir) > -1e-3f) continue;
            best = lambda;
            point = pB.ToN();
            normal = surface;
        }
        if (best == float.PositiveInfinity) return false;
        distance = best;
        var nl = normal.Length();
        normal = nl > 1e-12f ? normal / nl : -dir;
        return true;
    }

    public override void Dispose()
    {
        _world.Dispose();
    }

    // ------------------------------------------------------------------ bookkeeping types

    private enum PhysicsEventKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    private readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, Collision? ForA, Collision? ForB);

    private sealed class TriggerPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Stamp;
    }

    private sealed class ContactPair
    {
        public Collider A = null!;
        public Collider B = null!;
        public int Stamp;
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }
}
