using System.Numerics;
using Skyward.Game.Flight;
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Physics;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// What the mission pilot reads of its aircraft and the world at the start of each fixed step: pose, speed,
/// attitude and rates, wheels on the ground, and the terrain (heights and the scattered trees and houses).
/// </summary>
internal sealed class PilotState
{
    public const float Dt = 0.02f;

    private float _lastPitch = float.NaN, _lastRoll, _lastHeading;

    public PilotState(Node aircraft, ProceduralTerrain? terrain, SceneryScatter? scenery)
    {
        Node = aircraft;
        Flight = aircraft.GetComponent<GAircraft>()!;
        Facade = aircraft.GetComponent<Aircraft>()!;
        Body = aircraft.GetComponent<RigidBody>()!;
        Wheels = aircraft.GetComponentsInChildren<WheelCollider>().ToArray();
        Terrain = terrain;
        Obstacles = scenery?.PlacedItems.ToArray() ?? [];
        StartY = aircraft.Position.Y;
        StartPosition = aircraft.Position;
        StartHeading = Mathf.NormalizeAngle360(aircraft.EulerAngles.Y);
        StandHeight = StartY - GroundAt(aircraft.Position.X, aircraft.Position.Z);
    }

    public Node Node { get; }
    public GAircraft Flight { get; }
    public Aircraft Facade { get; }
    public RigidBody Body { get; }
    public WheelCollider[] Wheels { get; }
    public ProceduralTerrain? Terrain { get; }
    public SceneryScatter.Placed[] Obstacles { get; }
    public float StartY { get; }
    public Vector3 StartPosition { get; }
    public float StartHeading { get; }

    public Vector3 Position { get; private set; }
    public Vector3 Velocity { get; private set; }
    public float Speed { get; private set; }
    public float GroundSpeed { get; private set; }
    public float Pitch { get; private set; }
    public float Roll { get; private set; }
    public float Heading { get; private set; }
    public float Track { get; private set; }
    public float PitchRate { get; private set; }
    public float RollRate { get; private set; }
    public float YawRate { get; private set; }
    public bool OnGround { get; private set; }
    public bool AllWheelsDown { get; private set; }
    public bool Crashed => Flight.isCrashed;
    public float ClimbRate => Velocity.Y;
    public Vector2 Here => new(Position.X, Position.Z);

    /// <summary>Height of the aircraft's origin above the ground under it.</summary>
    public float Height => Position.Y - GroundAt(Position.X, Position.Z);

    /// <summary>How high the origin stands above the ground on the wheels (skids).</summary>
    public float StandHeight { get; private set; }

    /// <summary>Height of the wheels above the ground under them (0 standing).</summary>
    public float WheelHeight => Height - StandHeight;

    /// <summary>Sideslip, degrees: positive when moving to the right of where the nose points.</summary>
    public float Slip
    {
        get
        {
            var local = Node.InverseTransformDirection(Velocity);
            return MathF.Atan2(local.X, MathF.Max(1f, local.Z)) * Mathf.Rad2Deg;
        }
    }

    public void Read()
    {
        Position = Node.Position;
        Velocity = Body.Velocity;
        Speed = Velocity.Length();
        GroundSpeed = new Vector2(Velocity.X, Velocity.Z).Length();
        Pitch = -Mathf.NormalizeAngle180(Node.EulerAngles.X);
        Roll = -Mathf.NormalizeAngle180(Node.EulerAngles.Z);
        Heading = Mathf.NormalizeAngle360(Node.EulerAngles.Y);
        Track = GroundSpeed > 1f ? HeadingOf(Velocity.X, Velocity.Z) : Heading;
        if (!float.IsNaN(_lastPitch))
        {
            PitchRate = (Pitch - _lastPitch) / Dt;
            RollRate = Mathf.DeltaAngle(_lastRoll, Roll) / Dt;
            YawRate = Mathf.DeltaAngle(_lastHeading, Heading) / Dt;
        }
        _lastPitch = Pitch;
        _lastRoll = Roll;
        _lastHeading = Heading;
        var down = 0;
        foreach (var w in Wheels)
            if (w.IsGrounded) down++;
        OnGround = down > 0;
        AllWheelsDown = Wheels.Length > 0 && down == Wheels.Length;
    }

    /// <summary>Compass heading of a direction in the ground plane (0 north along +Z, 90 east along +X).</summary>
    public static float HeadingOf(float dx, float dz) => Mathf.NormalizeAngle360(MathF.Atan2(dx, dz) * Mathf.Rad2Deg);

    public static Vector2 Direction(float heading) => new(MathF.Sin(heading * Mathf.Deg2Rad), MathF.Cos(heading * Mathf.Deg2Rad));

    /// <summary>The ground height (terrain only) under a point.</summary>
    public float GroundAt(float x, float z) => Terrain?.HeightAt(x, z) ?? StartY;

    /// <summary>The level of the sea or the lake over a point, or negative infinity on dry land.</summary>
    public float WaterAt(float x, float z) =>
        Terrain != null && Terrain.TryGetWaterLevel(x, z, out var level) && level > Terrain.HeightAt(x, z) ? level : float.NegativeInfinity;

    /// <summary>The highest thing (ground, a tree top, a roof) within <paramref name="radius"/> of a point.</summary>
    public float TopAt(float x, float z, float radius)
    {
        var top = GroundAt(x, z);
        foreach (var o in Obstacles)
        {
            var dx = o.Foot.X - x;
            var dz = o.Foot.Z - z;
            if (dx * dx + dz * dz < radius * radius) top = MathF.Max(top, o.Foot.Y + o.Size.Y);
        }
        return top;
    }

    /// <summary>The highest terrain (or obstacle within <paramref name="radius"/> of the line) on the way from here along <paramref name="heading"/> for <paramref name="distance"/> metres.</summary>
    public float HighestAhead(float heading, float distance, float startAt = 0f, float step = 40f, float radius = 30f)
    {
        var dir = Direction(heading);
        var top = float.NegativeInfinity;
        for (var d = startAt; d <= distance; d += step)
        {
            var p = Here + dir * d;
            top = MathF.Max(top, TopAt(p.X, p.Y, radius));
        }
        return float.IsFinite(top) ? top : GroundAt(Position.X, Position.Z);
    }

    /// <summary>The highest terrain (or obstacle) on the straight line between two ground points.</summary>
    public float HighestBetween(Vector2 from, Vector2 to, float step = 40f)
    {
        var length = (to - from).Length();
        var top = float.NegativeInfinity;
        for (var d = 0f; d <= length; d += step)
        {
            var p = from + (to - from) * (length > 0 ? d / length : 0f);
            top = MathF.Max(top, TopAt(p.X, p.Y, 30f));
        }
        return float.IsFinite(top) ? top : GroundAt(from.X, from.Y);
    }
}
