using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class RigidBodyTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 3f)]
    public void A_box_dropped_on_a_plane_comes_to_rest_on_it(float height, float mass)
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var box = PhysicsScene.Box("Box", new Vector3(0f, 3f, 0f), new Vector3(1f, height, 1f), mass);

        engine.RunFor(3.0);

        Assert.Equal(height / 2f, box.Node.Position.Y, 0.03f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        Assert.Equal(0f, box.Node.Position.X, 0.01f);
        Assert.Equal(0f, box.Node.Position.Z, 0.01f);
    }
}
