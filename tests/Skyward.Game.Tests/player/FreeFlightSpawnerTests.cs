/*
 * Writes a minimal aircraft template into a temporary content folder and lets FreeFlightSpawner
 * place it during a single engine tick. xUnit creates the class anew for each test, so every test
 * has its own folder and engine, and Dispose removes both. Spawner sets up the spawn point and the
 * fleet; the tests then tick and look at the "Player" tag, the spawned field and the error log.
 */
using System.Numerics;
using Skyward.Game.Player;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Player;

/// <summary>The chosen plane is put on the spawn point standing on its wheels, once, and only when no player is there.</summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class FreeFlightSpawnerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-spawn-").FullName;
    private readonly Engine _engine;

    public FreeFlightSpawnerTests()
    {
        Flight.FlightScene.ResetStatics();
        _engine = new Engine();
        Directory.CreateDirectory(Path.Combine(_dir, "aircraft"));
        // The wheel's height, radius and suspension travel feed the expected spawn height below,
        // so they must change together.
        File.WriteAllText(Path.Combine(_dir, "aircraft", "Wheelbarrow.json"), """
            {
              "name": "Wheelbarrow",
              "children": [
                { "name": "Body", "scale": [1, 1, 3], "components": [{ "type": "BoxCollider" }] },
                { "name": "Wheel", "position": [0, -1.2, 0.5], "components": [{ "type": "WheelCollider", "radius": 0.3, "suspensionDistance": 0.2 }] }
              ]
            }
            """);
        new ContentLoader(_dir).AttachTo(_engine);
    }

    public void Dispose()
    {
        // The engine goes first, so that nothing is still using the content when its folder is
        // deleted.
        _engine.Dispose();
        Directory.Delete(_dir, true);
    }

    private FreeFlightSpawner Spawner(int plane)
    {
        var spawn = Node.Create("SpawnPoint");
        spawn.Position = new Vector3(3f, 8.1f, -560f);
        // A yaw of 90° turns forward from +Z to +X, the direction the placed plane is checked
        // against.
        spawn.Rotation = Platform.Mathematics.Rotation.FromEuler(0f, 90f, 0f);
        var spawner = Node.Create("Flight").AddComponent<FreeFlightSpawner>();
        // Index 0 names a template that is not in the folder, index 1 the one written above, and
        // an index of 2 or more is outside the fleet.
        spawner.planes = ["aircraft/Missing", "aircraft/Wheelbarrow"];
        spawner.spawnPoint = spawn;
        spawner.plane = plane;
        return spawner;
    }

    [Fact]
    public void The_chosen_plane_stands_on_its_wheels_at_the_spawn_point_facing_along_it()
    {
        var spawner = Spawner(1);
        _engine.Tick(_engine.Time.FixedDeltaTime);
        var plane = Node.FindWithTag("Player");
        Assert.NotNull(plane);
        // The plane's origin must end 1.62 m above the spawn point, at y = 9.72.
        Assert.Same(spawner.spawned, plane);
        // wheel centre at −1.2, half the 0.2 m travel and the 0.3 m radius below it, plus the 2 cm gap
        Assert.Equal(8.1f + 1.2f + 0.1f + 0.3f + 0.02f, plane!.Position.Y, 4);
        Assert.Equal(3f, plane.Position.X, 4);
        Assert.True(Vector3.Dot(plane.Forward, Vector3.UnitX) > 0.999f);
        Assert.Empty(_engine.Log.Errors);
    }

    /// <summary>
    /// Both failures, a missing template and an index outside the list, must end in a log entry and
    /// no player, not in an exception.
    /// </summary>
    [Theory]
    [InlineData(0, "No aircraft template 'aircraft/Missing'.")]
    [InlineData(5, "No plane 5: the fleet has 2.")]
    public void A_plane_that_cannot_be_placed_is_logged(int plane, string error)
    {
        Spawner(plane);
        _engine.Tick(_engine.Time.FixedDeltaTime);
        Assert.Null(Node.FindWithTag("Player"));
        Assert.Contains(error, _engine.Log.Errors);
    }

    [Fact]
    public void An_aircraft_already_in_the_scene_is_left_alone()
    {
        var present = Node.Create("Already here");
        present.Tag = "Player";
        // Plane 1 can be placed, so only the node already tagged "Player" can keep the spawner
        // from acting.
        var spawner = Spawner(1);
        _engine.Tick(_engine.Time.FixedDeltaTime);
        Assert.Null(spawner.spawned);
        Assert.Single(Node.FindAllWithTag("Player"));
    }
}
