/*
 * Checks when coroutines and invokes run, on which clock, and what ends them. A test starts
 * routines on a component of a live node, ticks the engine by hand with fixed time steps, and
 * reads what the routines wrote to a list or counter. A routine runs up to its first yield inside
 * StartCoroutine, and the engine resumes it in later ticks as its wait allows. Scaled waits and
 * invokes follow game time, realtime waits follow the unscaled clock, and fixed-step waits follow
 * the fixed steps of the frame. Deactivating or destroying the node ends its routines for good.
 */
using System.Collections;
using Skyward.Platform.Coroutines;
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Coroutines;

public class CoroutineTests
{
    private sealed class Host : Component
    {
        public int FixedSteps;

        protected internal override void FixedUpdate() => FixedSteps++;
    }

    /// <summary>Starts a counting coroutine from the hook it is given (Start, Update or LateUpdate).</summary>
    private sealed class Starter : Component
    {
        /// <summary>
        /// Names the hook that is to start the routine. It is set after AddComponent and before the
        /// first tick, in time for Start to see it.
        /// </summary>
        public string When = "";
        public readonly List<int> Frames = new();
        private bool _started;

        protected internal override void Start() => Begin("Start");
        protected internal override void Update() => Begin("Update");
        protected internal override void LateUpdate() => Begin("LateUpdate");

        private void Begin(string hook)
        {
            // Update and LateUpdate come back every frame, so the flag keeps a second routine from
            // being started and doubling the entries.
            if (_started || hook != When) return;
            _started = true;
            StartCoroutine(Count());
        }

        private IEnumerator Count()
        {
            while (true)
            {
                // Recorded before the yield, so the first entry is the frame in which the routine
                // started.
                Frames.Add(Platform.Time.Time.FrameCount);
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_wait_for_the_next_frame_ends_in_the_next_frame_wherever_the_routine_started(string when)
    {
        using var engine = new Engine();
        var starter = Node.Create("host").AddComponent<Starter>();
        starter.When = when;
        Frames(engine, 4);
        // Four ticks are frames 0 to 3. A skipped number would mean a wait that lasted a frame too
        // long, a doubled one a wait that ended within its own frame.
        Assert.Equal([0, 1, 2, 3], starter.Frames);
    }

    private static IEnumerator After(object wait, string label, List<string> log)
    {
        // A null wait means the next frame, so the label is written one frame after the start at
        // the earliest.
        yield return wait;
        log.Add(label);
    }

    private static void Frames(Engine engine, int count)
    {
        // 0.02 s is also the length of one fixed step here, so at time scale 1 a frame holds one
        // fixed step.
        for (var i = 0; i < count; i++) engine.Tick(0.02);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_waits_invokes_and_fixed_steps_while_real_time_waits_run()
    {
        using var engine = new Engine();
        var host = Node.Create("host").AddComponent<Host>();
        var log = new List<string>();
        host.StartCoroutine(After(new WaitForSeconds(0.5f), "scaled", log));
        host.StartCoroutine(After(new WaitForSecondsRealtime(0.5f), "real", log));
        host.Invoke(() => log.Add("invoke"), 0.5f);
        // Set after the waits were started but before any tick, so no game time has passed when
        // the freeze begins.
        engine.Time.TimeScale = 0f;

        Frames(engine, 50); // one real second
        Assert.Equal(new[] { "real" }, log);
        // Exactly zero, with no tolerance: a frozen clock adds nothing, so there is no rounding to
        // allow for. The real clock below sums 50 small steps and is compared to six decimals.
        Assert.Equal(0.0, engine.Time.GameTimeDouble);
        Assert.Equal(0, host.FixedSteps);
        Assert.Equal(1.0, engine.Time.RealTimeDouble, 6);

        engine.Time.TimeScale = 1f;
        Frames(engine, 24);
        Assert.Equal(new[] { "real" }, log); // 0.48 s of game time so far
        // 25 frames of 0.02 s make 0.5 s of game time. The frozen second before them counts for
        // nothing.
        Frames(engine, 1);
        Assert.Equal(new[] { "real", "scaled", "invoke" }, log); // due on the 25th frame, not a frame late
        Assert.Equal(25, host.FixedSteps);
    }

    [Fact]
    public void Half_time_scale_doubles_a_scaled_wait_in_real_time()
    {
        using var engine = new Engine();
        var host = Node.Create("host").AddComponent<Host>();
        var log = new List<string>();
        engine.Time.TimeScale = 0.5f;
        host.StartCoroutine(After(new WaitForSeconds(0.2f), "scaled", log));
        // At half scale a frame adds 0.01 s of game time: 19 frames reach 0.19 s, and the 20th
        // reaches the 0.2 s waited for, after 0.4 s of real time.
        Frames(engine, 19);
        Assert.Empty(log);
        Frames(engine, 1);
        Assert.Equal(new[] { "scaled" }, log);
    }

    [Fact]
    public void Fixed_step_waits_resume_once_per_fixed_step_of_the_frame()
    {
        using var engine = new Engine();
        var host = Node.Create("host").AddComponent<Host>();
        var resumed = 0;
        IEnumerator Loop()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                // Counted after the yield, so the start of the routine adds nothing and the number
                // equals the resumes.
                resumed++;
            }
        }
        host.StartCoroutine(Loop());
        engine.Tick(0.06); // three fixed steps in one frame
        Assert.Equal(3, host.FixedSteps);
        Assert.Equal(3, resumed);
        // Half a fixed step of time is too little for a step, so a frame passes without waking the
        // routine.
        engine.Tick(0.01); // none
        Assert.Equal(3, resumed);
    }

    [Fact]
    public void Coroutines_end_when_their_node_is_deactivated_or_destroyed_and_do_not_come_back()
    {
        using var engine = new Engine();
        var parent = Node.Create("parent");
        var host = Node.Create("child", parent).AddComponent<Host>();
        var other = Node.Create("other").AddComponent<Host>();
        var ticks = new int[2];
        IEnumerator Count(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return null;
            }
        }
        host.StartCoroutine(Count(0));
        other.StartCoroutine(Count(1));
        Frames(engine, 3);
        // Four rather than three: each routine counts once inside StartCoroutine and then once in
        // each of the three frames.
        Assert.Equal(new[] { 4, 4 }, ticks);

        parent.SetActive(false); // the child's coroutine ends with its hierarchy
        Node.Destroy(other.Node); // outside a frame destruction is immediate
        Frames(engine, 3);
        // Reactivating the parent must not revive the child's routine; the counts stay at 4
        // through three more frames.
        parent.SetActive(true);
        Frames(engine, 3);
        Assert.Equal(new[] { 4, 4 }, ticks);
        // Ended routines must also leave the engine's list, not just stop counting.
        Assert.Equal(0, engine.Coroutines.Count);
    }

