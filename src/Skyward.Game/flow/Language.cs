namespace Skyward.Game.Flow;

/// <summary>The two languages the game's texts exist in; the player sees one at a time.</summary>
public enum Language
{
    English = 0,
    Chinese = 1,
}
