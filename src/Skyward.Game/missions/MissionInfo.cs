using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>One entry of the mission catalogue: the mission's index, picture, texts and the gold of its three stars.</summary>
public class MissionInfo : Component
{
    /// <summary>The mission index used everywhere else (stars, mission objects, current mission).</summary>
    public int _id;
    public Sprite? _image;
    public BilingualText _title = new();
    public BilingualText _objective1 = new();
    public BilingualText _objective2 = new();
    public BilingualText _objective3 = new();
    public BilingualText _description = new();
    public int _objective1Prize;
    public int _objective2Prize;
    public int _objective3Prize;

    /// <summary>The gold of star 0, 1 or 2.</summary>
    public int PrizeOfStar(int starID) => starID switch
    {
        0 => _objective1Prize,
        1 => _objective2Prize,
        2 => _objective3Prize,
        _ => 0,
    };
}
