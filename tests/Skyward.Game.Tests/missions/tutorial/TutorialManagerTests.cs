/*
 * Drives a TutorialManager over three bare windows and checks the window order, the events and the
 * fades of its CanvasGroup. The constructor builds the hidden panel, registers windows and
 * listeners, and adds it to the scene; tests then call Show, Hide or OnContinue and step time
 * frame by frame. A fade lasts one second, about 50 frames of 0.02 s, and the panel becomes
 * clickable one frame after the fade-in is full. The counters _started and _completed record how
 * often each event fired.
 */
using Skyward.Game.Missions.Tutorial;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Game.Tests.Missions.Tutorial;

/// <summary>The tutorial's sequence of windows and its fades, on a small panel of three windows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class TutorialManagerTests : IDisposable
{
    private readonly GameWorld _world = new(persist: false);
    private readonly TutorialManager _manager;
    private readonly CanvasGroup _group;
    private readonly List<Node> _windows = new();
    private int _started, _completed;

    public TutorialManagerTests()
    {
        var panel = new Node("Tutorial");
        _group = panel.AddComponent<CanvasGroup>();
        // The panel starts invisible and lets the pointer through, so any later change comes from
        // the manager.
        _group.Alpha = 0f;
        _group.Interactable = false;
        _group.BlocksRaycasts = false;
        _manager = panel.AddComponent<TutorialManager>();
        _manager._canvasGroup = _group;
        for (var i = 0; i < 3; i++)
        {
            var window = Node.Create($"Window {i}", panel);
            var info = window.AddComponent<TutorialInfo>();
            info._window = window;
            _windows.Add(window);
            _manager._infos.Add(info);
        }
        // Listeners are attached before the panel joins the scene, so an event raised during
        // start-up would be counted too and would break the expected totals.
        _manager.OnTutorialStarted.AddListener(() => _started++);
        _manager.OnTutorialCompleted.AddListener(() => _completed++);
        _world.Engine.Scenes.ActiveScene.AddRoot(panel);
        // One frame lets the manager start, which leaves window 0 as the one active window without
        // showing the panel.
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Joins the names of all active windows, so comparing with one name also proves that no second
    /// window is up; an empty string means none is.
    /// </summary>
    private string Shown() => string.Join(",", _windows.Where(w => w.ActiveSelf).Select(w => w.Name));

    [Fact]
    public void Continue_on_windows_0_1_and_2_shows_1_then_2_then_fades_out_and_completes_once()
    {
        Assert.Equal("Window 0", Shown()); // the first window is up from the start, the panel still invisible
        _manager.Show();
        Assert.Equal(1, _started);
        // 60 frames cover the fade-in of 50 or 51 and the extra frame that turns clicks on.
        _world.Frames(60);
        Assert.Equal(1f, _group.Alpha);
        Assert.True(_group.Interactable && _group.BlocksRaycasts);

        _manager.OnContinue(0);
        Assert.Equal("Window 1", Shown());
        _manager.OnContinue(1);
        Assert.Equal("Window 2", Shown());
        Assert.Equal(0, _completed);
        // Completion is reported within this call, before the fade-out has run; the panel is still
        // fully visible at that moment.
        _manager.OnContinue(2);
        Assert.Equal("", Shown());
        Assert.Equal(1, _completed);

        // 25 frames of 0.02 s are 0.5 s, half of the fade-out. The 30 that follow bring it to 1.1
        // s, past its end.
        _world.Frames(25);
        Assert.Equal(0.5f, _group.Alpha, 3);
        Assert.True(_group.Interactable, "clickable until the fade-out has ended");
        _world.Frames(30);
        Assert.Equal(0f, _group.Alpha);
        Assert.False(_group.Interactable);
        Assert.False(_group.BlocksRaycasts, "a hidden tutorial lets the pointer through to the flight");
        Assert.Equal(1, _completed);
    }

    [Fact]
    public void A_one_second_fade_is_half_way_after_half_a_second_and_full_in_the_frame_that_passes_one_second()
    {
        _manager.Show();
        _world.Frames(25);
        Assert.Equal(0.5f, _group.Alpha, 3);
        Assert.False(_group.Interactable, "not clickable while fading in");

        var frames = 25;
        // The fade ends when the counter goes above 1, not when it reaches it, so a sum that lands
        // on or just below 1 after 50 frames needs one more.
        while (_manager._progress <= 1f)
        {
            Assert.True(_group.Alpha < 1f);
            _world.Frames(1);
            frames++;
        }
        Assert.InRange(frames, 50, 51); // 1 s of 0.02 s frames, whichever way the sum rounds
        Assert.Equal(1f, _group.Alpha);
        Assert.True(_manager._isAnimating);
        Assert.False(_group.Interactable, "the panel takes clicks from the frame after");
        _world.Frames(1);
        Assert.False(_manager._isAnimating);
        Assert.True(_group.Interactable && _group.BlocksRaycasts);
    }

    [Theory]
    [InlineData(0.25, new[] { 0.25f, 0.5f, 0.75f, 1f, 1f })]
    [InlineData(0.3, new[] { 0.3f, 0.6f, 0.9f, 1f })]
    public void The_alpha_follows_the_counter_over_the_duration(double frame, float[] alphas)
    {
        // With 0.25 s frames the counter is exactly 1 after four, which does not yet end the fade,
        // so a fifth frame at full alpha follows. With 0.3 s frames the fourth gives 1.2, which
        // ends it with the alpha capped at 1. In both cases the next frame makes the panel
        // clickable.
        _manager.Show();
        foreach (var alpha in alphas)
        {
            _world.Engine.Tick(frame);
            Assert.Equal(alpha, _group.Alpha, 5);
            Assert.False(_group.Interactable);
        }
        _world.Engine.Tick(frame);
        Assert.True(_group.Interactable);
    }

    [Fact]
    public void A_hide_asked_for_during_the_fade_in_runs_once_the_panel_is_fully_shown()
    {
        _manager.Show();
        _world.Frames(10);
        // Completion is counted at once, but the hide has to wait: 10 + 41 frames finish the
        // fade-in, and the next two end it and begin the fade-out.
        _manager.OnContinue(2); // the last window's continue in the first second
        Assert.Equal(1, _completed);
        _world.Frames(41);
        Assert.Equal(1f, _group.Alpha); // the fade-in runs to its end first
        _world.Frames(2);
        Assert.True(_group.Alpha < 1f, "then the panel fades out");
        _world.Frames(55);
        Assert.Equal(0f, _group.Alpha);
        Assert.False(_group.BlocksRaycasts);
        Assert.False(_group.Interactable);
    }

    [Fact]
    public void Other_fade_requests_during_a_fade_are_dropped()
    {
        _manager.Show();
        _world.Frames(60);
        _manager.Hide();
        _world.Frames(10);
        // A show during a fade-out is lost, unlike a hide during a fade-in, which waits its turn.
        // The started event fires regardless, hence the count of 2.
        _manager.Show(); // during the fade-out: dropped, though still reported
        _manager.Hide();
        Assert.Equal(2, _started);
        _world.Frames(60);
        Assert.Equal(0f, _group.Alpha);
        Assert.False(_group.Interactable);
        _world.Frames(60);
        Assert.Equal(0f, _group.Alpha); // no show was kept for later
    }

    [Fact]
    public void Windows_outside_the_list_are_ignored()
    {
        // Index 3 is one past the last window and -1 lies before the first; both calls must return
        // without an exception or a logged error.
        _manager.EnableWindow(3);
        _manager.DisableWindow(-1);
        // Continuing from window 0 hides it and then meets the empty entry, so no window is shown.
        // The list has not ended there, so the tutorial does not count as completed.
        _manager._infos[1] = null;
        _manager.OnContinue(0);
        Assert.Equal("", Shown());
        Assert.Equal(0, _completed);
        Assert.Empty(_world.Engine.Log.Errors);
    }
}
