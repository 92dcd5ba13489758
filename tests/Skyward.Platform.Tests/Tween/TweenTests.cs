/*
 * Runs tweens on an engine stepped by hand and checks values, callbacks and lifetime at known
 * times. Frames advances the engine by 0.1 s a tick, so ten frames are one second, and linear
 * easing turns most expected values into simple proportions. Tweens are started through static or
 * extension methods that take no engine, so each test constructs its engine first. Values are
 * compared with a tolerance where adding up steps can round.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.Tween;

public class TweenTests
{
    private const double Step = 0.1;

    private static void Frames(Engine engine, int count)
    {
        for (var i = 0; i < count; i++) engine.Tick(Step);
    }

    [Fact]
    public void Sequence_keeps_its_time_line_on_real_time_at_time_scale_0_while_scaled_tweens_freeze()
    {
        using var engine = new Engine();
        engine.Time.TimeScale = 0f;
        float a = 0, b = 0, joined = 0, scaled = 0;
        var calls = new List<string>();
        // The time line: a runs from 0 to 1 s with joined beside it until 0.5 s, the interval
        // lasts until 1.5 s, the callback follows, and b runs until 2 s. The call inserted at 0.2
        // s lies inside and adds no length. It asks for scaled time but still runs at time scale
        // 0, because the sequence drives its children by its own real-time clock.
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => joined, v => joined = v, 2f, 0.5f).SetEase(Ease.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => calls.Add("callback@" + a))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Insert(0.2f, Tweens.DelayedCall(0f, () => calls.Add("inserted"), realTime: false))
            .SetRealTime()
            .OnComplete(() => calls.Add("complete"));
        var frozen = Tweens.To(() => scaled, v => scaled = v, 1f, 0.5f).SetEase(Ease.Linear);
        Assert.Equal(2f, sequence.Duration, 5);

        Frames(engine, 5); // 0.5 s
        Assert.Equal(0.5f, a, 4);
        Assert.Equal(2f, joined, 4);
        Assert.Equal(new[] { "inserted" }, calls);
        Frames(engine, 5); // 1.0 s
        Assert.Equal(1f, a, 4);
        Assert.Equal(0f, b);
        Frames(engine, 6); // 1.6 s: interval over, callback ran, last tween begun
        // "callback@1" records the value of a at that moment, so it also proves that the first
        // tween had reached its end.
        Assert.Equal(new[] { "inserted", "callback@1" }, calls);
        // 1.6 s is 0.1 s into b's 0.5 s, a fifth of the way.
        Assert.Equal(0.2f, b, 3);
        Frames(engine, 4); // 2.0 s
        Assert.Equal(1f, b, 4);
        Assert.Equal(new[] { "inserted", "callback@1", "complete" }, calls);
        Assert.False(sequence.IsActive); // auto-killed

        Assert.Equal(0f, scaled);
        Assert.True(frozen.IsPlaying);
        engine.Time.TimeScale = 1f;
        Frames(engine, 2);
        // Counting began only when the time scale became 1: 0.2 s of 0.5 s gives 0.4, with nothing
        // caught up from the frozen two seconds.
        Assert.Equal(0.4f, scaled, 4);
    }

    [Fact]
    public void Killing_mid_flight_leaves_the_value_where_it_was()
    {
        using var engine = new Engine();
        var node = Node.Create("n");
        var completed = false;
        var killed = false;
        var tween = node.DoScale(3f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true).OnKill(() => killed = true);
        Frames(engine, 5);
        Assert.True(tween.IsPlaying);
        var mid = node.LocalScale;
        // Halfway from scale 1 to 3.
        Assert.Equal(2f, mid.X, 4);

        tween.Kill();
        Frames(engine, 10);
        Assert.Equal(mid, node.LocalScale);
        Assert.False(tween.IsPlaying);
        Assert.False(completed);
        Assert.True(killed);

        var group = Node.Create("g").AddComponent<CanvasGroup>();
        group.DoFade(0f, 1f);
        Frames(engine, 3);
        // Killing by target returns how many tweens were stopped. With complete set, the value
        // jumps to the end, alpha 0, whereas the plain Kill above left it in mid-flight.
        Assert.Equal(1, Tweens.Kill(group, complete: true));
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// With two yoyo loops the value is back at 0 after 2 s, so the samples at 2.5 s and later read
    /// 0. With three, the last pass runs forward again and ends at 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, new[] { 0.5f, 0.5f, 0.5f, 1f })] // samples at 0.5, 1.5, 2.5 s, then the end
    [InlineData(LoopType.Yoyo, 3, new[] { 0.5f, 0.5f, 0.5f, 1f })]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 0.5f, 0f, 0f })]
    public void Loops_restart_or_go_back_and_forth_after_one_delay(LoopType type, int loops, float[] samples)
    {
        using var engine = new Engine();
        var value = 0f;
        var steps = 0;
        Tweens.To(() => value, v => value = v, 1f, 1f).From(0f).SetEase(Ease.Linear).SetLoops(loops, type).SetDelay(1f)
            .OnStepComplete(() => steps++);
        // The delay is spent once, before the first loop. Sampling then falls in the middle of
        // each loop, away from the turning points, where rounding could decide which loop is seen.
        Frames(engine, 10); // the delay
        Assert.Equal(0f, value, 4);
        var seen = new List<float>();
        Frames(engine, 5);
        seen.Add(value);
        Frames(engine, 10);
        seen.Add(value);
        Frames(engine, 10);
        seen.Add(value);
        Frames(engine, 20);
        seen.Add(value);
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], seen[i], 3);
        Assert.Equal(loops, steps);
    }

    [Fact]
    public void Endless_yoyo_keeps_playing_until_killed()
    {
        using var engine = new Engine();
        var node = Node.Create("n");
        var tween = node.DoLocalRotate(new Vector3(0, 0, 20), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Frames(engine, 25); // 2.5 s: five half-loops, ending at the far end
        Assert.Equal(20f, node.LocalEulerAngles.Z, 2);
        Frames(engine, 5);
        // Six half-loops end at the start again. The angle is normalized because a hair below 0
        // may read as almost 360.
        Assert.Equal(0f, Mathf.NormalizeAngle180(node.LocalEulerAngles.Z), 2);
        Assert.True(tween.IsPlaying);
        Assert.False(tween.IsComplete);
        tween.Kill();
    }

    [Fact]
    public void Rotations_go_the_short_way_to_euler_angles_and_add_about_world_axes()
    {
        using var engine = new Engine();
        var node = Node.Create("n");
        // From 350 to 10 the short way is 20 degrees forward, so halfway is 360, which is 0; the
        // long way would pass through 180.
        node.LocalEulerAngles = new Vector3(0, 0, 350);
        node.DoLocalRotate(new Vector3(0, 0, 10), 1f).SetEase(Ease.Linear);
        Frames(engine, 5);
        Assert.Equal(0f, Mathf.NormalizeAngle180(node.LocalEulerAngles.Z), 2); // through 0, not back through 180

        // two turns about the world's z axis on a tilted node add up to one turn of -60°
        var spinner = Node.Create("s");
        spinner.LocalEulerAngles = new Vector3(30, 0, 0);
        // The two differ in length and easing, so the sum comes out only if each adds its own
        // share to the rotation it finds. Writing an absolute rotation would wipe out the other's
        // part.
        var turn = spinner.DoRotate(new Vector3(0, 0, -90), 1f, RotateMode.WorldAxisAdd).SetEase(Ease.InOutCubic);
        var other = spinner.DoRotate(new Vector3(0, 0, 30), 0.5f, RotateMode.WorldAxisAdd).SetEase(Ease.Linear);
        Frames(engine, 10);
        var reference = Node.Create("r");
        reference.LocalEulerAngles = new Vector3(30, 0, 0);
        reference.Rotate(new Vector3(0, 0, -60), Space.World);
        Assert.True(Rotation.Angle(reference.Rotation, spinner.Rotation) < 0.05f,
            $"off by {Rotation.Angle(reference.Rotation, spinner.Rotation)}°");
        Assert.False(turn.IsActive);
        Assert.False(other.IsActive);
    }

    [Fact]
    public void Several_tweens_on_one_property_all_run_and_the_one_that_writes_last_shows()
    {
        using var engine = new Engine();
        var node = Node.Create("button");
        var done = new List<string>();
        var grow = node.DoScale(1.5f, 0.4f).SetEase(Ease.Linear).OnComplete(() => done.Add("grow"));
        Frames(engine, 1);
        Assert.Equal(1.125f, node.LocalScale.X, 3);
        // The start value is read when the tween first runs and not here: starting from the
        // present 1.125 would give about 1.017 after one frame, not 1.1.
        var shrink = node.DoScale(0.8f, 0.3f).SetEase(Ease.Linear).OnComplete(() => done.Add("shrink"));
        Frames(engine, 1);
        // grow wrote 1.25, then shrink started from that and wrote a third of the way to 0.8
        Assert.True(grow.IsPlaying && shrink.IsPlaying);
        Assert.Equal(1.1f, node.LocalScale.X, 3);
        Frames(engine, 1);
        // Two thirds of the way from 1.25 to 0.8. In this frame grow writes its own value first
        // and is overwritten.
        Assert.Equal(0.95f, node.LocalScale.X, 3);
        Frames(engine, 1);
        // Both end in this frame, grow after four steps and shrink after three, and complete in
        // the order they were created.
        Assert.Equal(new[] { "grow", "shrink" }, done);
        Assert.Equal(0.8f, node.LocalScale.X, 3);
    }

    [Fact]
    public void Delayed_calls_count_their_own_clock_and_can_be_cancelled()
    {
        using var engine = new Engine();
        engine.Time.TimeScale = 0f;
        var calls = new List<string>();
        Tweens.DelayedCall(1f, () => calls.Add("real"));
        Tweens.DelayedCall(1f, () => calls.Add("scaled"), realTime: false);
        var cancelled = Tweens.DelayedCall(0.5f, () => calls.Add("cancelled"));
        // 0.3 s have passed, so the 0.5 s call is still pending when it is killed. The next eight
        // frames reach 1.1 s, past the real-time call.
        Frames(engine, 3);
        cancelled.Kill();
        Frames(engine, 8);
        Assert.Equal(new[] { "real" }, calls);
        engine.Time.TimeScale = 1f;
        // The scaled call has counted nothing so far and needs the full second from here.
        Frames(engine, 10);
        Assert.Equal(new[] { "real", "scaled" }, calls);
    }

    [Fact]
    public void Tween_on_a_destroyed_node_stops_quietly_and_a_throwing_callback_is_logged()
    {
        using var engine = new Engine();
        var node = Node.Create("n");
        var tween = node.DoLocalMoveX(10f, 1f);
        var faulty = Tweens.Float(0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        var healthy = 0f;
        Tweens.Float(0f, 1f, 0.5f, v => healthy = v).SetEase(Ease.Linear);
        Frames(engine, 2);
        Node.Destroy(node);
        Frames(engine, 5);

        // Only 0.7 s have passed of a tween lasting 1 s, so it cannot have ended by itself; the
        // destroyed node stopped it. The same holds for the one whose setter throws.
        Assert.False(tween.IsActive);
        Assert.False(faulty.IsActive);
        Assert.Contains(engine.Log.Errors, e => e.Contains("bad setter"));
        // The healthy tween was started after the faulty one and still finished, so one exception
        // does not end the update of the others.
        Assert.Equal(1f, healthy);
    }
}
