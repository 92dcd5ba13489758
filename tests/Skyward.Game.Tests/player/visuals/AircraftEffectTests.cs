/*
 * Drives the landing gear, propeller, vapour trail and shadow components inside a stepped flight
 * scene and checks what they show after a known number of frames. A test builds its nodes,
 * advances the scene with Step, whose frames last 0.02 s, writes an input and steps again, because
 * a component reacts to a written value only when a frame runs. The gear and propeller tests get
 * their aircraft from UserAircraft, while the shadow tests share the ground, aircraft, light and
 * caster laid out by ShadowScene. Times in the assertions therefore translate to step counts: 50
 * steps make one second.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Game.Player.Visuals;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Game.Tests.Player.Visuals;

/// <summary>
/// xunit runs the classes of one collection one after another, so these tests do not overlap in
/// time with others in the same collection.
/// </summary>
[Collection(FlightCollection.Name)]
public sealed class AircraftEffectTests
{
    /// <summary>
    /// Both axes are set to the user source, and the tests then play the pilot by writing
    /// inputGears_output and inputThrottle_output themselves. The build callback adds components to
    /// the aircraft's root node before the first step.
    /// </summary>
    private static GAircraft UserAircraft(FlightScene scene, Action<Node>? build = null, Vector3? position = null) =>
        scene.Aircraft(build, position: position, configure: a =>
        {
            a.inputGearsSource = GAircraft.TAxisSource.user;
            a.inputThrottleSource = GAircraft.TAxisSource.user;
        });

    [Fact]
    public void The_gear_is_deploying_for_its_time_less_3_s_and_a_second_change_plays_after_the_first()
    {
        using var scene = new FlightScene();
        GearAnimation? gear = null;
        var flight = UserAircraft(scene, root =>
        {
            gear = root.AddComponent<GearAnimation>();
            gear.deployTime = 5f;
        });
        var events = new List<(string what, float at)>();
        // The handlers store game time rather than a step count, so the intervals below can be
        // compared with deployTime in seconds.
        gear!.OnAnimationStarted += () => events.Add(("started", scene.Engine.Time.GameTime));
        gear.OnAnimationDone += () => events.Add(("done", scene.Engine.Time.GameTime));
        scene.Step(5);
        Assert.Empty(events); // nothing changed since creation

        flight.inputGears_output = 0f; // up
        scene.Step(1);
        Assert.True(gear.Deploying);
        scene.Step(25);
        // By now 26 steps, 0.52 s, of the 2 s run have passed. The reversal must neither cut the
        // first run short nor get lost.
        flight.inputGears_output = 1f; // down again half-way through
        // 200 steps are 4 s, enough for the 1.48 s left of the first run plus the full 2 s of the
        // second.
        scene.Step(200);
        Assert.Equal(["started", "done", "started", "done"], events.Select(e => e.what));
        Assert.Equal(2f, events[1].at - events[0].at, 1); // deployTime − 3 s
        Assert.Equal(2f, events[3].at - events[2].at, 1);
        // 0.021 s is one 0.02 s frame plus a margin for float rounding.
        Assert.True(events[2].at - events[1].at <= 0.021f, "the second change starts as soon as the first is done");
        Assert.False(gear.Deploying);
        // wasDeployed ends at the value of the last input played, 1 for down, so no further change
        // is pending.
        Assert.Equal(1f, gear.wasDeployed);
    }

    /// <summary>
    /// The time left after taking off 3 s is 0 for the first case and −2 for the second. A negative
    /// length must behave like zero instead of leaving the gear locked.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(1f)]
    public void A_deploy_time_of_3_s_or_less_locks_the_gear_for_one_frame(float deployTime)
    {
        using var scene = new FlightScene();
        GearAnimation? gear = null;
        var flight = UserAircraft(scene, root =>
        {
            gear = root.AddComponent<GearAnimation>();
            gear.deployTime = deployTime;
        });
        // One frame passes with the input untouched, so that the write below counts as a change.
        scene.Step(1);
        flight.inputGears_output = 0f;
        scene.Step(1);
        Assert.True(gear!.Deploying);
        scene.Step(1);
        Assert.False(gear.Deploying);
    }

    [Fact]
    public void The_wheels_show_as_the_gear_starts_down_and_hide_once_it_is_up()
    {
        using var scene = new FlightScene();
        GearAnimation? gear = null;
        Node? wheels = null;
        var flight = UserAircraft(scene, root =>
        {
            gear = root.AddComponent<GearAnimation>();
            // 4 s less 3 s leaves a run of 1 s, or 50 steps. The check after 25 steps falls inside
            // it and the one after 55 steps falls past its end.
            gear.deployTime = 4f;
            wheels = FlightScene.Child(root, "Wheels");
            gear.wheels = wheels;
            root.AddComponent<WheelEvent>().isRetracting = true;
            root.AddComponent<WheelEvent>().isRetracting = false;
        });
        scene.Step(1);
        flight.inputGears_output = 0f;
        scene.Step(25);
        Assert.True(wheels!.ActiveSelf, "still folding");
        scene.Step(30);
        Assert.False(wheels.ActiveSelf, "up and stowed");
        // Hiding waits for the end of the run, but showing does not: a single step after the input
        // goes down, the wheels must already be visible.
        flight.inputGears_output = 1f;
        scene.Step(1);
        Assert.True(wheels.ActiveSelf, "shown as soon as they start down");
    }

    [Fact]
    public void Propellers_turn_1000_degrees_a_second_at_idle_plus_2000_per_unit_of_smoothed_throttle()
    {
        using var scene = new FlightScene();
        Node? prop = null, pivotProp = null;
        PropellorAnimation? anim = null;
        UserAircraft(scene, root =>
        {
            root.AddComponent<ThrottleReplicator>();
            anim = root.AddComponent<PropellorAnimation>();
            prop = FlightScene.Child(root, "Rotor");
            // a propeller whose hub already follows the drive's shaft through a pivot
            var hub = FlightScene.Child(root, "Hub_pivot_fwd_axis1:prop1_");
            pivotProp = FlightScene.Child(hub, "Blade");
            anim.propellors.Add(prop);
            anim.propellors.Add(pivotProp);
        });
        scene.Step(1);
        // The first step drops the blade from the list and logs a warning, because the pivot above
        // it already turns it. Only the free rotor is left to be animated.
        Assert.Equal([prop!], anim!.propellors);
        Assert.Contains(scene.Engine.Log.Warnings, w => w.Contains("Blade already turns"));

        // The test never assigns throttleReplicator; after the first step the animation holds one.
        // Throttle 0.5 gives 1000 + 2000 × 0.5 = 2000° per second, which is 40° in a 0.02 s step.
        anim.throttleReplicator!.throttle = 0.5f;
        anim.throttleReplicator.aircraft!.inputThrottle_output = 0.5f; // held, so the smoothed copy stays
        var before = prop!.LocalRotation;
        scene.Step(9); // 0.18 s at 2000°/s = 360°: a whole turn
        var turned = Quaternion.Inverse(before) * prop.LocalRotation;
        // A quaternion and its negative describe the same rotation, so a whole turn may end with W
        // near 1 or near −1; hence the absolute value. The 0.9999 limit allows an error of about
        // 1.6°.
        Assert.True(MathF.Abs(turned.W) > 0.9999f, $"turned {Rotation.ToEuler(turned)}");
        // A rotor standing still would also pass the whole-turn check, so this extra step shows
        // that it really moves, and at the right rate.
        scene.Step(1); // and 40° more
        Assert.Equal(40f, Rotation.ToEuler(Quaternion.Inverse(before) * prop.LocalRotation).Z, 1);
    }

    /// <summary>
    /// Opacity is the height's share of the fade range, held to 0 to 1: 175 m gives (175 − 100) /
    /// (250 − 100) = 0.5. The outer cases check both limits and a value beyond each.
    /// </summary>
    [Theory]
    [InlineData(99f, 0f)]
    [InlineData(100f, 0f)]
    [InlineData(175f, 0.5f)]
    [InlineData(250f, 1f)]
    [InlineData(300f, 1f)]
    public void The_vapour_trail_fades_in_between_100_and_250_m(float height, float alpha)
    {
        using var scene = new FlightScene();
        var node = new Node("Wingtip trail") { LocalPosition = new Vector3(0, height, 0) };
        var line = node.AddComponent<LineRenderer>();
        node.AddComponent<VaporGenerator>();
        scene.Engine.Scenes.ActiveScene.AddRoot(node);
        scene.Step(1);
        Assert.Equal(alpha, line.StartColor.A, 4);
        Assert.Equal((1f, 1f, 1f), (line.StartColor.R, line.StartColor.G, line.StartColor.B));
        // The far end stays fully transparent at any height, so height only changes the opacity of
        // the starting end.
        Assert.Equal(new Color(0, 0, 0, 0), line.EndColor);
    }

    /// <summary>
    /// With both heights at 200 the range is empty and the plain formula would divide 300 by zero.
    /// The answer must be 0, even though 500 lies above both heights.
    /// </summary>
    [Fact]
    public void Equal_trail_heights_show_no_trail() => Assert.Equal(0f, VaporGenerator.OpacityAt(500f, 200f, 200f));

    /// <summary>
    /// Only the shadow node and its planes are handed to the caster; aircraft and light are merely
    /// placed in the scene for it to find. The light argument is a direction stored as a node
    /// position, so (0, −1, 0) shines straight down.
    /// </summary>
    private static (ShadowCaster caster, Node shadow, Node[] planes, Node aircraft) ShadowScene(FlightScene scene, Vector3 aircraftAt,
        Vector3 light, float yaw = 30f)
    {
        // The box is 1 thick and centred at −0.5, which puts its top face at y = 0. The expected
        // shadow heights below are measured from there.
        var ground = new Node("Ground") { LocalPosition = new Vector3(0, -0.5f, 0), LocalScale = new Vector3(20000, 1, 20000), Layer = 8 };
        ground.AddComponent<BoxCollider>();
        scene.Engine.Scenes.ActiveScene.AddRoot(ground);
        var aircraft = new Node("Airplane") { LocalPosition = aircraftAt, LocalEulerAngles = new Vector3(5, yaw, 10), Layer = 2 };
        aircraft.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 8);
        scene.Engine.Scenes.ActiveScene.AddRoot(aircraft);
        scene.Engine.Scenes.ActiveScene.AddRoot(new Node("LightDirection") { LocalPosition = light });
        var shadow = new Node("Shadow");
        var planes = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new Node($"Shadow {i}");
            p.SetParent(shadow, false);
            // The planes start hidden, so an active one afterwards proves that the caster chose
            // it.
            p.SetActive(false);
            return p;
        }).ToArray();
        scene.Engine.Scenes.ActiveScene.AddRoot(shadow);
        var casterNode = new Node("Shadow caster");
        var caster = casterNode.AddComponent<ShadowCaster>();
        caster.shadow = shadow;
        caster.shadows.AddRange(planes);
        scene.Engine.Scenes.ActiveScene.AddRoot(casterNode);
        return (caster, shadow, planes, aircraft);
    }

    [Fact]
    public void The_shadow_lies_on_the_ground_under_the_plane_turned_with_its_heading()
    {
        using var scene = new FlightScene();
        var (_, shadow, planes, _) = ShadowScene(scene, new Vector3(12, 3, 40), new Vector3(0, -1, 0));
        scene.Step(2);
        Assert.True(planes[0].ActiveSelf);
        Assert.False(planes[1].ActiveSelf);
        // x and z are the aircraft's own under a vertical light, and y is the ground's 0 plus a
        // lift of 0.25.
        Assert.True(Vector3.Distance(new Vector3(12, 0.25f, 40), shadow.Position) < 1e-3f, $"shadow at {shadow.Position}");
        var euler = planes[0].LocalEulerAngles;
        Assert.Equal(30f, euler.Y, 2);
        // The aircraft is pitched 5° and rolled 10°, yet the shadow keeps only its 30° heading and
        // lies flat. Normalizing keeps an angle read as just under 360 from failing against 0.
        Assert.Equal(0f, Mathf.NormalizeAngle180(euler.X), 2);
        Assert.Equal(0f, Mathf.NormalizeAngle180(euler.Z), 2);
    }

    [Fact]
    public void The_aircraft_s_own_parts_in_the_way_of_the_light_are_not_taken_for_ground()
    {
        using var scene = new FlightScene();
        var (_, shadow, _, aircraft) = ShadowScene(scene, new Vector3(12, 3, 40), new Vector3(0, -1, 0));
        // a low wing on the default layer right below the aircraft's centre
        var wing = new Node("Wing") { LocalPosition = new Vector3(0, -0.8f, 0) };
        wing.AddComponent<BoxCollider>().Size = new Vector3(10, 0.2f, 2);
        // Straight below the centre, the light meets this wing near y = 2.3. If that counted as
        // ground, the shadow would float far above the expected 0.25.
        wing.SetParent(aircraft, false);
        scene.Step(2);
        Assert.True(Vector3.Distance(new Vector3(12, 0.25f, 40), shadow.Position) < 1e-3f, $"shadow at {shadow.Position}");
    }

    [Fact]
    public void A_shadow_cast_far_along_a_low_light_is_pulled_back_and_takes_the_whole_attitude()
    {
        using var scene = new FlightScene();
        // the light comes in at 45°, so from 300 m up the shadow falls 300 m away
        var (_, shadow, planes, aircraft) = ShadowScene(scene, new Vector3(0, 300, 0), new Vector3(1, -1, 0));
        scene.Step(2);
        // The light meets the ground at (300, 0, 0). Lifted by 0.25 and scaled by 0.9, that gives
        // about (270, 0.225, 0).
        Assert.True(Vector3.Distance(new Vector3(300, 0.25f, 0) * 0.9f, shadow.Position) < 0.05f, $"shadow at {shadow.Position}");
        // Unlike the shadow close below the plane, this one must copy pitch and roll as well as
        // heading.
        var want = aircraft.EulerAngles;
        var got = planes[0].LocalEulerAngles;
        Assert.True(Vector3.Distance(want, got) < 0.01f, $"{got} instead of {want}");
    }

    [Fact]
    public void Without_a_shadow_for_the_plane_flown_nothing_is_placed()
    {
        using var scene = new FlightScene();
        var (caster, shadow, _, _) = ShadowScene(scene, new Vector3(0, 3, 0), new Vector3(0, -1, 0));
        // The list is emptied before the first step, so index 0 has no entry. The caster must log
        // an error and leave the shadow at the origin; had it placed one, y would be 0.25.
        caster.shadows.Clear();
        scene.Step(2);
        Assert.Equal(Vector3.Zero, shadow.Position);
        Assert.Contains(scene.Engine.Log.Errors, e => e.Contains("no shadow for plane 0"));
    }
}
