/*
 * Checks that Node.Instantiate gives each copy its own rigid body, whether the source is a
 * detached template or a node already being simulated. The tests change velocity or gravity on one
 * body only and then compare positions, so shared state would show up as the wrong node moving.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class TemplateTests
{
    private static Node CrateTemplate()
    {
        // A plain constructor, unlike Node.Create elsewhere, keeps the template outside the
        // simulated world.
        var template = new Node("Crate");
        template.AddComponent(new BoxCollider { Size = Vector3.One });
        var body = template.AddComponent<RigidBody>();
        body.Mass = 3f;
        return template;
    }

    [Fact]
    public void Copies_of_a_template_are_separate_bodies()
    {
        using var engine = new Engine();
        PhysicsScene.Ground();
        var template = CrateTemplate();
        var a = Node.Instantiate(template, new Vector3(0f, 5f, 0f), Quaternion.Identity);
        var b = Node.Instantiate(template, new Vector3(3f, 8f, 0f), Quaternion.Identity);
        // Only the first copy is pushed. If the copies shared a body, b would drift from x = 3 as
        // well.
        a.GetComponent<RigidBody>()!.Velocity = new Vector3(1f, 0f, 0f);
        engine.RunFor(2.0);
        Assert.Equal(0.5f, a.Position.Y, 0.03f);
        Assert.Equal(0.5f, b.Position.Y, 0.03f);
        Assert.True(a.Position.X > 0.3f);
        Assert.Equal(3f, b.Position.X, 0.05f);
        Assert.Equal(3f, b.GetComponent<RigidBody>()!.Mass);
        // the template itself stays out of the world
        Assert.Equal(0f, template.Position.Y);
        Assert.Null(template.GetComponent<RigidBody>()!.AttachedColliders.FirstOrDefault());
    }

    [Fact]
    public void A_copy_of_a_live_body_gets_a_body_of_its_own()
    {
        using var engine = new Engine();
        var original = Node.Create("Original");
        original.Position = new Vector3(0f, 50f, 0f);
        original.AddComponent(new SphereCollider { Radius = 0.5f });
        var body = original.AddComponent<RigidBody>();
        body.UseGravity = false;
        // Runs before copying so that the source already has a simulated body.
        engine.RunFor(0.2);
        var copy = Node.Instantiate(original, new Vector3(10f, 50f, 0f), Quaternion.Identity);
        var copyBody = copy.GetComponent<RigidBody>()!;
        copyBody.UseGravity = true;
        engine.RunFor(0.5);
        Assert.Equal(50f, original.Position.Y, 1e-3f);
        // Half a second of free fall covers about 1.2 m, enough to pass 49 from 50.
        Assert.True(copy.Position.Y < 49f);
        Assert.Equal(10f, copy.Position.X, 1e-3f);
    }
}
