using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Game.Progress;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Game.Missions;

/// <summary>
/// One mission in detail: picture, title, description, the three objectives with their gold, and an empty
/// star over each star still to earn. Shown, it makes its mission the current one at once (before anything is
/// played). <see cref="AddMoneyEffect"/> counts the total up over a second of real time, so it also runs while
/// the game stands still, with a coin sound every tenth of a second.
/// </summary>
public class MissionInfoScreen : Component, IMoneyEffect
{
    /// <summary>How long the count-up takes, in real seconds.</summary>
    public const float CountUpSeconds = 1f;

    /// <summary>The real time between two coin sounds of the count-up.</summary>
    public const float CoinSoundInterval = 0.1f;

    public MissionInfo? _missionInfo;
    public Image? _image;
    public Text? _title;
    public Text? _description;
    public Text? _objective1;
    public Text? _objective2;
    public Text? _objective3;
    public Text? _objective1Prize;
    public Text? _objective2Prize;
    public Text? _objective3Prize;
    public Text? _totalPrize;

    /// <summary>Shown while star 0, 1 or 2 of the mission is still locked.</summary>
    public Node? _star1Empty;
    public Node? _star2Empty;
    public Node? _star3Empty;

    /// <summary>The running count-up, if any.</summary>
    public Tween? tweener;

    /// <summary>The value counted so far.</summary>
    public float total;

    /// <summary>Real time since the last coin sound, in seconds.</summary>
    public float soundDelay;

    public AudioSource? audioSource;
    public AudioClip? cointSound;

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => StopCountUp();

    protected override void OnDestroy() => StopCountUp();

    /// <summary>Gives the screen a mission and shows it (filled again when it is showing already).</summary>
    public void Show(MissionInfo info)
    {
        _missionInfo = info;
        if (Node.ActiveInHierarchy && Enabled) Refresh();
        else Node.SetActive(true);
    }

    /// <summary>Makes the mission current and fills every field from it.</summary>
    public void Refresh()
    {
        var info = _missionInfo;
        if (info == null) return;
        GameManager.CurrentMission = info._id;
        GameManager.CurrentMissionInfo = info;
        MissionInfo.ShowPicture(_image, info);
        BilingualLabel.Show(_title, info._title);
        BilingualLabel.Show(_objective1, info._objective1);
        BilingualLabel.Show(_objective2, info._objective2);
        BilingualLabel.Show(_objective3, info._objective3);
        BilingualLabel.Show(_description, info._description);
        ShowNumber(_objective1Prize, info._objective1Prize);
        ShowNumber(_objective2Prize, info._objective2Prize);
        ShowNumber(_objective3Prize, info._objective3Prize);
        var progress = GameManager.Find()?.GetProgress();
        Node?[] empties = [_star1Empty, _star2Empty, _star3Empty];
        for (var star = 0; star < empties.Length; star++)
            empties[star]?.SetActive(progress == null || !progress.IsStarUnlocked(info._id, star));
    }

    /// <summary>Counts <see cref="total"/> from 0 up to <paramref name="amount"/> over a real second, replacing a count-up under way.</summary>
    public void AddMoneyEffect(int amount)
    {
        StopCountUp();
        total = 0f;
        tweener = Tweens.Float(0f, amount, CountUpSeconds, value => total = value)
            .SetRealTime()
            .SetId(this)
            .OnUpdate(CountStep);
    }

    /// <summary>The counted total as shown: the nearest whole number, halves to the even one.</summary>
    public static string ShownTotal(float counted) =>
        Math.Round((double)counted, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    private void CountStep()
    {
        if (_totalPrize != null) _totalPrize.Content = ShownTotal(total);
        soundDelay += Platform.Time.Time.UnscaledDeltaTime;
        if (soundDelay <= CoinSoundInterval) return;
        if (audioSource != null) audioSource.PlayOneShot(cointSound, SoundSettings.EffectsVolume);
        // the time past the interval carries over, so the jingle keeps to one every tenth of a second whatever
        // the frame rate (starting again from 0 would stretch each interval by a part of a frame: 8 a second at
        // 60 frames); a frame longer than the interval still plays it once
        soundDelay = MathF.Min(soundDelay - CoinSoundInterval, CoinSoundInterval);
    }

    private void StopCountUp()
    {
        if (tweener == null) return;
        tweener.Kill();
        tweener = null;
    }

    private static void ShowNumber(Text? label, int value)
    {
        if (label != null) label.Content = value.ToString(CultureInfo.InvariantCulture);
    }
}
