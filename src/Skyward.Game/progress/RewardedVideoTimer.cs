using Skyward.Platform.Core;
using Skyward.Platform.Storage;
using Skyward.Platform.Time;

namespace Skyward.Game.Progress;

/// <summary>
/// Resets the free-gold claim counter when the UTC hour has risen since it last looked (checked every
/// minute). Lives across scenes; a second timer brought by a later scene removes itself.
/// </summary>
public class RewardedVideoTimer : Component
{
    public float _checkTimeAfterSeconds = 60f;
    public float counter;
    public int _lastCurrentHour;

    private static RewardedVideoTimer? _kept;
    private Engine? _engine;

    protected override void Awake()
    {
        // Only a timer of this run's engine counts as kept: one left by an earlier engine is not.
        if (_kept is { IsDestroyed: false } && _kept != this && _kept.Node.IsLive && _kept._engine == CurrentEngine)
        {
            Destroy(Node);
            return;
        }
        _kept = this;
        _engine = CurrentEngine;
        Node.DontDestroyOnLoad(Node);
        _lastCurrentHour = PlayerPrefs.GetInt(PreferenceKeys.CheckTimeHour, 0);
    }

    protected override void Update()
    {
        counter += Time.DeltaTime;
        if (counter <= _checkTimeAfterSeconds) return;
        counter = 0f;
        CheckTime();
    }

    public void CheckTime()
    {
        _lastCurrentHour = PlayerPrefs.GetInt(PreferenceKeys.CheckTimeHour, 0);
        var hour = CurrentEngine.Services.UtcNow.Hour;
        if (_lastCurrentHour < hour) RewardedVideoButton.CLAIMED = 0;
        PlayerPrefs.SetInt(PreferenceKeys.CheckTimeHour, hour);
    }
}
