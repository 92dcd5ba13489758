using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyward.Platform.Core;

namespace Skyward.Platform.Physics;

/// <summary>
/// A solid (or, as a trigger, a sensing) volume on a node. A collider moves with the nearest enabled
/// <see cref="RigidBody"/> on its node or an ancestor, and together the colliders of a body's subtree form its
/// shape; with no body it is static geometry. Its node's <see cref="Node.Layer"/> decides, through the layer
/// collision matrix and the masks of queries, what it meets.
/// </summary>
public abstract class Collider : Component, ITransformListener
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;
    private Vector3 _center;

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Friction coefficient (0 = ice); for a body, the mean over its solid colliders is used.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Diagnostics.Log.Error($"Physics: friction {value} rejected on '{NodePath}' (must be finite and not negative).");
                return;
            }
            _friction = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Bounciness from 0 (no bounce) to 1 (elastic).</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f)
            {
                Diagnostics.Log.Error($"Physics: bounciness {value} rejected on '{NodePath}' (must be within 0..1).");
                return;
            }
            _bounciness = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Centre of the volume in the node's local axes (scaled with the node).</summary>
    [Content.ContentLimit(Content.ContentLimitAttribute.Size, "size")]
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!JitterConvert.IsFinite(value))
            {
                Diagnostics.Log.Error($"Physics: collider centre {value} rejected on '{NodePath}'.");
                return;
            }
            _center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>The body this collider moves with, or null for static geometry.</summary>
    public RigidBody? AttachedRigidBody { get; internal set; }

    /// <summary>True while the collider takes part in the simulation (enabled, active and of valid size).</summary>
    public bool IsInWorld => World != null && (Shapes.Count > 0 || StaticHolder != null);

    // ------------------------------------------------------------------ runtime state (rebuilt on enable)

    internal PhysicsWorld? World;
    internal List<RigidBodyShape> Shapes = new();
    internal Jitter2.Dynamics.RigidBody? StaticHolder;
    internal long PoseStamp;
    internal bool MovedSinceSync;
    internal bool QueuedAsMovedStatic;
    internal bool Rejected;
    internal int Id;
    internal bool ShapeDirty;
    internal Vector3 BuiltScale;

    internal string NodePath => Node?.Path ?? "(detached)";

    /// <summary>The Jitter body the shapes are on: the attached body's, or the collider's own static one.</summary>
    internal Jitter2.Dynamics.RigidBody? Holder => AttachedRigidBody?.JBody ?? StaticHolder;

    protected internal override void OnEnable()
    {
        Shapes = new List<RigidBodyShape>();
        StaticHolder = null;
        AttachedRigidBody = null;
        World = null;
        PhysicsWorld.Of(this).AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        World?.RemoveCollider(this);
    }

    void ITransformListener.OnTransformChanged() => World?.OnColliderMoved(this);

    /// <summary>Asks the world to rebuild this collider's shapes before the next step or query.</summary>
    protected void MarkShapeChanged() => World?.MarkColliderChanged(this);

    /// <summary>Checks the size; on failure says what is wrong (the world logs it with the node's path).</summary>
    internal abstract bool Validate(Vector3 scale, out string problem);

    /// <summary>Makes the Jitter shapes of this collider placed by <paramref name="frame"/>.</summary>
    internal abstract void CreateShapes(in ShapeFrame frame, List<RigidBodyShape> into);

    /// <summary>True when a move of the collider against its body only needs its one shape placed anew.</summary>
    internal virtual bool CanPlaceInPlace => true;

    /// <summary>Places this collider's shape by <paramref name="frame"/> without making it again.</summary>
    internal virtual void PlaceShape(in ShapeFrame frame, ColliderShape shape)
    {
        shape.Translation = frame.Map(Center).ToJ();
        shape.Transformation = frame.Rotation.ToJMatrix();
    }

    /// <summary>True for solids that contribute mass (convex primitives).</summary>
    internal virtual bool HasVolume => true;

    /// <summary>Volume, centroid and inertia per unit density in the body frame.</summary>
    internal virtual MassProperties ComputeMass(in ShapeFrame frame) => default;

    /// <summary>A ray test against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return World != null && World.RaycastCollider(this, ray, maxDistance, out hit);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
