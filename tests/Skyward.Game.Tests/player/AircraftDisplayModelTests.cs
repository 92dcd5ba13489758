/*
 * Checks the static plane models that AircraftDisplayModel builds on a stand from the flight
 * templates. Each test attaches the content loader to a fresh engine, adds the component to a
 * stand node and ticks once, after which display.model holds the result. The model is compared
 * with its source template for parts, height and size, using FreeFlightSpawner.LowestPoint for the
 * height of the wheels and AircraftDisplayModel.Reach for the horizontal extent.
 */
using System.Numerics;
using Skyward.Game.Player;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Player;

/// <summary>The hangar's stand shows each plane as the very template that flies, meshes only, standing on its wheels.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class AircraftDisplayModelTests
{
    [Theory]
    [InlineData("aircraft/Trainer")]
    [InlineData("aircraft/WaterBomber")]
    [InlineData("aircraft/Cargo")]
    [InlineData("aircraft/Jet")]
    [InlineData("aircraft/Helicopter")]
    public void The_stand_shows_the_flown_template_with_its_meshes_only_standing_on_its_wheels(string template)
    {
        Flight.FlightScene.ResetStatics();
        using var engine = new Engine();
        var loader = new ContentLoader(ContentRoot.Find());
        loader.AttachTo(engine);
        var source = loader.FindTemplate(template)!;
        var stand = Node.Create("Stand");
        // Away from the origin and above zero, so a model that ignored the stand's position would
        // fail the height check.
        stand.Position = new Vector3(10f, 2f, 0f);
        // The template is set on the instance before it is added, so it is known whenever the
        // component starts.
        var display = new AircraftDisplayModel { template = template };
        stand.AddComponent(display);
        engine.Tick(0.02);

        var model = display.model!;
        Assert.Equal(source.Name, model.Name);
        var meshes = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Inactive nodes are counted on both sides, so a mesh dropped in copying is noticed even
        // if it would not be visible.
        Assert.Equal(source.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count, meshes.Count);
        // IsType demands the exact type, so one leftover script, collider or other component
        // anywhere in the model fails the test.
        Assert.All(model.GetComponentsInChildren<Component>(includeInactive: true), c => Assert.IsType<MeshRenderer>(c));
        Assert.Empty(engine.GetModule<PhysicsWorld>().Bodies);
        // A display plane that kept the tag would be found by code that looks up the player by
        // tag.
        Assert.NotEqual("Player", model.Tag);
        // the lowest wheel (or skid) stands on the stand's level
        Assert.Equal(stand.Position.Y, model.Position.Y + FreeFlightSpawner.LowestPoint(source), 4);
        // blurred propeller discs are hidden on the ground, the blades show
        Assert.All(meshes.Where(m => m.Node.Name.Contains("_enginehispeed_", StringComparison.Ordinal)), m => Assert.False(m.Enabled));
        Assert.Empty(engine.Log.Errors);
    }

    [Theory]
    [InlineData("aircraft/Trainer")]
    [InlineData("aircraft/WaterBomber")]
    [InlineData("aircraft/Cargo")]
    [InlineData("aircraft/Jet")]
    [InlineData("aircraft/Helicopter")]
    public void A_plane_reaching_past_the_stand_radius_is_shrunk_whole_to_it_and_still_stands_on_its_wheels(string template)
    {
        Flight.FlightScene.ResetStatics();
        using var engine = new Engine();
        var loader = new ContentLoader(ContentRoot.Find());
        loader.AttachTo(engine);
        var source = loader.FindTemplate(template)!;
        // A second display with maxRadius left at its default supplies the unshrunk size that the
        // scale is worked out from.
        var full = Node.Create("Full");
        var fullDisplay = new AircraftDisplayModel { template = template };
        full.AddComponent(fullDisplay);
        var stand = Node.Create("Stand");
        stand.Position = new Vector3(0f, 1f, 0f);
        const float radius = 5f;
        var display = new AircraftDisplayModel { template = template, maxRadius = radius };
        stand.AddComponent(display);
        engine.Tick(0.02);

        var fullReach = AircraftDisplayModel.Reach(fullDisplay.model!);
        // Guards the test itself: a plane already within 5 m would not be shrunk and the checks
        // below would prove nothing.
        Assert.True(fullReach > radius, $"{template} reaches {fullReach} m");
        // A plane reaching 10 m would get 5 / 10 = 0.5, applied to the whole model so that its
        // proportions stay.
        var scale = radius / fullReach;
        Assert.Equal(scale, display.model!.LocalScale.X, 5);
        Assert.Equal(scale, display.model.LocalScale.Z, 5);
        // measured in the stand's frame the shrunk plane reaches exactly the radius
        var reach = 0f;
        foreach (var renderer in display.model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // Disabled renderers, such as the blurred propeller discs, do not show and so do not
            // count towards the reach; a renderer without a mesh has no bounds.
            if (!renderer.Enabled || renderer.Mesh == null) continue;
            var (center, extents) = renderer.Mesh.Bounds;
            // The three bits of the counter choose the sign on X, Y and Z, giving all eight
            // corners of the bounding box: 5 is binary 101 and yields (+1, -1, +1).
            for (var corner = 0; corner < 8; corner++)
            {
                var local = center + extents * new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                // Goes from mesh space to world space and back into the stand's, so the model's
                // scale counts but the stand's own position drops out.
                var p = stand.InverseTransformPoint(renderer.Node.TransformPoint(local));
                // Only the horizontal distance from the stand's axis matters; height is left out.
                reach = MathF.Max(reach, MathF.Sqrt(p.X * p.X + p.Z * p.Z));
            }
        }
        Assert.Equal(radius, reach, 3);
        // The wheels' offset shrinks with the model. With a lowest point of -1.5 and a scale of
        // 0.5, the model's origin sits 0.75 above the stand, not 1.5.
        Assert.Equal(stand.Position.Y, display.model.Position.Y + FreeFlightSpawner.LowestPoint(source) * scale, 4);
    }

    [Fact]
    public void A_plane_within_the_stand_radius_keeps_its_full_size()
    {
        Flight.FlightScene.ResetStatics();
        using var engine = new Engine();
        var loader = new ContentLoader(ContentRoot.Find());
        loader.AttachTo(engine);
        var stand = Node.Create("Stand");
        // The radius is far larger than the plane, so the limit must leave the scale at exactly
        // one and not enlarge the model to fill it.
        var display = new AircraftDisplayModel { template = "aircraft/Trainer", maxRadius = 100f };
        stand.AddComponent(display);
        engine.Tick(0.02);
        Assert.Equal(Vector3.One, display.model!.LocalScale);
    }
}
