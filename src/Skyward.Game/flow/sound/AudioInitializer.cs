using Skyward.Game.Progress;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>At start, its own source takes the stored mute and volume of the music, or of the sound (0 when absent).</summary>
public class AudioInitializer : Component
{
    public bool _isMusic;

    protected override void Start()
    {
        var source = Node.GetComponent<AudioSource>();
        if (source == null) return;
        if (_isMusic)
        {
            source.Mute = PlayerPrefsHelper.GetMusicMute();
            source.Volume = PlayerPrefsHelper.GetMusicVolume();
        }
        else
        {
            source.Mute = PlayerPrefsHelper.GetSoundMute();
            source.Volume = PlayerPrefsHelper.GetSoundVolume();
        }
    }
}
