using System.Text.Json.Nodes;
using Skyward.Game.Progress;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Shell;

/// <summary>
/// The shell's part of the run report: coins, stamina, the unlocked levels and the level flown, the skin in
/// use, the panels shown in the run and those showing at its end.
/// </summary>
public static class ShellReport
{
    public const string SectionName = "shell";

    public static JsonObject Produce()
    {
        var shell = BrawnManager.Instance;
        var shown = new JsonArray();
        var open = new JsonArray();
        if (Engine.Current.FindModule<UIManager>() is { } panels)
        {
            foreach (var name in panels.ShownPanels) shown.Add(name);
            foreach (var (name, panel) in panels.panelDic.OrderBy(p => p.Key, StringComparer.Ordinal))
                if (panel is { IsDestroyed: false, IsShowing: true }) open.Add(name);
        }
        return new JsonObject
        {
            ["coins"] = shell.Coins,
            ["stamina"] = shell.Brawns,
            ["staminaMax"] = shell.BrawnsMax,
            ["unlockedLevels"] = shell.Levels,
            ["level"] = shell.tempLevelId,
            ["skinInUse"] = PlayerPrefs.GetInt(PreferenceKeys.CurrentCloudmereSkinNum, 0),
            ["starterPackClaimed"] = PackPanel.IsClaimed,
            ["panelsShown"] = shown,
            ["panelsOpen"] = open,
        };
    }
}
