using System.Collections;
using Skyward.Platform.Core;

namespace Skyward.Platform.Coroutines;

/// <summary>A running coroutine: an iterator owned by a component, resumed by the frame loop.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }
    internal IEnumerator Routine { get; }
    internal Stack<IEnumerator>? Nested;
    internal object? Waiting;
    internal double WaitUntilTime;

    /// <summary>The frame in which it last yielded: a wait for the next frame ends in a later one.</summary>
    internal int YieldFrame;
    public bool IsRunning { get; internal set; } = true;
}
