using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>
/// The rating prompt, decided at start: never once the game was rated; after more than two victories (the
/// count then starts again from 0); otherwise on every even launch.
/// </summary>
public class RateUsScreen : Component
{
    /// <summary>The prompt shown (its first child when not set).</summary>
    public Node? _prompt;

    protected override void Start()
    {
        _prompt ??= Node.ChildCount > 0 ? Node.GetChild(0) : null;
        _prompt?.SetActive(ShouldShow());
    }

    /// <summary>Whether the prompt shows now; resets the victory count when they earned it.</summary>
    public static bool ShouldShow()
    {
        if (PlayerPrefsHelper.GetRating()) return false;
        if (GameManager.Victories > 2)
        {
            GameManager.Victories = 0;
            return true;
        }
        return PlayerPrefsHelper.GetExecutionCount() % 2 == 0;
    }

    /// <summary>Closes the prompt ("later").</summary>
    public void Close() => _prompt?.SetActive(false);
}
