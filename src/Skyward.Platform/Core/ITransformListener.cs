namespace Skyward.Platform.Core;

/// <summary>
/// Hears that code moved the node it listens on, or one of that node's ancestors, or reparented either: whatever
/// keeps a copy of the node's world pose (a static collider, a batched drawing) marks it stale. A pose the physics
/// publishes for a simulated body is not a move by code and is not heard.
/// </summary>
public interface ITransformListener
{
    void OnTransformChanged();
}
