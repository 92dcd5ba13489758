/*
 * Checks which widget a pointer reaches and which events it then gets, for mouse, wheel and touch.
 * Tests build widgets on an 800x600 canvas and tick once so that layout exists before any input.
 * They then feed positions and buttons through UiFixture or the engine's input, a tick following
 * each step, and compare click lists, Recorder logs, scroll positions or drawn colours. Rectangles
 * are centred on (400, 300) unless anchored otherwise, which is where the pointer coordinates come
 * from. Event order is part of what is checked, so an added or dropped tick can change a result.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.Mathematics;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

public class PointerEventTests
{
    /// <summary>Writes every pointer event it gets into a shared log.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Replaceable on purpose of the touch test, which points two recorders at one list to see
        /// how their events interleave.
        /// </summary>
        public List<string> Log = new();
        public List<Vector2> DragDeltas = new();
        public List<Vector2> DragPositions = new();
        public void OnPointerDown(PointerEventData e) => Log.Add(Name + ".down");
        public void OnPointerUp(PointerEventData e) => Log.Add(Name + ".up");
        public void OnPointerClick(PointerEventData e) => Log.Add(Name + ".click");
        public void OnPointerEnter(PointerEventData e) => Log.Add(Name + ".enter");
        public void OnPointerExit(PointerEventData e) => Log.Add(Name + ".exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add(Name + ".begin");

        public void OnDrag(PointerEventData e)
        {
            Log.Add(Name + ".drag");
            // Delta and position are stored as values at the time of the event, so later frames
            // cannot change what was recorded.
            DragDeltas.Add(e.Delta);
            DragPositions.Add(e.Position);
        }

        public void OnEndDrag(PointerEventData e) => Log.Add(Name + ".end");
    }

    /// <summary>
    /// Hands over a live engine, so the caller has to dispose it; the tests do so with a using
    /// declaration on the returned engine.
    /// </summary>
    private static (Engine engine, Canvas canvas) Setup()
    {
        var engine = new Engine();
        var canvas = UiFixture.CreateCanvas(engine, 800, 600);
        return (engine, canvas);
    }

    [Fact]
    public void Overlapping_buttons_the_later_sibling_takes_the_click_until_moved_behind()
    {
        var (engine, canvas) = Setup();
        using var _ = engine;
        var clicks = new List<string>();
        // Back covers x 300 to 500 and Front 350 to 550, both y 200 to 400. So x 420 lies in both
        // and x 320 only in Back.
        var back = UiFixture.CreateButton(canvas.Node, "Back", new Vector2(0, 0), new Vector2(200, 200));
        var front = UiFixture.CreateButton(canvas.Node, "Front", new Vector2(50, 0), new Vector2(200, 200));
        back.OnClick.AddListener(() => clicks.Add("back"));
        front.OnClick.AddListener(() => clicks.Add("front"));
        engine.Tick(UiFixture.Frame);

        UiFixture.Click(engine, new Vector2(420, 300)); // inside both
        UiFixture.Click(engine, new Vector2(320, 300)); // only the back one
        // Sibling order alone decides who is on top: moving Back last makes the same point at x
        // 420 click it instead of Front.
        back.Node.SetAsLastSibling();
        UiFixture.Click(engine, new Vector2(420, 300));
        UiFixture.Click(engine, new Vector2(700, 550)); // neither

        Assert.Equal(new[] { "front", "back", "back" }, clicks);
    }

    [Theory]
    [InlineData(true, true, "")] // a blocking fade group over the button swallows the click, even fully transparent
    [InlineData(false, true, "under")] // a group that does not block lets it through
    [InlineData(false, false, "")] // the button's own group forbids interaction
    public void Fade_group_blocks_or_passes_the_pointer(bool overlayBlocks, bool buttonGroupInteractable, string expected)
    {
        var (engine, canvas) = Setup();
        using var _ = engine;
        var clicks = new List<string>();
        var holder = UiFixture.CreateRect(canvas.Node, "Holder", Vector2.Zero, new Vector2(400, 400));
        // The group sits on the button's parent, so the button has to take its state from an
        // ancestor.
        var buttonGroup = holder.Node.AddComponent<CanvasGroup>();
        buttonGroup.Interactable = buttonGroupInteractable;
        var button = UiFixture.CreateButton(holder.Node, "Under", Vector2.Zero, new Vector2(100, 100));
        button.OnClick.AddListener(() => clicks.Add("under"));

        // Created after Holder and as large as the screen, so its Shade image lies over the button
        // and is met first unless the group lets the pointer pass.
        var overlay = UiFixture.CreateRect(canvas.Node, "Overlay", Vector2.Zero, new Vector2(800, 600));
        var group = overlay.Node.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = overlayBlocks;
        UiFixture.CreateImage(overlay.Node, "Shade", Vector2.Zero, new Vector2(800, 600));
        engine.Tick(UiFixture.Frame);

        UiFixture.Click(engine, new Vector2(400, 300));

        Assert.Equal(expected, string.Join(",", clicks));
        // The button's own flag is never touched, so a false here can only come from the group
        // above it.
        Assert.Equal(buttonGroupInteractable, button.IsInteractable());
    }

    [Fact]
    public void Higher_sort_order_canvas_is_hit_first_and_masks_clip_hits()
    {
        using var engine = new Engine();
        var low = UiFixture.CreateCanvas(engine, 800, 600, sortOrder: 5, name: "Low");
        var high = UiFixture.CreateCanvas(engine, 800, 600, sortOrder: 0, name: "High");
        // Starts below Low's 5 and is raised afterwards, so the order must follow a later change
        // and not just the value at creation.
        high.SortOrder = 10;
        var lowImage = UiFixture.CreateImage(low.Node, "LowImage", Vector2.Zero, new Vector2(300, 300));
        var viewport = UiFixture.CreateRect(high.Node, "Viewport", Vector2.Zero, new Vector2(100, 100));
        viewport.Node.AddComponent<RectMask>();
        // Big would cover x 250 to 550, but its parent's mask leaves only 350 to 450. At x 500 the
        // pointer is within Big's rectangle yet has to fall through to LowImage.
        var big = UiFixture.CreateImage(viewport.Node, "Big", Vector2.Zero, new Vector2(300, 300));
        engine.Tick(UiFixture.Frame);
        var system = engine.GetModule<CanvasSystem>();

        Assert.Same(big, system.Raycast(new Vector2(400, 300)));
        Assert.Same(lowImage, system.Raycast(new Vector2(500, 300))); // outside the mask: the big image is clipped away
        Assert.Null(system.Raycast(new Vector2(10, 10)));
        var list = system.BuildDrawList();
        // Drawing runs from the lowest canvas to the highest, the reverse of hit testing. Viewport
        // has no graphic and so adds no command.
        Assert.Equal(new[] { "LowImage", "Big" }, list.Commands.Select(c => c.Node!.Name));
        Assert.True(list[1].HasClip);
        Assert.Equal(new UiRect(350, 250, 100, 100), list[1].ClipRect);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_and_reports_each_frames_delta()
    {
        var (engine, canvas) = Setup();
        using var _ = engine;
        var pad = UiFixture.CreateImage(canvas.Node, "Pad", Vector2.Zero, new Vector2(400, 400));
        var rec = pad.Node.AddComponent<Recorder>();
        engine.Tick(UiFixture.Frame);

        UiFixture.Press(engine, new Vector2(400, 300));
        UiFixture.MoveMouse(engine, new Vector2(404, 300)); // under the 10 px threshold: no drag yet
        Assert.DoesNotContain("Pad.begin", rec.Log);
        // Now (15, 5) away from the press, about 15.8 px, so the drag begins and the first drag
        // event comes in the same frame.
        UiFixture.MoveMouse(engine, new Vector2(415, 305));
        UiFixture.MoveMouse(engine, new Vector2(415, 305)); // no move, no drag event
        UiFixture.MoveMouse(engine, new Vector2(430, 280));
        UiFixture.Release(engine, new Vector2(430, 280));

        // The pad handles both drag and click, so a drag released over it still ends in a click,
        // sent between up and end.
        Assert.Equal(new[] { "Pad.enter", "Pad.down", "Pad.begin", "Pad.drag", "Pad.drag", "Pad.up", "Pad.click", "Pad.end" }, rec.Log);
        // Deltas count from the previous frame and not from the press: 415 - 404 = 11, then 430 -
        // 415 = 15.
        Assert.Equal(new[] { new Vector2(11, 5), new Vector2(15, -25) }, rec.DragDeltas);
        Assert.Equal(new[] { new Vector2(415, 305), new Vector2(430, 280) }, rec.DragPositions);
    }

    [Fact]
    public void Dragging_a_scroll_view_from_a_button_releases_the_button_without_a_click()
    {
        var (engine, canvas) = Setup();
        using var _ = engine;
        var view = UiFixture.CreateImage(canvas.Node, "View", Vector2.Zero, new Vector2(200, 200));
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        var content = UiFixture.CreateRect(view.Node, "Content", Vector2.Zero, new Vector2(200, 600), anchor: new Vector2(0.5f, 1f),
            pivot: new Vector2(0.5f, 1f));
        scroll.Content = content;
        // With inertia off the content rests where the drag leaves it, so the exact 40 below can
        // be checked.
        scroll.Inertia = false;
        var clicks = 0;
        // The item hangs 50 below the content's top edge at y 400, so its centre is at (400, 350),
        // where the press lands.
        var item = UiFixture.CreateRect(content.Node, "Item", new Vector2(0, -50), new Vector2(180, 60), anchor: new Vector2(0.5f, 1f));
        item.Node.AddComponent<Image>();
        var button = item.Node.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks++);
        engine.Tick(UiFixture.Frame);

        UiFixture.Press(engine, new Vector2(400, 350));
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // 30 px from the press, past the threshold. The button has no part in dragging, so the
        // scroll view above it takes over the pointer and the button loses its press.
        UiFixture.MoveMouse(engine, new Vector2(400, 380));
        UiFixture.MoveMouse(engine, new Vector2(400, 420));
        UiFixture.Release(engine, new Vector2(400, 420));

        Assert.Equal(0, clicks);
        // the drag counts from where it began (past the threshold, at 380): up by 40 px at scale 1
        Assert.Equal(40f, content.AnchoredPosition.Y, 3);
        // The button has to leave its pressed state when the drag is taken over, or it would look
        // held after the release.
        Assert.NotEqual(SelectionState.Pressed, button.CurrentState);

        scroll.ScrollToTop();
        Assert.Equal(0f, content.AnchoredPosition.Y, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        // Normalized position runs from 1 at the top to 0 at the bottom. The bottom is content
        // height less view height, 600 - 200 = 400.
        scroll.VerticalNormalizedPosition = 0f;
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Long_text_in_a_scroll_view_sizes_its_content_scrolls_by_wheel_and_returns_to_the_top()
    {
        var (engine, canvas) = Setup();
        using var _ = engine;
        var view = UiFixture.CreateRect(canvas.Node, "View", Vector2.Zero, new Vector2(300, 200));
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        // The top pivot and top anchors let the fitted height grow downwards, so an anchored Y of
        // 0 remains the top of the text. Width follows the view's 300.
        var policy = UiFixture.CreateRect(view.Node, "Policy", Vector2.Zero, Vector2.Zero, pivot: new Vector2(0.5f, 1f));
        policy.AnchorMin = new Vector2(0f, 1f);
        policy.AnchorMax = new Vector2(1f, 1f);
        var text = policy.Node.AddComponent<Text>();
        // A seventh word would need 344 px, so lines hold six words. 100 words make 16 full lines
        // and one of four, 408 px high in all.
        text.Content = string.Join(" ", Enumerable.Repeat("word", 100));
        text.FontSize = 20;
        policy.Node.AddComponent<ContentSizeFitter>();
        scroll.Content = policy;
        engine.Tick(UiFixture.Frame);

        // six 44 px words and five 6 px spaces fit 300 px: 17 lines of 24 px
        Assert.Equal(17 * 24f, policy.Size.Y, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        engine.Input.SetPointerPosition(new Vector2(400, 300));
        // One wheel step down moves the content up by 20 with the scroll view's default settings.
        engine.Input.AddWheel(-1f);
        engine.Tick(UiFixture.Frame);
        Assert.Equal(20f, policy.AnchoredPosition.Y, 3);

        scroll.VerticalNormalizedPosition = 0f;
        // The text is 408 high in a view of 200, so the bottom lies at 208.
        Assert.Equal(17 * 24f - 200f, policy.AnchoredPosition.Y, 3);
        scroll.ScrollToTop();
        // The extra frame shows that the content stays at the top and is not moved again by
        // leftover scrolling.
        engine.Tick(UiFixture.Frame);
        Assert.Equal(0f, policy.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Touches_are_pointers_of_their_own_and_enter_and_exit_follow_the_hierarchy()
    {
        var (engine, canvas) = Setup();
        using var _ = engine;
        var outer = UiFixture.CreateImage(canvas.Node, "Outer", Vector2.Zero, new Vector2(400, 400));
        var outerRec = outer.Node.AddComponent<Recorder>();
        var inner = UiFixture.CreateImage(outer.Node, "Inner", new Vector2(100, 0), new Vector2(100, 100));
        var innerRec = inner.Node.AddComponent<Recorder>();
        // Shared before the first event, so the log shows the order across both nodes.
        innerRec.Log = outerRec.Log;
        engine.Tick(UiFixture.Frame);

        // The finger lands at x 300, inside Outer (200 to 600) but left of Inner (450 to 550).
        engine.Input.SetTouches([UiFixture.TouchAt(3, new Vector2(300, 300), PointerPhase.Began)]);
        engine.Tick(UiFixture.Frame);
        // Moving onto Inner enters it without leaving Outer, because Inner is Outer's child. On
        // lifting, the exits run from the inner node outwards.
        engine.Input.SetTouches([UiFixture.TouchAt(3, new Vector2(500, 300), PointerPhase.Moved)]);
        engine.Tick(UiFixture.Frame);
        engine.Input.SetTouches([UiFixture.TouchAt(3, new Vector2(500, 300), PointerPhase.Ended)]);
        engine.Tick(UiFixture.Frame);
        engine.Input.SetTouches([]);
        engine.Tick(UiFixture.Frame);

        // the press and drag stay with the node they began on; ending over the inner node is no click
        Assert.Equal(new[]
        {
            "Outer.enter", "Outer.down", "Inner.enter", "Outer.begin", "Outer.drag", "Outer.up", "Outer.end", "Inner.exit",
            "Outer.exit",
        }, outerRec.Log);
    }

    [Fact]
    public void Button_tints_follow_hover_press_and_interactable()
    {
        var (engine, canvas) = Setup();
        using var _ = engine;
        var button = UiFixture.CreateButton(canvas.Node, "B", Vector2.Zero, new Vector2(100, 100));
        // Without a fade the tint is complete at once; otherwise the colours read after a single
        // tick could be part way.
        button.FadeDuration = 0f;
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.HighlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.DisabledColor = new Color(0.2f, 0.2f, 0.2f, 0.5f);
        var image = button.GetComponent<Image>()!;
        var system = engine.GetModule<CanvasSystem>();
        engine.Tick(UiFixture.Frame);

        // Rebuilds the draw list on every call, so it shows the current colour. The button's image
        // is the only thing drawn, hence index 0.
        Color Drawn() => system.BuildDrawList()[0].Color;
        Assert.Equal(Color.White, Drawn());
        UiFixture.MoveMouse(engine, new Vector2(400, 300));
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f), Drawn());
        UiFixture.Press(engine, new Vector2(400, 300));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), Drawn());
        UiFixture.Release(engine, new Vector2(400, 300));
        // The pointer still rests on the button, so the disabled colour has to win over the hover
        // colour.
        button.Interactable = false;
        engine.Tick(UiFixture.Frame);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 0.5f), Drawn());
        image.Color = new Color(1, 0, 0, 0.5f);
        // Tint and image colour are multiplied per channel: red 1 x 0.2 = 0.2, alpha 0.5 x 0.5 =
        // 0.25. No tick is needed after the image colour changes.
        Assert.Equal(new Color(0.2f, 0, 0, 0.25f), Drawn());
    }
}
