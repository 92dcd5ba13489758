using System.Numerics;

namespace Skyward.Game.FlightAux;

/// <summary>
/// Something that takes hits from rounds (a target on the range): a component on the hit collider's node or an
/// ancestor of it, told of each round that strikes it.
/// </summary>
public interface IProjectileTarget
{
    void OnProjectileHit(GSProjectileAux projectile, Vector3 point);
}
