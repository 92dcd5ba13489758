namespace Skyward.Platform.Tween;

/// <summary>
/// Tweens and callbacks placed on one time line and played as a single tween: appended one after another,
/// joined to run with the previous one, inserted at a time, with intervals between. The sequence owns its
/// children: they stop playing on their own and follow the sequence's time, delays, loops and clock. A child's
/// own delay shifts it on the time line; endless child loops are played once.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly struct Entry
    {
        public Entry(float start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }

        public float Start { get; }
        public Tween? Tween { get; }
        public Action? Callback { get; }
        public float End => Tween == null ? Start : Start + Tween.Delay + Tween.FullDuration;
    }

    private readonly List<Entry> _entries = new();
    private float _lastAppendedStart;
    private float _position;
    private bool _atFreshStart = true;

    internal Sequence() { }

    public int ChildCount => _entries.Count;

    /// <summary>Adds a tween after everything so far.</summary>
    public Sequence Append(Tween tween) => Insert(Duration, tween, joinPoint: true);

    /// <summary>Adds a tween that starts together with the last appended or inserted one.</summary>
    public Sequence Join(Tween tween) => Insert(_lastAppendedStart, tween, joinPoint: true);

    /// <summary>Adds a tween starting at <paramref name="atSeconds"/> on the sequence's time line.</summary>
    public Sequence Insert(float atSeconds, Tween tween) => Insert(atSeconds, tween, joinPoint: true);

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        AddEntry(new Entry(MathF.Max(0f, atSeconds), null, callback));
        return this;
    }

    private Sequence Insert(float atSeconds, Tween tween, bool joinPoint)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this || tween.Parent != null || !tween.IsActive)
        {
            LogError("A tween can join only one sequence, once, while it is alive.");
            return this;
        }
        tween.Module?.Detach(tween);
        tween.Parent = this;
        if (tween.Loops < 0) tween.Loops = 1;
        atSeconds = MathF.Max(0f, atSeconds);
        if (joinPoint) _lastAppendedStart = atSeconds;
        AddEntry(new Entry(atSeconds, tween, null));
        return this;
    }

    private void AddEntry(Entry entry)
    {
        // kept ordered by start time; equal starts keep the order they were added in
        var i = _entries.Count;
        while (i > 0 && _entries[i - 1].Start > entry.Start) i--;
        _entries.Insert(i, entry);
        if (entry.End > Duration) Duration = entry.End;
    }

    protected override void ApplyAt(float position)
    {
        if (position >= _position) PlayForward(_position, position);
        else PlayBackward(_position, position);
        _position = position;
        _atFreshStart = false;
    }

    private void PlayForward(float from, float to)
    {
        for (var i = 0; i < _entries.Count && IsActive; i++)
        {
            var e = _entries[i];
            if (e.Start > to) break;
            if (e.Tween == null)
            {
                if (e.Start > from || (_atFreshStart && e.Start >= from)) Run(e.Callback!);
                continue;
            }
            if (e.End < from && !_atFreshStart) continue; // already finished before this stretch
            Drive(e, to);
        }
    }

    private void PlayBackward(float from, float to)
    {
        for (var i = _entries.Count - 1; i >= 0 && IsActive; i--)
        {
            var e = _entries[i];
            if (e.Tween == null || e.Start > from || e.End < to) continue;
            Drive(e, to);
        }
    }

    private void Drive(in Entry e, float position)
    {
        var child = e.Tween!;
        if (!child.IsActive) return;
        if (child.TargetIsGone)
        {
            child.Kill();
            return;
        }
        child.GotoElapsed(position - e.Start - child.Delay);
    }

    private void Run(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            if (Core.Engine.HasCurrent) Core.Engine.Current.Log.Exception(ex);
            else throw;
        }
    }

    protected override void OnLoopRestart(bool backwards = false)
    {
        // put every child back at its start, last first, so the first one's start value shows
        PlayBackward(_position, 0f);
        _position = 0f;
        _atFreshStart = !backwards;
        if (backwards) return;
        foreach (var e in _entries) e.Tween?.ResetPlayState();
    }

    private static void LogError(string message)
    {
        if (Core.Engine.HasCurrent) Core.Engine.Current.Log.Error(message);
    }

    internal void KillChildren()
    {
        foreach (var e in _entries) e.Tween?.Kill();
    }
}
