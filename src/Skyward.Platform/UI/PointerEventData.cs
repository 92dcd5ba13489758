using System.Numerics;
using Skyward.Platform.Core;

namespace Skyward.Platform.UI;

/// <summary>
/// One pointer's state as the event system delivers it: the mouse is pointer 0, touches keep their ids.
/// Positions are screen pixels, origin bottom-left, y up; <see cref="Delta"/> is the move since the last frame.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>Real time of the last press, in seconds since start.</summary>
    public float ClickTime { get; internal set; }

    /// <summary>Presses in quick succession on the same target (2 for a double click).</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The node the pointer is over (the node of the top-most graphic), or null.</summary>
    public Node? PointerEnter { get; internal set; }

    /// <summary>The node that took the press (down handler, else click handler).</summary>
    public Node? PointerPress { get; internal set; }

    /// <summary>The node of the graphic that was under the pointer when pressed.</summary>
    public Node? RawPointerPress { get; internal set; }

    /// <summary>The node that gets this press's drag events.</summary>
    public Node? PointerDrag { get; internal set; }

    /// <summary>The graphic under the pointer this frame.</summary>
    public Graphic? CurrentGraphic { get; internal set; }

    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }

    /// <summary>A drag begins only after the pointer moved the event system's threshold; a handler may turn that off on potential drag.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>Nodes the pointer is inside of (the entered node and its ancestors that got an enter).</summary>
    public IReadOnlyList<Node> Hovered => HoveredList;

    internal readonly List<Node> HoveredList = new();

    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void Reset() => Used = false;

    public override string ToString() => $"pointer {PointerId} at {Position} delta {Delta} over {PointerEnter?.Name ?? "nothing"}";
}
