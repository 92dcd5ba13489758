using System.Numerics;

namespace Skyward.Game.Missions;

/// <summary>
/// A landmark a mission adds or removes (a waypoint, a drop zone): its id, its kind and where it is. A removal
/// carries the id only (kind 0, position zero).
/// </summary>
public sealed class LandmarkMessageEvent
{
    public string MarkID = "";
    public MissionType Objective;
    public Vector3 Position;

    public LandmarkMessageEvent() { }

    public LandmarkMessageEvent(string markID, Vector3 position = default, MissionType objective = 0)
    {
        MarkID = markID;
        Position = position;
        Objective = objective;
    }

    public override string ToString() => $"{MarkID} ({Objective} at {Position})";
}
