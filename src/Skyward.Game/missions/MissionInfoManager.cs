using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>
/// The ordered mission catalogue on the game manager's object. Entry 0 is free flight; the missions follow
/// in blocks of ten, one block per plane.
/// </summary>
public class MissionInfoManager : Component
{
    public List<MissionInfo> _missionInfos = new();

    /// <summary>Position of the entry whose id is <paramref name="id"/>; logs "MissionInfo not found." and gives 0 when none is.</summary>
    public int GetMissionInfoIndex(int id)
    {
        var index = IndexOf(id);
        if (index >= 0) return index;
        Log.Error("MissionInfo not found.");
        return 0;
    }

    /// <summary>Position of the entry whose id is <paramref name="id"/>, or −1 (quietly) when none is.</summary>
    public int IndexOf(int id)
    {
        for (var i = 0; i < _missionInfos.Count; i++)
            if (_missionInfos[i] != null && _missionInfos[i]._id == id) return i;
        return -1;
    }

    /// <summary>The entry at a position, or null outside the list.</summary>
    public MissionInfo? At(int index) => index >= 0 && index < _missionInfos.Count ? _missionInfos[index] : null;
}
