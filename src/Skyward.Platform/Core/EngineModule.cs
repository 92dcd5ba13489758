namespace Skyward.Platform.Core;

/// <summary>
/// A subsystem hooked into the frame loop (physics, tweens, widgets, audio). Lower <see cref="Priority"/> runs
/// first in each stage.
/// </summary>
public abstract class EngineModule : IDisposable
{
    public Engine Engine { get; private set; } = null!;
    public virtual int Priority => 0;

    internal void Attach(Engine engine)
    {
        Engine = engine;
        OnAttached();
    }

    protected virtual void OnAttached() { }

    /// <summary>
    /// At the start of a frame, after the input poll and before its fixed steps (the frame's clocks already
    /// read its start; the time scale tells whether fixed steps will run).
    /// </summary>
    public virtual void BeginFrame() { }

    /// <summary>
    /// At the start of a fixed step, before any FixedUpdate (the fixed-step clock already reads the step's end):
    /// scripted inputs due in this step are applied here.
    /// </summary>
    public virtual void BeforeFixedStep(float deltaTime) { }

    /// <summary>After every FixedUpdate of a fixed step.</summary>
    public virtual void FixedStep(float deltaTime) { }

    /// <summary>After Update and the frame's coroutines.</summary>
    public virtual void Update() { }

    /// <summary>After LateUpdate, before drawing.</summary>
    public virtual void LateUpdate() { }

    /// <summary>Before the nodes of an unloading scene are destroyed.</summary>
    public virtual void OnSceneUnloading(Scenes.Scene scene) { }

    public virtual void Dispose() { }
}
