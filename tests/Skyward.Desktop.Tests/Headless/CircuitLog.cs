using System.Globalization;
using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Headless;

/// <summary>
/// Watches the player aircraft every frame of a headless run without touching it: where it left the ground,
/// its highest point, how far its heading turned, where it touched down again, where it came to rest and on
/// what. Called at the start of each fixed step, so it reads the state the previous step left.
/// </summary>
internal sealed class CircuitLog
{
    private float _lastHeading = float.NaN;
    private bool _wasAirborne;

    public GAircraft? Aircraft { get; private set; }
    public RigidBody? Body { get; private set; }
    public WheelCollider[] Wheels { get; private set; } = [];

    /// <summary>Height of the aircraft's origin standing on the runway, taken before it moves.</summary>
    public float GroundY { get; private set; } = float.NaN;

    public Vector3? TakeOffPoint { get; private set; }
    public double TakeOffTime { get; private set; }
    public Vector3? TouchdownPoint { get; private set; }
    public double TouchdownTime { get; private set; }
    public float TouchdownSpeed { get; private set; }
    public float TouchdownSink { get; private set; }
    public Vector3? StopPoint { get; private set; }
    public double StopTime { get; private set; }
    public float MaxY { get; private set; } = float.NegativeInfinity;
    public float MaxSpeed { get; private set; }
    public float MinAirSpeed { get; private set; } = float.PositiveInfinity;

    /// <summary>Least height above the terrain while airborne away from the airfield (more than 30 m up or off its plain).</summary>
    public float MinTerrainClearance { get; private set; } = float.PositiveInfinity;

    private ProceduralTerrain? _terrain;

    /// <summary>Heading change summed frame by frame while airborne, degrees (right turns positive).</summary>
    public float Turned { get; private set; }

    public bool Crashed { get; private set; }
    public Vector3 Position { get; private set; }
    public float Speed { get; private set; }
    public float Heading { get; private set; }
    public bool OnGround { get; private set; }
    public bool AllWheelsDown { get; private set; }

    public void Observe(Engine engine, double time)
    {
        if (Aircraft is not { IsDestroyed: false })
        {
            Aircraft = engine.Scenes.FindNodeWithTag("Player")?.GetComponentInParent<GAircraft>();
            if (Aircraft == null) return;
            Body = Aircraft.Node.GetComponent<RigidBody>();
            Wheels = Aircraft.Node.GetComponentsInChildren<WheelCollider>().ToArray();
            GroundY = Aircraft.Node.Position.Y;
            _terrain = engine.Scenes.AllNodes(includeInactive: false).Select(n => n.GetComponent<ProceduralTerrain>()).FirstOrDefault(t => t != null);
        }
        var node = Aircraft.Node;
        Position = node.Position;
        Speed = Body?.Velocity.Length() ?? Aircraft.speed;
        Heading = Mathf.NormalizeAngle360(node.EulerAngles.Y);
        OnGround = Wheels.Any(w => w.IsGrounded);
        AllWheelsDown = Wheels.Length > 0 && Wheels.All(w => w.IsGrounded);
        Crashed |= Aircraft.isCrashed;
        MaxY = MathF.Max(MaxY, Position.Y);
        MaxSpeed = MathF.Max(MaxSpeed, Speed);

        var airborne = !OnGround && Position.Y > GroundY + 1f;
        if (airborne && TakeOffPoint == null)
        {
            TakeOffPoint = Position;
            TakeOffTime = time;
        }
        if (airborne)
        {
            _wasAirborne = true;
            MinAirSpeed = MathF.Min(MinAirSpeed, Speed);
            if (_terrain != null && (Position.Y > GroundY + 30f || !_terrain.IsFlat(Position.X, Position.Z)))
                MinTerrainClearance = MathF.Min(MinTerrainClearance, Position.Y - _terrain.WorldHeightAt(Position));
            if (!float.IsNaN(_lastHeading)) Turned += Mathf.DeltaAngle(_lastHeading, Heading);
            _lastHeading = Heading;
        }
        else _lastHeading = float.NaN;
        if (_wasAirborne && OnGround && TouchdownPoint == null && MaxY > GroundY + 20f)
        {
            TouchdownPoint = Position;
            TouchdownTime = time;
            TouchdownSpeed = Speed;
            TouchdownSink = -(Body?.Velocity.Y ?? 0f);
        }
        if (TouchdownPoint != null && StopPoint == null && Speed < 0.5f)
        {
            StopPoint = Position;
            StopTime = time;
        }
    }

    /// <summary>True when every wheel stands on the named surface's collider.</summary>
    public bool StandsOn(string surfaceNode) =>
        Wheels.Length > 0 && Wheels.All(w => w.GetGroundHit(out var hit) && hit.Collider?.Node.Name == surfaceNode);

    public string Summary()
    {
        static string P(Vector3? p) => p is { } v ? string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})") : "none";
        var stopping = TouchdownPoint is { } td && StopPoint is { } sp ? (sp - td).Length() : float.NaN;
        return string.Create(CultureInfo.InvariantCulture,
            $"take-off at {P(TakeOffPoint)} t={TakeOffTime:F1} s; highest {MaxY:F1} m ({MaxY - GroundY:F1} m above the runway); " +
            $"turned {Turned:F0}°; slowest airborne {MinAirSpeed:F1} m/s; least terrain clearance {MinTerrainClearance:F0} m; touchdown at {P(TouchdownPoint)} t={TouchdownTime:F1} s, " +
            $"{TouchdownSpeed:F1} m/s, sink {TouchdownSink:F2} m/s; stopped at {P(StopPoint)} t={StopTime:F1} s after {stopping:F0} m; " +
            $"crashed {Crashed}");
    }
}
