using Skyward.Game.Flow;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Shell;

/// <summary>
/// The settings' game page: full screen (kept for the next launch) and the controls overlay. The language
/// switch on it is the settings panel's own.
/// </summary>
public class GeneralSettingsPage : Component
{
    public SettingSwitch? fullscreenSwitch;
    public Button? controlsBtn;

    protected override void Start()
    {
        fullscreenSwitch?.SetWithoutNotify(DisplaySettings.Current.Fullscreen);
        fullscreenSwitch?.Toggle.OnValueChanged.AddListener(on => DisplaySettings.Current.Fullscreen = on);
        controlsBtn?.OnClick.AddListener(() =>
        {
            BasePanel.PlayClick();
            UIManager.Instance.ShowPanel<ControlsPanel>();
        });
    }

    // the front end's own full-screen key (F11) changes it too
    protected override void Update()
    {
        if (fullscreenSwitch != null && fullscreenSwitch.Toggle.IsOn != DisplaySettings.Current.Fullscreen)
            fullscreenSwitch.SetWithoutNotify(DisplaySettings.Current.Fullscreen);
    }
}
