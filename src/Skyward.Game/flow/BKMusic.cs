using Skyward.Game.Shell;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Scenes;
using Skyward.Platform.Tween;

namespace Skyward.Game.Flow;

/// <summary>
/// The shell's music and click player, one per run and kept across scenes. It plays the background music
/// on its own source at the shell's music level and each click or jingle on a short-lived source of its own
/// at the shell's sound level. Every launch starts with both levels at 1 (the shell's sound is on). The
/// player's music and sound volumes scale the two levels (a slider is heard at once), and the music plays in
/// the mixer's music group, so the music switch silences it.
/// </summary>
public class BKMusic : Ardenwick.Singleton<BKMusic>
{
    public const string TempSoundsTag = "TempSounds";

    /// <summary>The jingle of a reward paid (coins, stamina, an achievement's gold).</summary>
    public const string CoinSound = "Sounds/Coin";

    public AudioSource? bgmSource;
    public List<AudioSource> BtnSources = new();
    public List<string> talkVoiceRes = new();
    public bool isStopVoice;

    protected override void AwakeSingleton()
    {
        var shell = BrawnManager.Instance;
        shell.MusicValue = 1f;
        shell.SoundValue = 1f;
        if (bgmSource == null)
        {
            bgmSource = Node.AddComponent<AudioSource>();
            bgmSource.PlayOnAwake = false;
            bgmSource.Loop = true;
        }
        bgmSource.Group = AudioGroup.Music;
        _ = SoundSettings.Current;
        _rewards = BrawnManager.Instance;
        _rewards.Rewarded += PlayReward;
    }

    private BrawnManager? _rewards;

    protected override void OnDestroy()
    {
        if (_rewards != null) _rewards.Rewarded -= PlayReward;
        base.OnDestroy();
    }

    private void PlayReward(int amount) => PlaySound(CoinSound);

    /// <summary>The music follows the player's music volume while it plays.</summary>
    protected override void Update()
    {
        if (bgmSource is { IsPlaying: true, Mute: false }) bgmSource.Volume = MusicLevel;
    }

    private static float MusicLevel => BrawnManager.Instance.MusicValue * SoundSettings.MusicVolume;

    /// <summary>Starts the music at <paramref name="res"/> from its beginning at the stored music level.</summary>
    public void PlayMusic(string res)
    {
        if (bgmSource == null) return;
        bgmSource.Pause();
        bgmSource.TimeSamples = 0;
        bgmSource.Volume = MusicLevel;
        bgmSource.Mute = false;
        var clip = Resources.Load<AudioClip>(res);
        bgmSource.Clip = clip;
        bgmSource.Play();
        Log.Info("播放音乐" + (clip?.Name ?? res));
    }

    /// <summary>
    /// Plays the music at <paramref name="res"/> unless it is already playing (coming back to the menu starts the
    /// menu music again; the first arrival from the start scene keeps it running).
    /// </summary>
    public void ContinueMusic(string res)
    {
        if (bgmSource is { IsPlaying: true, Clip: { } playing } && ReferenceEquals(playing, Resources.Load<AudioClip>(res))) return;
        PlayMusic(res);
    }

    public void StopMusic()
    {
        if (bgmSource == null) return;
        bgmSource.Pause();
        bgmSource.TimeSamples = 0;
        bgmSource.Volume = 0f;
        bgmSource.Mute = true;
        bgmSource.Stop();
    }

    /// <summary>Plays the clip at <paramref name="res"/> once on its own source, removed a second later.</summary>
    public void PlaySound(string res)
    {
        var holder = Node.Create("SoundTempObj", Node);
        holder.Tag = TempSoundsTag;
        var source = holder.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = Resources.Load<AudioClip>(res);
        source.Volume = BrawnManager.Instance.SoundValue * SoundSettings.EffectsVolume;
        source.Play();
        BtnSources.Add(source);
        Tweens.DelayedCall(1f, () =>
        {
            BtnSources.Remove(source);
            if (!holder.IsDestroyed) Node.Destroy(holder);
        }).SetId(this);
    }

    /// <summary>Silences everything: the listener, and the stored music and sound levels.</summary>
    public void StopSounds()
    {
        AudioListener.Volume = 0f;
        BrawnManager.Instance.MusicValue = 0f;
        BrawnManager.Instance.SoundValue = 0f;
        ClaerVoice();
    }

    /// <summary>Turns everything back on: the listener, and the stored music and sound levels.</summary>
    public void OpenSounds()
    {
        AudioListener.Volume = 1f;
        BrawnManager.Instance.MusicValue = 1f;
        BrawnManager.Instance.SoundValue = 1f;
    }

    /// <summary>Stops the running jingles and removes their sources.</summary>
    public void ClaerVoice()
    {
        StopAllCoroutines();
        Tweens.Kill(this);
        BtnSources.Clear();
        foreach (var node in Node.FindAllWithTag(TempSoundsTag)) Node.Destroy(node);
    }

    /// <summary>Whether the shell's sound is on (the settings show it).</summary>
    public static bool SoundsOn => AudioListener.Volume > 0f;
}
