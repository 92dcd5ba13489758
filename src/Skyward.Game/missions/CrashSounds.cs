using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Missions;

/// <summary>Plays the player aircraft's crash sound through its <see cref="SoundManager"/>, when it has one.</summary>
internal static class CrashSounds
{
    public const string VisualModels = "Visual models";

    /// <summary>
    /// The sound manager under the player's "Visual models" object when <paramref name="lookUnderVisualModels"/>
    /// and there is such an object, else the first among the player's own descendants; nothing happens without one.
    /// </summary>
    public static void Play(Node? player, bool water, bool lookUnderVisualModels)
    {
        if (player == null) return;
        SoundManager? manager = null;
        if (lookUnderVisualModels)
        {
            var models = player.SelfAndDescendants().FirstOrDefault(n => n.Name == VisualModels);
            manager = models?.GetComponentInChildren<SoundManager>();
        }
        manager ??= player.GetComponentInChildren<SoundManager>();
        manager?.Death(water);
    }
}
