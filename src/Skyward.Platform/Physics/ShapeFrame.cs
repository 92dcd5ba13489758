using System.Numerics;

namespace Skyward.Platform.Physics;

/// <summary>
/// Where a collider's node sits in the frame of the Jitter body that carries it: rotation and position of the
/// node relative to the body's centre of mass, and the node's world scale.
/// </summary>
internal readonly record struct ShapeFrame(Quaternion Rotation, Vector3 Position, Vector3 Scale)
{
    /// <summary>Maps a point given in the collider node's unscaled-then-scaled local axes into the body frame.</summary>
    public Vector3 Map(Vector3 localUnscaled) => Position + Vector3.Transform(localUnscaled * Scale, Rotation);
}
