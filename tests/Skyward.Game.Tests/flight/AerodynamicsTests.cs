using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Flight;

[Collection(FlightCollection.Name)]
public class AerodynamicsTests
{
    private const float SeaLevelDensity = 1.196f;
    private const float K = 10f * SeaLevelDensity * 0.5f; // kdrag = klift with the default multipliers

    /// <summary>
    /// An aircraft at rest at sea level with one labelled surface; after the opening step the surface is made to
    /// move through the air at <paramref name="airVelocity"/> (world frame) and one aerodynamics stage runs.
    /// </summary>
    private static (GAircraft aircraft, LabeledSurfaceDesc surface) Evaluate(FlightScene scene, string name, Vector3 scale,
        Vector3 airVelocity, Action<GAircraft>? configure = null, Vector3? rootPosition = null)
    {
        var a = scene.Aircraft(root => FlightScene.Child(root, name, scale: scale), position: rootPosition ?? Vector3.Zero,
            configure: configure);
        scene.Step();
        var s = a.labeled_surfaces[0];
        s.lastPosition = s.node.Position - airVelocity * scene.Dt;
        a.ProcessLiftnDrag();
        return (a, s);
    }

    [Fact]
    public void A_plain_plate_at_ten_metres_a_second_lifts_with_its_frontal_face()
    {
        using var scene = new FlightScene();
        var (a, s) = Evaluate(scene, "wing_surface_", new Vector3(2, 0.1f, 1), new Vector3(0, 0, 10));
        Assert.Equal(SeaLevelDensity, a.airdensity, 4);
        var expected = 0.1f * 10f * 10f * s.cachedZSurface * K;
        Assert.Equal(0f, s.lift.X, 3);
        Assert.Equal(expected, s.lift.Y, 2);
        Assert.Equal(Vector3.Zero, s.drag); // no flow along its thin axis, and only that axis takes forces
    }

    [Fact]
    public void A_real_shape_has_no_lift_and_its_own_drag_coefficient()
    {
        using var scene = new FlightScene();
        var (_, s) = Evaluate(scene, "wing_surface_shape:plane_", new Vector3(2, 0.1f, 1), new Vector3(0, 0, 10));
        Assert.Equal(Vector3.Zero, s.lift);

        using var falling = new FlightScene();
        var (_, plate) = Evaluate(falling, "plate_surface_shape:plane_", new Vector3(2, 0.1f, 1), new Vector3(0, -10, 0));
        Assert.Equal(100f * 1.15f * plate.cachedYSurface * K, plate.drag.Y, 1); // pushes back up against the fall
    }

    /// <summary>
    /// A surface's shapes name the aircraft's default shape ("parent"): its coefficient is resolved when the aircraft
    /// discovers it, and again when the default changes in flight.
    /// </summary>
    [Fact]
    public void A_parent_shape_follows_the_aircrafts_default_shape_also_when_it_changes()
    {
        using var scene = new FlightScene();
        var (a, plate) = Evaluate(scene, "plate_surface_shape:parent_", new Vector3(2, 0.1f, 1), new Vector3(0, -10, 0));
        Assert.Equal(100f * 1.15f * plate.cachedYSurface * K, plate.drag.Y, 1); // the default shape is a plane
        a.globalShapeDefaultSurface = GSurface.TSurfaceShapeType.sphere;
        plate.drag = Vector3.Zero;
        plate.lastPosition = plate.node.Position - new Vector3(0, -10, 0) * scene.Dt;
        a.ProcessLiftnDrag();
        Assert.Equal(100f * 0.47f * plate.cachedYSurface * K, plate.drag.Y, 1);
        a.globalShapeDefaultSurface = GSurface.TSurfaceShapeType.parent_shape; // a parent of a parent: the default, 1
        plate.drag = Vector3.Zero;
        plate.lastPosition = plate.node.Position - new Vector3(0, -10, 0) * scene.Dt;
        a.ProcessLiftnDrag();
        Assert.Equal(100f * 1f * plate.cachedYSurface * K, plate.drag.Y, 1);
    }

    [Theory]
    [InlineData(2f, 100f)] // drag grows with the square of the speed
    [InlineData(1f, 10f)]
    [InlineData(3f, 1000f)]
    public void A_flat_falling_plate_brakes_with_the_coefficient_exponent(float exponent, float speedTerm)
    {
        using var scene = new FlightScene();
        var (_, s) = Evaluate(scene, $"plate_surface_coefficientExponent:{exponent}_", new Vector3(2, 0.1f, 1), new Vector3(0, -10, 0));
        Assert.Equal(speedTerm * s.cachedYSurface * K, s.drag.Y, 1);
        Assert.Equal(0f, s.drag.X, 3);
    }

