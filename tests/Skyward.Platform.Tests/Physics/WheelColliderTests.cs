using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

public class WheelColliderTests
{
    private const float Mass = 1000f;
    private const float Radius = 0.35f;
    private const float Travel = 0.3f;
    private const float Spring = 35000f;
    private const float Gravity = 9.81f;

    private sealed class Car
    {
        public RigidBody Body = null!;
        public readonly List<WheelCollider> Wheels = new();

        public void Each(Action<WheelCollider> set) => Wheels.ForEach(set);
    }

    /// <summary>A 1,000 kg box on four wheels (track 1.6 m, wheelbase 2.8 m) over flat ground.</summary>
    private static Car BuildCar(bool terrain = false, float slopeDegrees = 0f)
    {
        if (slopeDegrees != 0f)
        {
            var ramp = Node.Create("Slope");
            ramp.EulerAngles = new Vector3(-slopeDegrees, 0f, 0f); // rises towards +Z
            ramp.Position = new Vector3(0f, -0.5f, 0f);
            ramp.AddComponent(new BoxCollider { Size = new Vector3(200f, 1f, 200f) });
        }
        else if (terrain)
        {
            var t = Node.Create("Terrain");
            t.Position = new Vector3(-500f, 0f, -500f);
            t.AddComponent(new TerrainCollider { HeightField = HeightField.FromFunction(101, 101, 10f, (_, _) => 0f) });
        }
        else
        {
            PhysicsScene.Ground(size: 2000f);
        }
        var root = Node.Create("Car");
        root.Position = new Vector3(0f, 0.8f, 0f);
        var hull = Node.Create("Hull", root);
        hull.AddComponent(new BoxCollider { Size = new Vector3(2f, 0.5f, 4f) });
        var car = new Car();
        foreach (var (x, z, name) in new[] { (-0.8f, 1.4f, "FL"), (0.8f, 1.4f, "FR"), (-0.8f, -1.4f, "RL"), (0.8f, -1.4f, "RR") })
        {
            var n = Node.Create(name, root);
            n.LocalPosition = new Vector3(x, -0.2f, z);
            var w = n.AddComponent<WheelCollider>();
            w.Radius = Radius;
            w.SuspensionDistance = Travel;
            w.SuspensionSpring = new JointSpring(Spring, 4500f, 0.5f);
            car.Wheels.Add(w);
        }
        car.Body = root.AddComponent<RigidBody>();
        car.Body.Mass = Mass;
        car.Body.AngularDrag = 0.05f;
        return car;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_settles_on_its_suspension(bool terrain)
    {
        using var engine = new Engine();
        var car = BuildCar(terrain);
        engine.RunFor(3.0);

        // each spring carries a quarter of the weight: compression = rest point + load / rate
        var load = Mass * Gravity / 4f;
        var compression = 0.5f * Travel + load / Spring;
        var expectedY = (Travel - compression + Radius) + 0.2f;
        Assert.Equal(expectedY, car.Body.Node.Position.Y, 0.02f);
        Assert.True(car.Body.Velocity.Length() < 0.02f, $"still moving at {car.Body.Velocity}");
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(load, hit.Force, load * 0.05f);
            Assert.Equal(Mass / 4f, w.SprungMass, Mass * 0.0125f);
            Assert.Equal(0f, hit.Point.Y, 0.01f);
            w.GetWorldPose(out var pos, out _);
            Assert.Equal(Radius, pos.Y, 0.02f);
        }
        Assert.True(Vector3.Dot(car.Body.Node.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void A_car_rolls_forward_under_motor_torque()
    {
        using var engine = new Engine();
        var car = BuildCar();
        engine.RunFor(2.0);
        car.Each(w => w.MotorTorque = 400f);
        engine.RunFor(2.0);

        var v = car.Body.Velocity;
        // four wheels push 4·400/0.35 ≈ 4,570 N: about 4.6 m/s² for 2 s
        Assert.InRange(v.Z, 6f, 9.6f);
        Assert.True(MathF.Abs(v.X) < 0.05f, $"drifting sideways at {v}");
        Assert.True(car.Body.Node.Position.Z > 5f);
        foreach (var w in car.Wheels)
        {
            // gripping, not spinning: the slip stays on the rising side of the curve, and the tyre's surface runs
            // that much faster than the road
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.ForwardSlip, 0.01f, w.ForwardFriction.ExtremumSlip);
            var surface = w.Rpm * 2f * MathF.PI / 60f * Radius;
            Assert.Equal(v.Z * (1f + hit.ForwardSlip), surface, 0.1f);
        }
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    public void A_braked_car_stops_within_the_distance_its_friction_allows(float speed)
    {
        using var engine = new Engine();
        var car = BuildCar();
        engine.RunFor(2.0);
        car.Body.Velocity = new Vector3(0f, 0f, speed);
        car.Each(w => w.BrakeTorque = 5000f);
        var start = car.Body.Node.Position;
        var steps = 0;
        do
        {
            engine.Tick(0.02);
            steps++;
        } while (car.Body.Velocity.Length() > 0.05f && steps < 1000);
        engine.RunFor(0.5);

        var distance = car.Body.Node.Position.Z - start.Z;
        var forward = car.Wheels[0].ForwardFriction;
        // no tyre can stop shorter than its best grip allows; locked tyres slide on their sliding grip
        var best = speed * speed / (2f * forward.ExtremumValue * Gravity);
        var sliding = speed * speed / (2f * forward.AsymptoteValue * Gravity);
        Assert.InRange(distance, best, sliding * 1.1f);
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"still creeping at {car.Body.Velocity}");
        Assert.All(car.Wheels, w => Assert.Equal(0f, w.Rpm));
    }

    [Fact]
    public void A_car_slides_sideways_less_as_the_sideways_stiffness_grows()
    {
        var slides = new List<float>();
        foreach (var stiffness in new[] { 0.25f, 0.5f, 1f })
        {
            using var engine = new Engine();
            var car = BuildCar();
            car.Each(w =>
            {
                var c = w.SidewaysFriction;
                c.Stiffness = stiffness;
                w.SidewaysFriction = c;
            });
            engine.RunFor(2.0);
            car.Body.Velocity = new Vector3(6f, 0f, 0f);
            var start = car.Body.Node.Position.X;
            engine.RunFor(5.0);
            var slide = car.Body.Node.Position.X - start;
            slides.Add(slide);
            // sliding on the curve's far end: the slide is about v² / (2 · asymptote · stiffness · g)
            var expected = 36f / (2f * 0.75f * stiffness * Gravity);
            Assert.InRange(slide, expected * 0.6f, expected * 1.3f);
            Assert.True(MathF.Abs(car.Body.Velocity.X) < 0.05f);
            Assert.True(Vector3.Dot(car.Body.Node.Up, Vector3.UnitY) > 0.99f, "the car stays on its wheels");
        }
        Assert.True(slides[0] > slides[1] && slides[1] > slides[2], string.Join(", ", slides));
    }

    [Theory]
    [InlineData(5000f, false)]
    [InlineData(0f, true)]
    public void On_a_slope_the_brakes_hold_the_car_and_free_wheels_let_it_roll(float brake, bool rolls)
    {
        using var engine = new Engine();
        var car = BuildCar(slopeDegrees: 8f);
        car.Body.Node.Position = new Vector3(0f, 1.2f, 0f);
        car.Each(w => w.BrakeTorque = 5000f);
        engine.RunFor(2.0);
        car.Each(w => w.BrakeTorque = brake);
        var start = car.Body.Node.Position;
        engine.RunFor(4.0);
        var moved = car.Body.Node.Position - start;
        if (rolls)
        {
            Assert.True(moved.Z < -3f, $"free wheels should roll down the slope, moved {moved}");
        }
        else
        {
            Assert.True(moved.Length() < 0.02f, $"braked car crept {moved}");
        }
        Assert.True(MathF.Abs(moved.X) < 0.05f);
    }

    [Fact]
    public void Steering_turns_the_rolling_car_to_the_right()
    {
        using var engine = new Engine();
        var car = BuildCar();
        engine.RunFor(1.0);
        car.Body.Velocity = new Vector3(0f, 0f, 8f);
        car.Wheels[0].SteerAngle = 15f;
        car.Wheels[1].SteerAngle = 15f;
        engine.RunFor(2.0);
        Assert.True(car.Body.Node.EulerAngles.Y is > 5f and < 180f, $"heading {car.Body.Node.EulerAngles.Y}");
        Assert.True(car.Body.Node.Position.X > 0.5f);
    }

    /// <summary>
    /// A tall, narrow tricycle the size of a light fighter: 12 t, the centre of mass 1.6 m above the contacts, mains
    /// 2.4 m apart. Its tyre contacts are far below the centre of mass, so a sideways grip at one of them also rolls
    /// the body; pitched by <paramref name="pitchDegrees"/> (nose up positive) on its legs.
    /// </summary>
    private static Car BuildTricycle(float pitchDegrees = 0f, float brake = 0f)
    {
        PhysicsScene.Ground(size: 4000f);
        var root = Node.Create("Tricycle");
        root.Position = new Vector3(0f, 1.95f, 0f);
        root.EulerAngles = new Vector3(-pitchDegrees, 0f, 0f);
        var hull = Node.Create("Hull", root);
        hull.AddComponent(new BoxCollider { Size = new Vector3(1.4f, 1.4f, 14f) });
        var car = new Car();
        foreach (var (x, z, name) in new[] { (0f, 4.5f, "Nose"), (-1.2f, -0.6f, "Left"), (1.2f, -0.6f, "Right") })
        {
            var n = Node.Create(name, root);
            n.LocalPosition = new Vector3(x, -1.1f, z);
            var w = n.AddComponent<WheelCollider>();
            w.Radius = 0.35f;
            w.SuspensionDistance = 0.25f;
            w.Mass = 40f;
            w.SuspensionSpring = new JointSpring(400000f, 45000f, 0.5f);
            if (name != "Nose") w.BrakeTorque = brake;
            car.Wheels.Add(w);
        }
        car.Body = root.AddComponent<RigidBody>();
        car.Body.Mass = 12000f;
        car.Body.AngularDrag = 0.05f;
        return car;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)]
    public void A_pitched_body_standing_on_free_wheels_on_flat_ground_stays_where_it_is(float pitch)
    {
        // the ground pushes back along its normal: a spring load along the tilted legs would drive the body along
        // the ground at g·sin(pitch), 0.34 m/s² for 2°
        using var engine = new Engine();
        var car = BuildTricycle(pitch);
        engine.RunFor(1.0);
        var start = car.Body.Node.Position;
        engine.RunFor(5.0);
        var moved = car.Body.Node.Position - start;
        Assert.True(MathF.Abs(moved.Z) < 0.02f, $"rolled {moved.Z:F3} m along the runway");
        Assert.True(new Vector2(car.Body.Velocity.X, car.Body.Velocity.Z).Length() < 0.005f, $"moving at {car.Body.Velocity}");
        foreach (var w in car.Wheels)
        {
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(1f, Vector3.Dot(hit.Normal, Vector3.UnitY), 1e-4f);
        }
    }

    [Fact]
    public void A_tall_tricycle_rolls_straight_and_level_with_its_wheels_centred()
    {
        // sideways grip solved with the effective mass at each contact (mass and roll lever together): the tyres
        // do not over-correct, so the body neither rocks nor ratchets round
        using var engine = new Engine();
        var car = BuildTricycle();
        engine.RunFor(1.0);
        car.Body.Velocity = new Vector3(0f, 0f, 30f);
        var maxRoll = 0f;
        var maxRollRate = 0f;
        for (var i = 0; i < 500; i++)
        {
            car.Each(w => w.MotorTorque = 3000f);
            engine.Tick(0.02);
            maxRoll = MathF.Max(maxRoll, MathF.Abs(MathF.Asin(Math.Clamp(car.Body.Node.Right.Y, -1f, 1f))) * 57.29578f);
            maxRollRate = MathF.Max(maxRollRate, MathF.Abs(Vector3.Dot(car.Body.AngularVelocity, car.Body.Node.Forward)));
        }
        var heading = MathF.Atan2(car.Body.Node.Forward.X, car.Body.Node.Forward.Z) * 57.29578f;
        Assert.True(maxRoll < 0.01f, $"rocked to {maxRoll:F3}°");
        Assert.True(maxRollRate < 0.002f, $"roll rate up to {maxRollRate:F4} rad/s");
        Assert.True(MathF.Abs(heading) < 0.01f, $"heading drifted {heading:F3}°");
        Assert.True(MathF.Abs(car.Body.Node.Position.X) < 0.01f, $"drifted {car.Body.Node.Position.X:F3} m sideways");
    }

    [Fact]
    public void A_sideways_push_at_rest_is_held_by_the_tyres_without_rocking_the_body()
    {
        // a contact below the centre of mass has an effective mass of 1/(1/M + (r×n)·I⁻¹(r×n)), far below M/3 for
        // this body: solved with a third of the mass each, the grips overshoot and the body rocks every step.
        // The body leans on its springs in the first seconds; then nothing may slide and the lean dies away.
        using var engine = new Engine();
        var car = BuildTricycle();
        engine.RunFor(1.5);
        var maxRollRate = 0f;
        var start = Vector3.Zero;
        for (var i = 0; i < 200; i++)
        {
            if (i == 50) start = car.Body.Node.Position;
            car.Body.AddForce(new Vector3(8000f, 0f, 0f));
            engine.Tick(0.02);
            if (i >= 100) maxRollRate = MathF.Max(maxRollRate, MathF.Abs(Vector3.Dot(car.Body.AngularVelocity, car.Body.Node.Forward)));
        }
        var slid = car.Body.Node.Position.X - start.X;
        Assert.True(MathF.Abs(slid) < 0.002f, $"slid {slid:F4} m");
        Assert.True(maxRollRate < 0.0005f, $"rocking at up to {maxRollRate:F5} rad/s");
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.5f, true)]
    public void Braked_mains_hold_a_push_below_their_torque_over_the_radius(float share, bool rolls)
    {
        // two braked mains hold up to 2·T/r along the runway; a push beyond that rolls the body. The body pitches on
        // its springs in the first second; then a held body does not creep.
        const float brake = 2000f;
        using var engine = new Engine();
        var car = BuildTricycle(brake: brake);
        engine.RunFor(1.0);
        var limit = 2f * brake / 0.35f;
        var start = Vector3.Zero;
        for (var i = 0; i < 1500; i++)
        {
            if (i == 50) start = car.Body.Node.Position;
            car.Body.AddForce(new Vector3(0f, 0f, share * limit));
            engine.Tick(0.02);
        }
        var moved = car.Body.Node.Position.Z - start.Z;
        if (rolls)
        {
            // what the brakes leave of the push accelerates the body: (1.5 − 1)·limit / M over 29 s ≈ 0.5·11,429/12,000 m/s²
            var expected = 0.5f * (share - 1f) * limit / 12000f * 29f * 29f;
            Assert.InRange(moved, expected * 0.8f, expected * 1.2f);
        }
        else
        {
            Assert.True(MathF.Abs(moved) < 0.005f, $"crept {moved:F4} m");
            Assert.True(car.Body.Velocity.Length() < 0.001f);
        }
    }

    [Fact]
    public void A_body_rolling_free_on_flat_ground_slows_down()
    {
        using var engine = new Engine();
        var car = BuildTricycle(pitchDegrees: 1.5f);
        engine.RunFor(1.0);
        car.Body.Velocity = car.Body.Node.Forward * 1f;
        var last = 1f;
        for (var second = 0; second < 30; second++)
        {
            engine.RunFor(1.0);
            var speed = car.Body.Velocity.Length();
            Assert.True(speed < last + 1e-4f, $"sped up to {speed:F4} m/s after {second + 1} s");
            last = speed;
        }
        Assert.True(last < 0.99f, $"still at {last:F3} m/s");
    }

    [Fact]
    public void A_wheel_in_the_air_reports_no_hit_and_hangs_at_full_travel()
    {
        using var engine = new Engine();
        var car = BuildCar();
        car.Body.Node.Position = new Vector3(0f, 30f, 0f);
        engine.Tick(0.02);
        var w = car.Wheels[0];
        Assert.False(w.IsGrounded);
        Assert.False(w.GetGroundHit(out _));
        w.GetWorldPose(out var pos, out _);
        Assert.Equal(w.Node.Position.Y - Travel, pos.Y, 1e-3f);
    }
}
