namespace Skyward.Game.Missions;

/// <summary>The kind of a landmark a mission publishes; also the index into the mission manager's icon table.</summary>
public enum MissionType
{
    CheckPoint = 0,
    Ring = 1,
    Deliver = 2,
    Drop = 3,
    TimeAttack = 4,
    Rescue = 5,
    None = 6,
}
