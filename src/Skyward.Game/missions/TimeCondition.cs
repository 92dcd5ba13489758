using Skyward.Game.Player.Instruments;
using Skyward.Platform.Diagnostics;

namespace Skyward.Game.Missions;

/// <summary>
/// A time limit that starts at the start gate: met when <see cref="_timeLimitInSeconds"/> of game time have
/// passed since the gate was last entered (each entry starts the countdown afresh). Game time stands still
/// while the game is paused, so the countdown does too. Before the gate the limit is infinite.
/// </summary>
public class TimeCondition : MissionCondition
{
    public int _timeLimitInSeconds = 60;
    public TimerStarter? _startTrigger;
    public TimerLabel? _label;
    public float _timeStart;
    public float _elapsedTime;
    public float _timeLimit = float.PositiveInfinity;

    private Action? _start;
    private bool _labelMissingLogged;

    /// <summary>Whole seconds left, truncated toward zero (<see cref="int.MaxValue"/> before the start gate).</summary>
    public int RemainingTime
    {
        get
        {
            var left = _timeLimit - _elapsedTime;
            return float.IsFinite(left) ? (int)left : left > 0 ? int.MaxValue : int.MinValue;
        }
    }

    /// <summary>Whether the start gate has been passed.</summary>
    public bool IsRunning => float.IsFinite(_timeLimit);

    protected override void OnEnable()
    {
        if (_startTrigger == null)
        {
            Log.Error("TimeCondition has no start trigger.");
            return;
        }
        _start ??= StartTimer;
        _startTrigger.StartReached += _start;
    }

    protected override void OnDisable()
    {
        if (_startTrigger != null && _start != null) _startTrigger.StartReached -= _start;
    }

    public void StartTimer()
    {
        var restarted = float.IsFinite(_timeLimit) && Platform.Time.Time.GameTime - _timeStart < 1f;
        _timeStart = Platform.Time.Time.GameTime;
        _timeLimit = _timeLimitInSeconds;
        _elapsedTime = 0f;
        // every part of the aircraft entering the gate restarts the clock; one crossing is noted once
        if (!restarted) MissionRecord.Current?.Note("timer started", ("limit", _timeLimitInSeconds));
        if (_label == null)
        {
            if (!_labelMissingLogged) Log.Error("TimeCondition has no timer label.");
            _labelMissingLogged = true;
            return;
        }
        _label.Timer = this;
        _label.Node.SetActive(true);
    }

    protected override void Update()
    {
        _elapsedTime = Platform.Time.Time.GameTime - _timeStart;
        if (_elapsedTime >= _timeLimit)
        {
            if (!IsConditionMet) MissionRecord.Current?.Note("time up", ("type", Type.ToString()));
            IsConditionMet = true;
        }
    }
}
