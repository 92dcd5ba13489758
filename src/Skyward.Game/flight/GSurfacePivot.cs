namespace Skyward.Game.Flight;

/// <summary>A pivot under the name scenes give it; found and turned as <see cref="GPivot"/>.</summary>
public sealed class GSurfacePivot : GPivot
{
}
