namespace Skyward.Game.Flight;

/// <summary>The wind source under the name scenes give it by its role; behaves as <see cref="GWindBasic"/>.</summary>
public sealed class GSurfaceWindZone : GWindBasic
{
}
