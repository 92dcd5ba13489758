using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;

namespace Skyward.Game.Missions;

/// <summary>
/// The one place a mission's end is shown to the player: the flight scene's outcome panel (from the template
/// "UI/MissionOutcome" when the scene has none) is given the result, the stars and the gold paid.
/// </summary>
public static class MissionOutcome
{
    public const string TemplatePath = "UI/MissionOutcome";

    public static void Show(Mission mission, bool won, int gold)
    {
        var panel = Component.FindFirst<MissionOutcomePanel>(includeInactive: true);
        if (panel == null)
        {
            var template = Resources.Load<Node>(TemplatePath);
            if (template == null)
            {
                Log.Error($"{TemplatePath} missing: the mission's result is not shown.");
                return;
            }
            panel = Node.Instantiate(template).GetComponentInChildren<MissionOutcomePanel>(includeInactive: true);
            if (panel == null)
            {
                Log.Error($"{TemplatePath} has no MissionOutcomePanel.");
                return;
            }
        }
        panel.Present(won, gold);
    }
}
