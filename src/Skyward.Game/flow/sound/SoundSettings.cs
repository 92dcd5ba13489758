using Skyward.Game.Progress;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;

namespace Skyward.Game.Flow;

/// <summary>
/// The player's music and sound switches at work: every frame the mixer's music group plays unless the music
/// is switched off ("MusicBool" = 1) and its effects group unless the sound is ("SoundBool" = 1), so a switch
/// acts at once, in every scene, on every source of its kind (the mixer ramps the change: no click). The
/// volumes themselves are the sources' own ("Music", "Sound"). One per running game.
/// </summary>
public sealed class SoundSettings : EngineModule
{
    private AudioMixer? _mixer;

    public static SoundSettings Current => Engine.Current.GetModule<SoundSettings>();

    /// <summary>Runs before the mixer, which mixes at the end of the frame.</summary>
    public override int Priority => 900;

    public override void BeginFrame() => Apply();

    /// <summary>Puts the stored switches on the mixer's groups now.</summary>
    public void Apply()
    {
        _mixer ??= Engine.GetModule<AudioMixer>();
        _mixer.SetGroupVolume(AudioGroup.Music, PlayerPrefsHelper.GetMusicMute() ? 0f : 1f);
        _mixer.SetGroupVolume(AudioGroup.Effects, PlayerPrefsHelper.GetSoundMute() ? 0f : 1f);
    }

    public static bool MusicOn => !PlayerPrefsHelper.GetMusicMute();

    public static bool EffectsOn => !PlayerPrefsHelper.GetSoundMute();

    /// <summary>Switches the music on or off, kept for the next launch.</summary>
    public static void SetMusicOn(bool on)
    {
        PlayerPrefsHelper.SetMusicMute(!on);
        Current.Apply();
    }

    /// <summary>Switches the sound effects on or off, kept for the next launch.</summary>
    public static void SetEffectsOn(bool on)
    {
        PlayerPrefsHelper.SetSoundMute(!on);
        Current.Apply();
    }

    /// <summary>The music volume 0..1 ("Music"; full when never set).</summary>
    public static float MusicVolume => Platform.Storage.PlayerPrefs.GetFloat(PreferenceKeys.Music, 1f);

    /// <summary>The sound-effect volume 0..1 ("Sound"; full when never set).</summary>
    public static float EffectsVolume => Platform.Storage.PlayerPrefs.GetFloat(PreferenceKeys.Sound, 1f);
}
