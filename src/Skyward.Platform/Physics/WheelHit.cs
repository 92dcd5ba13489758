using System.Numerics;

namespace Skyward.Platform.Physics;

/// <summary>A wheel's contact with the ground during the last fixed step.</summary>
public struct WheelHit
{
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }

    /// <summary>Rolling direction of the tyre along the ground.</summary>
    public Vector3 ForwardDir { get; internal set; }

    /// <summary>Direction across the tyre along the ground (to the wheel's right).</summary>
    public Vector3 SidewaysDir { get; internal set; }

    /// <summary>Suspension force pushing the body up from the ground (N).</summary>
    public float Force { get; internal set; }

    /// <summary>Longitudinal slip: positive when the tyre spins faster than the ground passes under it.</summary>
    public float ForwardSlip { get; internal set; }

    /// <summary>Lateral slip: sliding speed across the tyre over its rolling speed, positive when sliding to the right.</summary>
    public float SidewaysSlip { get; internal set; }

    public Collider? Collider { get; internal set; }
}
