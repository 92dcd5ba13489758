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
public sealed partial class PhysicsWorld : EngineModule
{
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<Collider> _movedStatics = new();
    private readonly List<TerrainCollider> _terrains = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly List<RigidBody> _writeOrder = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<WheelCollider> _wheelGroup = new();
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
    private readonly BroadphasePairTable _pairTable;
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
        _world.NarrowPhaseFilter = new GroundEdgeFilter(_world.NarrowPhaseFilter);
        _world.PostSubStep += OnPostSubStep;
        Array.Fill(_layerMatrix, uint.MaxValue);
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        _pairTable = new BroadphasePairTable(_world);
    }

    /// <summary>Runs before other modules so their fixed work sees this step's poses.</summary>
    public override int Priority => -100;

    internal World JitterWorld => _world;

    /// <summary>Slots of the broad phase's table of potential pairs, which the narrow phase walks every step.</summary>
    internal int BroadphasePairSlots => _pairTable.Slots;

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
        body.MovedSinceSync = false;
        node.AddTransformListener(body);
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
        body.Node.RemoveTransformListener(body);
        _bodies.Remove(body);
        _structureDirty = true;
    }

    internal void AddCollider(Collider collider)
    {
        collider.World = this;
        collider.Id = _nextColliderId++;
        collider.ShapeDirty = true;
        collider.MovedSinceSync = false;
        collider.QueuedAsMovedStatic = false;
        collider.Node.AddTransformListener(collider);
        _colliders.Add(collider);
        if (collider is CharacterMover mover) _movers.Add(mover);
        _structureDirty = true;
    }

    internal void RemoveCollider(Collider collider)
    {
        if (collider.AttachedRigidBody != null) collider.AttachedRigidBody.ShapesDirty = true;
        DetachCollider(collider);
        collider.AttachedRigidBody = null;
        collider.World = null;
        collider.Node.RemoveTransformListener(collider);
        _colliders.Remove(collider);
        if (collider is CharacterMover mover) _movers.Remove(mover);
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
    /// <summary>True when an intact joint holds the two bodies together and does not let them collide.</summary>
    internal bool JointKeepsApart(RigidBody? a, RigidBody? b)
    {
        if (a == null && b == null) return false;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (!j.EnableCollision && !j.IsBroken && j.Joins(a, b)) return true;
        }
        return false;
    }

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

    /// <summary>A new mass or centre of mass: recomputed in place when the shapes are current, keeping contacts.</summary>
    internal void ApplyMass(RigidBody body)
    {
        if (body.JBody == null || body.ShapesDirty || _structureDirty)
        {
            MarkBodyDirty(body);
            return;
        }
        RefreshBodyInPlace(body);
    }

    internal void ApplyCenterOfMass(RigidBody body) => ApplyMass(body);

    // ------------------------------------------------------------------ the step

    public override void FixedStep(float deltaTime)
    {
        if (deltaTime <= 0f || !float.IsFinite(deltaTime)) return;
        EnsureReady();

        foreach (var joint in _joints) joint.PrepareStep(this);

        var gravityStep = _gravity * deltaTime;
        ResolveWheels(gravityStep);
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].BeginStep(this, deltaTime);
        WheelGripSolver.Solve(_wheels, _wheelGroup, deltaTime);
        for (var i = 0; i < _wheels.Count; i++) _wheels[i].EndStep(deltaTime, _wheels[i].FreeVelocity);
        SimulateFloaters(deltaTime);

        foreach (var b in _bodies) ApplyPendingAndDrag(b, deltaTime, gravityStep);
        BringTerrainNearBodies(deltaTime);

        _pairTable.Trim();
        _world.Step(deltaTime, false);
        _stepStamp++;

        WriteBackInHierarchyOrder();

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

    private void ResolveWheels(Vector3 gravityStep)
    {
        foreach (var w in _wheels) w.Body = FindBodyFrom(w.Node);
        // what the body's velocity will gain this step before any tyre acts: wheels grip against that
        foreach (var w in _wheels)
        {
            var b = w.Body;
            if (b == null) continue;
            b.StepLinearGain = b.PendingVelocity + (b.UseGravity ? gravityStep : Vector3.Zero);
            b.StepAngularGain = b.PendingAngularVelocity;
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

    /// <summary>
    /// Publishes the step's poses, outer bodies before the bodies nested under them (a child written first would be
    /// dragged off its place by its parent's write). Kinematic bodies carried by a moving body follow their node.
    /// </summary>
    private void WriteBackInHierarchyOrder()
    {
        _writeOrder.Clear();
        var nested = false;
        foreach (var b in _bodies)
        {
            b.HierarchyDepth = 0;
            for (var n = b.Node.Parent; n != null; n = n.Parent)
            {
                b.HierarchyDepth++;
                if (!nested && n.GetComponent<RigidBody>() != null) nested = true;
            }
            _writeOrder.Add(b);
        }
        if (!nested)
        {
            foreach (var b in _writeOrder) WriteBack(b);
            return;
        }
        // stable insertion sort by depth: few bodies, no allocation, same order every run
        for (var i = 1; i < _writeOrder.Count; i++)
        {
            var x = _writeOrder[i];
            var k = i - 1;
            while (k >= 0 && _writeOrder[k].HierarchyDepth > x.HierarchyDepth)
            {
                _writeOrder[k + 1] = _writeOrder[k];
                k--;
            }
            _writeOrder[k + 1] = x;
        }
        foreach (var b in _writeOrder)
        {
            WriteBack(b);
            if (b.IsKinematic && !b.HasMoveTarget && b.JBody != null && b.HierarchyDepth > 0 && HasBodyAbove(b))
            {
                // carried along by the body above it: put it where its node now is, without dropping its contacts
                var rot = b.Node.Rotation;
                b.JBody.Data.Orientation = rot.ToJ();
                b.JBody.Data.Position = (b.Node.Position + Vector3.Transform(b.AppliedCenterOfMass, rot)).ToJ();
            }
        }
    }

    private bool HasBodyAbove(RigidBody b) => b.Node.Parent != null && FindBodyFrom(b.Node.Parent) != null;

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
