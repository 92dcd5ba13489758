using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>
/// What the command line asked a run to start with (<c>--mission N</c>, <c>--plane P</c>), for the first game
/// manager of the run to take up instead of its configured start. One per running game.
/// </summary>
public sealed class LaunchRequest : EngineModule
{
    public int? Mission { get; set; }
    public int? Plane { get; set; }

    /// <summary>Whether a game manager has taken the request up.</summary>
    public bool Consumed { get; internal set; }
}
