using Skyward.Game.Flow;
using Skyward.Platform.Core;

namespace Skyward.Game.Shell;

/// <summary>
/// The settings' sound page: the music and the sound effects each with a switch and a volume slider (the sliders
/// are volume sliders named "Music slider" and "Sound slider"). Every change is heard at once and kept.
/// </summary>
public class SoundSettingsPage : Component
{
    public SettingSwitch? musicSwitch;
    public SettingSwitch? soundSwitch;

    protected override void Start()
    {
        musicSwitch?.SetWithoutNotify(SoundSettings.MusicOn);
        soundSwitch?.SetWithoutNotify(SoundSettings.EffectsOn);
        musicSwitch?.Toggle.OnValueChanged.AddListener(SoundSettings.SetMusicOn);
        soundSwitch?.Toggle.OnValueChanged.AddListener(SoundSettings.SetEffectsOn);
    }
}
