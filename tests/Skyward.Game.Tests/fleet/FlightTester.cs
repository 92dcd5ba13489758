using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Game.Tests.Flight;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;

namespace Skyward.Game.Tests.Fleet;

/// <summary>
/// Flies a fleet aircraft headless over flat ground with simple control laws, the way a test pilot flies
/// the figures of a handbook: take-off run, best climb, top level speed, slowest level flight, level turn.
/// </summary>
internal sealed class FlightTester : IDisposable
{
    private readonly FlightScene _scene = new();

    public FlightTester(string aircraftFile, Vector3? start = null, float heading = 0f)
    {
        var loader = new ContentLoader(ContentRoot.Find());
        loader.AttachTo(Engine);
        var ground = Node.Create("Ground");
        ground.Layer = 8;
        ground.AddComponent<BoxCollider>().Size = new Vector3(20000, 2, 20000);
        ground.Position = new Vector3(0, -1, 0);
        var template = loader.FindTemplate(aircraftFile) ?? throw new InvalidOperationException($"no {aircraftFile}");
        var node = Node.Instantiate(template, start ?? new Vector3(0, GroundClearance(template), 0),
            Rotation.FromEuler(0, heading, 0));
        Flight = node.GetComponent<GAircraft>()!;
        Facade = node.GetComponent<Aircraft>()!;
        Body = node.GetComponent<RigidBody>()!;
        Facade.LandingGears = 1f;
        Step(1);
    }

    public Engine Engine => _scene.Engine;
    public float Dt => _scene.Dt;
    public GAircraft Flight { get; }
    public Aircraft Facade { get; }
    public RigidBody Body { get; }
    public float Time { get; private set; }
    public Node Node => Flight.Node;
    public float Altitude => Node.Position.Y;
    public float Speed => Body.Velocity.Length();
    public float ClimbRate => Body.Velocity.Y;
    public float Pitch => -Mathf.NormalizeAngle180(Node.EulerAngles.X); // nose up positive
    public float Roll => -Mathf.NormalizeAngle180(Node.EulerAngles.Z); // right wing down positive
    public float Heading => Node.EulerAngles.Y;

    /// <summary>Sum of the drives' forces this step.</summary>
    public float Thrust => Flight.total_engine_force;

    public bool OnGround => Node.GetComponentsInChildren<WheelCollider>().Any(w => w.IsGrounded);

    /// <summary>Height of the root above flat ground with the aircraft standing, as the flight scene places it.</summary>
    private static float GroundClearance(Node template) => -FreeFlightSpawner.LowestPoint(template) + 0.02f;

    public void Step(int steps = 1)
    {
        for (var i = 0; i < steps; i++)
        {
            _scene.Step();
            Time += _scene.Dt;
        }
    }

    /// <summary>Steps for <paramref name="seconds"/>, calling <paramref name="law"/> before each step; stops early when it returns false.</summary>
    public void Fly(float seconds, Func<bool> law)
    {
        var steps = (int)(seconds / _scene.Dt);
        for (var i = 0; i < steps; i++)
        {
            if (!law()) return;
            Step();
            if (Flight.isCrashed) return;
        }
    }

    /// <summary>Pitch-attitude hold on the elevator channel (proportional-integral-derivative on the pitch angle).</summary>
    public void HoldPitch(float targetPitch, float gain = 0.04f, float damping = 0.01f, float integral = 0.05f)
    {
        var rate = -Node.InverseTransformDirection(Body.AngularVelocity).X * Mathf.Rad2Deg; // nose-up rate
        var e = targetPitch - Pitch;
        ElevatorTrim = Math.Clamp(ElevatorTrim + e * integral * _scene.Dt, -0.5f, 0.5f);
        Facade.Elevator = Mathf.Clamp01(0.5f + ElevatorTrim + e * gain - rate * damping);
    }

    public float ElevatorTrim { get; set; }

    /// <summary>Bank hold on the ailerons (proportional-integral-derivative on the bank angle).</summary>
    public void HoldRoll(float targetRoll, float gain = 0.03f, float damping = 0.01f, float integral = 0.03f)
    {
        var rate = -Node.InverseTransformDirection(Body.AngularVelocity).Z * Mathf.Rad2Deg;
        var e = targetRoll - Roll;
        AileronTrim = Math.Clamp(AileronTrim + e * integral * _scene.Dt, -0.5f, 0.5f);
        Facade.Ailerons = Mathf.Clamp01(0.5f + AileronTrim + e * gain - rate * damping);
    }

