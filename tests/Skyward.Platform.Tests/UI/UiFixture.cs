/*
 * Shared setup for the widget tests: a canvas is created on an engine first, rectangles, images
 * and buttons are hung under its node, and the pointer helpers then feed input. The pointer
 * helpers tick the engine themselves, while the creating methods do not, so a test ticks once
 * after building its tree.
 */
using System.Numerics;
using Skyward.Platform.Core;
using Skyward.Platform.Input;
using Skyward.Platform.UI;

namespace Skyward.Platform.Tests.UI;

/// <summary>Builds small widget trees and drives the mouse for widget tests.</summary>
internal static class UiFixture
{
    public const double Frame = 0.02;

    public static Canvas CreateCanvas(Engine engine, int width, int height, Vector2? reference = null, float match = 0f,
        int sortOrder = 0, string name = "Canvas")
    {
        // The screen size belongs to the engine and not to the canvas, so a second canvas on the
        // same engine must pass the same size or it changes the first one's too.
        engine.Services.ScreenWidth = width;
        engine.Services.ScreenHeight = height;
        var node = new Node(name);
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // Without a reference there is no scaler, and match has no effect.
        if (reference is { } r)
        {
            var scaler = node.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }
        engine.Scenes.ActiveScene.AddRoot(node);
        return canvas;
    }

    /// <summary>A live rectangle node with a fixed-size rectangle, anchored and pivoted at the parent's centre unless told.</summary>
    public static RectTransform CreateRect(Node parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null,
        Vector2? pivot = null)
    {
        var node = Node.Create(name, parent);
        var rect = node.AddComponent<RectTransform>();
        if (anchor is { } a) rect.AnchorMin = rect.AnchorMax = a;
        if (pivot is { } p) rect.Pivot = p;
        // Size delta equals the real size only while both anchors coincide. A test that stretches
        // the anchors afterwards has to account for the parent's size being added.
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image CreateImage(Node parent, string name, Vector2 position, Vector2 size) =>
        CreateRect(parent, name, position, size).Node.AddComponent<Image>();

    public static Button CreateButton(Node parent, string name, Vector2 position, Vector2 size)
    {
        var image = CreateImage(parent, name, position, size);
        return image.Node.AddComponent<Button>();
    }

    public static void MoveMouse(Engine engine, Vector2 screen)
    {
        engine.Input.SetPointerPosition(screen);
        engine.Tick(Frame);
    }

    public static void Press(Engine engine, Vector2 screen)
    {
        engine.Input.SetPointerPosition(screen);
        engine.Input.SetMouseButton(0, true);
        engine.Tick(Frame);
    }

    public static void Release(Engine engine, Vector2 screen)
    {
        engine.Input.SetPointerPosition(screen);
        engine.Input.SetMouseButton(0, false);
        engine.Tick(Frame);
    }

    /// <summary>
    /// Takes two frames, because press and release inside one tick would leave the button state as
    /// it was and no press would be seen.
    /// </summary>
    public static void Click(Engine engine, Vector2 screen)
    {
        Press(engine, screen);
        Release(engine, screen);
    }

    /// <summary>
    /// The third argument is zero whatever the movement, so a moving touch shows only as a changed
    /// position between frames.
    /// </summary>
    public static Touch TouchAt(int id, Vector2 position, PointerPhase phase) => new(id, position, Vector2.Zero, phase);
}