    [Fact]
    public void Wait_until_nested_routines_stop_one_and_stop_all_behave()
    {
        using var engine = new Engine();
        var host = Node.Create("host").AddComponent<Host>();
        var log = new List<string>();
        var open = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => open);
            // Yielding an enumerator runs it as a nested routine: Outer goes on after Inner has
            // finished, hence the order of the log.
            yield return Inner();
            log.Add("outer done");
        }
        host.StartCoroutine(Outer());
        var stopped = host.StartCoroutine(After(null!, "never", log));
        // The routine has already run to its first yield; stopping it before the next tick means
        // its label is never written.
        host.StopCoroutine(stopped);
        Frames(engine, 3);
        // The condition is still false after three frames, so Outer has not got past its first
        // yield and the stopped routine has stayed silent.
        Assert.Empty(log);
        open = true;
        Frames(engine, 3);
        Assert.Equal(new[] { "inner", "inner done", "outer done" }, log);

        host.StartCoroutine(After(new WaitForSeconds(1f), "late", log));
        host.InvokeRepeating(() => log.Add("tick"), 0.1f, 0.1f);
        // Ends the invokes too: the repeating one was due after 0.1 s, yet in the 1.2 s that
        // follow nothing joins the three entries already logged.
        host.StopAllCoroutines();
        Frames(engine, 60);
        Assert.Equal(3, log.Count);
        Assert.False(host.IsInvoking());
    }

    [Fact]
    public void Repeating_invokes_fire_after_the_first_delay_then_every_period()
    {
        using var engine = new Engine();
        var host = Node.Create("host").AddComponent<Host>();
        var times = new List<double>();
        // Game time is a sum of 0.02 s steps, so it is rounded to three decimals before the exact
        // comparison.
        host.InvokeRepeating(() => times.Add(Math.Round(engine.Time.GameTimeDouble, 3)), 0.5f, 0.2f);
        // 50 frames cover 1.0 s: the calls fall at 0.5, 0.7 and 0.9, and the next, at 1.1, lies
        // beyond the end.
        Frames(engine, 50);
        Assert.Equal(new[] { 0.5, 0.7, 0.9 }, times);
    }

    [Fact]
    public void A_coroutine_cannot_start_on_an_inactive_node_and_says_so()
    {
        using var engine = new Engine();
        var node = Node.Create("sleeping");
        var host = node.AddComponent<Host>();
        node.SetActive(false);
        // A refused start still returns a handle, one that is not running, so callers can ask it
        // without a null check.
        var co = host.StartCoroutine(After(null!, "x", new List<string>()));
        Assert.False(co.IsRunning);
        Assert.Contains("Coroutine couldn't be started because the game object 'sleeping' is inactive!", engine.Log.Errors);
    }
}
