/*
 * Setup builds the widget tree, places the pointer and ticks the engine a few times, then keeps
 * the three modules whose passes are measured. Each benchmark calls its module directly instead of
 * ticking the whole engine, so the cost of one pass is seen apart from the others. All of them
 * work on the same tree, which stays in place until the cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skyward.Platform.Core;
using Skyward.Platform.Tween;
using Skyward.Platform.UI;

namespace Skyward.Benchmarks.UI;

/// <summary>
/// One frame of the widget layer for a busy screen: 4 panels of 50 buttons (image + label each) under a scaled
/// canvas, the mouse resting over one button, 200 scale tweens playing. Measures the tween pass, the layout and
/// pointer pass, and the draw-list build.
/// </summary>
[MemoryDiagnoser]
public class WidgetFrameBenchmark
{
    private Engine _engine = null!;
    private TweenModule _tweens = null!;
    private CanvasSystem _canvases = null!;
    private EventSystem _events = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        _engine.Services.ScreenWidth = 1280;
        _engine.Services.ScreenHeight = 720;
        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();
        // The reference size differs from the 1280 × 720 screen, so the scaler has a real scale to
        // work out.
        canvasNode.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1334, 750);
        _engine.Scenes.ActiveScene.AddRoot(canvasNode);
        for (var p = 0; p < 4; p++)
        {
            var panel = Node.Create("Panel" + p, canvasNode);
            var panelRect = panel.AddComponent<RectTransform>();
            // Anchors at opposite corners tie the panel to its parent's full area, so its layout
            // depends on the canvas size.
            panelRect.AnchorMin = Vector2.Zero;
            panelRect.AnchorMax = Vector2.One;
            panel.AddComponent<CanvasGroup>();
            for (var i = 0; i < 50; i++)
            {
                var button = Node.Create("Button" + i, panel);
                var rect = button.AddComponent<RectTransform>();
                rect.SizeDelta = new Vector2(120, 40);
                // Ten columns 130 apart and five rows 60 apart, each panel shifted up by 10.
                // Button 23 of panel 1 lands at x -210 (-600 + 3 * 130) and y -170 (-300 + 2 * 60
                // + 10). The panels therefore overlap almost wholly, and the pointer pass has
                // stacked buttons to choose between.
                rect.AnchoredPosition = new Vector2(-600 + i % 10 * 130, -300 + i / 10 * 60 + p * 10);
                button.AddComponent<Image>();
                button.AddComponent<Button>();
                var label = Node.Create("Label", button);
                var labelRect = label.AddComponent<RectTransform>();
                labelRect.AnchorMin = Vector2.Zero;
                labelRect.AnchorMax = Vector2.One;
                labelRect.SizeDelta = Vector2.Zero;
                label.AddComponent<Text>().Content = "Level " + (p * 50 + i + 1);
                // Endless loops keep all 200 tweens alive however many times the benchmark runs;
                // with a finite count they would end and the tween pass would have nothing left to
                // do.
                button.DoScale(1.15f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBounce).SetRealTime();
            }
        }
        // The middle of the 1280 × 720 screen.
        _engine.Input.SetPointerPosition(new Vector2(640, 360));
        // Whole frames run first, so the first layout and the start of the tweens stay out of the
        // figures.
        for (var i = 0; i < 3; i++) _engine.Tick(0.02);
        _tweens = _engine.GetModule<TweenModule>();
        _canvases = _engine.GetModule<CanvasSystem>();
        _events = _engine.GetModule<EventSystem>();
    }

    [Benchmark]
    public void Tweens200() => _tweens.Update();

    [Benchmark]
    public void LayoutAndPointer()
    {
        _canvases.Refresh();
        _events.LateUpdate();
    }

    /// <summary>
    /// Returning the count uses the built list, so the work cannot be dropped as dead code.
    /// </summary>
    [Benchmark]
    public int BuildDrawList() => _canvases.BuildDrawList().Count;

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
