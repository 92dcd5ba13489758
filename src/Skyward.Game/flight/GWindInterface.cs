using System.Numerics;

namespace Skyward.Game.Flight;

/// <summary>A wind source: the air's velocity at a world point.</summary>
public interface GWindInterface
{
    Vector3 windAtImplementation(Vector3 position);
}
