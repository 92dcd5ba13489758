using Skyward.Platform.Core;

namespace Skyward.Platform.Tween;

/// <summary>
/// Plays every free-standing tween once a frame, in the order they were made, after Update and the frame's
/// coroutines and before LateUpdate. Scaled tweens advance by the frame's scaled delta, real-time ones by the
/// real delta, so real-time tweens keep playing at time scale 0. Tweens made during a frame start counting on
/// the next one. A tween that throws is logged and killed; the others play on.
/// </summary>
public sealed class TweenModule : EngineModule
{
    private readonly List<Tween> _tweens = new();
    private bool _updating;

    public override int Priority => 100;

    /// <summary>The easing of tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Free-standing tweens still alive (sequence children not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in _tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Module = this;
        tween.CreatedFrame = Engine.InFrame ? Engine.Time.FrameCount : -1;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Removes a tween that a sequence takes over.</summary>
    internal void Detach(Tween tween)
    {
        var i = _tweens.IndexOf(tween);
        if (i < 0) return;
        if (_updating) _tweens[i] = DetachedPlaceholder.Instance;
        else _tweens.RemoveAt(i);
    }

    public override void Update()
    {
        var scaled = Engine.Time.DeltaTime;
        var real = Engine.Time.UnscaledDeltaTime;
        var frame = Engine.Time.FrameCount;
        _updating = true;
        try
        {
            var count = _tweens.Count; // tweens made by callbacks during this pass wait for the next frame
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (!t.IsActive || t.CreatedFrame == frame) continue;
                if (t.TargetIsGone)
                {
                    t.Kill();
                    continue;
                }
                try
                {
                    t.Advance(t.RealTime ? real : scaled);
                }
                catch (Exception ex)
                {
                    Engine.Log.Exception(ex);
                    t.Kill();
                }
            }
        }
        finally
        {
            _updating = false;
        }
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public int Kill(object targetOrId, bool complete = false)
    {
        var n = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Matches(t, targetOrId)) continue;
            t.Kill(complete);
            n++;
        }
        if (!_updating) _tweens.RemoveAll(static t => !t.IsActive);
        return n;
    }

    public void KillAll(bool complete = false)
    {
        for (var i = 0; i < _tweens.Count; i++) _tweens[i].Kill(complete);
        if (!_updating) _tweens.Clear();
    }

    /// <summary>True while a tween with this target or id is alive and not complete.</summary>
    public bool IsTweening(object targetOrId)
    {
        foreach (var t in _tweens)
            if (t.IsActive && !t.IsComplete && Matches(t, targetOrId)) return true;
        return false;
    }

    private static bool Matches(Tween t, object targetOrId) =>
        ReferenceEquals(t.Target, targetOrId) || Equals(t.Id, targetOrId);

    public override void Dispose() => _tweens.Clear();

    /// <summary>Fills the slot of a tween taken into a sequence while the list is being walked.</summary>
    private sealed class DetachedPlaceholder : Tween
    {
        public static readonly DetachedPlaceholder Instance = Create();

        private static DetachedPlaceholder Create()
        {
            var p = new DetachedPlaceholder();
            p.Kill();
            return p;
        }

        protected override void ApplyAt(float position) { }
    }
}
