using System.Numerics;

namespace Skyward.Platform.Input;

public enum PointerPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
}

/// <summary>One touch point (or the mouse as pointer 0) in screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 Delta, PointerPhase Phase);
