/*
 * Keeps no open flag of its own: on a help key press it asks the UI manager whether the panel is
 * shown and flips that.
 */
using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.Input;

namespace Skyward.Game.Shell;

/// <summary>F1 shows the controls overlay, and closes it again.</summary>
public class ControlsHelpKey : Component
{
    public const Key HelpKey = Key.F1;

    protected override void Update()
    {
        // While KeyBindings is capturing, the press is ignored, so it cannot also toggle the
        // overlay.
        if (!Skyward.Platform.Input.Input.GetKeyDown(HelpKey) || KeyBindings.Current.Capturing) return;
        var panels = UIManager.Instance;
        if (panels.IsShown<ControlsPanel>()) panels.HidePanel<ControlsPanel>();
        else panels.ShowPanel<ControlsPanel>();
    }
}
