/*
 * Builds small aircraft whose child nodes carry settings in their names, lets the flight engine
 * step once, and checks what the aircraft recorded about them. The tests reach that state through
 * the Discover helpers, except the last, which assembles its node by hand. Label tables pair a
 * node name with a selector and the value it should read, while the other tests build trees to pin
 * down order, depth, activity and capacity. Results sit in arrays with a separate count beside
 * them, so a count has to be checked or applied before entries are trusted as elements.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;
using static Skyward.Game.Flight.GSurface;

namespace Skyward.Game.Tests.Flight;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. The flight code keeps
/// static state such as GAircraft.singleton, so two scenes alive at once could disturb each other's
/// results.
/// </summary>
[Collection(FlightCollection.Name)]
public class DiscoveryTests
{
    /// <summary>
    /// The names become direct children of the root in argument order, and that order decides the
    /// array indexes the tests read afterwards.
    /// </summary>
    private static GAircraft Discover(FlightScene scene, params string[] childNames) =>
        Discover(scene, root =>
        {
            foreach (var n in childNames) FlightScene.Child(root, n);
        });

    /// <summary>
    /// Settings that discovery depends on, such as globalSimulationScale or
    /// initializeLineRenderers, must go through configure; setting them on the returned aircraft
    /// would be too late, because the step has already run.
    /// </summary>
    private static GAircraft Discover(FlightScene scene, Action<Node> build, Action<GAircraft>? configure = null)
    {
        var aircraft = scene.Aircraft(build, configure: configure);
        // Start-up happens in this step, so the counts and arrays asserted by the tests are
        // meaningful only after it.
        scene.Step();
        return aircraft;
    }

    /// <summary>
    /// A label is read up to its closing underscore: "coefficientExponent:1.5_" gives 1.5, but
    /// without the last underscore the default 2 stays. Key case is ignored and text values come
    /// back in lower case. A number that cannot be parsed becomes 0, not the default.
    /// coefficientExponent beats exponent in either order, so 3 and 4 yield 4 both ways round. A
    /// general label such as shape or coefficientYDrag fills the sides or flow directions it
    /// covers, and shapey then replaces just the Y pair.
    /// </summary>
    public static TheoryData<string, Func<LabeledSurfaceDesc, object>, object> SurfaceCases => new()
    {
        { "wing_surface_coefficientExponent:1.5_", d => d.coefficientExponent, 1.5f },
        { "wing_surface_coefficientExponent:1.5", d => d.coefficientExponent, 2f },
        { "_surface_id:Left_", d => d.id, "left" },
        { "_id:left_surface_", d => d.id, "" },
        { "wing_surface_ID:LeftWing_", d => d.id, "leftwing" },
        { "x_surface_exponent:abc_", d => d.coefficientExponent, 0f },
        { "x_surface_exponent:3_coefficientExponent:4_", d => d.coefficientExponent, 4f },
        { "x_surface_coefficientExponent:4_exponent:3_", d => d.coefficientExponent, 4f },
        { "x_surface_surfaceEnableThin:enabled_", d => d.surfaceEnableThin, true },
        { "x_surface_surfaceEnableThin:yes_", d => d.surfaceEnableThin, false },
        { "x_surface_shape:plane_", d => (d.shapeXPositive, d.shapeZNegative, d.shapeYNegativeParameter), (TSurfaceShapeType.plane, TSurfaceShapeType.plane, "plane") },
        { "x_surface_shape:naca_shapey:plane_", d => (d.shapeXPositive, d.shapeYPositive, d.shapeYNegative), (TSurfaceShapeType.naca_profile, TSurfaceShapeType.plane, TSurfaceShapeType.plane) },
        { "x_surface_shapeznegative:cube_", d => (d.shapeZPositive, d.shapeZNegative), (TSurfaceShapeType.default_shape, TSurfaceShapeType.cube) },
        { "x_surface_shape:blob_", d => d.shapeXPositive, TSurfaceShapeType.default_shape },
        { "x_surface_coefficientYDrag:3_", d => (d.coefficientYDragWhenYPositiveFlow, d.coefficientYDragWhenYNegativeFlow, d.coefficientXDragWhenXPositiveFlow), (3f, 3f, 1f) },
        { "x_surface_nolift_", d => d.coefficientYLiftWhenZNegativeFlow, 0f },
        { "x_surface_coefficientYLiftWhenZNegativeFlow:0.4_", d => d.coefficientYLiftWhenZNegativeFlow, 0.4f },
        { "x_surface_laminarflowz_", d => (d.behaviourZPositive, d.behaviourZNegative, d.behaviourXPositive), (TSurfaceBehaviourType.laminar_analysis, TSurfaceBehaviourType.laminar_analysis, TSurfaceBehaviourType.parent_behaviour) },
        { "x_surface_laminarflow_", d => (d.behaviourXNegative, d.behaviourYPositive), (TSurfaceBehaviourType.laminar_analysis, TSurfaceBehaviourType.laminar_analysis) },
        { "x_surface_wash:0.5_propWashFactor:0.25_", d => d.propWashFactor, 0.25f },
        { "x_surface_debug_", d => d.surfaceDebug, true },
    };

    [Theory]
    [MemberData(nameof(SurfaceCases))]
    public void Surface_labels(string name, Func<LabeledSurfaceDesc, object> field, object expected)
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, name);
        // A count of one shows that several labels in one name still make a single surface, and
        // that index 0 holds a real entry.
        Assert.Equal(1, aircraft.labeled_surfaces_count);
        // Both values are boxed, so a table row must use the field's own type, 1.5f rather than
        // 1.5, and floats are compared without tolerance.
        Assert.Equal(expected, field(aircraft.labeled_surfaces[0]));
    }

    /// <summary>
    /// Either force label alone fills both limits, so aftForce:7000 gives 7000 and 7000; with
    /// dryForce:5000 as well they separate into 5000 and 7000. Where rpms lands depends on the
    /// type: rotors keep 300 as target rpm, with a conversion ratio of 1 for the basic rotor, while
    /// a propeller stores it in the ratio. Whole-number fields convert differently: blade number
    /// 3.6 rounds to 4, vibrator id 7.9 is cut to 7.
    /// </summary>
    public static TheoryData<string, Func<LabeledSurfaceDriveDesc, object>, object> DriveCases => new()
    {
        { "x_engine_dryForce:5000_", d => (d.throttleMax, d.throttleAfterburner), (5000f, 5000f) },
        { "x_engine_dryForce:5000_aftForce:7000_", d => (d.throttleMax, d.throttleAfterburner), (5000f, 7000f) },
        { "x_engine_aftForce:7000_", d => (d.throttleMax, d.throttleAfterburner), (7000f, 7000f) },
        { "x_drive_preset:ATTACKHELICOPTER_", d => (d.type, d.bladeNumber, d.throttleMax, d.shaftOutputPivotId), (GDrive.TDriveType.rotor_basic, 4, 12857f, "drive1") },
        { "x_drive_preset:acrobatic_", d => (d.throttleRpmConversionRatio, d.throttleAfterburner), (23000f, 1f) },
        { "x_drive_type:basicrotor_rpms:300_", d => (d.type, d.theoreticalTargetRpms, d.throttleRpmConversionRatio), (GDrive.TDriveType.rotor_basic, 300f, 1f) },
        { "x_drive_type:rotor2_rpms:300_power:50_", d => (d.type, d.theoreticalTargetRpms, d.theoreticalEnginePower), (GDrive.TDriveType.up_rotor2, 300f, 50f) },
        { "x_drive_type:propeller_rpms:300_", d => (d.type, d.throttleRpmConversionRatio), (GDrive.TDriveType.propeller, 300f) },
        { "x_drive_type:jet_", d => d.type, GDrive.TDriveType.basic },
        { "x_drive_bladeNumber:3.6_", d => d.bladeNumber, 4 },
        { "x_drive_overspeedYawFactorVibratorId:7.9_", d => d.overspeedYawFactorVibratorId, 7 },
        { "x_drive_powerControlByPivot:Lever_", d => (d.powerControlBy, d.powerControlByPivot), (GDrive.TDrivePowerControlBy.pivot, "lever") },
        { "x_drive_powerCyclicSideControlBy:rudder_", d => d.powerCyclicSideControlBy, GDrive.TDrivePowerControlBy.rudder },
        { "x_drive_bladeWidth:0.2_bladeWidthMax:0.3_", d => (d.bladeWidthMin, d.bladeWidthMax), (0.2f, 0.3f) },
        { "x_drive_basicRotorTailOffset.y:2_basicRotorTailOffsetZ:-8_", d => d.basicRotorTailOffset, new Vector3(0f, 2f, -8f) },
        { "x_drive_bladeWashEnabled:false_", d => d.bladeWashEnabled, false },
        { "x_drive_pivotId:Prop1_", d => d.shaftOutputPivotId, "prop1" },
        { "x_drive_", d => (d.type, d.throttleAfterburner, d.shaftOutputPivotId), (GDrive.TDriveType.basic, 1.4f, "engine") },
    };

    [Theory]
    [MemberData(nameof(DriveCases))]
    public void Drive_labels(string name, Func<LabeledSurfaceDriveDesc, object> field, object expected)
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, name);
        // The tags _engine_ and _drive_ both register in this one array, so the table can mix
        // them.
        Assert.Equal(1, aircraft.labeled_surfacedrives_count);
        Assert.Equal(expected, field(aircraft.labeled_surfacedrives[0]));
    }

    /// <summary>
    /// An axis name that is not a known control, such as myflap, turns the source into any and is
    /// kept as the name to look up. The rotation axis may be part of the tag (pivotup), its value
    /// (pivot:fwd) or a following label; with fwd and up both present, up wins. Channels without a
    /// label read as none.
    /// </summary>
    public static TheoryData<string, Func<LabeledSurfacePivotDesc, object>, object> PivotCases => new()
    {
        { "x_pivot_axis1:elevators_axis1min:-20_axis1max:20_", d => (d.ch1Source, d.ch1PivotAngleWhenMin, d.ch1PivotAngleWhenMax, d.ch3Source, d.ch3SourceName), (GPivot.TAxisSource.elevator, -20f, 20f, GPivot.TAxisSource.none, "none") },
        { "x_pivot_axis2:myflap_", d => (d.ch2Source, d.ch2SourceName), (GPivot.TAxisSource.any, "myflap") },
        { "x_pivot_axis3:gs_axis3mul:0.5_ch3PivotTurnsPerUnit:2_", d => (d.ch3Source, d.ch3PivotTurnsPerUnit), (GPivot.TAxisSource.gs, 2f) },
        { "x_pivot_axis1:rudder_ch1SourceName:other_", d => (d.ch1Source, d.ch1SourceName), (GPivot.TAxisSource.rudder, "other") },
        { "x_pivot_", d => d.rotationPivotAxis, GPivot.TAxisOrientation.right },
        { "x_pivotup_", d => d.rotationPivotAxis, GPivot.TAxisOrientation.up },
        { "x_pivot:fwd_", d => d.rotationPivotAxis, GPivot.TAxisOrientation.forward },
        { "x_pivot_fwd_up_", d => d.rotationPivotAxis, GPivot.TAxisOrientation.up },
        { "x_pivot_offsetup:10_upoffset:20_", d => d.rotationAroundUpOffset, 20f },
        { "x_pivot_min:0_max:90_", d => (d.limitMin, d.limitMax), (0f, 90f) },
        { "x_pivot_id:flap_", d => d.id, "" },
    };

    [Theory]
    [MemberData(nameof(PivotCases))]
    public void Pivot_labels(string name, Func<LabeledSurfacePivotDesc, object> field, object expected)
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, name);
        Assert.Equal(1, aircraft.labeled_surfacepivots_count);
        Assert.Equal(expected, field(aircraft.labeled_surfacepivots[0]));
    }

    /// <summary>
    /// Without endWidth the trail keeps its width to the end, so 0.3 gives 0.3 and 0.3; without
    /// either label the widths are 0 and 0.05. A material given by label arrives in lower case,
    /// whereas the default name keeps its capitals.
    /// </summary>
    [Theory]
    [InlineData("x_trail_width:0.3_", 0.3f, 0.3f, GTrail.TTrailMode.standard, "Particles/Additive")]
    [InlineData("x_trail_width:0.3_endWidth:0.1_mode:throttle_", 0.3f, 0.1f, GTrail.TTrailMode.throttle, "Particles/Additive")]
    [InlineData("x_trail_material:Smoke_", 0f, 0.05f, GTrail.TTrailMode.standard, "smoke")]
    public void Trail_labels(string name, float startWidth, float endWidth, GTrail.TTrailMode mode, string material)
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, name);
        // Take drops the slots beyond the count, and Single then fails on no trail as well as on
        // two.
        var t = Assert.Single(aircraft.labeled_surfacetrails.Take(aircraft.labeled_surfacetrails_count));
        Assert.Equal((startWidth, endWidth, mode), (t.startWidth, t.endWidth, t.mode));
        Assert.Equal(material, t.materialName);
        // Points and their enabled flags are parallel buffers, so both must have the same fixed
        // length once discovery is done.
        Assert.Equal(GAircraft.surfacetrails_points, t.linePoints.Length);
        Assert.Equal(GAircraft.surfacetrails_points, t.linePointsEnabled.Length);
    }

    /// <summary>
    /// A fixed camera cannot rotate, but a plain camera tag in the same name makes it rotatable
    /// again. With enginelospeed in front, the marker is not a camera position even though the
    /// camera tag is present.
    /// </summary>
    [Theory]
    [InlineData("c_camera_", true, true, false)]
    [InlineData("c_fixedcamera_", true, false, false)]
    [InlineData("c_camera_fixedcamera_", true, true, false)]
    [InlineData("c_enginelospeed_camera_", false, true, true)]
    public void Marker_tags(string name, bool camera, bool canRotate, bool lospeed)
    {
        using var scene = new FlightScene();
        // The suffix gives each row the same pivot and threshold, which shows that these labels
        // are read whichever tag comes first.
        var aircraft = Discover(scene, name + "pivotId:Prop_rpmThreshold:500_");
        var m = aircraft.labeled_surfacemisc[0];
        Assert.Equal((camera, canRotate, lospeed, "prop", 500f), (m.cameraPosition, m.cameraCanRotate, m.lospeed, m.pivotId, m.rpmThreshold));
    }

    /// <summary>
    /// Node c lies under b, so it must come before its parent's next sibling d; a level-by-level
    /// walk would give a, d, c.
    /// </summary>
    [Fact]
    public void Elements_register_depth_first_in_sibling_order()
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, root =>
        {
            FlightScene.Child(root, "a_surface_id:a_");
            var b = FlightScene.Child(root, "b");
            FlightScene.Child(b, "c_surface_id:c_");
            FlightScene.Child(root, "d_surface_id:d_");
        });
        var ids = aircraft.labeled_surfaces.Take(aircraft.labeled_surfaces_count).Select(s => s.id);
        Assert.Equal(["a", "c", "d"], ids);
    }

    /// <summary>
    /// The root's direct child counts as level 1. Of the 13 nested nodes, levels 12 and 13 are left
    /// out.
    /// </summary>
    [Fact]
    public void Nodes_deeper_than_eleven_levels_are_not_examined()
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, root =>
        {
            var parent = root;
            // Each new node becomes the parent of the next, so a surface's id equals its depth.
            for (var depth = 1; depth <= 13; depth++) parent = FlightScene.Child(parent, $"n_surface_id:{depth}_");
        });
        Assert.Equal(11, aircraft.labeled_surfaces_count);
        Assert.Equal("11", aircraft.labeled_surfaces[10].id);
    }

    [Fact]
    public void Inactive_branches_are_skipped_and_stay_unknown_after_activation()
    {
        using var scene = new FlightScene();
        Node? branch = null;
        var aircraft = Discover(scene, root =>
        {
            branch = FlightScene.Child(root, "off_surface_");
            FlightScene.Child(branch, "below_surface_");
            // Switching off the parent also hides below_surface_, which is not itself deactivated.
            // This has to happen while building, before the discovering step.
            branch.SetActive(false);
            FlightScene.Child(root, "on_surface_id:on_");
        });
        Assert.Equal(1, aircraft.labeled_surfaces_count);
        branch!.SetActive(true);
        // Further steps do not scan the tree again, so a part that must be found has to be active
        // at start-up.
        scene.Step(3);
        Assert.Equal(1, aircraft.labeled_surfaces_count);
        Assert.Equal("on", aircraft.labeled_surfaces[0].id);
    }

    /// <summary>
    /// Each kind has its own limit of 100, and elements past it are dropped without disturbing the
    /// earlier ones: indexes 0 to 99 stay, 100 to 104 are lost.
    /// </summary>
    [Fact]
    public void The_hundred_and_first_element_of_a_kind_is_ignored()
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, root =>
        {
            // One name with four tags registers the node once in each of four arrays, so a single
            // loop fills them all.
            for (var i = 0; i < 105; i++) FlightScene.Child(root, $"s{i}_surface_pivot_drive_camera_id:{i}_");
        });
        Assert.Equal(100, aircraft.labeled_surfaces_count);
        Assert.Equal(100, aircraft.labeled_surfacepivots_count);
        Assert.Equal(100, aircraft.labeled_surfacedrives_count);
        Assert.Equal(100, aircraft.labeled_surfacemisc_count);
        Assert.Equal("99", aircraft.labeled_surfaces[99].id);
    }

    /// <summary>
    /// The later marker replaces the earlier one instead of being averaged with it. Its position is
    /// taken relative to the aircraft, through its parent: (0, 0, -2) plus (0, -0.5, 0) gives (0,
    /// -0.5, -2), while an average would be (0, -0.25, -0.5).
    /// </summary>
    [Fact]
    public void The_last_centre_marker_in_depth_first_order_sets_the_centre_of_mass()
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, root =>
        {
            FlightScene.Child(root, "first_center_", new Vector3(0, 0, 1));
            var group = FlightScene.Child(root, "group", new Vector3(0, 0, -2));
            FlightScene.Child(group, "second_center_", new Vector3(0, -0.5f, 0));
        });
        var body = aircraft.Node.GetComponent<RigidBody>()!;
        Assert.Equal(new Vector3(0, -0.5f, -2), body.CenterOfMass);
    }

    /// <summary>
    /// Only the cameras change places. They share slots 0, 2 and 3 in name order, and the
    /// engine-speed marker keeps slot 1, where it was found.
    /// </summary>
    [Fact]
    public void Camera_markers_sort_by_name_among_themselves()
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, "b_camera_", "x_enginelospeed_", "A_fixedcamera_", "c_camera_");
        var names = aircraft.labeled_surfacemisc.Take(aircraft.labeled_surfacemisc_count).Select(m => m.node.Name);
        Assert.Equal(["A_fixedcamera_", "x_enginelospeed_", "b_camera_", "c_camera_"], names);
    }

    /// <summary>
    /// These node names hold no tags, so the components alone cause the registration. They are
    /// counted apart from the labelled elements, and the centre component moves the centre of mass
    /// as a centre tag would.
    /// </summary>
    [Fact]
    public void Subclass_components_are_found_as_their_bases()
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, root =>
        {
            FlightScene.Child(root, "pivot").AddComponent<GSurfacePivot>();
            FlightScene.Child(root, "drive").AddComponent<GSurfaceDrive>();
            FlightScene.Child(root, "trail").AddComponent<GSurfaceTrail>();
            FlightScene.Child(root, "wing").AddComponent<GSurface>();
            FlightScene.Child(root, "centre", new Vector3(0, 0, 3)).AddComponent<GSurfaceCenter>();
        });
        Assert.Equal((1, 1, 1, 1), (aircraft.surfacepivots_count, aircraft.surfacedrives_count, aircraft.surfacetrails_count, aircraft.surfaces_count));
        Assert.Equal(0, aircraft.labeled_surfacepivots_count);
        Assert.Equal(new Vector3(0, 0, 3), aircraft.Node.GetComponent<RigidBody>()!.CenterOfMass);
    }

    [Fact]
    public void A_trail_finds_its_surface_by_id_and_none_without_line_renderers()
    {
        using (var scene = new FlightScene())
        {
            var aircraft = Discover(scene, "l_surface_id:left_", "r_surface_id:right_", "t_trail_surfaceId:Right_", "u_trail_surfaceId:nowhere_");
            // surfaceId_int is the index into labeled_surfaces, here 1 for the second surface;
            // Right matches because ids and references are both lower-cased. An unmatched
            // reference gives -1, so code using it must test for that before indexing.
            Assert.Equal(1, aircraft.labeled_surfacetrails[0].surfaceId_int);
            Assert.Equal(-1, aircraft.labeled_surfacetrails[1].surfaceId_int);
        }
        using (var scene = new FlightScene())
        {
            // With line renderers turned off before start-up, the trail is not registered at all.
            var aircraft = Discover(scene, root => FlightScene.Child(root, "t_trail_"), a => a.initializeLineRenderers = false);
            Assert.Equal(0, aircraft.labeled_surfacetrails_count);
        }
    }

    /// <summary>
    /// A simulation scale of 2 halves the sizes, so 8, 0.2 and 1.5 become 4, 0.1 and 0.75. Each
    /// area belongs to the face across its axis and multiplies the other two sizes: X is 0.075, Y
    /// is 3 and Z is 0.4. The last argument of each check is the number of decimals compared.
    /// </summary>
    [Fact]
    public void Sizes_and_face_areas_are_cached_from_the_world_scale()
    {
        using var scene = new FlightScene();
        var aircraft = Discover(scene, root => FlightScene.Child(root, "w_surface_", scale: new Vector3(8, 0.2f, 1.5f)),
            a => a.globalSimulationScale = 2f);
        var w = aircraft.labeled_surfaces[0];
        Assert.Equal(4f, w.cachedXScale, 4);
        Assert.Equal(0.1f, w.cachedYScale, 3);
        Assert.Equal(0.75f, w.cachedZScale, 4);
        Assert.Equal(0.1f * 0.75f, w.cachedXSurface, 3);
        Assert.Equal(4f * 0.75f, w.cachedYSurface, 4);
        Assert.Equal(4f * 0.1f, w.cachedZSurface, 3);
    }

    [Fact]
    public void An_aircraft_without_a_rigid_body_logs_the_error_and_stays_inert()
    {
        using var scene = new FlightScene();
        var root = new Node("Plain");
        FlightScene.Child(root, "w_surface_");
        // The component is attached before the node enters the active scene, so the aircraft
        // starts up with no RigidBody beside it.
        var aircraft = root.AddComponent<GAircraft>();
        scene.Engine.Scenes.ActiveScene.AddRoot(root);
        scene.Step(2);
        Assert.Contains(scene.Engine.Log.Entries, e => e.Text == "GAircraft needs to be attached to a RigidBody!");
        Assert.Equal(0, aircraft.labeled_surfaces_count);
        // The reference is static, so this check also relies on earlier scenes having left no
        // aircraft registered.
        Assert.Null(GAircraft.singleton);
    }
}
