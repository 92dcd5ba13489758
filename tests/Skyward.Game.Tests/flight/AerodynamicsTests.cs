using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Flight;

/// <summary>Component-wise closeness of two vectors.</summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}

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

    [Theory]
    // simulation scale, the surface's offset from the disc along the drive's right, up and forward axes (m) ->
    // the wash: with d the offset times the scale, q = c⁶ + b² + a⁴ ahead of the disc (c > 0) and 0.1·c² + b² + a⁴
    // behind it; the intensity 1/q is capped at 0.25 times the scale, and the wash is intensity × blade wash speed
    // (10 m/s) × 1.05 / 0.25 × 0.18, times the scale
    [InlineData(1f, 0f, 3f, -2f, 0.80426f)] // behind: q = 0.4 + 9
    [InlineData(1f, 0f, 3f, 2f, 0.103562f)] // ahead: q = 64 + 9
    [InlineData(1f, 2f, 0f, -1f, 0.469565f)] // to the side: q = 0.1 + 16
    [InlineData(1f, 0f, 0f, -1f, 1.89f)] // right behind: 1/q = 10, capped at 0.25
    [InlineData(2f, 0f, 0f, -1f, 7.56f)] // the cap doubles with the scale, and the wash again
    [InlineData(2f, 0f, 3f, -2f, 0.402128f)] // q = 0.1·16 + 36
    public void The_wash_falls_off_round_the_disc_and_is_capped(float scale, float right, float up, float forward, float expected)
    {
        using var scene = new FlightScene();
        var drivePosition = new Vector3(0, 0, 2);
        var a = scene.Aircraft(root =>
        {
            FlightScene.Child(root, "prop_drive_", drivePosition);
            FlightScene.Child(root, "w_surface_", drivePosition + new Vector3(right, up, forward), new Vector3(2, 0.1f, 1));
        }, position: Vector3.Zero, configure: c => c.globalSimulationScale = scale);
        scene.Step();
        a.labeled_surfacedrives[0].bladeWashSpeed = 10f;
        a.ProcessLiftnDrag();
        Assert.Equal(expected, a.kineticsPropwash_internal, 4);
    }

    [Theory]
    // the drive's yaw on the aircraft, the surface's wash factor -> the surface, one metre behind the disc along the
    // drive's own axis, is blown along the aircraft's nose at 1.89 m/s times its factor, however the drive is turned
    [InlineData(0f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(-30f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(90f, 0f)]
    public void The_wash_blows_along_the_aircrafts_nose(float driveYaw, float factor)
    {
        using var scene = new FlightScene();
        var drivePosition = new Vector3(0, 0, 2);
        var behind = -new Vector3(MathF.Sin(driveYaw * MathF.PI / 180f), 0, MathF.Cos(driveYaw * MathF.PI / 180f));
        var a = scene.Aircraft(root =>
        {
            FlightScene.Child(root, "prop_drive_", drivePosition).LocalEulerAngles = new Vector3(0, driveYaw, 0);
            FlightScene.Child(root, FormattableString.Invariant($"w_surface_wash:{factor}_"), drivePosition + behind, new Vector3(2, 0.1f, 1));
        }, position: Vector3.Zero);
        scene.Step();
        a.labeled_surfacedrives[0].bladeWashSpeed = 10f;
        a.ProcessLiftnDrag();
        Assert.Equal(1.89f, a.kineticsPropwash_internal, 4);
        var s = a.labeled_surfaces[0];
        var wash = 1.89f * factor;
        Assert.Equal(0.1f * wash * wash * s.cachedZSurface * K, s.lift.Y, 2);
        Assert.Equal(0f, s.lift.X, 3);
    }

    [Theory]
    // node scale -> the area of each face (m²): across x the y·z face, across y the x·z face, across z the x·y face
    [InlineData(2f, 0.1f, 1f, 0.1f, 2f, 0.2f)]
    [InlineData(3f, 0.5f, 2f, 1f, 6f, 1.5f)]
    [InlineData(0.5f, 4f, 0.25f, 1f, 0.125f, 2f)]
    public void Each_face_has_the_area_of_its_two_sides(float sx, float sy, float sz, float x, float y, float z)
    {
        using var scene = new FlightScene();
        var (_, e) = Evaluate(scene, "w_surface_", new Vector3(sx, sy, sz), Vector3.Zero);
        Assert.Equal((x, y, z), (e.cachedXSurface, e.cachedYSurface, e.cachedZSurface));
    }

    [Theory]
    // the flow over a wing (2 × 0.1 × 1 m, thinnest along y) -> the areas the stage counts: every drag or lift
    // block that runs adds the area of the face its flow meets (z: 0.2 m², y: 2 m²); laminar analysis of z adds
    // the z face to the analysed area
    [InlineData("w_surface_", 0f, 0f, 10f, 0.2f, 0f)] // forward: the lift block of the z flow
    [InlineData("w_surface_", 0f, -3f, 10f, 2.2f, 0f)] // and sinking: the drag block of the y flow too
    [InlineData("w_surface_laminarflowz_", 0f, -3f, 10f, 2.2f, 0.2f)]
    [InlineData("w_surface_", 0f, 0f, 0f, 0f, 0f)] // at rest nothing runs
    public void The_stage_sums_the_areas_of_the_blocks_that_run(string name, float x, float y, float z, float total, float analysed)
    {
        using var scene = new FlightScene();
        var (a, _) = Evaluate(scene, name, new Vector3(2, 0.1f, 1), new Vector3(x, y, z));
        Assert.Equal(total, a.total_surfaces, 5);
        Assert.Equal(analysed, a.analysis_surfaces, 5);
    }

    /// <summary>A body (1 × 2 × 4 m, not thin, so every direction takes forces) with a distinct coefficient for each flow.</summary>
    private static LabeledSurfaceDesc CustomBody(GAircraft a)
    {
        var e = a.labeled_surfaces[0];
        e.shapeXPositive = e.shapeXNegative = e.shapeYPositive = e.shapeYNegative = e.shapeZPositive = e.shapeZNegative =
            GSurface.TSurfaceShapeType.custom_shape;
        (e.coefficientXDragWhenXPositiveFlow, e.coefficientXDragWhenXNegativeFlow) = (1f, 2f);
        (e.coefficientYDragWhenYPositiveFlow, e.coefficientYDragWhenYNegativeFlow) = (3f, 4f);
        (e.coefficientZDragWhenZPositiveFlow, e.coefficientZDragWhenZNegativeFlow) = (5f, 6f);
        (e.coefficientXLiftWhenYPositiveFlow, e.coefficientXLiftWhenYNegativeFlow) = (0.01f, 0.02f);
        (e.coefficientXLiftWhenZPositiveFlow, e.coefficientXLiftWhenZNegativeFlow) = (0.04f, 0.08f);
        (e.coefficientYLiftWhenXPositiveFlow, e.coefficientYLiftWhenXNegativeFlow) = (0.16f, 0.32f);
        (e.coefficientYLiftWhenZPositiveFlow, e.coefficientYLiftWhenZNegativeFlow) = (0.64f, 1.28f);
        (e.coefficientZLiftWhenXPositiveFlow, e.coefficientZLiftWhenXNegativeFlow) = (2.56f, 5.12f);
        (e.coefficientZLiftWhenYPositiveFlow, e.coefficientZLiftWhenYNegativeFlow) = (10.24f, 20.48f);
        e.resolvedReady = false;
        return e;
    }

    [Theory]
    // the surface's motion through the air at 10 m/s along one axis of the body (faces: x 8 m², y 4 m², z 2 m²) ->
    // the drag along that axis, −v·|v|·C·area·k with C the coefficient of that flow's sign, and the lift along up,
    // v²·area·k times the sum of the two lift coefficients of the flow met from the other side
    [InlineData(10f, 0f, 0f, -800f, 4352f)] // C 1; lifts Y-when-X− 0.32 + Z-when-X− 5.12
    [InlineData(-10f, 0f, 0f, 1600f, 2176f)] // C 2; 0.16 + 2.56
    [InlineData(0f, 10f, 0f, -1200f, 8200f)] // C 3; X-when-Y− 0.02 + Z-when-Y− 20.48
    [InlineData(0f, -10f, 0f, 1600f, 4100f)] // C 4; 0.01 + 10.24
    [InlineData(0f, 0f, 10f, -1000f, 272f)] // C 5; X-when-Z− 0.08 + Y-when-Z− 1.28
    [InlineData(0f, 0f, -10f, 1200f, 136f)] // C 6; 0.04 + 0.64
    public void Each_flow_direction_takes_its_own_coefficients(float x, float y, float z, float drag, float lift)
    {
        using var scene = new FlightScene();
        var a = scene.Aircraft(root => FlightScene.Child(root, "body_surface_surfaceEnableThin:false_", scale: new Vector3(1, 2, 4)),
            position: Vector3.Zero);
        scene.Step();
        var e = CustomBody(a);
        var flow = new Vector3(x, y, z);
        e.lastPosition = e.node.Position - flow * scene.Dt;
        a.ProcessLiftnDrag();
        Assert.Equal(new Vector3(MathF.Abs(x), MathF.Abs(y), MathF.Abs(z)) / 10f * drag * K, e.drag, new Vector3Tolerance(0.05f));
        Assert.Equal(new Vector3(0, lift * K, 0), e.lift, new Vector3Tolerance(0.05f));
    }

    [Theory]
    // a shape's lift across the flow: wings lifting along their thin axis read the table's vertical column, the
    // others its horizontal one; the TsAGI-B profile lifts 0.08 horizontally and 0 vertically
    [InlineData("w_surface_shape:tsagib_", 2f, 0.1f, 1f, 0f)] // thinnest along y: Y-lift, vertical column
    [InlineData("f_surface_shape:tsagib_", 0.1f, 2f, 1f, 0.08f)] // thinnest along x: X-lift, horizontal
    [InlineData("w_surface_", 2f, 0.1f, 1f, 0.1f)] // the default shape: the default wing lift
    [InlineData("f_surface_", 0.1f, 2f, 1f, 0f)]
    public void Lift_across_the_flow_reads_the_shapes_horizontal_or_vertical_column(string name, float sx, float sy, float sz, float coefficient)
    {
        using var scene = new FlightScene();
        var (_, e) = Evaluate(scene, name, new Vector3(sx, sy, sz), new Vector3(0, 0, 10));
        Assert.Equal(100f * sx * sy * coefficient * K, e.lift.Y, 3);
    }

    [Theory]
    // shape -> its drag and its lift in the horizontal and vertical columns; 9 stands for the caller's default
    [InlineData(GSurface.TSurfaceShapeType.plane, 1.15f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.sphere, 0.47f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.halfsphere, 0.74f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.cone, 0.47f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.cube, 1.05f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.rhombus, 0.8f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.long_cylinder, 0.47f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.streamline, 1.15f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.half_streamline, 1.15f, 0.08f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.tsagib_profile, 1.15f, 0.08f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.nplec_profile, 9f, 0f, 0f)] // no drag of its own
    [InlineData(GSurface.TSurfaceShapeType.parsec_profile, 1.15f, 0.08f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.wedge, 0.8f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.horten, 1.15f, 0f, 0f)]
    [InlineData(GSurface.TSurfaceShapeType.default_shape, 9f, 9f, 9f)]
    [InlineData(GSurface.TSurfaceShapeType.custom_shape, 3f, 3f, 3f)] // the custom value
    [InlineData(GSurface.TSurfaceShapeType.unknown, 9f, 9f, 9f)]
    [InlineData(GSurface.TSurfaceShapeType.parent_shape, 9f, 9f, 9f)] // a parent that is the parent shape: the default
    public void The_shape_table(GSurface.TSurfaceShapeType shape, float drag, float liftH, float liftV)
    {
        const GSurface.TSurfaceShapeType parent = GSurface.TSurfaceShapeType.sphere;
        if (shape == GSurface.TSurfaceShapeType.parent_shape)
        {
            Assert.Equal(9f, GSurface.dragFromTSurfaceShapeTypeV(shape, "", shape, "", 3f, 9f));
            Assert.Equal(0.47f, GSurface.dragFromTSurfaceShapeTypeV(shape, "", parent, "", 3f, 9f));
            return;
        }
        Assert.Equal(drag, GSurface.dragFromTSurfaceShapeTypeV(shape, "", parent, "", 3f, 9f));
        Assert.Equal(liftH, GSurface.liftFromTSurfaceShapeTypeH(shape, "", parent, "", 3f, 9f));
        Assert.Equal(liftV, GSurface.liftFromTSurfaceShapeTypeV(shape, "", parent, "", 3f, 9f));
        // the parent shape reads the parent's row
        Assert.Equal(drag, GSurface.dragFromTSurfaceShapeTypeV(GSurface.TSurfaceShapeType.parent_shape, "", shape, "", 3f, 9f));
        Assert.Equal(liftH, GSurface.liftFromTSurfaceShapeTypeH(GSurface.TSurfaceShapeType.parent_shape, "", shape, "", 3f, 9f));
        Assert.Equal(liftV, GSurface.liftFromTSurfaceShapeTypeV(GSurface.TSurfaceShapeType.parent_shape, "", shape, "", 3f, 9f));
    }

    [Theory]
    // speed along the wing's z axis, at 34° to it (past the stall angle) -> stalled: only above 5 m/s
    [InlineData(4.9f, 0f)]
    [InlineData(5.1f, 1f)]
    [InlineData(20f, 1f)]
    public void The_stall_counts_only_above_five_metres_a_second(float along, float stall)
    {
        using var scene = new FlightScene();
        var rad = 34f * MathF.PI / 180f;
        var flow = new Vector3(0, -along * MathF.Tan(rad), along);
        var (a, s) = Evaluate(scene, "w_surface_laminarflowz_", new Vector3(2, 0.1f, 1), flow);
        Assert.Equal(stall, a.stall);
        Assert.Equal(0.08111f * along * along * 0.2f * 0.1f * K, s.lift.Y, 0.01f); // the force fades the same either way
    }

    [Theory]
    // simulation scale -> a wing (2 × 0.1 × 1 m) moving forward at 10 m/s: lengths, and so the face areas, are
    // divided by the scale, the flow too, and the smoothed force takes scale × the new force (filter 1):
    // 0.1·(10/s)²·(0.2/s²)·k·s = 2·k/s³
    [InlineData(1f, 2f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 16f)]
    public void The_simulation_scale_divides_the_flow(float scale, float liftOverK)
    {
        using var scene = new FlightScene();
        var (_, s) = Evaluate(scene, "w_surface_", new Vector3(2, 0.1f, 1), new Vector3(0, 0, 10), c => c.globalSimulationScale = scale);
        Assert.Equal(0.2f / (scale * scale), s.cachedZSurface, 5);
        Assert.Equal(liftOverK * K, s.lift.Y, 3);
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
