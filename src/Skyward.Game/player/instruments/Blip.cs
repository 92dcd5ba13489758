using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Game.Player.Instruments;

/// <summary>A landmark on the radar: where it is in the world and the id it was published under.</summary>
public class Blip : Component
{
    public Vector3 WorldPosition;
    public string MarkID = "";
}
