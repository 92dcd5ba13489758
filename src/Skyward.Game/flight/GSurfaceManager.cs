namespace Skyward.Game.Flight;

/// <summary>The flight model under its other name; behaves exactly like <see cref="GAircraft"/>.</summary>
public sealed class GSurfaceManager : GAircraft
{
}
