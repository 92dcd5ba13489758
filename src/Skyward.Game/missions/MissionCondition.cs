using Skyward.Platform.Core;

namespace Skyward.Game.Missions;

/// <summary>
/// One thing a mission watches (the clock, the crash flag, the waypoints, the deliveries). A WIN condition that
/// is met wins the mission, a LOSE condition loses it, a SECONDARY one only runs. Only a change of the status
/// raises <see cref="ConditionStatusChanged"/>.
/// </summary>
public abstract class MissionCondition : Component
{
    public enum ConditionType
    {
        SECONDARY = 0,
        WIN = 1,
        LOSE = 2,
    }

    public ConditionType Type = ConditionType.SECONDARY;
    public bool _isConditionMet;

    /// <summary>Raised with the new status whenever it changes.</summary>
    public event Action<bool>? ConditionStatusChanged;

    public bool IsConditionMet
    {
        get => _isConditionMet;
        set
        {
            if (_isConditionMet == value) return;
            _isConditionMet = value;
            ConditionStatusChanged?.Invoke(value);
        }
    }

    /// <summary>The mission on the same object, if any.</summary>
    protected Mission? OwnMission => Node.GetComponent<Mission>();
}
