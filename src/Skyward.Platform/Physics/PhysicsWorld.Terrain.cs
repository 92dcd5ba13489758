using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyward.Platform.Physics;

/// <summary>Static terrain in the world: its triangles are brought in near bodies, movers and queries, and taken out behind them.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Static terrains whose triangles join the world on demand.</summary>
    private readonly List<TerrainCollider> _groundFields = new();

    /// <summary>Extra reach around a moving thing, on top of twice what it travels in a step.</summary>
    private const float TerrainReachMargin = 1f;

    private void BuildStaticTerrain(TerrainCollider terrain, Vector3 scale)
    {
        var node = terrain.Node;
        var holder = _world.CreateRigidBody();
        holder.Tag = terrain;
        holder.MotionType = MotionType.Static;
        holder.Position = node.Position.ToJ();
        holder.Orientation = node.Rotation.ToJ();
        holder.Friction = terrain.Friction;
        holder.Restitution = terrain.Bounciness;
        terrain.StaticHolder = holder;
        terrain.Triangles = new TerrainTriangles(terrain, holder, terrain.HeightField!, scale);
    }

    /// <summary>Before the step: the ground under every body and mover (and where they may go within it) is in the world.</summary>
    private void BringTerrainNearBodies(float dt)
    {
        if (_groundFields.Count == 0) return;
        foreach (var b in _bodies)
        {
            var j = b.JBody;
            if (j == null || j.Shapes.Count == 0) continue;
            BringTerrainNear(ReachOf(j, dt));
        }
        foreach (var m in _movers)
            if (m.Holder is { } h && h.Shapes.Count > 0) BringTerrainNear(ReachOf(h, dt));
        foreach (var t in _groundFields) t.Triangles?.Evict(_stepStamp, _shapeOwners);
    }

    /// <summary>Makes the ground under a world box take part in the next step or query.</summary>
    private void BringTerrainNear(in JBoundingBox box)
    {
        foreach (var t in _groundFields) t.Triangles?.Near(box, _stepStamp, _shapeOwners);
    }

    /// <summary>The box of a body's shapes, grown by twice its travel in a step and a margin.</summary>
    private static JBoundingBox ReachOf(Jitter2.Dynamics.RigidBody j, float dt)
    {
        var box = j.Shapes[0].WorldBoundingBox;
        for (var i = 1; i < j.Shapes.Count; i++) JBoundingBox.CreateMerged(box, j.Shapes[i].WorldBoundingBox, out box);
        var grow = TerrainReachMargin + 2f * dt * j.Data.Velocity.Length();
        var g = new JVector(grow, grow, grow);
        return new JBoundingBox(box.Min - g, box.Max + g);
    }
}
