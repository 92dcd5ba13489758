/*
 * Checks how key and pointer events wait in a queue until a frame takes them in. Setters may be
 * called several times between frames; BeginFrame then applies the waiting changes, at most one
 * per key, and leaves the rest for later frames. This is why a tap shorter than a frame still
 * reads as a press in one frame and a release in the next. The first tests drive an InputState
 * directly through BeginFrame and EndFrame, while the click tests run a whole engine with a canvas
 * and a button and count the clicks it reports.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Tests.UI;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.Input;

/// <summary>Presses and releases are queued and taken in frame by frame: none is lost however short it was.</summary>
public sealed class InputQueueTests
{
    /// <summary>What a key reads in one frame: held, pressed this frame, released this frame.</summary>
    private static (bool held, bool down, bool up) Read(InputState input, Key key) =>
        (input.GetKey(key), input.GetKeyDown(key), input.GetKeyUp(key));

    [Fact]
    public void A_press_and_release_between_two_frames_read_as_pressed_in_one_frame_and_released_in_the_next()
    {
        var input = new InputState();
        input.SetKey(Key.C, true);
        input.SetKey(Key.C, false);
        input.BeginFrame(0.02f);
        // The key reads as held although the device has already let go: the release is still
        // queued, because the same key has changed once in this frame.
        Assert.Equal((true, true, false), Read(input, Key.C));
        input.EndFrame();
        input.BeginFrame(0.02f);
        Assert.Equal((false, false, true), Read(input, Key.C));
        input.EndFrame();
        input.BeginFrame(0.02f);
        Assert.Equal((false, false, false), Read(input, Key.C));
    }

    [Fact]
    public void Twenty_quick_taps_queued_at_once_give_twenty_presses_one_frame_apart_each()
    {
        var input = new InputState();
        for (var i = 0; i < 20; i++) input.Tap(Key.C);
        var presses = 0;
        var releases = 0;
        // Twenty taps are forty changes of one key. At one change a frame they need 40 frames, so
        // 60 leave room for a late or surplus event to show.
        for (var frame = 0; frame < 60; frame++)
        {
            input.BeginFrame(0.02f);
            if (input.GetKeyDown(Key.C)) presses++;
            if (input.GetKeyUp(Key.C)) releases++;
            // A press and a release of the same key must not share a frame, or a reader could not
            // tell their order.
            Assert.False(input.GetKeyDown(Key.C) && input.GetKeyUp(Key.C));
            input.EndFrame();
        }
        Assert.Equal(20, presses);
        Assert.Equal(20, releases);
        Assert.Equal(0, input.QueuedEvents);
    }

    [Fact]
    public void Different_keys_change_in_the_same_frame_and_each_key_keeps_its_own_order()
    {
        var input = new InputState();
        input.QueueKey(Key.A, true);
        input.QueueKey(Key.B, true);
        // The events of the two keys are interleaved on purpose. A's release has to wait for the
        // next frame, but it must not hold back changes to other keys.
        input.QueueKey(Key.A, false);
        input.QueueKey(Key.B, false);
        input.BeginFrame(0.02f);
        Assert.Equal((true, true, false), Read(input, Key.A));
        Assert.Equal((true, true, false), Read(input, Key.B));
        input.EndFrame();
        input.BeginFrame(0.02f);
        Assert.Equal((false, false, true), Read(input, Key.A));
        Assert.Equal((false, false, true), Read(input, Key.B));
    }

    [Fact]
    public void A_level_that_does_not_change_queues_nothing()
    {
        var input = new InputState();
        input.SetKey(Key.W, true);
        // Compared with a press that is still queued, not yet applied: repeating the level must
        // not add a second event.
        input.SetKey(Key.W, true);
        input.BeginFrame(0.02f);
        input.EndFrame();
        // This time the press has been taken in and the key is held, so the same level again is no
        // change either.
        input.SetKey(Key.W, true);
        Assert.Equal(0, input.QueuedEvents);
        input.BeginFrame(0.02f);
        Assert.Equal((true, false, false), Read(input, Key.W));
    }

    [Fact]
    public void A_press_during_a_frame_is_seen_from_then_on_and_released_at_the_next_frame()
    {
        var input = new InputState();
        input.BeginFrame(0.02f);
        Assert.False(input.GetKeyDown(Key.G));
        input.PressDuringFrame(Key.G);
        // Seen at once, without passing through the queue, by whoever reads the key later in the
        // same frame.
        Assert.Equal((true, true, false), Read(input, Key.G));
        input.EndFrame();
        input.BeginFrame(0.02f);
        // Nobody released the key: a scripted press lasts for its frame and ends by itself with a
        // readable release.
        Assert.Equal((false, false, true), Read(input, Key.G));
    }

    [Fact]
    public void A_key_held_by_the_device_is_not_released_by_a_scripted_press()
    {
        var input = new InputState();
        input.SetKey(Key.Space, true);
        input.BeginFrame(0.02f);
        // The device already holds the key, so the scripted press must not bring its own release
        // at the next frame while the real key is still down.
        input.PressDuringFrame(Key.Space);
        input.EndFrame();
        input.BeginFrame(0.02f);
        Assert.Equal((true, false, false), Read(input, Key.Space));
    }

    /// <summary>
    /// Covers both ends of the valid range, None and Count, and numbers beyond them on either side,
    /// which must not be used as an index.
    /// </summary>
    [Theory]
    [InlineData(Key.None)]
    [InlineData(Key.Count)]
    [InlineData((Key)9999)]
    [InlineData((Key)(-3))]
    public void Keys_outside_the_table_are_ignored_and_read_up(Key key)
    {
        var input = new InputState();
        input.SetKey(key, true);
        input.Tap(key);
        input.PressDuringFrame(key);
        input.BeginFrame(0.02f);
        Assert.Equal((false, false, false), Read(input, key));
        // Ignored means not queued either; events that no frame could apply would otherwise pile
        // up.
        Assert.Equal(0, input.QueuedEvents);
    }

    [Fact]
    public void A_click_whose_press_and_release_came_before_one_frame_clicks_the_button_under_it()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var button = UiFixture.CreateButton(canvas.Node, "Play", Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The button needs a place on the canvas before a pointer can hit it, so one frame runs
        // before any input.
        engine.Tick(UiFixture.Frame); // laid out
        engine.Input.SetPointerPosition(new Vector2(400, 300));
        engine.Input.SetMouseButton(0, true);
        engine.Input.SetMouseButton(0, false);
        // Two frames are needed: the first takes in the press, the second the release that
        // completes the click.
        engine.Tick(UiFixture.Frame);
        engine.Tick(UiFixture.Frame);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_queued_click_goes_where_it_was_made_even_when_the_pointer_is_elsewhere_by_then()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        // The canvas centre is at (400, 300), so the offset of -250 puts the button's middle at x
        // = 150, and its width of 200 spans 50 to 250.
        var button = UiFixture.CreateButton(canvas.Node, "Play", new Vector2(-250, 0), new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.Tick(UiFixture.Frame);
        engine.Input.Click(new Vector2(150, 300)); // over the button, left of centre
        engine.Input.SetPointerPosition(new Vector2(700, 500)); // where the mouse is now
        for (var i = 0; i < 3; i++) engine.Tick(UiFixture.Frame);
        Assert.Equal(1, clicks);
        // The pointer stays where the queued click was made; the later position, given outside the
        // button, has not replaced it after three frames.
        Assert.Equal(new Vector2(150, 300), engine.Input.PointerPosition);
    }

    [Fact]
    public void Five_clicks_queued_at_once_click_five_times()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var button = UiFixture.CreateButton(canvas.Node, "Next", Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        engine.Tick(UiFixture.Frame);
        for (var i = 0; i < 5; i++) engine.Input.Click(new Vector2(400, 300));
        // Five presses and five releases, each with a frame of its own, take ten frames; twelve
        // leave two to spare.
        for (var i = 0; i < 12; i++) engine.Tick(UiFixture.Frame);
        Assert.Equal(5, clicks);
    }
}
