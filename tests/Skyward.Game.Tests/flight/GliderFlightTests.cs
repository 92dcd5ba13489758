/*
 * Flies an unpowered glider in the physics engine and judges it by its motion alone: a steady
 * glide, the response to each stick, and free fall while Z is held. Glider builds the aircraft and
 * releases it; SteadyGlide adds ten seconds of settling for the tests that disturb the flight. The
 * stick tests compare two identical flights, so only the difference made by the stick is measured.
 * Step counts assume a fixed step of 0.02 s, so 50 steps are one second.
 */
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Physics;
using Xunit.Abstractions;

namespace Skyward.Game.Tests.Flight;

/// <summary>
/// Headless flights of a glider built from labelled boxes: a wing with two aileron panels, a tail plane that is
/// the elevator, a fin and a fuselage. No drive. Released level at 30 m/s, 300 m up.
/// </summary>
[Collection(FlightCollection.Name)]
public class GliderFlightTests(ITestOutputHelper output)
{
    private const float ReleaseSpeed = 30f;
    private const float ReleaseHeight = 300f;

    private static Node Box(Node parent, string name, Vector3 position, Vector3 size)
    {
        var n = FlightScene.Child(parent, name, position, size);
        n.Layer = 2; // the aircraft's own boxes are invisible to its ground probe
        n.AddComponent<BoxCollider>();
        return n;
    }

    /// <summary>
    /// Builds the glider in a scene and returns it just after release. The nose points along +Z:
    /// the tail sits at z = -4 and a negative cg puts the centre of mass behind the wing's origin.
    /// Changing a default shifts the trim that all the tests here rely on.
    /// </summary>
    internal static GAircraft Glider(FlightScene scene, float incidence = 8f, float mass = 120f, float cg = -0.15f, float fuselage = 0.2f)
    {
        var a = scene.Aircraft(root =>
        {
            root.Layer = 2;
            // the wing is set at a positive incidence to the tail plane, so it trims at a lifting angle
            var wing = Box(root, "wing_surface_", new Vector3(0, 0, 0), new Vector3(6, 0.1f, 1.2f));
            // Positive X rotation is nose down, so the incidence is negated to raise the leading
            // edge.
            wing.LocalEulerAngles = new Vector3(-incidence, 0, 0);
            // The aileron panels carry the same angle in their label, so that at rest they line up
            // with the fixed wing.
            var rest = $"offsetright:{-incidence}";
            // The limits are mirrored between the two panels (8 to -8 here, -8 to 8 on the right),
            // so one ailerons channel turns them in opposite directions and rolls the glider.
            Box(root, $"aileronL_surface_pivot_axis1:ailerons_axis1min:8_axis1max:-8_{rest}_", new Vector3(-4, 0, 0), new Vector3(2, 0.1f, 1.2f));
            Box(root, $"aileronR_surface_pivot_axis1:ailerons_axis1min:-8_axis1max:8_{rest}_", new Vector3(4, 0, 0), new Vector3(2, 0.1f, 1.2f));
            Box(root, "tail_surface_pivot_axis1:elevator_axis1min:-10_axis1max:10_", new Vector3(0, 0.2f, -4f), new Vector3(3, 0.05f, 0.8f));
            Box(root, "fin_surface_", new Vector3(0, 0.7f, -4f), new Vector3(0.05f, 1f, 0.8f));
            Box(root, "fuselage_surface_surfaceEnableThin:false_", new Vector3(0, 0, -0.8f), new Vector3(fuselage, fuselage, 5f));
            FlightScene.Child(root, "cg_center_", new Vector3(0, 0, cg));
        }, gravity: true, mass: mass, configure: c =>
        {
            c.inputElevatorSource = GAircraft.TAxisSource.user;
            c.inputAileronsSource = GAircraft.TAxisSource.user;
        });
        // The aircraft needs one step to start up and find its labelled parts before it is placed
        // at height with its release speed.
        scene.Step();
        a.placeAt(new Vector3(0, ReleaseHeight, 0), Vector3.Zero, ReleaseSpeed);
        return a;
    }

    private static RigidBody Body(GAircraft a) => a.Node.GetComponent<RigidBody>()!;

    /// <summary>Pitch (nose up positive) and bank (right wing down positive) in degrees.</summary>
    private static (float pitch, float bank) Attitude(GAircraft a) =>
        (MathF.Asin(a.Node.Forward.Y) * 180f / MathF.PI, -MathF.Asin(a.Node.Right.Y) * 180f / MathF.PI);

