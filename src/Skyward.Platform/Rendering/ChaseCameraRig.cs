using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Rendering;

/// <summary>
/// A follow rig: its node moves with the target and turns towards the target's heading (yaw only, with an
/// optional share of its pitch), each smoothed. The camera sits on a child of the rig node. Disabling the
/// rig leaves the node where it is, so another controller can turn it meanwhile.
/// </summary>
public sealed class ChaseCameraRig : Component
{
    public Node? Target { get; set; }

    /// <summary>How fast the rig catches up with the target's position (1/s); 0 snaps.</summary>
    public float MoveSpeed { get; set; } = 0f;

    /// <summary>How fast the rig turns towards the target's heading (1/s).</summary>
    public float TurnSpeed { get; set; } = 2f;

    /// <summary>Share of the target's pitch the rig follows (0 keeps the rig level).</summary>
    public float PitchFollow { get; set; } = 0.3f;

    protected internal override void LateUpdate()
    {
        if (Target == null) return;
        var dt = Time.Time.DeltaTime;
        if (dt <= 0f) return;
        var targetPos = Target.Position;
        Node.Position = MoveSpeed <= 0f ? targetPos : Vector3.Lerp(Node.Position, targetPos, Mathf.Clamp01(MoveSpeed * dt));

        var heading = Target.Forward;
        var flat = new Vector3(heading.X, 0f, heading.Z);
        if (flat.LengthSquared() < 1e-6f) return;
        var pitch = -MathF.Asin(Math.Clamp(heading.Y, -1f, 1f)) * Mathf.Rad2Deg * PitchFollow;
        var yaw = MathF.Atan2(flat.X, flat.Z) * Mathf.Rad2Deg;
        var wanted = Rotation.FromEuler(pitch, yaw, 0f);
        Node.Rotation = Quaternion.Slerp(Node.Rotation, wanted, Mathf.Clamp01(TurnSpeed * dt));
    }
}
