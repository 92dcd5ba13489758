using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Flight;

/// <summary>The flight model's statics are process-wide, so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlightCollection
{
    public const string Name = "flight model statics";
}

/// <summary>A fresh world with the flight model's shared state cleared, and helpers to build aircraft.</summary>
internal sealed class FlightScene : IDisposable
{
    public FlightScene()
    {
        ResetStatics();
        Engine = new Engine();
    }

    public Engine Engine { get; }
    public float Dt => Engine.Time.FixedDeltaTime;

    public static void ResetStatics()
    {
        GAircraft.ResetShared();
        GWindBasic.ResetShared();
        GPivot.anyPivots = null;
    }

    /// <summary>A detached child under <paramref name="parent"/> (use before the tree goes live).</summary>
    public static Node Child(Node parent, string name, Vector3? position = null, Vector3? scale = null)
    {
        var n = new Node(name) { LocalPosition = position ?? Vector3.Zero, LocalScale = scale ?? Vector3.One };
        n.SetParent(parent, false);
        return n;
    }

    /// <summary>Builds the root with a rigid body (no gravity unless asked) and lets <paramref name="build"/> add children.</summary>
    public GAircraft Aircraft(Action<Node>? build = null, bool gravity = false, float mass = 100f, Vector3? position = null,
        Action<GAircraft>? configure = null)
    {
        var root = new Node("Airplane") { LocalPosition = position ?? new Vector3(0, 1000, 0) };
        var body = root.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        build?.Invoke(root);
        var aircraft = root.AddComponent<GAircraft>();
        configure?.Invoke(aircraft);
        Engine.Scenes.ActiveScene.AddRoot(root);
        return aircraft;
    }

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++) Engine.Tick(Dt);
    }

    public void Dispose()
    {
        Engine.Dispose();
        ResetStatics();
    }
}
