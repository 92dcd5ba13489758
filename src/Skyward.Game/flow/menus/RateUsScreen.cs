using Skyward.Game.Progress;
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>
/// The rating prompt, decided at start: never once the game was rated; after more than two victories (the
/// count then starts again from 0); otherwise on every even launch (the second, the fourth, …), once a run (the run's pop-up, see
/// <see cref="PopupActivator"/>). The prompt is a node (the first child when not set) or a shell panel named by
/// <see cref="promptPanel"/>.
/// </summary>
public class RateUsScreen : Component
{
    /// <summary>The prompt shown (its first child when not set).</summary>
    public Node? _prompt;

    /// <summary>Type name of the shell panel shown as the prompt (instead of a node), e.g. "RatePanel".</summary>
    public string promptPanel = "";

    protected override void Start()
    {
        if (promptPanel.Length > 0)
        {
            if (!ShouldShow()) return;
            if (Shell.UIManager.PanelType(promptPanel) is { } type) Shell.UIManager.Instance.ShowPanel(type);
            else Platform.Diagnostics.Log.Error("No panel " + promptPanel + " for the rating prompt.");
            return;
        }
        _prompt ??= Node.ChildCount > 0 ? Node.GetChild(0) : null;
        _prompt?.SetActive(ShouldShow());
    }

    /// <summary>Whether the prompt shows now; resets the victory count when they earned it.</summary>
    public static bool ShouldShow()
    {
        if (PlayerPrefsHelper.GetRating()) return false;
        if (GameManager.Victories > PopupActivator._showScreenEveryXVictories - 1)
        {
            GameManager.Victories = 0;
            return true;
        }
        // a count of 0 is no launch at all (the scene was entered without the start scene's counter)
        var launches = PlayerPrefsHelper.GetExecutionCount();
        return !PopupActivator._poupShown && launches > 0 && launches % 2 == 0;
    }

    /// <summary>Closes the prompt ("later").</summary>
    public void Close() => _prompt?.SetActive(false);
}
