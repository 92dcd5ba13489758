using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Flight;

/// <summary>
/// Two labelled aircraft built in code for headless flights and benchmarks: a light high-wing trainer with a
/// propeller on a tricycle of wheel colliders, and a light helicopter on a <c>rotor_basic</c> drive. Every
/// control channel is on the <c>user</c> source, so a test (or a hold law) writes the stick, throttle and brakes.
/// Also used by the benchmarks, which link this file.
/// </summary>
public static class TestAircraft
{
    /// <summary>Layer of the ground: the flight model's ground probe ignores layers 0, 1, 2 and 4.</summary>
    public const int GroundLayer = 8;

    public const float TrainerMass = 1100f;
    public const float HelicopterMass = 6000f;

    /// <summary>A flat static ground whose top is at height 0.</summary>
    public static Node Ground(float size = 6000f)
    {
        var ground = Node.Create("Ground");
        ground.Layer = GroundLayer;
        ground.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(size, 2f, size);
        return ground;
    }

    private static Node Child(Node parent, string name, Vector3 position, Vector3? scale = null, Vector3? euler = null)
    {
        var n = new Node(name) { LocalPosition = position, LocalScale = scale ?? Vector3.One };
        if (euler != null) n.LocalEulerAngles = euler.Value;
        n.SetParent(parent, false);
        return n;
    }

    private static void UserChannels(GAircraft a)
    {
        a.inputThrottleSource = GAircraft.TAxisSource.user;
        a.inputElevatorSource = GAircraft.TAxisSource.user;
        a.inputAileronsSource = GAircraft.TAxisSource.user;
        a.inputRudderSource = GAircraft.TAxisSource.user;
        a.inputBrakesSource = GAircraft.TAxisSource.user;
        a.inputTrailsSource = GAircraft.TAxisSource.user;
        a.crashType = GAircraft.TCrashType.none;
    }

    /// <summary>
    /// The trainer, standing on its wheels with its nose along +z: 1100 kg, 11 m of wing, a two-blade propeller
    /// of 2700 rpm at the nose, a tailplane with an elevator on a pivot (±20°), a fin, and a smoke trail on the
    /// right wing tip that emits while the throttle is open.
    /// </summary>
    public static GAircraft Trainer(Vector3 position)
    {
        var root = new Node("Trainer") { LocalPosition = position };
        var body = root.AddComponent<RigidBody>();
        body.Mass = TrainerMass;
        body.CenterOfMass = Vector3.Zero;

        // solid parts, for the inertia and for contacts
        Child(root, "cabin", new Vector3(0f, 0.1f, 0.5f)).AddComponent<BoxCollider>().Size = new Vector3(1.1f, 1.2f, 3f);
        Child(root, "wing box", new Vector3(0f, 0.75f, 0f)).AddComponent<BoxCollider>().Size = new Vector3(10f, 0.12f, 1.5f);

        // aerodynamic surfaces
        const string wing = "_surface_shape:custom_coefficientYLiftWhenZNegativeFlow:1.6_";
        Child(root, "wingL" + wing, new Vector3(-2.75f, 0.75f, 0f), new Vector3(5.5f, 0.12f, 1.5f), new Vector3(0f, 0f, -3f));
        Child(root, "wingR" + wing, new Vector3(2.75f, 0.75f, 0f), new Vector3(5.5f, 0.12f, 1.5f), new Vector3(0f, 0f, 3f));
        Child(root, "fuselage_surface_shape:custom_surfaceEnableThin:false_coefficientZDrag:0.05_coefficientYLiftWhenZNegativeFlow:0_",
            Vector3.Zero, new Vector3(1.1f, 1.3f, 6.5f));
        Child(root, "htail_surface_", new Vector3(0f, 0.3f, -4.3f), new Vector3(3.4f, 0.08f, 0.9f));
        var elevator = Child(root, "elevator_pivot_axis1:elevator_axis1min:-25_axis1max:25_", new Vector3(0f, 0.3f, -4.75f));
        Child(elevator, "elevator_surface_", new Vector3(0f, 0f, -0.4f), new Vector3(3.4f, 0.05f, 0.8f));
        Child(root, "fin_surface_", new Vector3(0f, 0.9f, -4.4f), new Vector3(0.08f, 1.3f, 1.1f));

        // engine and smoke
        Child(root, "prop_drive_type:propeller_rpms:2700_conversionFilter:0.02_bladeLength:1.9_bladeAngleYaw:18_bladeNumber:2_bladeWidthMin:0.02_bladeWidthMax:0.04_pivotId:trainerprop_",
            new Vector3(0f, 0f, 2.6f));
        Child(root, "smoke_trail_mode:throttle_width:0.4_", new Vector3(5.4f, 1f, -0.3f));

        // tricycle gear: nose wheel ahead of the centre of mass, mains just behind it
        Wheel(root, "gear nose", new Vector3(0f, -0.5f, 1.6f));
        Wheel(root, "gear left", new Vector3(-1.2f, -0.5f, -0.35f));
        Wheel(root, "gear right", new Vector3(1.2f, -0.5f, -0.35f));

        var aircraft = root.AddComponent<GAircraft>();
        UserChannels(aircraft);
        Engine.Current.Scenes.ActiveScene.AddRoot(root);
        return aircraft;
    }

