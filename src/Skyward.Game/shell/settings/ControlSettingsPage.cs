using Skyward.Game.Player;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The settings' controls page: inverted pitch, the sensitivity of the keys and gamepad sticks (50 % … 200 %) and
/// the gamepad sticks' dead zone (0 … 50 %). The flight controls read them as they change.
/// </summary>
public class ControlSettingsPage : Component
{
    public SettingSwitch? invertSwitch;
    public Slider? sensitivitySlider;
    public Slider? deadZoneSlider;

    protected override void Start()
    {
        invertSwitch?.SetWithoutNotify(ControlPreferences.InvertPitch);
        invertSwitch?.Toggle.OnValueChanged.AddListener(on => ControlPreferences.InvertPitch = on);
        if (sensitivitySlider != null)
        {
            sensitivitySlider.MinValue = ControlPreferences.MinSensitivity;
            sensitivitySlider.MaxValue = ControlPreferences.MaxSensitivity;
            sensitivitySlider.SetValueWithoutNotify(ControlPreferences.Sensitivity);
            sensitivitySlider.OnValueChanged.AddListener(v => ControlPreferences.Sensitivity = Snap(v));
        }
        if (deadZoneSlider != null)
        {
            deadZoneSlider.MinValue = 0f;
            deadZoneSlider.MaxValue = ControlPreferences.MaxDeadZone;
            deadZoneSlider.SetValueWithoutNotify(ControlPreferences.GamepadDeadZone);
            deadZoneSlider.OnValueChanged.AddListener(v => ControlPreferences.GamepadDeadZone = Snap(v));
        }
    }

    // whole percents, as the read-out shows them
    private static float Snap(float v) => MathF.Round(v * 100f, MidpointRounding.AwayFromZero) / 100f;
}
