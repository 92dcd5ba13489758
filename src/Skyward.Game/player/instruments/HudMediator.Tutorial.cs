using Skyward.Game.Flow;
using Skyward.Game.Missions.Tutorial;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Player.Instruments;

/// <summary>The display's part in the tutorial: shown at the start of every flight until it has been completed once.</summary>
public partial class HudMediator
{
    public TutorialManager? _tutorialManager;

    partial void StartTutorial(ref bool ok)
    {
        _tutorialManager ??= FindFirst<TutorialManager>(includeInactive: true);
        if (_tutorialManager == null)
        {
            Log.Error("_tutorialManager");
            ok = false;
            return;
        }
        if (!GameManager.TutorialCompleted) _tutorialManager.Show();
    }

    partial void HideTutorial() => _tutorialManager?.Hide();
}
