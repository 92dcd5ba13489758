namespace Skyward.Game.Flight;

/// <summary>A trail under the name scenes give it; found and run as <see cref="GTrail"/>.</summary>
public sealed class GSurfaceTrail : GTrail
{
}
