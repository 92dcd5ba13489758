using Skyward.Game.Flow;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Tests.Player.Instruments;

[Collection(GameStaticsCollection.Name)]
public sealed class HudAllocationTests
{
    [Fact]
    public void A_mission_flight_with_its_display_allocates_nothing_per_frame_while_the_read_outs_hold()
    {
        using var world = new GameWorld(persist: false);
        Flight.FlightScene.ResetStatics();
        new ContentLoader(ContentRoot.Find()).AttachTo(world.Engine);
        world.Engine.GetModule<LaunchRequest>().Mission = 1;
        Assert.True(world.Engine.Scenes.LoadScene("GameScene"), world.Engine.Scenes.LastError);
        // calm air, so the parked aircraft's read-outs hold still
        foreach (var wind in Component.FindAll<Game.Flight.GWindBasic>()) wind.biasSpeed = wind.gust1Speed = wind.gust2Speed = 0f;
        world.Frames(300); // the aircraft has settled, the first blip has faded in, the gear animation is found
        Assert.NotEmpty(Node.Find("HUD")!.GetComponentInChildren<Game.Player.Instruments.Radar>()!.blips);
        var bytes = AllocationMeter.QuietestWindow(() => world.Frames(50));
        Assert.Equal(0, bytes);
    }
}
