/*
 * Drives sliders, joysticks, toggles and buttons, mostly through simulated pointer input, and
 * checks the values, events and visuals that result. The pointer tests build their widgets on an
 * 800x600 canvas, tick the engine once, then send presses, moves and clicks through UiFixture.
 * Pointer positions are screen pixels with y growing upwards and (400, 300) at the canvas centre,
 * so a widget placed at x -100 is hit at x 300. Where event order matters, listeners collect what
 * they hear into a list that is compared as a whole.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

public class ControlTests
{
    [Theory]
    // min, max, whole numbers, written value -> read value
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(-10f, 10f, false, float.NaN, -10f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 12.7f, 10f)]
    [InlineData(1f, 5f, true, -2f, 1f)]
    public void Slider_clamps_to_its_range_and_rounds_whole_numbers(float min, float max, bool whole, float written, float expected)
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var slider = UiFixture.CreateRect(canvas.Node, "Slider", Vector2.Zero, new Vector2(200, 20)).Node.AddComponent<Slider>();
        // The range and rounding mode are set before the value, because a write is clamped against
        // the range in force at that moment.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.Value = written;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void Slider_raises_value_changed_only_on_change_reclamps_on_range_change_and_follows_the_pointer()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var rect = UiFixture.CreateRect(canvas.Node, "Slider", Vector2.Zero, new Vector2(200, 20));
        rect.Node.AddComponent<Image>();
        var slider = rect.Node.AddComponent<Slider>();
        var fill = UiFixture.CreateRect(rect.Node, "Fill", Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        engine.Tick(UiFixture.Frame);

        slider.Value = 7f;
        slider.Value = 7.2f; // rounds to 7 again: no event
        slider.MaxValue = 5f; // re-clamped
        Assert.Equal(5f, slider.Value);
        // The fill's right anchor is the value's share of the range: 5 of 5 gives 1 here, and 2 of
        // 10 gives 0.2 at the end of the test.
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);

        // Widening the range does not bring the 7 back, since the clamp overwrote the stored
        // value, and it raises no event: the list below goes straight from 5 to 3.
        slider.MaxValue = 10f;
        // slider spans x 300..500: a press at 350 is a quarter, 2.5 rounds to 3
        UiFixture.Press(engine, new Vector2(350, 300));
        UiFixture.MoveMouse(engine, new Vector2(452, 300)); // no drag threshold for sliders: 7.6 -> 8
        UiFixture.MoveMouse(engine, new Vector2(900, 300)); // past the end
        UiFixture.Release(engine, new Vector2(900, 300));

        // The 3 shows that halves do not round to even, which would turn 2.5 into 2. Releasing the
        // pointer adds no entry.
        Assert.Equal(new[] { 7f, 5f, 3f, 8f, 10f }, seen);
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);
        // Moves the fill like a normal write but skips the listeners, so the count stays at 5.
        slider.SetValueWithoutNotify(2f);
        Assert.Equal(5, seen.Count);
        Assert.Equal(0.2f, fill.AnchorMax.X, 5);
    }

    [Theory]
    // stick 200x200 centred at (400, 300), radius 100 px, dead zone 0.2
    [InlineData(400f, 300f, 0f, 0f)] // centre
    [InlineData(410f, 310f, 0f, 0f)] // inside the dead zone (0.14 of the radius)
    [InlineData(450f, 300f, 0.5f, 0f)]
    [InlineData(400f, 240f, 0f, -0.6f)]
    [InlineData(600f, 300f, 1f, 0f)] // past the edge: clamped to length 1
    [InlineData(700f, 700f, 0.6f, 0.8f)] // far outside, direction kept (300, 400) / 500
    public void Joystick_reads_deflection_with_dead_zone_and_unit_limit(float x, float y, float h, float v)
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var background = UiFixture.CreateImage(canvas.Node, "Stick", Vector2.Zero, new Vector2(200, 200));
        var stick = background.Node.AddComponent<Joystick>();
        stick.DeadZone = 0.2f;
        stick.Handle = UiFixture.CreateRect(background.Node, "Handle", Vector2.Zero, new Vector2(50, 50));
        engine.Tick(UiFixture.Frame);

        UiFixture.Press(engine, new Vector2(400, 300));
        UiFixture.MoveMouse(engine, new Vector2(x, y));

        // Past the dead zone the reading is not rescaled: 50 px of 100 reads 0.5, where stretching
        // the range 0.2 to 1 over 0 to 1 would give 0.375.
        Assert.Equal(h, stick.Horizontal, 4);
        Assert.Equal(v, stick.Vertical, 4);
        // The handle follows the processed reading, not the raw pointer: at (410, 310) it rests at
        // the centre, and at (600, 300) it stops 100 px out.
        Assert.Equal(h * 100f, stick.Handle.AnchoredPosition.X, 3);
        Assert.Equal(v * 100f, stick.Handle.AnchoredPosition.Y, 3);

        UiFixture.Release(engine, new Vector2(x, y));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Joystick_drives_named_axes_while_held_and_snaps_by_angle()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var stick = UiFixture.CreateImage(canvas.Node, "Stick", Vector2.Zero, new Vector2(200, 200)).Node.AddComponent<Joystick>();
        // Only the horizontal axis gets a name, so only that reading is looked up through
        // engine.Input below.
        stick.HorizontalAxisName = "Horizontal";
        stick.SnapX = true;
        stick.SnapY = true;
        engine.Tick(UiFixture.Frame);

        UiFixture.Press(engine, new Vector2(430, 390)); // 18.4° off straight up: x snaps to 0, y to 1
        Assert.Equal(0f, stick.Horizontal);
        Assert.Equal(1f, stick.Vertical);
        // The offset from the stick's centre is (-50, 20), 21.8° off straight left, so x snaps to
        // a full -1 and the 20 px upwards are dropped.
        UiFixture.MoveMouse(engine, new Vector2(350, 320)); // to the left and a little up
        Assert.Equal(-1f, stick.Horizontal);
        Assert.Equal(0f, stick.Vertical);
        Assert.Equal(-1f, engine.Input.GetAxis("Horizontal"));
        UiFixture.Release(engine, new Vector2(350, 320));
        // Letting go must return the axis to 0; keeping the last -1 would leave a game steering
        // left with no finger on the stick.
        Assert.Equal(0f, engine.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Toggle_flips_on_click_unless_not_interactable_and_a_group_keeps_one_on()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var group = canvas.Node.AddComponent<ToggleGroup>();
        // Builds a 50x50 toggle with a smaller check mark as its Graphic, which is drawn only
        // while the toggle is on.
        Toggle Make(string name, float x)
        {
            var rect = UiFixture.CreateRect(canvas.Node, name, new Vector2(x, 0), new Vector2(50, 50));
            rect.Node.AddComponent<Image>();
            var toggle = rect.Node.AddComponent<Toggle>();
            toggle.Graphic = UiFixture.CreateImage(rect.Node, "Check", Vector2.Zero, new Vector2(30, 30));
            return toggle;
        }
        var a = Make("A", -100);
        var b = Make("B", 100);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(on => changes.Add("a" + on));
        b.OnValueChanged.AddListener(on => changes.Add("b" + on));
        engine.Tick(UiFixture.Frame);

        UiFixture.Click(engine, new Vector2(300, 300)); // A on
        // The group is joined only after A is on, so it starts with one toggle on and the next
        // click must switch A off.
        a.Group = group;
        b.Group = group;
        UiFixture.Click(engine, new Vector2(500, 300)); // B on, A off
        UiFixture.Click(engine, new Vector2(500, 300)); // B stays on: the group allows no switch-off
        b.Interactable = false;
        UiFixture.Click(engine, new Vector2(300, 300)); // A on, B off
        UiFixture.Click(engine, new Vector2(500, 300)); // B not interactable: nothing

        // Within a group the old toggle reports off before the new one reports on. B's "bFalse"
        // comes after it stopped being interactable: that blocks clicks, not the group.
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue", "bFalse", "aTrue" }, changes);
        // Commands follow the node tree with a parent before its child, so A's check mark comes
        // between A and B.
        var drawn = engine.GetModule<CanvasSystem>().BuildDrawList().Commands.Select(c => c.Node!.Name).ToList();
        Assert.Equal(new[] { "A", "Check", "B" }, drawn); // B's check mark is hidden
    }

    [Fact]
    public void Button_click_runs_content_calls_with_bound_arguments_and_runtime_listeners_then_survives_a_throwing_one()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var button = UiFixture.CreateButton(canvas.Node, "Level", Vector2.Zero, new Vector2(100, 100));
        var receiver = canvas.Node.AddComponent<LevelReceiver>();
        // The method is found by its name at run time; nameof keeps that string in step if Load is
        // renamed.
        button.OnClick.Calls.Add(new PersistentCall { Target = receiver, Method = nameof(LevelReceiver.Load), Argument = CallArgument.Int, IntArgument = 7 });
        button.OnClick.Calls.Add(new PersistentCall { Target = receiver, Method = "Missing" });
        var day = 3;
        // Registered before the listener that adds 103, so that 103 in the result proves the throw
        // did not stop the rest.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => receiver.Loaded.Add(100 + day));
        engine.Tick(UiFixture.Frame);

        UiFixture.Click(engine, new Vector2(400, 300));

        // Content calls run before runtime listeners: 7 comes from the bound argument, then 103
        // from 100 plus the captured day.
        Assert.Equal(new[] { 7, 103 }, receiver.Loaded);
        Assert.Contains(engine.Log.Errors, e => e.Contains("boom"));
        Assert.Contains(engine.Log.Errors, e => e.Contains("Missing"));

        // a copy of the widget keeps the content call, re-pointed into the copy, but not the runtime listeners
        var copy = Node.Instantiate(canvas.Node);
        var copiedButton = copy.FindChild("Level")!.GetComponent<Button>()!;
        Assert.Equal(0, copiedButton.OnClick.ListenerCount);
        // The receiver sits on the copied canvas node, inside the tree being instantiated, so the
        // call must point at the copy's own receiver; otherwise a click in the copy would act on
        // the first canvas.
        Assert.Same(copy.GetComponent<LevelReceiver>(), copiedButton.OnClick.Calls[0].Target);
    }

    [Fact]
    public void A_click_may_start_the_first_tween_of_the_game_from_inside_the_event_pass()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var button = UiFixture.CreateButton(canvas.Node, "Play", Vector2.Zero, new Vector2(100, 100));
        button.OnClick.AddListener(() => Skyward.Platform.Tween.TweenExtensions.DoScale(button.Node, 1.5f, 0.1f));
        engine.Tick(UiFixture.Frame);
        // Guards the premise: no tween module exists yet, so the click below has to bring it into
        // being while events are being handled. FindModule only looks and does not create one.
        Assert.Null(engine.FindModule<Skyward.Platform.Tween.TweenModule>());

        UiFixture.Click(engine, new Vector2(400, 300));
        // These ticks must add up to at least the tween's 0.1 s, or the scale would not have
        // reached 1.5 yet.
        for (var i = 0; i < 10; i++) engine.Tick(UiFixture.Frame);

        Assert.Empty(engine.Log.Errors);
        Assert.Equal(1.5f, button.Node.LocalScale.X, 4);
    }

    /// <summary>
    /// Records the levels it is told to load, in call order, so one list shows both the content
    /// call and the runtime listener.
    /// </summary>
    private sealed class LevelReceiver : Component
    {
        public List<int> Loaded = new();
        public void Load(int level) => Loaded.Add(level);
    }
}
