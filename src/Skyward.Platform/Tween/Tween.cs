using Skyward.Platform.Core;

namespace Skyward.Platform.Tween;

/// <summary>
/// Something that plays over time: a value tween, a sequence of them, or a delayed call. It waits out its
/// delay, then plays its loops and completes; by default it is then killed. A tween counts scaled game time
/// (frozen at time scale 0) unless set to real time. It starts counting on the frame after it was made and is
/// advanced by the <see cref="TweenModule"/> between the frame's coroutines and LateUpdate. A tween whose
/// target node or component is destroyed is killed quietly.
/// </summary>
public abstract class Tween
{
    private float _elapsed;
    private float _delayElapsed;
    private int _loopIndex;
    private bool _started;

    internal TweenModule? Module;
    internal long CreatedFrame = -1;

    /// <summary>The object this tween animates (a node, a component or null); used to kill tweens by target.</summary>
    public object? Target { get; internal set; }

    /// <summary>Optional caller-chosen id to find or kill tweens by.</summary>
    public object? Id { get; set; }

    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; internal set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }
    public bool RealTime { get; internal set; }
    public bool AutoKill { get; internal set; } = true;

    internal Action? UpdateCallback;
    internal Action? CompleteCallback;
    internal Action? KillCallback;
    internal Action? StartCallback;
    internal Action? StepCompleteCallback;

    /// <summary>The sequence that owns and drives this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>False once killed; a killed tween never plays again.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPaused { get; private set; }
    public bool IsComplete { get; private set; }

    /// <summary>Active, not paused and not yet complete.</summary>
    public bool IsPlaying => IsActive && !IsPaused && !IsComplete;

    /// <summary>Seconds played since the delay ended, all loops counted.</summary>
    public float Elapsed => _elapsed;

    public int CompletedLoops { get; private set; }

    /// <summary>Duration of all loops; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    /// <summary>True when the tween's target is a destroyed node or component.</summary>
    internal bool TargetIsGone => Target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };

    // ------------------------------------------------------------ control

    public void Pause() => IsPaused = true;

    public void Play() => IsPaused = false;

    /// <summary>Stops the tween for good; with <paramref name="complete"/> it first jumps to its end value.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete && Loops >= 0)
        {
            _delayElapsed = Delay;
            GotoElapsed(FullDuration);
        }
        IsActive = false;
        var onKill = KillCallback;
        KillCallback = null;
        onKill?.Invoke();
    }

    /// <summary>Jumps to the end of the last loop (nothing for endless loops) and completes.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || Loops < 0) return;
        _delayElapsed = Delay;
        GotoElapsed(FullDuration);
    }

    /// <summary>Goes back to the start value and plays again, delay included.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive) return;
        _delayElapsed = includeDelay ? 0f : Delay;
        if (_started) GotoElapsed(0f);
        CompletedLoops = 0;
        IsComplete = false;
        IsPaused = false;
    }

    // ------------------------------------------------------------ playing

    /// <summary>Advances a free-standing tween by its clock's delta.</summary>
    internal void Advance(float delta)
    {
        if (!IsActive || IsPaused || IsComplete) return;
        if (_delayElapsed < Delay)
        {
            _delayElapsed += delta;
            if (_delayElapsed < Delay) return;
            delta = _delayElapsed - Delay;
            _delayElapsed = Delay;
        }
        GotoElapsed(_elapsed + delta);
    }

    /// <summary>Puts the tween at <paramref name="total"/> seconds after its delay (all loops counted).</summary>
    internal void GotoElapsed(float total)
    {
        if (!IsActive) return;
        if (!_started)
        {
            _started = true;
            Startup();
            StartCallback?.Invoke();
            if (!IsActive) return;
        }
        var full = FullDuration;
        if (total < 0f) total = 0f;
        if (total > full) total = full;

        int loop;
        float local;
        if (Duration <= 0f)
        {
            loop = Loops < 0 ? 0 : Math.Max(0, Loops - 1);
            local = 0f;
        }
        else if (total >= full)
        {
            loop = Loops - 1;
            local = Duration;
        }
        else
        {
            loop = (int)(total / Duration);
            local = total - loop * Duration;
        }

        if (loop > _loopIndex)
        {
            // finish the loop being played, then begin the new one from its start
            ApplyAt(PositionInLoop(_loopIndex, Duration));
            CompletedLoops += loop - _loopIndex;
            StepCompleteCallback?.Invoke();
            if (!IsActive) return;
            if (LoopType == LoopType.Restart) OnLoopRestart();
        }
        else if (loop < _loopIndex)
        {
            CompletedLoops = loop;
            if (LoopType == LoopType.Restart) OnLoopRestart(backwards: true);
        }
        _loopIndex = loop;
        _elapsed = total;
        ApplyAt(Duration <= 0f ? 0f : PositionInLoop(loop, local));
        if (!IsActive) return;
        UpdateCallback?.Invoke();
        if (!IsActive) return;

        var nowComplete = total >= full;
        if (nowComplete && !IsComplete)
        {
            IsComplete = true;
            if (Loops >= 0) CompletedLoops = Loops;
            StepCompleteCallback?.Invoke();
            if (!IsActive) return;
            CompleteCallback?.Invoke();
            if (AutoKill && Parent == null) Kill();
        }
        else if (!nowComplete)
        {
            IsComplete = false;
        }
    }

    private float PositionInLoop(int loop, float local) =>
        LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - local : local;

    /// <summary>Eased progress 0..1 (overshooting for back and elastic) at a position within one loop.</summary>
    protected float Progress(float position)
    {
        if (Duration <= 0f) return 1f;
        var ease = Ease == Ease.Unset ? Module?.DefaultEase ?? Ease.OutQuad : Ease;
        return Easing.Evaluate(ease, position / Duration);
    }

    /// <summary>Reads start values; called once, when the tween first plays (after its delay).</summary>
    protected virtual void Startup() { }

    /// <summary>Shows the state at <paramref name="position"/> seconds into one loop (0..Duration).</summary>
    protected abstract void ApplyAt(float position);

    /// <summary>A restart loop begins again (or a rewind crosses back into an earlier loop).</summary>
    protected virtual void OnLoopRestart(bool backwards = false) { }

    internal void ResetPlayState()
    {
        _elapsed = 0f;
        _loopIndex = 0;
        CompletedLoops = 0;
        IsComplete = false;
    }
}