    [Fact]
    public void A_node_without_a_single_thinnest_axis_takes_no_force()
    {
        using var scene = new FlightScene();
        var (_, s) = Evaluate(scene, "cube_surface_", new Vector3(1, 1, 1), new Vector3(3, -4, 10));
        Assert.Equal(Vector3.Zero, s.drag);
        Assert.Equal(Vector3.Zero, s.lift);

        using var tie = new FlightScene();
        var (_, t) = Evaluate(tie, "rod_surface_", new Vector3(0.2f, 0.2f, 3), new Vector3(3, -4, 10));
        Assert.Equal(Vector3.Zero, t.drag + t.lift);
    }

    [Fact]
    public void A_body_that_is_not_thin_keeps_only_the_last_drag_block()
    {
        using var scene = new FlightScene();
        var (_, s) = Evaluate(scene, "body_surface_surfaceEnableThin:false_", new Vector3(1, 2, 4), new Vector3(3, 4, 5));
        // X, Y and Z blocks all run; Z runs last and replaces the others
        Assert.Equal(new Vector3(0, 0, -25f * s.cachedZSurface * K), s.drag);
    }

    [Theory]
    [InlineData(10f, 1f, 0f)] // inside the laminar limit: full force, not stalled
    [InlineData(25f, 0.68134f, 0f)] // half-way to the turbulent limit: 1 − 0.5^1.65
    [InlineData(34f, 0.08111f, 1f)] // past the stall angle
    [InlineData(40f, 0f, 1f)] // past the turbulent limit: no force
    public void Laminar_analysis_fades_the_force_and_counts_the_stall(float angle, float factor, float stall)
    {
        using var scene = new FlightScene();
        var rad = angle * MathF.PI / 180f;
        var flow = new Vector3(0, -MathF.Sin(rad), MathF.Cos(rad)) * 20f;
        var (a, s) = Evaluate(scene, "w_surface_laminarflowz_", new Vector3(2, 0.1f, 1), flow);
        var z = flow.Z;
        Assert.Equal(factor * z * z * s.cachedZSurface * 0.1f * K, s.lift.Y, 2);
        Assert.Equal(stall, a.stall);
    }

    [Fact]
    public void Without_analysed_axes_the_stall_is_zero()
    {
        using var scene = new FlightScene();
        var (a, _) = Evaluate(scene, "w_surface_", new Vector3(2, 0.1f, 1), new Vector3(0, -20, 20));
        Assert.Equal(0f, a.stall);
    }

    [Theory]
    [InlineData(GAircraft.TGroundEffectType.airplanesoft2, 0f, 10f)]
    [InlineData(GAircraft.TGroundEffectType.airplanesoft2, 1f, 5.0119f)]
    [InlineData(GAircraft.TGroundEffectType.airplanesoft2, 5f, 1f)]
    [InlineData(GAircraft.TGroundEffectType.helicoptersoft, -2f, 10f)]
    [InlineData(GAircraft.TGroundEffectType.airplanesoft, 0.05f, 2f)]
    [InlineData(GAircraft.TGroundEffectType.airplanesoft, 0f, 1f)] // at the ground: no infinite factor
    [InlineData(GAircraft.TGroundEffectType.airplanesoft, -1f, 1f)]
    [InlineData(GAircraft.TGroundEffectType.airplane, 0f, 1f)]
    [InlineData(GAircraft.TGroundEffectType.none, 0f, 1f)]
    public void Ground_effect_factors(GAircraft.TGroundEffectType type, float height, float factor)
    {
        var a = new GAircraft { kineticsGroundEffect = type, distanceToGround = 1f };
        Assert.Equal(factor, a.GroundEffectFactor(height), 3);
        a.distanceToGround = 25f; // beyond the probe's reach there is no ground effect
        Assert.Equal(1f, a.GroundEffectFactor(height));
    }

