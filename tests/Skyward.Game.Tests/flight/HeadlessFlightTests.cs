/*
 * Flies a trainer and a helicopter through whole manoeuvres and asserts on the outcome: speeds,
 * distances, climb, braking and hover error. The tests act as the pilot, writing the throttle,
 * elevator and brake inputs, in the take-off and hover loops from the state read before each step.
 * Ground and aircraft come from TestAircraft, after a FlightScene has been created. The limits are
 * broad bands, and the logged figures show where a flight lies within them.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Xunit.Abstractions;

namespace Skyward.Game.Tests.Flight;

/// <summary>Whole flights without a window: the trainer's take-off, climb and braking, the helicopter's hover.</summary>
[Collection(FlightCollection.Name)]
public sealed class HeadlessFlightTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// world and cleared statics.
    /// </summary>
    private readonly FlightScene _scene = new();
    private readonly ITestOutputHelper _out;

    public HeadlessFlightTests(ITestOutputHelper output) => _out = output;

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// One wheel in contact is enough; an aircraft without wheels counts as off the ground.
    /// </summary>
    private static bool AnyWheelOnGround(GAircraft a)
    {
        foreach (var w in a.Node.GetComponentsInChildren<WheelCollider>())
            if (w.IsGrounded) return true;
        return false;
    }

    /// <summary>Nose-up pitch of the body in degrees (the engine's pitch is positive nose down).</summary>
    private static float NoseUp(GAircraft a) => -Mathf.NormalizeAngle180(a.Node.EulerAngles.X);

    [Fact]
    public void Trainer_takes_off_at_full_throttle_with_back_stick_and_climbs()
    {
        TestAircraft.Ground();
        var a = TestAircraft.Trainer(new Vector3(0f, 1.0f, 0f));
        _scene.Step(100); // settle on the gear
        Assert.True(AnyWheelOnGround(a));
        // Taken after the gear has settled, so the take-off distance does not include the drop
        // onto the wheels.
        var start = a.Node.Position;

        a.inputThrottle_output = 1f;
        // lift-off is the last step with a wheel on the ground: a bounce does not count as flying
        float liftOffSpeed = 0f, liftOffDistance = 0f, liftOffTime = 0f, t = 0f;
        // Latches once 26 m/s is passed, so a later loss of speed does not put the stick back to
        // neutral. With the nose level and no pitch rate the hold then gives 0.5 + 0.04 * 8 =
        // 0.82, and it returns to 0.5 as the nose reaches 8 degrees.
        var rotated = false;
        const float runSeconds = 50f;
        for (var i = 0; i < runSeconds / _scene.Dt; i++)
        {
            // Contact and speed are read before the step, so they belong to time t and not to the
            // state after it.
            var onGround = AnyWheelOnGround(a);
            var airspeed = Vector3.Dot(a.body!.Velocity, a.Node.Forward);
            rotated |= airspeed > 26f;
            // back stick from 26 m/s; once up, a pilot's hold of 8 degrees nose up
            a.inputElevator_output = !rotated ? 0.5f
                : Mathf.Clamp(0.5f + 0.04f * (8f - NoseUp(a)) - 0.02f * a.body.AngularVelocity.X, 0f, 1f);
            // Overwritten on every step with ground contact, so after the loop the values are
            // those of the last contact.
            if (onGround)
            {
                liftOffTime = t;
                liftOffSpeed = a.body.Velocity.Length();
                var p = a.Node.Position;
                liftOffDistance = new Vector2(p.X - start.X, p.Z - start.Z).Length();
            }
            _scene.Step();
            t += _scene.Dt;
            if (i % 250 == 0)
                _out.WriteLine($"t={t:F1} height={a.Node.Position.Y:F1} speed={a.body.Velocity.Length():F1} noseUp={NoseUp(a):F1} elevator={a.inputElevator_output:F2} thrust={a.total_engine_force:F0} onGround={onGround}");
        }

        // Also catches a trainer that never leaves the ground: its last contact would be near 50
        // s, beyond the limit of 35.
        Assert.True(liftOffTime > 2f && liftOffTime < runSeconds - 15f, $"lift-off at {liftOffTime} s");
        var y0 = a.Node.Position.Y;
        // The stick stays where the loop left it for these ten seconds, so the climb is flown
        // without further correction.
        _scene.Step((int)(10f / _scene.Dt));
        var climbRate = (a.Node.Position.Y - y0) / 10f;
        _out.WriteLine($"lift-off after {liftOffTime:F1} s at {liftOffSpeed:F1} m/s over {liftOffDistance:F0} m; climb {climbRate:F2} m/s; height {a.Node.Position.Y:F0} m");
        Assert.InRange(liftOffSpeed, 22f, 35f);
        Assert.InRange(liftOffDistance, 100f, 700f);
        Assert.True(climbRate > 1f, $"climb rate {climbRate}");
        Assert.False(a.isCrashed);
        Assert.True(MathF.Abs(Mathf.NormalizeAngle180(a.Node.EulerAngles.Z)) < 30f, "wings roughly level");
    }

    /// <summary>Accelerates the trainer on the ground for 8 s, closes the throttle and rolls out with or without brakes.</summary>
    private static (float speedAtRelease, float distance, float seconds, float brakeTorque) RollOut(bool brakes)
    {
        // Each run has its own scene, so the braked and the coasting trainer start from the same
        // state and reach the same point before the throttle closes.
        using var scene = new FlightScene();
        TestAircraft.Ground();
        var a = TestAircraft.Trainer(new Vector3(0f, 1.0f, 0f));
        scene.Step(100);
        a.inputThrottle_output = 1f;
        scene.Step((int)(8f / scene.Dt));
        var release = a.Node.Position;
        var speed = a.body!.Velocity.Length();
        a.inputThrottle_output = 0f;
        a.inputBrakes_output = brakes ? 1f : 0f;
        var steps = 0;
        var torque = 0f;
        // A coasting trainer may roll for very long, so the loop gives up after 6000 steps, 120 s
        // at 0.02 s each. The distance returned is then only what was covered so far.
        while (a.body.Velocity.Length() > 0.2f && steps < 120 * 50)
        {
            scene.Step();
            steps++;
            // Keeps the peak, read from the second wheel in the list; the aircraft must have at
            // least two.
            torque = MathF.Max(torque, a.Node.GetComponentsInChildren<WheelCollider>()[1].BrakeTorque);
        }
        var p = a.Node.Position;
        return (speed, new Vector2(p.X - release.X, p.Z - release.Z).Length(), steps * scene.Dt, torque);
    }

    [Fact]
    public void On_the_ground_the_brakes_stop_the_trainer()
    {
        // RollOut makes its own scenes, so the one made for this test is closed first. xUnit
        // disposes it again at the end, so FlightScene.Dispose has to accept a second call.
        _scene.Dispose();
        var braked = RollOut(brakes: true);
        var coasting = RollOut(brakes: false);
        _out.WriteLine($"braked from {braked.speedAtRelease:F1} m/s: {braked.distance:F0} m in {braked.seconds:F1} s (peak brake torque {braked.brakeTorque:F0} N m)");
        _out.WriteLine($"coasting from {coasting.speedAtRelease:F1} m/s: {coasting.distance:F0} m in {coasting.seconds:F1} s");
        Assert.InRange(braked.speedAtRelease, 12f, 25f);
        Assert.True(braked.seconds < 10f, $"stopped after {braked.seconds} s");
        // If coasting was cut off by the step limit, its true distance is longer still, so the
        // comparison remains valid.
        Assert.True(braked.distance < coasting.distance * 0.5f, $"{braked.distance} m braked, {coasting.distance} m coasting");
        Assert.True(braked.brakeTorque > 900f && coasting.brakeTorque < 30f);
    }

    [Fact]
    public void Helicopter_lifts_off_with_collective_and_holds_a_hover()
    {
        TestAircraft.Ground();
        var a = TestAircraft.Helicopter(new Vector3(0f, 0.55f, 0f), autolevel: true);
        _scene.Step(); // start-up: discovery
        // The list is filled during start-up, so this must follow the first step.
        var rotor = a.labeled_surfacedrives[0];
        var ground = a.Node.Position.Y;

        // spool up on the ground with the collective down
        a.inputThrottle_output = 0f;
        // The rotor gets 12 s to reach speed first, so that the lift-off time below measures the
        // collective and not the spool-up.
        _scene.Step((int)(12f / _scene.Dt));
        Assert.True(rotor.poweredFactor > 0.9f, $"spooled to {rotor.poweredFactor}");
        Assert.True(a.Node.Position.Y - ground < 0.1f, "still on the ground");
        _out.WriteLine($"spooled: pf={rotor.poweredFactor:F3} rpm={rotor.drive_rpm:F0} published={GPivot.getAnyPivot("helirotor.rpm"):F0}");

        // the controller levels the attitude; a pilot's hold law on the collective asks for a climb rate from the
        // height error (at most 1 m/s) and meets it around the trimmed hover setting
        const float targetHeight = 15f;
        // A lift-off time of -1 means not yet airborne; if it is never replaced, the range check
        // at the end fails. The extremes start at opposite ends so that the first sample sets
        // both.
        float liftOffTime = -1f, t = 0f, worst = 0f, sum = 0f, lowest = float.MaxValue, highest = float.MinValue;
        var samples = 0;
        for (var i = 0; i < 50f / _scene.Dt; i++)
        {
            var h = a.Node.Position.Y;
            var vy = a.body!.Velocity.Y;
            // At 14 m the error of 1 m asks for 0.5 m/s, and from 2 m away or more the request
            // stays at 1 m/s. Standing still, that gives a collective of 0.475 and 0.5; at the
            // target height it is 0.45.
            var climb = Mathf.Clamp(0.5f * (targetHeight - h), -1f, 1f);
            a.inputThrottle_output = Mathf.Clamp(0.45f + 0.05f * (climb - vy), 0.3f, 0.6f);
            _scene.Step();
            t += _scene.Dt;
            if (liftOffTime < 0f && a.Node.Position.Y > ground + 0.5f) liftOffTime = t;
            // Only the last 20 s of the 50 are judged, leaving 30 s for the climb and for any
            // overshoot to fade.
            if (t > 30f)
            {
                var e = a.Node.Position.Y - targetHeight;
                worst = MathF.Max(worst, MathF.Abs(e));
                // The sum keeps its sign, so the mean shows a steady offset, while worst holds the
                // largest error in either direction.
                sum += e;
                samples++;
                lowest = MathF.Min(lowest, a.Node.Position.Y);
                highest = MathF.Max(highest, a.Node.Position.Y);
            }
            if (i % 250 == 0)
                _out.WriteLine($"t={t:F1} height={a.Node.Position.Y:F2} vy={a.body.Velocity.Y:F2} collective={a.inputThrottle_output:F3} attitude={a.Node.EulerAngles} drift={new Vector2(a.Node.Position.X, a.Node.Position.Z).Length():F1}");
        }
        _out.WriteLine($"lift-off {liftOffTime:F1} s after raising the collective; hover over 20 s: worst error {worst:F3} m, mean {sum / samples:F3} m, band {lowest:F3}..{highest:F3} m");

        Assert.InRange(liftOffTime, 0.1f, 10f);
        Assert.True(worst <= 2f, $"hover error {worst} m");
        Assert.False(a.isCrashed);
        // Measures the lean of the rotor mast from vertical in any direction, so a slow turn in
        // heading does not count.
        var tilt = Rotation.AngleBetween(a.Node.Up, Vector3.UnitY);
        Assert.True(tilt < 15f, $"tilted {tilt} degrees");
    }
}
