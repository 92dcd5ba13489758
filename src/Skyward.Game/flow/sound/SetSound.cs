using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Storage;

namespace Skyward.Game.Flow;

/// <summary>
/// Applies the stored volumes: on the very first run it stores 0.5 for the sound and the music and marks the
/// first start done; then, every frame, the sound source plays at the stored "Sound" volume and the music source
/// at the stored "Music" volume (0 when absent).
/// </summary>
public class SetSound : Component
{
    public AudioSource? Sound;
    public AudioSource? Music;
    public List<AudioSource> SoundPlanes = new();

    protected override void Awake() => _ = SoundSettings.Current;

    protected override void Update()
    {
        if (PlayerPrefs.GetInt("FirstStart", 0) == 0)
        {
            PlayerPrefs.SetFloat("Sound", 0.5f);
            PlayerPrefs.SetFloat("Music", 0.5f);
            PlayerPrefs.SetInt("FirstStart", 1);
        }
        if (Sound != null) Sound.Volume = PlayerPrefs.GetFloat("Sound", 0f);
        if (Music != null) Music.Volume = PlayerPrefs.GetFloat("Music", 0f);
    }
}