    [Fact]
    public void The_ground_probe_feeds_the_ground_effect()
    {
        using var scene = new FlightScene();
        var ground = Node.Create("Ground");
        ground.Layer = 8;
        ground.AddComponent<BoxCollider>().Size = new Vector3(500, 1, 500);
        ground.Position = new Vector3(0, -0.5f, 0);
        var (a, s) = Evaluate(scene, "w_surface_", new Vector3(2, 0.1f, 1), new Vector3(0, 0, 10),
            c => c.kineticsGroundEffect = GAircraft.TGroundEffectType.airplanesoft2, rootPosition: new Vector3(0, 1, 0));
        Assert.Equal(1f - a.kineticsGroundEffectProbeMinDistance, a.distanceToGround, 2);
        Assert.Equal(0f, a.yPositionOfGround, 3);
        Assert.Equal(5.0119f * 0.1f * 100f * s.cachedZSurface * K, s.lift.Y, 1);
    }

    [Fact]
    public void The_wash_behind_a_labelled_drive_reaches_the_surface()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root =>
        {
            FlightScene.Child(root, "prop_drive_", new Vector3(0, 0, 2));
            FlightScene.Child(root, "w_surface_", new Vector3(0, 0, 1), new Vector3(2, 0.1f, 1));
        }, position: Vector3.Zero);
        scene.Step();
        a.labeled_surfacedrives[0].bladeWashSpeed = 10f;
        a.ProcessLiftnDrag();
        // one metre behind the disc: 1/q = 10, capped at the wash limit 0.25
        Assert.Equal(0.25f * 10f * (1.05f / 0.25f) * 0.18f, a.kineticsPropwash_internal, 4);
        var s = a.labeled_surfaces[0];
        Assert.Equal(0.1f * 1.89f * 1.89f * s.cachedZSurface * K, s.lift.Y, 2);
    }

    [Fact]
    public void Forces_switched_off_are_computed_but_never_applied()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "w_surface_", scale: new Vector3(6, 0.1f, 1)),
            configure: c => c.globalApplyForceVectors = false);
        var body = a.Node.GetComponent<RigidBody>()!;
        body.Velocity = new Vector3(0, -10, 30);
        scene.Step(10);
        Assert.NotEqual(Vector3.Zero, a.labeled_surfaces[0].drag);
        Assert.Equal(new Vector3(0, -10, 30), body.Velocity);
    }

    [Fact]
    public void Air_density_falls_with_altitude()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(position: new Vector3(0, 30000, 0), configure: c => c.height = 30000f);
        scene.Step(2);
        Assert.Equal(SeaLevelDensity * 0.00055f, a.airdensity, 5);
        Assert.Equal(a.airdensity * 5f, a.kdrag, 5);
    }

    [Fact]
    public void Forces_are_capped_per_unit_of_mass_once_forces_are_active()
    {
        using var scene = new FlightScene();
        var (a, s) = Evaluate(scene, "plate_surface_", new Vector3(2, 0.1f, 1), new Vector3(0, -10, 0),
            c => c.kineticsDragForceByMassUnitLimit = 0.5f);
        Assert.Equal(100f * s.cachedYSurface * K, s.drag.Y, 1); // the opening step: forces are not active yet, no cap
        scene.Step();
        s.lastPosition = s.node.Position - new Vector3(0, -10, 0) * scene.Dt;
        a.ProcessLiftnDrag();
        Assert.Equal(100f * 0.5f, s.drag.Length(), 3); // mass 100 × 0.5 per unit of mass
    }

    [Fact]
    public void The_element_forces_are_smoothed_by_the_filters()
    {
        using var scene = new FlightScene();
        var (a, s) = Evaluate(scene, "plate_surface_", new Vector3(2, 0.1f, 1), new Vector3(0, -10, 0),
            c => c.kineticsDragFilter = 0.25f);
        var full = 100f * s.cachedYSurface * K;
        Assert.Equal(0.25f * full, s.drag.Y, 2);
        s.lastPosition = s.node.Position - new Vector3(0, -10, 0) * scene.Dt;
        a.ProcessLiftnDrag();
        Assert.Equal((0.25f + 0.75f * 0.25f) * full, s.drag.Y, 2);
    }

    [Fact]
    public void The_point_velocity_method_reads_the_rigid_body()
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "wing_surface_", scale: new Vector3(2, 0.1f, 1)),
            position: Vector3.Zero, configure: c => c.kineticsSurfaceMethod = GAircraft.TSurfaceMethod.rigidbodyGetPointVelocity);
        scene.Step();
        a.Node.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 0, 10);
        a.ProcessLiftnDrag();
        var s = a.labeled_surfaces[0];
        Assert.Equal(0.1f * 100f * s.cachedZSurface * K, s.lift.Y, 2);
    }
}
