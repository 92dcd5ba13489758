using Skyward.Platform.Core;
using Skyward.Platform.Physics;

namespace Skyward.Platform.Tests.Physics;

/// <summary>Counts the collision enters and exits its node hears.</summary>
internal sealed class ContactCounter : Component
{
    public int Enters;
    public int Exits;
    protected internal override void OnCollisionEnter(Collision c) => Enters++;
    protected internal override void OnCollisionExit(Collision c) => Exits++;
}