    private static void Wheel(Node root, string name, Vector3 position)
    {
        var node = Child(root, name, position);
        var wheel = node.AddComponent<WheelCollider>();
        wheel.Radius = 0.3f;
        wheel.SuspensionDistance = 0.3f;
        wheel.Mass = 15f;
        wheel.SuspensionSpring = new JointSpring(60000f, 5000f, 0.5f);
        var leg = Child(node, name + " leg", new Vector3(0f, -0.3f, 0f));
        var tyre = Child(leg, name + " tyre", Vector3.Zero);
        var gear = node.AddComponent<GLandingGear>();
        gear.visibleWheelSuspension = leg;
        gear.visibleWheelRotating = tyre;
        gear.visibleWheelRotatingAxis = GLandingGearRotatingAxis.right;
    }

    /// <summary>
    /// The helicopter, standing on its cabin: 6000 kg, a <c>rotor_basic</c> drive with the attack-helicopter preset
    /// (5 m blades) whose collective bias puts the hover near mid collective, and the hub just ahead of the centre of
    /// mass so that the aft-loaded disc trims level. With <paramref name="autolevel"/> an aircraft controller in
    /// helicopter auto-level mode holds the attitude and heading through the stick channels (then on keys, so
    /// that the controller's internal values reach the outputs); the collective stays with the caller.
    /// </summary>
    public static GAircraft Helicopter(Vector3 position, bool autolevel = false)
    {
        var root = new Node("Helicopter") { LocalPosition = position };
        var body = root.AddComponent<RigidBody>();
        body.Mass = HelicopterMass;
        body.CenterOfMass = Vector3.Zero;

        Child(root, "cabin box", new Vector3(0f, 0.3f, 0f)).AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.6f, 4.5f);
        Child(root, "tail box", new Vector3(0f, 0.6f, -5f)).AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 5.5f);
        Child(root, "stub wing box", new Vector3(0f, 0f, 0f)).AddComponent<BoxCollider>().Size = new Vector3(5f, 0.4f, 1.2f);
        Child(root, "cabin_surface_shape:custom_surfaceEnableThin:false_coefficientZDrag:0.3_coefficientYLiftWhenZNegativeFlow:0_",
            new Vector3(0f, 0.3f, 0f), new Vector3(1.8f, 1.6f, 4.5f));
        // hub ahead of the centre of mass by (2.1 - 1) x 205.5 x 0.5 m / (205.5 + 2.1 x 205.5 + 2 x 290)
        Child(root, "rotor_drive_preset:attackHelicopter_throttleBiasOffset:-0.3_yawForceMultiplier:1000_pivotId:helirotor_", new Vector3(0f, 1.8f, 0.0929f));

        var aircraft = root.AddComponent<GAircraft>();
        UserChannels(aircraft);
        if (autolevel)
        {
            aircraft.inputElevatorSource = GAircraft.TAxisSource.keys;
            aircraft.inputAileronsSource = GAircraft.TAxisSource.keys;
            aircraft.inputRudderSource = GAircraft.TAxisSource.keys;
            // added after the aircraft, so it steps after it: its throttle write never reaches the drives,
            // which read the collective the caller set before the step
            root.AddComponent<GAircraftController>().type = GAircraftController.TAircraftControllerType.helicopter_autolevel;
        }
        Engine.Current.Scenes.ActiveScene.AddRoot(root);
        return aircraft;
    }
}
