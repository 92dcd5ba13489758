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
        stand.Position = new Vector3(10f, 2f, 0f);
        var display = new AircraftDisplayModel { template = template };
        stand.AddComponent(display);
        engine.Tick(0.02);

        var model = display.model!;
        Assert.Equal(source.Name, model.Name);
        var meshes = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        Assert.Equal(source.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Count, meshes.Count);
        Assert.All(model.GetComponentsInChildren<Component>(includeInactive: true), c => Assert.IsType<MeshRenderer>(c));
        Assert.Empty(engine.GetModule<PhysicsWorld>().Bodies);
        Assert.NotEqual("Player", model.Tag);
        // the lowest wheel (or skid) stands on the stand's level
        Assert.Equal(stand.Position.Y, model.Position.Y + FreeFlightSpawner.LowestPoint(source), 4);
        // blurred propeller discs are hidden on the ground, the blades show
        Assert.All(meshes.Where(m => m.Node.Name.Contains("_enginehispeed_", StringComparison.Ordinal)), m => Assert.False(m.Enabled));
        Assert.Empty(engine.Log.Errors);
    }
}
