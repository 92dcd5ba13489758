using System.Globalization;
using Skyward.Game.Flow;
using Skyward.Platform.Audio;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Storage;

namespace Skyward.Game.Progress;

/// <summary>
/// The free-gold button: pays <see cref="_reward"/> for each watched reward video and hides for 24 hours
/// after the second claim. Whether it shows is checked at creation and every 600 s. The object shown and
/// hidden is <see cref="_view"/> (the button's own object when unset).
/// </summary>
public class RewardedVideoButton : Component
{
    /// <summary>24 hours in 100-nanosecond units.</summary>
    public const long HideTicks = 864000000000;

    public static int CLAIMED;

    public int _reward = 100;
    public Gold? _gold;
    public AudioSource? _audioSource;
    public AudioClip? _coinClip;
    public Node? _view;

    protected override void Awake()
    {
        _gold ??= GameManager.Find()?.GetGold() ?? FindFirst<Gold>();
        ReEnableClaimed();
        InvokeRepeating(ReEnableClaimed, 600f, 600f);
    }

    private Node View => _view ?? Node;

    private static long NowFileTime => Engine.Current.Services.UtcNow.ToFileTimeUtc();

    public void ReEnableClaimed()
    {
        CLAIMED = 0;
        if (!long.TryParse(PlayerPrefs.GetString(PreferenceKeys.FreeCoinsDate, ""), NumberStyles.Integer,
                CultureInfo.InvariantCulture, out var usedUp))
            usedUp = 0;
        View.SetActive(usedUp < long.MaxValue - HideTicks && usedUp + HideTicks < NowFileTime);
    }

    /// <summary>Called when a reward video was watched to the end.</summary>
    public void OnVideoCompleted()
    {
        // the gold and the claim count's date are saved together
        using (var reward = ProgressTransaction.Begin("the free-gold video reward"))
        {
            _gold?.Add(_reward);
            CheckClaimed();
            reward.Commit();
        }
        if (_audioSource != null) _audioSource.PlayOneShot(_coinClip);
        Log.Info("Rewarded video completed and claimed");
    }

    public void CheckClaimed()
    {
        CLAIMED += 1;
        if (CLAIMED < 2) return;
        View.SetActive(false);
        PlayerPrefs.SetString(PreferenceKeys.FreeCoinsDate, NowFileTime.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.Save();
    }

    /// <summary>The click itself requests nothing; whatever starts the reward video calls <see cref="OnVideoCompleted"/>.</summary>
    public void OnClick()
    {
    }
}
