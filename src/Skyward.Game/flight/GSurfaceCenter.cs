namespace Skyward.Game.Flight;

/// <summary>The centre-of-mass marker under the name scenes give it; found as <see cref="GCenter"/>.</summary>
public sealed class GSurfaceCenter : GCenter
{
}
