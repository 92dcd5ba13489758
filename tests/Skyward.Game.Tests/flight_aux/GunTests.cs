/*
 * Tests GSGunAux with its rounds, explosions and targets. ArmedAircraft builds a gun from a round
 * template and a blast template; tests then hold the trigger and step the scene, or call
 * projectileLaunch and explosionPlace directly to leave trigger timing out. A spent round or blast
 * goes onto the gun's free list and is used again before a new one is made, so many checks compare
 * the counts made, live and parked. The last two tests put load on this: 200 rounds in flight
 * without allocation, and a jet firing for a minute.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.FlightAux;
using Skyward.Game.Tests.Fleet;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Input;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.FlightAux;

/// <summary>Guns, their rounds and explosions: the trigger and rate, the pools, look-ahead hits, recoil, targets.</summary>
[Collection(FlightCollection.Name)]
public sealed class GunTests
{
    /// <summary>A round: a small body (no gravity) with a sphere collider, on the projectile layer.</summary>
    internal static Node RoundTemplate(float mass = 0.1f)
    {
        // Built with new and not Node.Create, which keeps the template out of the scene: searches
        // for rounds must find only those a gun has made.
        var node = new Node("round") { Layer = LayerMask.ProjectileLayer };
        var body = node.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = false;
        node.AddComponent<SphereCollider>().Radius = 0.1f;
        // The mask clears the projectile layer's bit, so a round's look-ahead ray passes through
        // other rounds and its own collider.
        node.AddComponent<GSProjectileAux>().raycastImprovedCollisionLayermask = ~(1 << LayerMask.ProjectileLayer);
        return node;
    }

    internal static Node BlastTemplate()
    {
        // Like the round, the blast is a template outside the scene; the gun makes its own
        // explosions from it.
        var node = new Node("blast");
        node.AddComponent<GSExplosionAux>();
        return node;
    }

    /// <summary>An aircraft (100 kg, no gravity, at 1,000 m) carrying a gun firing along +z on Return.</summary>
    private static (GAircraft aircraft, GSGunAux gun) ArmedAircraft(FlightScene scene, Action<GSGunAux>? configure = null)
    {
        GSGunAux? gun = null;
        var aircraft = scene.Aircraft(root =>
        {
            gun = FlightScene.Child(root, "gun", new Vector3(0f, 0f, 2f)).AddComponent<GSGunAux>();
            gun.inputShotSource = GAircraft.TAxisSource.keys;
            gun.inputShotRate = 4f;
            // No wait is left over at the start, so the first shot falls on the first step with
            // the trigger held.
            gun.inputShotRate_value = 0f;
            gun.raycastEnabled = false;
            gun.projectileClass = RoundTemplate();
            gun.explosionClass = BlastTemplate();
            // Comes last so that a test can replace any of the settings above, the templates
            // included.
            configure?.Invoke(gun);
        });
        // Starts the gun and fills its pool; any change to the pool's size has to be made in
        // configure, before this.
        scene.Step();
        return (aircraft, gun!);
    }

    [Theory]
    // rounds made ready at start, their life: rounds made in all, waiting on the free list after 2 s
    [InlineData(10, 30f, 10, 2)]
    [InlineData(0, 0.1f, 1, 1)]
    public void Fire_held_2_s_at_4_rounds_a_second_gives_8_shots_and_the_pool_does_not_grow(int prewarm, float life, int made, int parked)
    {
        using var scene = new FlightScene();
        var (_, gun) = ArmedAircraft(scene, g =>
        {
            g.projectilePoolPrewarm = prewarm;
            g.projectileLifetime = life;
        });
        scene.Engine.Input.SetKey(Key.Return, true);
        // 100 steps of 0.02 s. Shots fall every 0.25 s from 0 to 1.75 s, eight in all. With a life
        // of 30 s, eight of the ten ready rounds are still flying and two wait. With a life of 0.1
        // s each round is back before the next shot, so a single one serves them all.
        scene.Step(100);

        Assert.Equal(8, gun.Shots);
        Assert.Equal(made, gun.ProjectilesMade);
        Assert.Equal(parked, gun.ParkedProjectiles);
    }

    [Fact]
    public void A_crashed_aircraft_fires_nothing()
    {
        using var scene = new FlightScene();
        var (aircraft, gun) = ArmedAircraft(scene);
        aircraft.isCrashed = true;
        scene.Engine.Input.SetKey(Key.Return, true);
        scene.Step(100);
        Assert.Equal(0, gun.Shots);
        // The pool also stays empty: with none made ready at start, a round is made only when it
        // is launched.
        Assert.Equal(0, gun.ProjectilesMade);
    }

    [Fact]
    public void An_inverted_trigger_fires_until_its_button_is_pressed()
    {
        using var scene = new FlightScene();
        var (_, gun) = ArmedAircraft(scene, g => g.inputShotSource = GAircraft.TAxisSource.inv_vantor_axis);
        scene.Step(50);
        var fired = gun.Shots;
        // One second at four a second gives four shots, or five when the first and the last both
        // fall inside the window.
        Assert.InRange(fired, 4, 5);
        scene.Engine.Input.SetButtonHeld("Fire1", true);
        scene.Step(50);
        Assert.Equal(fired, gun.Shots);
    }

    [Fact]
    public void A_shot_holds_back_the_couple_gun_for_half_its_interval()
    {
        using var scene = new FlightScene();
        GSGunAux? second = null;
        var (_, gun) = ArmedAircraft(scene, g =>
        {
            second = FlightScene.Child(g.Node.Parent!, "second gun").AddComponent<GSGunAux>();
            // The second gun never fires by itself, so the wait seen on it can only have been set
            // by the first gun's shot.
            second.inputShotSource = GAircraft.TAxisSource.none;
            second.inputShotRate = 4f;
            second.inputShotRate_value = 0f;
            g.dualGunCouple = second;
        });
        scene.Engine.Input.SetKey(Key.Return, true);
        scene.Step();
        Assert.Equal(1, gun.Shots);
        // Half of the 0.25 s interval is 0.125 s, and the second gun has already counted one step
        // off it: 0.105 s remains.
        Assert.Equal(0.125f - scene.Dt, second!.inputShotRate_value, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)] // straight ahead
    [InlineData(1f, 0f, 0f, 90f)] // to the right, about up: +90
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0.1f, 0f, -1f, 5.7106f)] // behind and a little right: only a little right, never straight back
    [InlineData(1f, 0f, 1f, 45f)]
    public void The_turret_angle_is_an_arc_sine_limited_to_a_quarter_turn(float x, float y, float z, float degrees)
    {
        // The sideways part of the direction goes through an arc sine, so ahead and behind look
        // alike. For (0.1, 0, −1) it is 0.1 / √1.01 = 0.0995, or 5.71°, though the true bearing is
        // about 174°.
        var angle = GSGunAux.angleBetween(Vector3.UnitZ, Vector3.Normalize(new Vector3(x, y, z)), Vector3.UnitY);
        Assert.Equal(degrees, angle, 3);
        Assert.InRange(angle, -90f, 90f);
    }

    [Fact]
    public void The_turret_turns_towards_the_aim_at_its_rate_within_its_limits()
    {
        using var scene = new FlightScene();
        Node? yaw = null;
        var (_, gun) = ArmedAircraft(scene, g =>
        {
            yaw = FlightScene.Child(g.Node, "turret");
            g.gunYawPivot = yaw;
            // Limits the turn that is reached and not the one asked for: applyYaw below still
            // reads 90°.
            g.gunYawPivotMax = 30f;
            g.inputShotSource = GAircraft.TAxisSource.none;
        });
        // no camera: the aim is straight along the gun; point it 90° right by turning the camera ray's stand-in
        var camera = Node.Create("Main Camera");
        camera.Tag = Platform.Rendering.Camera.MainCameraTag;
        camera.AddComponent<Platform.Rendering.Camera>();
        // The camera sits exactly at the gun, so its ray and the line from gun to aim point run
        // the same way and the demanded yaw is a clean 90°.
        camera.Position = new Vector3(0f, 1000f, 2f);
        camera.EulerAngles = new Vector3(0f, 90f, 0f);
        scene.Engine.Input.SetPointerPosition(new Vector2(640f, 360f));
        scene.Step(10);
        Assert.Equal(90f, gun.applyYaw, 1);
        // Ten steps of 0.02 s at 50°/s make 10°, well short of both the limit and the demand.
        Assert.Equal(10 * 50f * scene.Dt, gun.currentYaw, 3); // 50°/s
        // At the same rate these steps would add 100°, so the 30° read next is the limit at work.
        scene.Step(100);
        Assert.Equal(30f, gun.currentYaw, 3);
        Assert.Equal(30f, yaw!.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_round_at_500_m_s_casts_a_5000_m_look_ahead_ray_every_fifth_step()
    {
        using var scene = new FlightScene();
        var (_, gun) = ArmedAircraft(scene, g =>
        {
            g.projectileInitialSpeed = 500f;
            // Without drag the round keeps its 500 m/s, and the ray length, which goes with speed,
            // stays at 5,000 m.
            g.projectilePerpendicularDrag = 0f;
        });
        gun.projectileLaunch();
        // No rounds were made ready, so the free list is empty and the search can only find the
        // one just launched; otherwise round would be null and the next use of it would fail the
        // test.
        var round = gun.firstSleepedProjectile == null ? Component.FindFirst<GSProjectileAux>()! : null!;
        scene.Step(11);
        Assert.Equal(5000f, round.raycastImprovedCollisionFinalDistance, 1);
        Assert.Equal(3, round.LookAheadRays); // steps 0, 5 and 10
    }

    [Fact]
    public void An_explosion_of_size_2_and_life_5_has_scale_1_after_2_5_s_and_one_of_no_life_has_none()
    {
        using var scene = new FlightScene();
        var (_, gun) = ArmedAircraft(scene);
        gun.explosionLifetime = 5f;
        Assert.True(gun.explosionPlace(new Vector3(0f, 10f, 0f), Quaternion.Identity, 2f, new Vector3(0f, 0f, 4f)));
        var blast = Component.FindFirst<GSExplosionAux>()!;
        Assert.Equal(2f, blast.Node.LocalScale.X, 5);
        // 125 steps are 2.5 s, half the life: the scale shrinks in a straight line, 2 × (1 − 2.5 /
        // 5) = 1.
        scene.Step(125);
        Assert.Equal(1f, blast.Node.LocalScale.X, 3);
        Assert.Equal(10f, blast.Node.Position.Z, 2); // drifted 4 m/s for 2.5 s
        // Brings the total to 255 steps or 5.1 s, just past the end of life, when the blast is
        // switched off and put on the free list.
        scene.Step(130);
        Assert.False(blast.alive);
        Assert.False(blast.Node.ActiveSelf);
        Assert.Same(blast, gun.firstSleepedExplosion); // parked for the next one

        gun.explosionLifetime = 0f;
        // The parked blast is taken again, so the old reference shows the result. A life of zero
        // must give scale 0 and not the NaN or infinity of a division by it.
        gun.explosionPlace(Vector3.Zero, Quaternion.Identity, 2f, Vector3.Zero);
        Assert.Equal(0f, blast.Node.LocalScale.X);
        Assert.True(float.IsFinite(blast.scale.X));
    }

    [Fact]
    public void Without_templates_a_shot_still_flashes_and_sounds_but_nothing_flies()
    {
        using var scene = new FlightScene();
        var (_, gun) = ArmedAircraft(scene, g =>
        {
            // The helper did build both templates before this; the search at the end still finds
            // no round, since templates are not part of the scene.
            g.projectileClass = null;
            g.explosionClass = null;
            g.gunHalo = FlightScene.Child(g.Node, "flash");
        });
        Assert.False(gun.gunHalo!.ActiveSelf);
        // A shot and its launch are separate steps: the shot reports success and lights the flash,
        // and the launch that follows finds no template and gives up quietly.
        Assert.True(gun.projectileShot());
        Assert.True(gun.gunHalo.ActiveSelf);
        scene.Step(10);
        Assert.False(gun.gunHalo.ActiveSelf); // the flash is over; its launch found nothing to fly
        Assert.False(gun.projectileLaunch());
        Assert.False(gun.explosionPlace(Vector3.Zero, Quaternion.Identity, 1f, Vector3.Zero));
        Assert.Null(Component.FindFirst<GSProjectileAux>(includeInactive: true));
    }

    [Fact]
    public void A_shot_pushes_the_aircraft_back_by_the_rounds_momentum_scaled()
    {
        using var scene = new FlightScene();
        var (aircraft, gun) = ArmedAircraft(scene, g => g.projectilePerpendicularDrag = 0f);
        var body = aircraft.Node.GetComponent<RigidBody>()!;
        // Starts from rest so that the speed after one step is the recoil alone.
        body.Velocity = Vector3.Zero;
        gun.projectileLaunch();
        scene.Step();
        // force −(500 m/s × 0.1 kg / 100 kg × 10,000) = −5,000 N on 100 kg for 0.02 s
        Assert.Equal(-1f, body.Velocity.Z, 2);
        var round = Component.FindFirst<GSProjectileAux>()!;
        // The round leaves with its full speed: the aircraft stood still when it was launched, and
        // drag is off.
        Assert.Equal(500f, round.Body!.Velocity.Z, 1);
    }

    [Fact]
    public void A_round_that_strikes_a_target_blows_it_up_and_the_target_stands_again_later()
    {
        using var scene = new FlightScene();
        var (_, gun) = ArmedAircraft(scene, g =>
        {
            g.projectileInitialSpeed = 400f;
            g.raycastEnabled = false;
        });
        var target = Node.Create("target");
        target.Position = new Vector3(0f, 1000f, 300f);
        var standing = Node.Create("standing", target);
        standing.Layer = LayerMask.GroundLayer;
        // The box is 2 m deep around z = 300, so its near face is at 299, where the burst is
        // expected.
        standing.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 2f);
        var wreck = Node.Create("wreck", target);
        var shooting = target.AddComponent<ShootingTarget>();
        (shooting.intact, shooting.wreck, shooting.hitPoints, shooting.respawnSeconds) = (standing, wreck, 2, 3f);
        scene.Step();
        // From the start only the intact node is shown; the two swap when the target goes down and
        // again when it returns.
        Assert.False(wreck.ActiveSelf);

        gun.projectileLaunch();
        // The round needs about 297 m / 400 m/s = 0.74 s, so 60 steps or 1.2 s leave room for the
        // hit and the return to the pool.
        scene.Step(60);
        Assert.Equal(1, gun.Hits);
        Assert.Equal(1, shooting.hits);
        Assert.False(shooting.down); // two hits needed
        Assert.Equal(1, gun.ParkedProjectiles); // the round went back to the pool...
        var blast = Component.FindFirst<GSExplosionAux>()!;
        Assert.True(MathF.Abs(blast.Node.Position.Z - 299f) < 2f, $"burst at {blast.Node.Position}"); // ...after bursting at the target's face

        gun.projectileLaunch();
        scene.Step(60);
        Assert.True(shooting.down);
        Assert.False(standing.ActiveSelf);
        Assert.True(wreck.ActiveSelf);
        Assert.Equal(3, gun.ExplosionsMade); // two rounds' bursts (of 5 s: the first still burns) and the target's blast

        // The respawn time is counted from the second hit, which lies some steps back, so 3 s and
        // one step from here are sure to be enough.
        scene.Step((int)(3f / scene.Dt) + 1);
        Assert.False(shooting.down);
        Assert.True(standing.ActiveSelf);
        // Standing up again clears the down state but keeps the count of destructions.
        Assert.Equal(1, shooting.destructions);
    }

    [Fact]
    public void Steps_with_200_rounds_in_flight_allocate_nothing()
    {
        using var scene = new FlightScene();
        var (_, gun) = ArmedAircraft(scene, g =>
        {
            g.projectilePoolPrewarm = 200;
            // Far longer than the test runs, so no round expires and the number in flight stays
            // constant while allocation is measured.
            g.projectileLifetime = 1000f;
            g.inputShotSource = GAircraft.TAxisSource.none;
        });
        for (var i = 0; i < 200; i++)
        {
            gun.projectileLaunch();
            gun.Node.Parent!.Position += new Vector3(0.5f, 0f, 0f); // side by side, not in one another's look-ahead
            scene.Step();
        }
        Assert.Equal(200, gun.LiveProjectiles);
        // Runs the full load for a while before measuring, so one-time work of the first steps is
        // not counted.
        scene.Step(20);
        Assert.Equal(0, AllocationMeter.QuietestWindow(() => scene.Step(20)));
        // Checked again afterwards: a window that allocates nothing would prove little if the
        // rounds had gone in the meantime.
        Assert.Equal(200, gun.LiveProjectiles);
    }

    [Fact]
    public void The_jet_firing_for_60_s_in_flight_keeps_its_rounds_bounded_and_everything_finite()
    {
        using var tester = new FlightTester("aircraft/Jet", new Vector3(0f, 3000f, 0f));
        var gun = tester.Node.GetComponentInChildren<GSGunAux>()!;
        Assert.NotNull(gun);
        // Gear up and high throttle keep the jet flying through the minute; altitude and roll are
        // corrected on each step by the callback below.
        tester.Facade.LandingGears = 0f;
        tester.Facade.Throttle = 0.9f;
        tester.Body.Velocity = tester.Node.Forward * 200f;
        tester.Engine.Input.SetKey(Key.LeftControl, true); // "Fire1"
        var worstLive = 0;
        var rounds = new List<GSProjectileAux>();
        tester.Fly(60f, () =>
        {
            tester.HoldAltitude(3000f);
            tester.HoldRoll(0f);
            // Sampled inside the flight because the peak would be missed at the end; the lower
            // bound of 30 shows that the pool really was under load.
            worstLive = Math.Max(worstLive, gun.LiveProjectiles);
            return true;
        });
        // Inactive rounds are included, so parked ones are counted and checked as well, not only
        // those in the air.
        rounds.AddRange(Component.FindAll<GSProjectileAux>(includeInactive: true));

        // 60 s × 12 = 720, with five either way for the start and for rounding to whole steps.
        Assert.InRange(gun.Shots, 715, 725); // 12 a second
        Assert.False(tester.Flight.isCrashed);
        Assert.InRange(tester.Altitude, 2500f, 3500f);
        // rounds live 3 s: at most 36 + 1 in flight, and the forty made ready at start are enough
        Assert.InRange(worstLive, 30, 37);
        // 720 shots from 40 rounds: each was used many times, and none had to be made in flight.
        Assert.Equal(40, gun.ProjectilesMade);
        Assert.Equal(40, rounds.Count);
        // NaN or infinity in any one coordinate carries into the sum, so a single test covers all
        // three.
        Assert.All(rounds, r => Assert.True(float.IsFinite(r.Node.Position.X + r.Node.Position.Y + r.Node.Position.Z)));
        Assert.True(float.IsFinite(tester.Node.Position.Length()) && float.IsFinite(tester.Body.Velocity.Length()));
        Assert.DoesNotContain(tester.Engine.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
