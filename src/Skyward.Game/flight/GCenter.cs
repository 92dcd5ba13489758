using Skyward.Platform.Core;

namespace Skyward.Game.Flight;

/// <summary>Marks the node whose position becomes the aircraft's centre of mass at start-up.</summary>
public class GCenter : Component
{
}
