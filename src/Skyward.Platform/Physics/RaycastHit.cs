using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point { get; internal set; }

    /// <summary>Unit surface normal at the hit point, facing the ray.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray origin to the hit point.</summary>
    public float Distance { get; internal set; }

    public Collider? Collider { get; internal set; }

    /// <summary>The body the hit collider moves with, or null for static geometry.</summary>
    public readonly RigidBody? RigidBody => Collider?.AttachedRigidBody;

    /// <summary>The node of the hit collider.</summary>
    public readonly Node? Node => Collider?.Node;

    public override readonly string ToString() => $"hit {Collider?.Node.Name ?? "(none)"} at {Point} d={Distance}";
}
