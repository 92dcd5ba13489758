using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>How the radar draws a landmark of one <see cref="MissionType"/>: its icon and the colour of the blip behind it.</summary>
public sealed class MissionMeta
{
    public Sprite? Icon;
    public Color BG = Color.White;
}