    [Fact]
    public void Settles_into_a_steady_descending_glide()
    {
        using var scene = new FlightScene();
        var a = Glider(scene);
        // The release is not in trim, so the first swings must die out before anything is
        // measured.
        scene.Step(1250); // 25 s to settle
        var start = a.Node.Position;
        // Starts at 1, the largest value the Y of a unit up vector can have, so the first sample
        // replaces it.
        var minUp = 1f;
        var maxRate = 0f;
        var sinks = new List<float>();
        for (var i = 0; i < 250; i++) // 5 s of measured glide
        {
            scene.Step();
            minUp = MathF.Min(minUp, a.Node.Up.Y);
            maxRate = MathF.Max(maxRate, Body(a).AngularVelocity.Length());
            sinks.Add(-Body(a).Velocity.Y);
        }
        var end = a.Node.Position;
        var lost = start.Y - end.Y;
        var ground = new Vector2(end.X - start.X, end.Z - start.Z).Length();
        // Ground distance per metre of height lost: 145 m forward for 14.5 m down gives 10. With
        // no height lost the float division does not throw, and the assertion on lost reports it.
        var ratio = ground / lost;
        output.WriteLine($"glide ratio {ratio:F2}, airspeed {Body(a).Velocity.Length():F1} m/s, sink {sinks.Average():F2} m/s, " +
                         $"pitch {Attitude(a).pitch:F1} deg, bank {Attitude(a).bank:F1} deg, max rate {maxRate:F3} rad/s");

        Assert.False(a.isCrashed);
        Assert.True(lost > 0f, "it descends");
        Assert.InRange(ratio, 2f, 30f);
        // An up component of 0.9 allows a tilt of about 25 degrees from upright.
        Assert.True(minUp > 0.9f, "it stays upright");
        Assert.True(maxRate < 0.1f, "it does not tumble or oscillate");
        Assert.True(sinks.Max() - sinks.Min() < 1.5f, "its sink rate is steady");
    }

    /// <summary>
    /// Hands the scene over with the aircraft; the caller must dispose it.
    /// </summary>
    private static (GAircraft a, FlightScene scene) SteadyGlide()
    {
        var scene = new FlightScene();
        var a = Glider(scene);
        scene.Step(500);
        return (a, scene);
    }

    /// <summary>The attitude one second after moving a stick, and that of an identical flight left alone.</summary>
    private static ((float pitch, float bank) moved, (float pitch, float bank) untouched) WithStick(Action<GAircraft> move)
    {
        var (twin, twinScene) = SteadyGlide();
        using var t = twinScene;
        var (a, scene) = SteadyGlide();
        using var s = scene;
        // The stick moves only after both flights have settled for the same number of steps, so
        // any later difference comes from the move.
        move(a);
        scene.Step(50);
        twinScene.Step(50);
        return (Attitude(a), Attitude(twin));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_elevator_channel_pitches_it_the_right_way(float stick)
    {
        var (moved, untouched) = WithStick(a => a.inputElevator_output = stick); // 1 is full back stick: nose up
        output.WriteLine($"elevator {stick}: pitch {moved.pitch:F1} deg against {untouched.pitch:F1} deg");
        // Only the difference counts: if the untouched flight is at -4 degrees, full back stick
        // must bring this one above -1.
        var change = moved.pitch - untouched.pitch;
        Assert.True(stick > 0.5f ? change > 3f : change < -3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_aileron_channel_rolls_it_the_right_way(float stick)
    {
        var (moved, untouched) = WithStick(a => a.inputAilerons_output = stick); // 1 is full right stick: right wing down
        output.WriteLine($"ailerons {stick}: bank {moved.bank:F1} deg against {untouched.bank:F1} deg");
        var change = moved.bank - untouched.bank;
        Assert.True(stick > 0.5f ? change > 5f : change < -5f);
    }

    [Fact]
    public void Holding_Z_makes_it_fall_ballistically()
    {
        var (a, scene) = SteadyGlide();
        using var _ = scene;
        scene.Engine.Input.SetKey(Key.Z, true);
        // One step lets the key take effect before the reference velocity is read.
        scene.Step();
        var v0 = Body(a).Velocity;
        scene.Step(50);
        var v1 = Body(a).Velocity;
        Assert.Equal(v0.X, v1.X, 2);
        Assert.Equal(v0.Z, v1.Z, 2);
        // Gravity alone takes 9.81 * 50 * 0.02 = 9.81 m/s off the vertical speed in this second,
        // while X and Z stay as they were.
        Assert.Equal(v0.Y - 9.81f * 50 * scene.Dt, v1.Y, 1);

        scene.Engine.Input.SetKey(Key.Z, false);
        scene.Step(2);
        var v2 = Body(a).Velocity;
        // Two more steps of pure fall would take off about 0.39 m/s; a clear departure from that
        // shows lift and drag are back.
        Assert.True(MathF.Abs(v2.Y - (v1.Y - 9.81f * 2 * scene.Dt)) > 0.05f, "the forces act again once Z is released");
    }
}
