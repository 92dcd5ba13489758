using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.Physics;

/// <summary>
/// A solid contact between two colliders, as handed to <c>OnCollisionEnter/Stay/Exit</c> of the receiving side.
/// The record is reused by the physics world from step to step: read it inside the callback, don't keep it.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];

    /// <summary>The receiving side's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it is static geometry.</summary>
    public RigidBody? RigidBody => Collider.AttachedRigidBody;

    public Node Node => Collider.Node;

    /// <summary>Velocity of the other side relative to this side at the contact (m/s).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse of the contact during the last step (N·s), pushing this side away from the other.</summary>
    public Vector3 Impulse { get; internal set; }

    public int ContactCount { get; internal set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _contacts[index];
    }

    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, ContactCount);

    internal void SetContact(int index, in ContactPoint contact) => _contacts[index] = contact;

    public override string ToString() => $"Collision({ThisCollider?.Node.Name} with {Collider?.Node.Name}, {ContactCount} points)";
}
