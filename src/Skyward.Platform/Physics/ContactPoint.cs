using System.Numerics;

namespace Skyward.Platform.Physics;

/// <summary>One point of a solid contact, seen from the receiving collider.</summary>
public readonly record struct ContactPoint(
    Vector3 Point,
    Vector3 Normal,
    float Separation,
    Collider ThisCollider,
    Collider OtherCollider);
