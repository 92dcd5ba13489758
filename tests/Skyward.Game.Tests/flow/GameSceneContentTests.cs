using System.Numerics;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Flow;

/// <summary>The free-flight scene as shipped: it loads cleanly, and its airfield stands where it is drawn.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class GameSceneContentTests : IDisposable
{
    private const float RunwayTop = 8.1f;
    private readonly Engine _engine;

    public GameSceneContentTests()
    {
        Flight.FlightScene.ResetStatics();
        _engine = new Engine();
        new ContentLoader(ContentRoot.Find()).AttachTo(_engine);
        Assert.True(_engine.Scenes.LoadScene("GameScene"), _engine.Scenes.LastError);
        _engine.Tick(_engine.Time.FixedDeltaTime);
    }

    public void Dispose() => _engine.Dispose();

    private static float Ground(float x, float z)
    {
        Assert.True(Physics.Raycast(new Vector3(x, 3000f, z), -Vector3.UnitY, out var hit, 6000f, -24), $"no ground under ({x}, {z})");
        return hit.Point.Y;
    }

    [Fact]
    public void The_scene_loads_without_errors_and_is_listed_in_the_build()
    {
        Assert.Empty(_engine.Log.Errors);
        Assert.Contains("GameScene", _engine.Scenes.BuildOrder);
        Assert.NotNull(Node.Find("SpawnPoint"));
        Assert.NotNull(Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, -560f)]
    [InlineData(14f, 590f)]
    [InlineData(-14f, -590f)]
    [InlineData(0.3f, 123.4f)]
    public void Under_the_runway_the_collision_ray_and_the_drawn_runway_meet_at_the_runway_height(float x, float z)
    {
        Assert.InRange(Ground(x, z) - RunwayTop, -1e-3f, 1e-3f);
        var runway = Node.Find("Runway 36-18")!;
        var drawn = runway.GetComponent<RunwaySurface>()!.Mesh!.SurfaceHeightAt(x, z);
        Assert.Equal(RunwayTop, runway.Position.Y + drawn!.Value, 4);
        // the terrain below the slab is the flat, exactly known plain
        var terrain = Node.Find("Terrain")!.GetComponent<ProceduralTerrain>()!;
        Assert.Equal(8f, terrain.HeightAt(x, z));
    }

    [Fact]
    public void The_spawn_point_stands_on_the_runway_facing_along_it()
    {
        var spawn = Node.Find("SpawnPoint")!;
        Assert.Equal(RunwayTop, spawn.Position.Y, 4);
        Assert.Equal(RunwayTop, Ground(spawn.Position.X, spawn.Position.Z), 3);
        Assert.True(Vector3.Dot(spawn.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void Scenery_keeps_off_the_airfield_and_the_water()
    {
        var scatter = Node.Find("Scenery")!.GetComponent<SceneryScatter>()!;
        var terrain = scatter.Terrain!;
        Assert.True(scatter.PlacedItems.Count > 500);
        foreach (var item in scatter.PlacedItems)
        {
            Assert.False(terrain.IsFlat(item.Foot.X, item.Foot.Z), $"{item} stands on the airfield");
            Assert.Null(terrain.WaterLevelAt(item.Foot.X, item.Foot.Z));
            Assert.True(item.Foot.Y > terrain.SeaLevel);
        }
    }
}
