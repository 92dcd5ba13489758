/*
 * Passes a Quit call on to the current engine's services.
 */
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>Ends the program.</summary>
public class QuitGame : Component
{
    public void Quit() => Engine.Current.Services.Quit();
}
