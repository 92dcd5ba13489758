using Jitter2.Collision;

namespace Skyward.Platform.Physics;

/// <summary>
/// Decides which shape pairs Jitter tests for contact: never triggers (their overlaps are tracked by the world
/// itself), never two parts of one body or two bodies held by a joint, and only layers the collision matrix lets meet.
/// </summary>
internal sealed class LayerCollisionFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;

    public LayerCollisionFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (ca.IsTrigger || cb.IsTrigger) return false;
        if (ca.AttachedRigidBody != null && ca.AttachedRigidBody == cb.AttachedRigidBody) return false;
        if (!_world.LayersCollide(ca.Node.Layer, cb.Node.Layer)) return false;
        return !_world.JointKeepsApart(ca.AttachedRigidBody, cb.AttachedRigidBody);
    }
}