    public float AileronTrim { get; set; }

    /// <summary>Angle of attack of the body's forward axis, degrees, nose above the flight path positive.</summary>
    public float AngleOfAttack
    {
        get
        {
            var local = Node.InverseTransformDirection(Body.Velocity);
            return MathF.Atan2(-local.Y, MathF.Max(0.1f, local.Z)) * Mathf.Rad2Deg;
        }
    }

    /// <summary>Turn coordinator: rudder against sideslip, so the turn is flown with the ball centred.</summary>
    public void Coordinate(float gain = 0.05f, float integral = 0.05f)
    {
        RudderTrim = Math.Clamp(RudderTrim + Slip * integral * _scene.Dt, -0.5f, 0.5f);
        Facade.Rudder = Mathf.Clamp01(0.5f + RudderTrim + Slip * gain);
    }

    public float RudderTrim { get; set; }

    /// <summary>Sideslip in degrees: positive when the aircraft moves to its right of where it points.</summary>
    public float Slip
    {
        get
        {
            var local = Node.InverseTransformDirection(Body.Velocity);
            return MathF.Atan2(local.X, MathF.Max(1f, local.Z)) * Mathf.Rad2Deg;
        }
    }

    /// <summary>Holds a vertical speed by trimming the pitch attitude (an integrator over <see cref="HoldPitch"/>).</summary>
    public void HoldClimb(float targetClimb, float minPitch = -20f, float maxPitch = 30f)
    {
        PitchCommand = Math.Clamp(PitchCommand + (targetClimb - ClimbRate) * 1.5f * _scene.Dt, minPitch, maxPitch);
        HoldPitch(PitchCommand + (targetClimb - ClimbRate) * 1.0f);
    }

    /// <summary>Holds an altitude through <see cref="HoldClimb"/>.</summary>
    public void HoldAltitude(float altitude, float maxClimb = 4f) =>
        HoldClimb(Math.Clamp((altitude - Altitude) * 0.3f, -maxClimb, maxClimb));

    /// <summary>Holds a speed by trimming the pitch attitude: nose up to slow down (a climb at a set speed).</summary>
    public void HoldSpeedWithPitch(float speed, float minPitch = -10f, float maxPitch = 35f)
    {
        PitchCommand = Math.Clamp(PitchCommand + (Speed - speed) * 0.8f * _scene.Dt, minPitch, maxPitch);
        HoldPitch(PitchCommand + (Speed - speed) * 0.5f);
    }

    public float PitchCommand { get; set; }

    /// <summary>The collective of a helicopter: its throttle channel.</summary>
    public float Collective
    {
        get => Facade.Throttle;
        set => Facade.Throttle = value;
    }

    /// <summary>Brings every rotor straight to full power, as if it had been spooled up before the test.</summary>
    public void SpoolUpRotors()
    {
        for (var i = 0; i < Flight.labeled_surfacedrives_count; i++) Flight.labeled_surfacedrives[i].poweredFactor = 1f;
    }

    public float CollectiveTrim { get; set; } = 0.5f;

    /// <summary>Holds a vertical speed on the collective (proportional-integral on the climb-rate error).</summary>
    public void HoldClimbWithCollective(float targetClimb, float gain = 0.08f, float integral = 0.08f)
    {
        var e = targetClimb - ClimbRate;
        CollectiveTrim = Math.Clamp(CollectiveTrim + e * integral * _scene.Dt, 0f, 1f);
        Collective = Mathf.Clamp01(CollectiveTrim + e * gain);
    }

    /// <summary>Holds an altitude on the collective through <see cref="HoldClimbWithCollective"/>.</summary>
    public void HoldAltitudeWithCollective(float altitude, float maxClimb = 4f) =>
        HoldClimbWithCollective(Math.Clamp((altitude - Altitude) * 0.5f, -maxClimb, maxClimb));

    /// <summary>Heading hold on the rudder channel (the pedals), with yaw-rate damping.</summary>
    public void HoldHeading(float heading, float gain = 0.02f, float damping = 0.01f)
    {
        var rate = Node.InverseTransformDirection(Body.AngularVelocity).Y * Mathf.Rad2Deg;
        Facade.Rudder = Mathf.Clamp01(0.5f + Mathf.DeltaAngle(Heading, heading) * gain - rate * damping);
    }

    public void Dispose() => _scene.Dispose();
}
