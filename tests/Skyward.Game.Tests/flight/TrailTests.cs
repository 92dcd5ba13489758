/*
 * Checks how an aircraft's smoke trail stores and draws its points, by stepping a headless flight
 * scene and reading the trail's arrays. Most tests call Rig for an aircraft with one labelled
 * trail, write its channel outputs by hand, step, then compare linePoints, linePointsEnabled and
 * the line renderer. The points sit in a ring of 300 entries with linePoint as the head, so the
 * entry behind the head is (head + 299) % 300. The head follows the trail node while emitting,
 * which is why drift, wash and shifts are measured on the entry behind it.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;

namespace Skyward.Game.Tests.Flight;

/// <summary>The trail ring: when it emits, how its run is drawn, and how the points drift, blow and shift.</summary>
[Collection(FlightCollection.Name)]
public sealed class TrailTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case inherits another's
    /// scene or clock.
    /// </summary>
    private readonly FlightScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The trail is read from the aircraft's labelled list, not from the node, so a name that fails
    /// to parse as a trail stops here and not in a later assertion. Nodes added through more join
    /// the same root before the aircraft's first step.
    /// </summary>
    private (GAircraft aircraft, LabeledSurfaceTrailDesc trail) Rig(string trailName = "smoke_trail_", Action<Node>? more = null)
    {
        var aircraft = _scene.Aircraft(root =>
        {
            FlightScene.Child(root, trailName, new Vector3(2f, 0f, -1f));
            more?.Invoke(root);
        }, configure: a =>
        {
            // With both channels on the user source, the values a test writes to the outputs are
            // the ones the trail reads.
            a.inputThrottleSource = GAircraft.TAxisSource.user;
            a.inputTrailsSource = GAircraft.TAxisSource.user;
        });
        _scene.Step();
        Assert.Equal(1, aircraft.labeled_surfacetrails_count);
        return (aircraft, aircraft.labeled_surfacetrails[0]);
    }

    /// <summary>
    /// Counts over the whole ring, so the head is included while it emits.
    /// </summary>
    private static int EnabledCount(GTrail t) => t.linePointsEnabled.Count(e => e);

    public static TheoryData<string, float, float, float, bool> EmissionCases => new()
    {
        // trail name, trails channel, throttle channel, scene height, emits
        { "smoke_trail_", 1f, 0f, 0f, true },
        { "smoke_trail_", 0.1f, 1f, 0f, false },        // exactly 0.1 is off
        { "smoke_trail_", 0.11f, 0f, 0f, true },
        { "smoke_trail_mode:throttle_", 0f, 0.5f, 0f, true },
        { "smoke_trail_mode:throttle_", 1f, 0.1f, 0f, false },
        { "smoke_trail_", 1f, 0f, 79000f, false },       // body at 1000 plus 79000 reaches the ceiling of 80000
        { "smoke_trail_", 1f, 0f, 78999f, true },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void Emission_follows_its_channel_and_stops_at_the_ceiling(string name, float trails, float throttle, float height, bool emits)
    {
        // Height is set on the aircraft as an offset and the body stays at 1000, so 78999 gives
        // 79999, just under the ceiling, and 79000 meets it.
        var (aircraft, trail) = Rig(name);
        aircraft.inputTrails_output = trails;
        aircraft.inputThrottle_output = throttle;
        aircraft.height = height;
        _scene.Step();
        Assert.Equal(emits, trail.linePointsEnabled[trail.linePoint]);
        // While emitting, the head entry is rewritten with the node's position, so the two must
        // match exactly.
        if (emits) Assert.Equal(trail.node.Position, trail.linePoints[trail.linePoint]);
    }

    [Fact]
    public void A_new_point_every_third_step_and_the_head_is_never_drawn()
    {
        // Twelve steps give heads in groups of 2, 3, 3, 3 and 1, which is five distinct entries,
        // four of them drawn.
        var (aircraft, trail) = Rig();
        aircraft.inputTrails_output = 1f;
        var heads = new List<int>();
        for (var i = 0; i < 12; i++)
        {
            _scene.Step();
            heads.Add(trail.linePoint);
        }
        // one new point every third step
        var changes = Enumerable.Range(1, heads.Count - 1).Where(i => heads[i] != heads[i - 1]).ToArray();
        Assert.Equal(new[] { 2, 5, 8, 11 }, changes);
        var line = trail.lineRenderer!;
        var stored = EnabledCount(trail);
        Assert.Equal(heads.Distinct().Count(), stored);
        Assert.Equal(stored - 1, line.PositionCount);
        // vertex 0 is the entry just behind the head, then older ones
        Assert.Equal(trail.linePoints[trail.linePoint - 1], line.GetPosition(0));
        // Plain subtraction works only while the head has not wrapped past entry 0, which holds
        // for so short a run.
        Assert.Equal(trail.linePoints[trail.linePoint - 3], line.GetPosition(2));
    }

    [Fact]
    public void Stopping_clears_the_head_and_leaves_the_run_without_its_oldest_point()
    {
        var (aircraft, trail) = Rig();
        aircraft.inputTrails_output = 1f;
        _scene.Step(15);
        var run = EnabledCount(trail);
        aircraft.inputTrails_output = 0f;
        _scene.Step();
        Assert.False(trail.linePointsEnabled[trail.linePoint]);
        var stored = EnabledCount(trail);
        // Clearing the current head loses one stored point, but a step that first moves on to a
        // fresh entry loses none, so both counts are accepted.
        Assert.True(stored == run || stored == run - 1);
        Assert.Equal(stored - 1, trail.lineRenderer!.PositionCount);
        // several silent new-point steps later the stored run is still drawn
        _scene.Step(9);
        Assert.Equal(stored - 1, trail.lineRenderer.PositionCount);
    }

    [Fact]
    public void The_ring_holds_three_hundred_points_and_wraps()
    {
        var (aircraft, trail) = Rig();
        aircraft.inputTrails_output = 1f;
        // At one point every three steps this makes 320 points, 20 more than the ring holds, so
        // the oldest entries are overwritten.
        _scene.Step(3 * 320);
        Assert.Equal(300, EnabledCount(trail));
        Assert.Equal(299, trail.lineRenderer!.PositionCount);
        Assert.InRange(trail.linePoint, 0, 299);
    }

    [Fact]
    public void Points_drift_with_the_wind_each_step()
    {
        var windNode = Node.Create("wind");
        var wind = windNode.AddComponent<GWindBasic>();
        // With the three speeds equal, the expected drift is simply 4 times the step length.
        wind.biasSpeed = wind.gust1Speed = wind.gust2Speed = 4f;
        windNode.EulerAngles = new Vector3(0f, 90f, 0f); // blowing towards +x
        var (aircraft, trail) = Rig();
        aircraft.inputTrails_output = 1f;
        _scene.Step(6);
        // Taken before the measured step, so it names the same entry even if the head moves on.
        // The modulo covers a head at 0, where the entry behind is 299.
        var index = (trail.linePoint + 299) % 300;
        var before = trail.linePoints[index];
        _scene.Step();
        var moved = trail.linePoints[index] - before;
        Assert.Equal(4f * _scene.Dt, moved.X, 1e-4f);
        Assert.Equal(0f, moved.Y, 1e-5f);
    }

    [Fact]
    public void Drive_wash_blows_points_back_strongest_at_the_disc()
    {
        LabeledSurfaceDriveDesc? drive = null;
        var (aircraft, trail) = Rig(more: root => FlightScene.Child(root, "fan_drive_", new Vector3(2f, 3f, -1f)));
        // The drive's description is available only after the step inside Rig, so the wash speed
        // has to be set here and not in the callback.
        drive = aircraft.labeled_surfacedrives[0];
        drive.bladeWashSpeed = 10f; // a basic drive leaves its wash speed as set
        aircraft.inputTrails_output = 1f;
        _scene.Step(6);
        var index = (trail.linePoint + 299) % 300;
        var before = trail.linePoints[index];
        // Measured before the step because the falloff depends on where the point was when the
        // wash moved it.
        var r = Vector3.Distance(before, drive.node.Position);
        Assert.InRange(r, 3f, 3.1f); // recorded 3 below the fan, blown a little since
        _scene.Step();
        var moved = trail.linePoints[index] - before;
        // The wash fades with the square of the distance left to 20: at r = 3 the factor is 17 ×
        // 17 / 400 = 0.7225, so a wash of 10 moves the point at about 7.2.
        var expected = 10f * _scene.Dt * (20f - r) * (20f - r) / 400f;
        Assert.Equal(-expected, moved.Z, 1e-4f); // against the aircraft's nose (+z)
        Assert.Equal(10f, aircraft.kineticsPropwash_internal);
    }

    [Fact]
    public void A_shift_moves_the_current_run_once_but_not_the_head()
    {
        var (aircraft, trail) = Rig();
        aircraft.inputTrails_output = 1f;
        _scene.Step(10);
        var head = trail.linePoint;
        var behind = (head + 299) % 300;
        var before = trail.linePoints[behind];
        // Shifts add up until the next step uses them, so two calls of 1 must move the run by 2.
        aircraft.addTrails(new Vector3(1f, 0f, 0f));
        aircraft.addTrails(new Vector3(1f, 0f, 0f));
        _scene.Step();
        // The new offset finds the same entry again: with the head going from 5 to 6, (5 + 299) %
        // 300 and (6 + 298) % 300 are both 4.
        if (trail.linePoint != head) behind = (trail.linePoint + 298) % 300; // a new point arrived in between
        Assert.Equal(before.X + 2f, trail.linePoints[behind].X, 1e-4f);
        Assert.Equal(trail.node.Position, trail.linePoints[trail.linePoint]);
        Assert.Equal(Vector3.Zero, aircraft.addTrails_value);
        _scene.Step();
        // An unchanged X after a second step shows that the shift was consumed and not applied
        // again.
        Assert.Equal(before.X + 2f, trail.linePoints[behind].X, 1e-4f);
    }

    [Fact]
    public void A_trail_component_that_is_not_enabled_never_emits()
    {
        // A GTrail component placed by hand is listed in surfacetrails, apart from the trails made
        // from labels. The channel is fully open below, so only trailEnabled holds it back.
        var aircraft = _scene.Aircraft(root => FlightScene.Child(root, "exhaust").AddComponent<GTrail>().trailEnabled = false,
            configure: a => a.inputTrailsSource = GAircraft.TAxisSource.user);
        aircraft.inputTrails_output = 1f;
        _scene.Step(10);
        Assert.Equal(1, aircraft.surfacetrails_count);
        Assert.Equal(0, EnabledCount(aircraft.surfacetrails[0]));
        Assert.Equal(0, aircraft.surfacetrails[0].lineRenderer!.PositionCount);
    }

    [Fact]
    public void Without_line_renderers_no_trail_exists()
    {
        // The flag is set in the configure callback so that it is in place before the first step;
        // the label alone then creates nothing.
        var aircraft = _scene.Aircraft(root => FlightScene.Child(root, "smoke_trail_"),
            configure: a => a.initializeLineRenderers = false);
        _scene.Step(3);
        Assert.Equal(0, aircraft.labeled_surfacetrails_count);
    }
}
