/*
 * Steps iterators and timed callbacks forward from the frame loop. Start runs a routine at once up
 * to its first wait; later RunFixedStep resumes those waiting for a fixed step, and RunFrame
 * resumes the others that IsReady lets through, then runs due invokes. Advance does the stepping
 * and records on the coroutine what it waits for. The passes work on copies of the lists, so the
 * code they run may start or stop work; the IsRunning and Cancelled flags show which copied
 * entries have ended meanwhile.
 */
using System.Collections;
using Skyward.Platform.Core;

namespace Skyward.Platform.Coroutines;

/// <summary>
/// Runs coroutines and delayed invokes. Scaled waits count game time (frozen at time scale 0), real-time
/// waits count real time. Coroutines end when their node is deactivated or destroyed.
/// </summary>
public sealed class CoroutineScheduler
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new();
    /// <summary>
    /// Shared by RunFixedStep and RunFrame, so neither may be called from inside a coroutine they
    /// resume: refilling the list while it is being enumerated would throw.
    /// </summary>
    private readonly List<Coroutine> _buffer = new();
    private readonly List<Invocation> _invokes = new();
    private readonly List<Invocation> _invokeBuffer = new();

    /// <summary>
    /// How early a wait may end: frame deltas are single precision, so fifty 0.02 s frames sum to a hair under
    /// one second; without this a 1 s wait at 50 frames a second would end a frame late.
    /// </summary>
    private const double DueTolerance = 1e-6;

    internal CoroutineScheduler(Engine engine) => _engine = engine;

    private sealed class Invocation
    {
        public required Component Owner;
        public required Action Action;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    public int Count => _running.Count;

    /// <summary>
    /// An inactive owner gets a logged error and an already ended coroutine, not null. Otherwise
    /// the coroutine is listed before Advance runs, since Finish takes it off the list again if the
    /// routine ends without waiting.
    /// </summary>
    public Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (!owner.Node.ActiveInHierarchy)
        {
            _engine.Log.Error($"Coroutine couldn't be started because the game object '{owner.Node.Name}' is inactive!");
            co.IsRunning = false;
            return co;
        }
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsRunning = false;
        _running.Remove(co);
    }

    public void StopAll(Component owner)
    {
        // Runs backwards so that RemoveAt doesn't shift entries that are still to be checked.
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner != owner) continue;
            _running[i].IsRunning = false;
            _running.RemoveAt(i);
        }
        CancelInvokes(owner);
    }

    internal void StopAllOnNode(Node node)
    {
        for (var i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner.Node != node) continue;
            _running[i].IsRunning = false;
            _running.RemoveAt(i);
        }
        for (var i = _invokes.Count - 1; i >= 0; i--)
        {
            if (_invokes[i].Owner.Node != node) continue;
            _invokes[i].Cancelled = true;
            _invokes.RemoveAt(i);
        }
    }

    /// <summary>
    /// A delay below zero counts as zero, and a repeat of zero or less means a single run. An
    /// invoke added by another invoke's action waits for the next frame, because RunInvokes works
    /// from a copy taken earlier.
    /// </summary>
    public void Invoke(Component owner, Action action, float delay, float repeat)
    {
        _invokes.Add(new Invocation
        {
            Owner = owner, Action = action, Due = _engine.Time.GameTimeDouble + Math.Max(0f, delay),
            Repeat = repeat,
        });
    }

    public void CancelInvokes(Component owner)
    {
        for (var i = _invokes.Count - 1; i >= 0; i--)
        {
            if (_invokes[i].Owner != owner) continue;
            _invokes[i].Cancelled = true;
            _invokes.RemoveAt(i);
        }
    }

    public bool HasInvokes(Component owner)
    {
        foreach (var i in _invokes)
            if (i.Owner == owner) return true;
        return false;
    }

    /// <summary>Resumes coroutines waiting for the fixed step.</summary>
    internal void RunFixedStep()
    {
        if (_running.Count == 0) return;
        Snapshot();
        foreach (var co in _buffer)
            if (co.IsRunning && co.Waiting is WaitForFixedUpdate) Advance(co);
    }

    /// <summary>Resumes every coroutine whose wait is over, then runs due invokes.</summary>
    internal void RunFrame()
    {
        if (_running.Count > 0)
        {
            Snapshot();
            foreach (var co in _buffer)
                if (co.IsRunning && IsReady(co)) Advance(co);
        }
        if (_invokes.Count > 0) RunInvokes();
    }

    private void RunInvokes()
    {
        var now = _engine.Time.GameTimeDouble;
        _invokeBuffer.Clear();
        _invokeBuffer.AddRange(_invokes);
        foreach (var inv in _invokeBuffer)
        {
            if (inv.Cancelled || inv.Due > now + DueTolerance) continue;
            if (!inv.Owner.IsActiveAndEnabled && inv.Owner.IsDestroyed)
            {
                _invokes.Remove(inv);
                continue;
            }
            // The next due time is stepped from the last one, not from now, so late frames add no
            // drift. Due at 1.0 with a repeat of 0.1, a frame at 1.35 runs the action once and
            // moves it to 1.1; the following frames catch up one run at a time.
            if (inv.Repeat > 0f) inv.Due += inv.Repeat;
            else _invokes.Remove(inv);
            try
            {
                inv.Action();
            }
            catch (Exception ex)
            {
                _engine.Log.Exception(ex, inv.Owner);
            }
        }
    }

    private void Snapshot()
    {
        _buffer.Clear();
        _buffer.AddRange(_running);
    }

    private bool IsReady(Coroutine co)
    {
        switch (co.Waiting)
        {
            case null:
                // With FrameCount at 10, a null yielded inside a frame stores 10 and waits for 11;
                // yielded between frames it stores 9 and is ready at 10.
                return _engine.Time.FrameCount > co.YieldFrame;
            case WaitForSeconds:
                return _engine.Time.GameTimeDouble >= co.WaitUntilTime - DueTolerance;
            case WaitForSecondsRealtime:
                return _engine.Time.RealTimeDouble >= co.WaitUntilTime - DueTolerance;
            case WaitForFixedUpdate:
                // RunFixedStep resumes these, so the frame pass has to leave them waiting.
                return false;
            case WaitForEndOfFrame:
                return true;
            case WaitUntil u:
                return u.Condition();
            case WaitWhile w:
                return !w.Condition();
            case Coroutine other:
                // Also true when the other coroutine was stopped or threw, so its waiter isn't
                // left hanging.
                return !other.IsRunning;
            case AsyncOperation op:
                return op.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        try
        {
            while (true)
            {
                var current = co.Nested is { Count: > 0 } ? co.Nested.Peek() : co.Routine;
                if (!current.MoveNext())
                {
                    if (co.Nested is { Count: > 0 })
                    {
                        co.Nested.Pop();
                        continue;
                    }
                    Finish(co);
                    return;
                }
                var yielded = current.Current;
                // A nested iterator starts within the same call, and when it ends, the loop pops
                // it and resumes its caller without waiting a frame.
                if (yielded is IEnumerator nested)
                {
                    (co.Nested ??= new Stack<IEnumerator>()).Push(nested);
                    continue;
                }
                co.Waiting = yielded;
                // between frames the next frame is the one about to run
                co.YieldFrame = _engine.InFrame ? _engine.Time.FrameCount : _engine.Time.FrameCount - 1;
                switch (yielded)
                {
                    case WaitForSeconds s:
                        // The due time is kept on the coroutine, so several coroutines can yield
                        // the same WaitForSeconds instance.
                        co.WaitUntilTime = _engine.Time.GameTimeDouble + s.Seconds;
                        break;
                    case WaitForSecondsRealtime r:
                        co.WaitUntilTime = _engine.Time.RealTimeDouble + r.Seconds;
                        break;
                }
                // The routine may have stopped itself during MoveNext; Stop has then already
                // removed it, and the second removal does nothing.
                if (!co.IsRunning) Finish(co);
                return;
            }
        }
        catch (Exception ex)
        {
            // An exception in a nested iterator ends the whole coroutine; the iterators that
            // yielded it don't get a chance to catch it.
            _engine.Log.Exception(ex, co.Owner);
            Finish(co);
        }
    }

    private void Finish(Coroutine co)
    {
        co.IsRunning = false;
        _running.Remove(co);
    }
}
