namespace Skyward.Game.Flight;

/// <summary>A drive under the name scenes give it; found and run as <see cref="GDrive"/>.</summary>
public sealed class GSurfaceDrive : GDrive
{
}
