using Skyward.Game.Progress;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Flow;

/// <summary>
/// A mute switch for the music source (named "Music") or the sound object (named "Sound"), starting from the
/// stored mute ("MusicBool", "SoundBool"): each click flips it, shows the mute image exactly while muted, mutes
/// the source or hides the sound object, and stores the state.
/// </summary>
public class MuteButton : Component
{
    public Node? _muteImage;
    public AudioSource? _audioSouce;
    public Node? _audioSouceObject;
    public bool _clicked;

    protected override void OnEnable() => LoadState();

    /// <summary>Reads the stored mute into the control.</summary>
    public void LoadState()
    {
        _clicked = false;
        if (_audioSouce != null && _audioSouce.Node.Name == "Music" && PlayerPrefsHelper.GetMusicMute())
        {
            _muteImage?.SetActive(true);
            _audioSouce.Mute = true;
            _clicked = true;
        }
        if (_audioSouceObject != null && _audioSouceObject.Name == "Sound" && PlayerPrefsHelper.GetSoundMute())
        {
            _muteImage?.SetActive(true);
            _audioSouceObject.SetActive(false);
            _clicked = true;
        }
    }

    public void OnClick()
    {
        _clicked = !_clicked;
        _muteImage?.SetActive(_clicked);
        if (_audioSouce != null)
        {
            _audioSouce.Mute = _clicked;
            PlayerPrefsHelper.SetMusicMute(_clicked);
        }
        if (_audioSouceObject != null)
        {
            _audioSouceObject.SetActive(!_clicked);
            PlayerPrefsHelper.SetSoundMute(_clicked);
        }
        Log.Info("SoundBool " + (PlayerPrefsHelper.GetSoundMute() ? 1 : 0));
    }
}
