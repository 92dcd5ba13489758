/*
 * On waking, pairs the scene's drop control with a water gun through Offer, keeping any references
 * already set.
 */
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>A firefighting mission's start: the water button appears, releasing drops from the mission's water gun.</summary>
public class FirefightMissionSetup : Component
{
    public Node? _waterDropButton;
    public WaterGun? _waterGun;

    protected override void Awake()
    {
        var control = _waterDropButton?.GetComponent<DropControl>() ?? DropControl.FindInScene();
        _waterDropButton ??= control?.Node;
        if (_waterDropButton == null)
        {
            Log.Error("No water drop button.");
            return;
        }
        _waterGun ??= Node.GetComponentInChildren<WaterGun>(includeInactive: true);
        control?.Offer(DropControl.Kind.Water, _waterGun?.Node);
        // With no gun, Offer gets null and hides the control's object; this still shows the
        // button, though Drop then releases nothing.
        _waterDropButton.SetActive(true);
    }
}
