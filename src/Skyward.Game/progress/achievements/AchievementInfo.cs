using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Progress;

/// <summary>
/// One achievement: its picture, title and description in both languages, the gold shown, the progress shown,
/// and what earns it (<see cref="kind"/>, <see cref="threshold"/>, <see cref="subject"/>).
/// </summary>
public class AchievementInfo : Component
{
    public Sprite? _image;
    public BilingualText _title = new();
    public BilingualText _description = new();
    public int _money;
    public float _progress;

    public TAchievementKind kind;
    public float threshold = 1f;

    /// <summary>The plane or block the achievement is about, where its kind has one.</summary>
    public int subject;

    /// <summary>The stored state's key: "Achievement" and the title (the English one, so it does not change with the language).</summary>
    public string StateKey => AchievementState.Key(_title.English);
}
