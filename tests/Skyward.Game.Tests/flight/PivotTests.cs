/*
 * Covers GPivot, which adds up three source channels, clamps the sum, turns its node by that angle
 * and publishes it under its id in a static registry. Other pivots can read the registry by name
 * through the source "any". Tests write the aircraft's outputs, call ProcessPivots or step the
 * scene, and read the result from getAnyPivot or from the pivot. The last tests cover the registry
 * itself and the mapping between source names, enum values and aircraft fields.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using static Skyward.Game.Flight.GPivot;

namespace Skyward.Game.Tests.Flight;

[Collection(FlightCollection.Name)]
public class PivotTests
{
    /// <summary>
    /// The pivot is created and configured inside the callback that builds the aircraft's node
    /// tree, so it is complete before the first step.
    /// </summary>
    private static (GAircraft aircraft, GPivot pivot) Rig(FlightScene scene, Action<GPivot> configure)
    {
        GPivot? pivot = null;
        var a = scene.Aircraft(root =>
        {
            pivot = FlightScene.Child(root, "needle").AddComponent<GPivot>();
            configure(pivot);
        }, configure: c =>
        {
            // the gauges are written by the test, not by the telemetry
            c.gaugesAltimeterGenerate = c.gaugesVarioGenerate = c.gaugesRpmGenerate = false;
            c.gaugesAirspeedGenerate = c.gaugesHeadingGenerate = c.gaugesGsGenerate = false;
        });
        scene.Step();
        return (a, pivot!);
    }

    /// <summary>
    /// Columns: source, min, max, gain, input, angle. Control channels interpolate from min to max
    /// and apply the gain: 0.5 × 60 × 0.5 = 15. Gauges count turns from min: (20 - 10) × 360 × 0.01
    /// = 36. "any" interpolates too, but counts turns when min equals max: 0.25 × 360 = 90. dummy
    /// yields min alone, engine passes the shaft angle through, and an undefined source gives 0.
    /// </summary>
    public static TheoryData<TAxisSource, float, float, float, Action<GAircraft>, float> Sources => new()
    {
        { TAxisSource.none, 10, 20, 1, _ => { }, 0f },
        { TAxisSource.dummy, 7, 20, 3, _ => { }, 7f },
        { TAxisSource.elevator, -20, 20, 1, a => a.inputElevator_output = 0f, -20f },
        { TAxisSource.elevator, -20, 20, 1, a => a.inputElevator_output = 0.5f, 0f },
        { TAxisSource.elevator, -20, 20, 1, a => a.inputElevator_output = 1f, 20f },
        { TAxisSource.ailerons, 0, 60, 0.5f, a => a.inputAilerons_output = 0.5f, 15f },
        { TAxisSource.rudder, 0, 60, 0.5f, a => a.inputRudder_output = 0.5f, 15f },
        { TAxisSource.gearsdown, 0, 60, 0.5f, a => a.inputGears_output = 0.5f, 15f },
        { TAxisSource.flapsdown, 0, 60, 0.5f, a => a.inputFlaps_output = 0.5f, 15f },
        { TAxisSource.brakes, 0, 60, 0.5f, a => a.inputBrakes_output = 0.5f, 15f },
        { TAxisSource.throttle, 0, 60, 0.5f, a => a.inputThrottle_output = 0.5f, 15f },
        { TAxisSource.engine, 5, 60, 3, a => a.gaugesShaft_output = 123f, 123f },
        { TAxisSource.altimeter, 0, 0, 0.001f, a => a.gaugesAltimeter_output = 1000f, 360f },
        { TAxisSource.vario, 10, 0, 0.01f, a => a.gaugesVario_output = 20f, 36f },
        { TAxisSource.rpm, 10, 0, 0.01f, a => a.gaugesRpm_output = 20f, 36f },
        { TAxisSource.velocity, 10, 0, 0.01f, a => a.gaugesAirspeed_output = 20f, 36f },
        { TAxisSource.heading, 10, 0, 0.01f, a => a.gaugesHeading_output = 20f, 36f },
        { TAxisSource.gs, 10, 0, 0.01f, a => a.gaugesGs_output = 20f, 36f },
        { TAxisSource.any, 0, 0, 1, _ => setAnyPivot("hub", 0.25f), 90f },
        { TAxisSource.any, 0, 30, 1, _ => setAnyPivot("hub", 0.5f), 15f },
        { TAxisSource.any, 5, 5, 1, _ => { }, -1800f }, // never written: −m × 360 × k
        { TAxisSource.any, 5, 10, 1, _ => { }, 5f },
        { (TAxisSource)99, 5, 10, 1, _ => { }, 0f },
    };

    [Theory]
    [MemberData(nameof(Sources))]
    public void Each_source_turns_the_pivot(TAxisSource source, float min, float max, float gain, Action<GAircraft> input, float angle)
    {
        using var scene = new FlightScene();
        var (a, pivot) = Rig(scene, p =>
        {
            p.id = "needle";
            p.ch2Source = source; // channel 2, to show every channel obeys the same rules
            p.ch2SourceName = "hub";
            p.ch2PivotAngleWhenMin = min;
            p.ch2PivotAngleWhenMax = max;
            p.ch2PivotTurnsPerUnit = gain;
            p.rotationAroundUpOffset = 30f;
        });
        // Written after Rig's step and followed by ProcessPivots directly, so no input processing
        // can overwrite the value in between.
        input(a);
        a.ProcessPivots();
        // The published angle is not wrapped to one turn: 360 and -1800 come back as they are.
        Assert.Equal(angle, getAnyPivot("needle"), 3);
        Assert.Equal(angle, pivot.localEulerAngles.X, 3);
        Assert.Equal((30f, 0f), (pivot.localEulerAngles.Y, pivot.localEulerAngles.Z));
        var expected = Skyward.Platform.Mathematics.Rotation.FromEuler(new Vector3(angle, 30f, 0f));
        // A quaternion and its negative describe the same rotation, so only the size of the dot
        // product counts.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, pivot.Node.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void The_three_channels_add_up_and_the_sum_is_clamped()
    {
        using var scene = new FlightScene();
        var (a, pivot) = Rig(scene, p =>
        {
            p.rotationPivotAxis = TAxisOrientation.forward;
            p.ch1Source = p.ch2Source = p.ch3Source = TAxisSource.dummy;
            p.ch1PivotAngleWhenMin = 50f;
            p.ch2PivotAngleWhenMin = 40f;
            p.ch3PivotAngleWhenMin = 30f;
            p.limitMin = 0f;
            p.limitMax = 90f;
        });
        // 50 + 40 + 30 = 120, held at 90. With -75 in the first channel the sum is -5, held at 0.
        // The clamp applies to the sum, not to each channel.
        a.ProcessPivots();
        Assert.Equal(new Vector3(0, 0, 90), pivot.localEulerAngles);
        pivot.ch1PivotAngleWhenMin = -75f;
        a.ProcessPivots();
        Assert.Equal(new Vector3(0, 0, 0), pivot.localEulerAngles);
    }

    /// <summary>
    /// Pivots are processed in the order of their nodes and publish as they go, so a reader placed
    /// before its source lags by one pass.
    /// </summary>
    [Fact]
    public void A_pivot_reading_another_sees_this_step_only_when_that_one_comes_first()
    {
        using var scene = new FlightScene();
        GPivot? first = null, follower = null, last = null;
        var a = scene.Aircraft(root =>
        {
            first = FlightScene.Child(root, "first").AddComponent<GPivot>();
            follower = FlightScene.Child(root, "follower").AddComponent<GPivot>();
            last = FlightScene.Child(root, "last").AddComponent<GPivot>();
        });
        first!.id = "first";
        last!.id = "last";
        first.ch1Source = last.ch1Source = TAxisSource.dummy;
        follower!.id = "follower";
        follower.ch1Source = TAxisSource.any;
        follower.ch1SourceName = "first";
        follower.ch2Source = TAxisSource.any;
        follower.ch2SourceName = "last";
        follower.ch1PivotAngleWhenMax = follower.ch2PivotAngleWhenMax = 1f; // value × 1
        scene.Step();
        first.ch1PivotAngleWhenMin = 3f;
        last.ch1PivotAngleWhenMin = 4f;
        a.ProcessPivots();
        Assert.Equal(3f, getAnyPivot("follower")); // "last" was still 0 from the previous step
        a.ProcessPivots();
        // The second pass finds 4 under "last", published at the end of the first: 3 + 4 = 7.
        Assert.Equal(7f, getAnyPivot("follower"));
    }

    /// <summary>
    /// The node carries no GPivot; its name alone supplies source and range. The label gives no id,
    /// hence the empty registry key. Full stick yields the axis maximum of 20.
    /// </summary>
    [Fact]
    public void A_labelled_elevator_follows_the_stick_and_publishes_under_the_empty_name()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "elev_pivot_axis1:elevator_axis1min:-20_axis1max:20_"),
            configure: c => c.inputElevatorSource = GAircraft.TAxisSource.user);
        scene.Step();
        a.inputElevator_output = 1f;
        scene.Step();
        Assert.Equal(20f, getAnyPivot(""));
        Assert.Equal(20f, a.labeled_surfacepivots[0].node.LocalEulerAngles.X, 3);
    }

    /// <summary>
    /// Setting reports success for a new name and for a replaced one, deleting only if the name
    /// existed. A missing name reads as 0, so a reader cannot tell it from a stored 0.
    /// </summary>
    [Fact]
    public void The_registry_adds_replaces_reads_and_removes()
    {
        FlightScene.ResetStatics();
        Assert.Equal(0f, getAnyPivot("nothing"));
        Assert.True(setAnyPivot("engine", 1f));
        Assert.True(setAnyPivot("engine", 2f));
        Assert.Equal(2f, getAnyPivot("engine"));
        Assert.True(delAnyPivot("engine"));
        Assert.False(delAnyPivot("engine"));
        Assert.Equal(0f, getAnyPivot("engine"));
    }

    /// <summary>
    /// A name that matches no source maps to "any", which lets it serve as a registry key.
    /// </summary>
    [Theory]
    [InlineData("elevators", TAxisSource.elevator)]
    [InlineData("aileron", TAxisSource.ailerons)]
    [InlineData("gears", TAxisSource.gearsdown)]
    [InlineData("Elevator", TAxisSource.any)] // names are case-sensitive
    [InlineData("airspeed", TAxisSource.any)]
    [InlineData("any", TAxisSource.any)]
    public void Source_names(string name, TAxisSource source)
    {
        Assert.Equal(source, toTAxisSource(name));
        // Aliases such as "elevators" need not come back as the same text; the returned name only
        // has to map to the same source.
        if (source != TAxisSource.any) Assert.Equal(source, toTAxisSource(fromTAxisSource(source)));
    }

    [Fact]
    public void Axis_value_by_name()
    {
        FlightScene.ResetStatics();
        var a = new GAircraft { gaugesAirspeed_output = 55f, inputGears_output = 0.3f, inputThrottle_output = 0.7f, gaugesShaft_output = 9f };
        setAnyPivot("lever", 0.4f);
        Assert.Equal(55f, toTAxisValue("airspeed", a, "x"));
        // An empty first name hands over to the third argument; in the other calls that argument
        // is ignored.
        Assert.Equal(0.3f, toTAxisValue("", a, "gears"));
        Assert.Equal(0f, toTAxisValue("rudder", a, ""));
        Assert.Equal(0.7f, toTAxisValue("engine", a, "x")); // by name "engine" reads the throttle
        Assert.Equal(0.4f, toTAxisValue("lever", a, "x"));
        // Registry names need no aircraft, so null is accepted here.
        Assert.Equal(0.4f, toTAxisValue("lever", null, "x"));
        Assert.Equal(0f, toTAxisValue("dummy", a, "x"));
        // An enum value outside the defined ones is named "any" instead of throwing.
        Assert.Equal("any", fromTAxisSource((TAxisSource)17));
    }
}
