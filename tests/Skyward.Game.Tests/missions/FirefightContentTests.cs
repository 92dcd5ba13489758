/*
 * Loads the shipped flight scene into a real engine and checks the numbers set in its firefighting
 * missions against each other and against the terrain. Firefights picks the missions out of the
 * manager's list, and Fires reads the fires of one from its winning condition. No mission is
 * flown: the tests read the content as it stands after loading and one step.
 */
using Skyward.Game.Missions;
using Skyward.Game.Player.Instruments;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Missions;

/// <summary>
/// The firefighting missions as shipped in the flight scene: a crash loses each, the water counter starts full,
/// there is water for every fire, the misses that lose a mission are the spare loads and one more, and every fire
/// burns on the ground under it.
/// </summary>
[Collection(Flight.FlightCollection.Name)]
public sealed class FirefightContentTests : IDisposable
{
    private readonly Engine _engine;

    /// <summary>
    /// The test runner builds a new instance for each test, so each gets its own engine and scene.
    /// The statics are reset first, since they outlive the engine of the test before.
    /// </summary>
    public FirefightContentTests()
    {
        Flight.FlightScene.ResetStatics();
        _engine = new Engine();
        new ContentLoader(ContentRoot.Find()).AttachTo(_engine);
        Assert.True(_engine.Scenes.LoadScene("GameScene"), _engine.Scenes.LastError);
        _engine.Tick(_engine.Time.FixedDeltaTime);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>Every mission with a water gun: its id and object.</summary>
    private static List<(int Id, Node Mission)> Firefights()
    {
        var manager = MissionManager.Find();
        Assert.NotNull(manager);
        var found = new List<(int, Node)>();
        // The place in the list is the mission's id. Empty places are skipped by the pattern, and
        // inactive children are searched because a mission stays switched off until it is chosen.
        for (var i = 0; i < manager._missions.Count; i++)
            if (manager.MissionAt(i) is { } node && node.GetComponentInChildren<FirefightMissionSetup>(includeInactive: true) != null)
                found.Add((i, node));
        return found;
    }

    /// <summary>
    /// The triggers of the winning condition are the fires; those of the losing one count misses
    /// and must stay out of the list.
    /// </summary>
    private static List<CargoTrigger> Fires(Node mission) =>
        mission.GetComponents<DropCargoCondition>().Where(c => c.Type == MissionCondition.ConditionType.WIN).SelectMany(c => c._triggers).ToList();

    [Fact]
    public void Each_is_lost_by_a_crash_and_its_counter_starts_full_with_water_for_every_fire_and_loses_at_the_spare_loads_and_one_more()
    {
        var missions = Firefights();
        // Without this the loop would pass with nothing checked if no mission were found.
        Assert.NotEmpty(missions);
        foreach (var (id, mission) in missions)
        {
            Assert.True(mission.GetComponents<ConditionCrash>().Any(c => c.Type == MissionCondition.ConditionType.LOSE), $"mission {id} is not lost by a crash");
            var counter = mission.GetComponent<WaterIndicator>();
            Assert.True(counter != null, $"mission {id} has no water counter");
            Assert.True(counter._chargesLeft == counter._charges, $"mission {id} starts its counter at {counter.Text()}");
            var fires = Fires(mission);
            // Single also demands that there is exactly one winning condition; a second one would
            // throw here.
            var win = mission.GetComponents<DropCargoCondition>().Single(c => c.Type == MissionCondition.ConditionType.WIN);
            Assert.True(win._targetAmount == fires.Count, $"mission {id} is won at {win._targetAmount} of {fires.Count} fires");
            Assert.True(counter._charges >= fires.Count, $"mission {id}: {counter._charges} loads for {fires.Count} fires");
            var misses = mission.GetComponents<DropCargoCondition>().Single(c => c.Type == MissionCondition.ConditionType.LOSE);
            Assert.All(misses._triggers, t => Assert.True(t.IsMissCounter, $"mission {id} counts misses on {t.Node.Name}"));
            // With 5 loads for 3 fires there are 2 to spare, so the mission is lost at 5 - 3 + 1 =
            // 3 misses: the 2 loads then left could no longer reach every fire.
            Assert.True(misses._targetAmount == counter._charges - fires.Count + 1,
                $"mission {id}: lost at {misses._targetAmount} misses with {counter._charges} loads for {fires.Count} fires");
        }
    }

    [Fact]
    public void Every_fire_burns_on_the_ground_under_it()
    {
        var terrain = Component.FindFirst<ProceduralTerrain>();
        Assert.NotNull(terrain);
        foreach (var (id, mission) in Firefights())
            foreach (var fire in Fires(mission))
            {
                var p = fire.Node.Position;
                // The height is taken at the fire's own x and z, and the fire may be up to half a
                // metre above or below it.
                var ground = terrain.HeightAt(p.X, p.Z);
                Assert.True(MathF.Abs(p.Y - ground) < 0.5f, $"mission {id}: {fire.Node.Name} at {p.Y:F1} m over ground at {ground:F1} m");
            }
    }
}
