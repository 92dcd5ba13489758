/*
 * Checks that per-frame UI work and slider change events create no garbage once warmed up. Each
 * test builds a scene on a real Engine, runs the work outside the measurement first, then hands
 * the same work to AllocationMeter.QuietestWindow and expects 0. Further asserts prove that the
 * measured work really took place, since a scene that did nothing would also allocate nothing.
 */
using Skyward.Platform.Diagnostics;
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

public class AllocationTests
{
    [Fact]
    public void Layout_events_drawing_and_running_tweens_allocate_nothing_per_frame()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 1280, 720, new Vector2(800, 600), 0.5f);
        var panel = UiFixture.CreateRect(canvas.Node, "Panel", Vector2.Zero, new Vector2(600, 400));
        var group = panel.Node.AddComponent<CanvasGroup>();
        var button = UiFixture.CreateButton(panel.Node, "Button", new Vector2(0, 100), new Vector2(200, 60));
        var label = UiFixture.CreateRect(button.Node, "Label", Vector2.Zero, new Vector2(200, 60)).Node.AddComponent<Text>();
        label.Content = "Take off 起飞";
        label.Node.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var gauge = UiFixture.CreateImage(panel.Node, "Gauge", new Vector2(0, -100), new Vector2(100, 100));
        gauge.ImageType = ImageType.Filled;
        var viewport = UiFixture.CreateRect(panel.Node, "View", new Vector2(200, 0), new Vector2(100, 100));
        viewport.Node.AddComponent<RectMask>();
        UiFixture.CreateImage(viewport.Node, "Row", Vector2.Zero, new Vector2(100, 300));
        // Endless loops keep these tweens active through the measured frames; a finite one could
        // end during the warm-up and leave nothing to measure.
        button.Node.DoScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce);
        group.DoFade(0.5f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Tweens.Sequence().Append(gauge.DoFillAmount(0f, 1f)).AppendInterval(0.5f).SetLoops(-1).SetRealTime();
        engine.Input.SetPointerPosition(new Vector2(640, 460)); // resting over the button
        for (var i = 0; i < 5; i++) engine.Tick(UiFixture.Frame);

        var tweens = engine.GetModule<TweenModule>();
        var canvases = engine.GetModule<CanvasSystem>();
        var events = engine.GetModule<EventSystem>();
        void Frame()
        {
            tweens.Update();
            canvases.Refresh();
            events.LateUpdate();
            canvases.BuildDrawList();
        }
        // Runs the same path unmeasured, so that one-time costs such as JIT compilation or a
        // growing list fall outside the window.
        for (var i = 0; i < 20; i++) Frame();
        Assert.True(events.IsPointerOverWidget());

        var allocated = AllocationMeter.QuietestWindow(() =>
        {
            for (var i = 0; i < 100; i++) Frame();
        });

        Assert.Equal(0, allocated);
        // Panel and View carry no graphic of their own, so they add no command to the four.
        Assert.Equal(4, canvases.DrawList.Count); // button, label, gauge, row
    }

    [Fact]
    public void A_bar_driven_every_step_tells_its_listeners_without_allocating()
    {
        using var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        var rect = UiFixture.CreateRect(canvas.Node, "Bar", Vector2.Zero, new Vector2(200, 20));
        var bar = rect.Node.AddComponent<Slider>();
        bar.FillRect = UiFixture.CreateRect(rect.Node, "Fill", Vector2.Zero, Vector2.Zero);
        bar.MaxValue = 100f;
        var heard = 0;
        var sum = 0f;
        bar.OnValueChanged.AddListener(_ => heard++);
        bar.OnValueChanged.AddListener(v => sum += v);
        engine.Tick(UiFixture.Frame);
        void Steps()
        {
            // Alternating 10 and 20 makes each write a real change, also between runs: one run
            // ends on 20 and the next begins on 10.
            for (var i = 0; i < 100; i++) bar.Value = i % 2 == 0 ? 10f : 20f;
        }
        Steps();

        var allocated = AllocationMeter.QuietestWindow(Steps);

        Assert.Equal(0, allocated);
        // One warm-up run and three measured windows of 100 writes make 400. Half the writes are
        // 10 and half 20, an average of 15, so the sum is 6000.
        Assert.Equal(400, heard); // every change reached both listeners in every window
        Assert.Equal(400 * 15f, sum);
    }
}
