/*
 * Builds the ground slab and the simple boxes that the physics tests stand on, drop or push, and
 * returns them for further setup. The engine must exist before a builder is called.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

/// <summary>Small builders for physics test scenes; each test owns its engine.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// The y argument is the height of the top surface: the slab is 1 m thick, so its centre goes
    /// half a metre lower.
    /// </summary>
    public static Node Ground(float size = 200f, float y = 0f, int layer = 0)
    {
        var node = Node.Create("Ground");
        node.Layer = layer;
        node.Position = new Vector3(0f, y - 0.5f, 0f);
        node.AddComponent(new BoxCollider { Size = new Vector3(size, 1f, size) });
        return node;
    }

    /// <summary>
    /// The collider is added before the body, so the body has a shape from the start.
    /// </summary>
    public static RigidBody Box(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var node = Node.Create(name);
        node.Position = position;
        node.AddComponent(new BoxCollider { Size = size });
        var body = node.AddComponent<RigidBody>();
        body.Mass = mass;
        return body;
    }

    public static void Run(Engine engine, float seconds) => engine.RunFor(seconds);
}
