using Skyward.Platform.Coroutines;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Input;
using Skyward.Platform.Scenes;
using Skyward.Platform.Services;
using Skyward.Platform.Storage;
using Skyward.Platform.Time;

namespace Skyward.Platform.Core;

/// <summary>
/// One running game world: its scenes, components, clocks, input, log and modules (physics, tweens, widgets,
/// audio). The engine a thread last created or selected is <see cref="Current"/>; the game's static helpers
/// (<c>Time</c>, <c>Input</c>, <c>Log</c>, finders) reach it through that.
/// Frame order: input → fixed steps (FixedUpdate, module fixed steps such as physics and its callbacks,
/// coroutines waiting for the fixed step) → Update → coroutines and invokes → module updates (tweens) →
/// LateUpdate → module late updates (widget events) → drawing → end-of-frame destruction and scene loads.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? t_current;

    private readonly ComponentList _fixedUpdaters = new();
    private readonly ComponentList _updaters = new();
    private readonly ComponentList _lateUpdaters = new();
    private readonly ComponentList _guiDrawers = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBuffer = new();
    private readonly List<(Node node, double at)> _delayedDestroy = new();
    private readonly List<Node> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<EngineModule> _modules = new();
    // The frame loop walks this copy, so a module created from inside another module's stage (a tween started
    // by a button click) joins from the next stage on instead of breaking the walk.
    private EngineModule[] _moduleSnapshot = [];
    private readonly Stack<List<Node>> _batchPool = new();
    private int _batchDepth;
    private long _sequence;
    private double _accumulator;
    private bool _inFrame;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Time = new GameClock(Options.FixedDeltaTime);
        Input = new InputState();
        Log = new LogBook(Options.EchoLogToConsole) { EchoLevel = Options.Verbose ? LogLevel.Info : LogLevel.Warning };
        Services = new SystemServices(Options.Headless, Options.ClockStart);
        Random = new Mathematics.GameRandom(Options.RandomSeed ?? (Options.Headless ? 0 : (int)(Environment.TickCount64 ^ Environment.ProcessId)));
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore();
        Resources.AddProvider(new UI.SpriteResourceProvider(Resources));
        Resources.AddFallbackProvider(new Audio.Synthesis.BuiltInSounds());
        Resources.AddFallbackProvider(new UI.BuiltInShapes());
        Resources.AddFallbackProvider(new UI.BuiltInIcons());
        DataPath = Options.DataDirectory;
        t_current = this;
        Storage = new DataFolderHealth();
        if (DataPath != null && !Storage.Probe(DataPath))
            Log.Error($"The data folder cannot be written ({Storage.Problem}); settings and progress will not be saved.");
        Preferences = new PreferenceStore(DataPath, Log, Storage);
    }

    /// <summary>The engine of this thread; creating an engine makes it current.</summary>
    public static Engine Current =>
        t_current ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static bool HasCurrent => t_current != null;

    /// <summary>Makes this engine current on the calling thread.</summary>
    public void MakeCurrent() => t_current = this;

    public EngineOptions Options { get; }
    public GameClock Time { get; }
    public InputState Input { get; }
    public LogBook Log { get; }
    public SystemServices Services { get; }
    public CoroutineScheduler Coroutines { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }

    /// <summary>The game's random numbers for this run (seeded by <see cref="EngineOptions.RandomSeed"/>).</summary>
    public Mathematics.GameRandom Random { get; }

    /// <summary>The persistent data folder (saves, preferences), or null when nothing is persisted.</summary>
    public string? DataPath { get; }

    public PreferenceStore Preferences { get; }

    /// <summary>Whether the data folder's files can be written (preferences, saved data).</summary>
    public DataFolderHealth Storage { get; }

    /// <summary>Drawing hook the desktop front end installs; called after widget events, before destruction.</summary>
    public Action? Draw { get; set; }

    public bool QuitRequested { get; internal set; }

    /// <summary>True while a frame runs; scene loads asked for then happen at the end of the frame.</summary>
    public bool InFrame => _inFrame;
    public int FixedStepsThisFrame { get; private set; }
    public long TotalFixedSteps { get; private set; }

    /// <summary>Raised once per frame after drawing, before destruction (used by tests and the report).</summary>
    public event Action? FrameEnded;

    // ------------------------------------------------------------------ modules

    /// <summary>The module of a type, created and registered on first use.</summary>
    public T GetModule<T>() where T : EngineModule, new()
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        var module = new T();
        AddModule(module);
        return module;
    }

    public T? FindModule<T>() where T : EngineModule
    {
        foreach (var m in _modules)
            if (m is T t) return t;
        return null;
    }

    public void AddModule(EngineModule module)
    {
        module.Attach(this);
        _modules.Add(module);
        _modules.Sort((a, b) => a.Priority.CompareTo(b.Priority));
        _moduleSnapshot = _modules.ToArray();
    }

    public IReadOnlyList<EngineModule> Modules => _modules;

    // ------------------------------------------------------------------ frame loop

    /// <summary>Runs one frame after <paramref name="realDeltaSeconds"/> of real (or virtual) time.</summary>
    public void Tick(double realDeltaSeconds)
    {
        MakeCurrent();
        _inFrame = true;
        try
        {
            Time.BeginFrame(realDeltaSeconds);
            Input.BeginFrame(Time.UnscaledDeltaTime);
            Services.RunMainThreadWork(Log);
            Services.Host.DeliverQueued(this);
            RunPendingStarts();
            foreach (var m in _moduleSnapshot)
            {
                try
                {
                    m.BeginFrame();
                }
                catch (Exception ex)
                {
                    ModuleFailed(m, ex);
                }
            }

            // fixed steps
            FixedStepsThisFrame = 0;
            _accumulator += Math.Min(realDeltaSeconds, Options.MaximumDeltaTime) * Time.TimeScale;
            var step = (double)Time.FixedDeltaTime;
            while (_accumulator >= step - 1e-9 && step > 0)
            {
                _accumulator -= step;
                if (_accumulator < 0) _accumulator = 0;
                RunFixedStep();
            }

            // frame
            Time.EnterFrameUpdate();
            RunPendingStarts();
            _updaters.Run(static c => c.Update(), Log);
            Coroutines.RunFrame();
            foreach (var m in _moduleSnapshot)
            {
                try
                {
                    m.Update();
                }
                catch (Exception ex)
                {
                    ModuleFailed(m, ex);
                }
            }
            RunPendingStarts();
            _lateUpdaters.Run(static c => c.LateUpdate(), Log);
            foreach (var m in _moduleSnapshot)
            {
                try
                {
                    m.LateUpdate();
                }
                catch (Exception ex)
                {
                    ModuleFailed(m, ex);
                }
            }
            Draw?.Invoke();
            FrameEnded?.Invoke();
            EndOfFrame();
            Time.EndFrame();
            Input.EndFrame();
        }
        finally
        {
            _inFrame = false;
        }
    }

    /// <summary>Runs the frames of <paramref name="seconds"/> at the fixed rate, one fixed step a frame.</summary>
    public void RunFor(double seconds)
    {
        var frames = (int)Math.Round(seconds / Time.FixedDeltaTime);
        for (var i = 0; i < frames && !QuitRequested; i++) Tick(Time.FixedDeltaTime);
    }

    private void RunFixedStep()
    {
        Time.EnterFixedStep();
        RunPendingStarts();
        foreach (var m in _moduleSnapshot)
            {
                try
                {
                    m.BeforeFixedStep(Time.FixedDeltaTime);
                }
                catch (Exception ex)
                {
                    ModuleFailed(m, ex);
                }
            }
        _fixedUpdaters.Run(static c => c.FixedUpdate(), Log);
        foreach (var m in _moduleSnapshot)
            {
                try
                {
                    m.FixedStep(Time.FixedDeltaTime);
                }
                catch (Exception ex)
                {
                    ModuleFailed(m, ex);
                }
            }
        Coroutines.RunFixedStep();
        FixedStepsThisFrame++;
        TotalFixedSteps++;
        Time.ExitFixedStep();
    }

    private readonly HashSet<string> _moduleFailures = new(StringComparer.Ordinal);

    /// <summary>
    /// A module that throws in one of its stages is logged and the frame goes on, as for a component: one
    /// subsystem's fault (a wheel fed absurd numbers, say) must not stop the game. The same failure of the same
    /// module is logged once, and counted every time in <see cref="ModuleFailures"/>.
    /// </summary>
    private void ModuleFailed(EngineModule module, Exception ex)
    {
        ModuleFailures++;
        if (_moduleFailures.Count < 256 && _moduleFailures.Add($"{module.GetType().FullName}|{ex.GetType().FullName}|{ex.Message}"))
            Log.Exception(ex);
    }

    /// <summary>How often a module's stage threw (each is logged the first time it happens).</summary>
    public int ModuleFailures { get; private set; }

    /// <summary>Runs every component's immediate-mode pass; the front end calls it while drawing.</summary>
    public void RunGuiPass() => _guiDrawers.Run(static c => c.OnGUI(), Log);

    private void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                SafeCall(c, static x => x.Start());
                if (c.IsActiveAndEnabled && c.EnabledCalled) Register(c);
            }
        }
    }

    private void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].at <= Time.GameTime)
                {
                    QueueDestroy(_delayedDestroy[i].node);
                    _delayedDestroy.RemoveAt(i);
                }
            }
        }
        FlushDestroyQueues();
        Scenes.ProcessPendingLoads();
        FlushDestroyQueues();
    }

    internal void FlushDestroyQueues()
    {
        while (_destroyQueue.Count > 0 || _componentDestroyQueue.Count > 0)
        {
            if (_componentDestroyQueue.Count > 0)
            {
                var comps = _componentDestroyQueue.ToArray();
                _componentDestroyQueue.Clear();
                foreach (var c in comps) DestroyComponentNow(c);
            }
            if (_destroyQueue.Count > 0)
            {
                var nodes = _destroyQueue.ToArray();
                _destroyQueue.Clear();
                foreach (var n in nodes) DestroyNow(n);
            }
        }
    }

    // ------------------------------------------------------------------ lifecycle plumbing

    internal List<Node> BeginActivationBatch()
    {
        _batchDepth++;
        return _batchPool.Count > 0 ? _batchPool.Pop() : new List<Node>();
    }

    /// <summary>Wakes every component of the batch's nodes first, then enables them, so no component sees a half-woken tree.</summary>
    internal void EndActivationBatch(List<Node> batch)
    {
        try
        {
            for (var n = 0; n < batch.Count; n++)
            {
                using var components = new ListSnapshot<Component>(batch[n].ComponentList);
                for (var i = 0; i < components.Count; i++) Wake(components[i]);
            }
            for (var n = 0; n < batch.Count; n++)
            {
                var node = batch[n];
                if (!node.ActiveInHierarchy) continue;
                using var components = new ListSnapshot<Component>(node.ComponentList);
                for (var i = 0; i < components.Count; i++)
                {
                    var c = components[i];
                    if (c.Enabled && !c.IsDestroyed && node.ActiveInHierarchy) EnableNow(c);
                }
            }
        }
        finally
        {
            batch.Clear();
            _batchPool.Push(batch);
            _batchDepth--;
        }
    }

    private void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        c.Owner = this;
        c.Sequence = ++_sequence;
        c.Awoken = true;
        SafeCall(c, static x => x.Awake());
    }

    internal void ActivateComponent(Component c)
    {
        if (!c.Node.ActiveInHierarchy || c.IsDestroyed) return;
        Wake(c);
        if (c.Enabled && c.Node.ActiveInHierarchy) EnableNow(c);
    }

    private void EnableNow(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        SafeCall(c, static x => x.OnEnable());
        if (!c.EnabledCalled) return; // disabled from inside OnEnable
        if (c.Started) Register(c);
        else if (!_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    internal void DisableComponent(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Unregister(c);
        SafeCall(c, static x => x.OnDisable());
    }

    private void Register(Component c)
    {
        var info = ComponentTypeInfo.Of(c.GetType());
        if (info.HasFixedUpdate) _fixedUpdaters.Add(c, info.Order);
        if (info.HasUpdate) _updaters.Add(c, info.Order);
        if (info.HasLateUpdate) _lateUpdaters.Add(c, info.Order);
        if (info.HasOnGui) _guiDrawers.Add(c, info.Order);
    }

    private void Unregister(Component c)
    {
        _fixedUpdaters.Remove(c);
        _updaters.Remove(c);
        _lateUpdaters.Remove(c);
        _guiDrawers.Remove(c);
    }

    internal void SafeCall(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, c);
        }
    }

    // ------------------------------------------------------------------ destruction

    public void Destroy(Node node, float delaySeconds = 0f)
    {
        if (node.IsDestroyed || node.DestroyPending) return;
        if (delaySeconds > 0f)
        {
            _delayedDestroy.Add((node, Time.GameTime + delaySeconds));
            return;
        }
        QueueDestroy(node);
    }

    private void QueueDestroy(Node node)
    {
        if (node.IsDestroyed || node.DestroyPending) return;
        node.DestroyPending = true;
        _destroyQueue.Add(node);
        if (!_inFrame) FlushDestroyQueues();
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
        if (!_inFrame) FlushDestroyQueues();
    }

    /// <summary>Destroys a node tree at once: disables, calls OnDestroy bottom-up, detaches.</summary>
    public void DestroyNow(Node node)
    {
        if (node.IsDestroyed) return;
        Lifecycle.DeactivateSubtree(node);
        DestroyTree(node);
        node.DetachForDestroy();
        node.SetSceneRecursive(null);
    }

    private void DestroyTree(Node node)
    {
        foreach (var child in node.Children.ToArray()) DestroyTree(child);
        Coroutines.StopAllOnNode(node);
        foreach (var c in node.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.IsDestroyed = true;
            Unregister(c);
            _pendingStart.Remove(c);
            if (c.Awoken) SafeCall(c, static x => x.OnDestroy());
        }
        node.IsDestroyed = true;
        node.DestroyPending = false;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        DisableComponent(c);
        Coroutines.StopAll(c);
        c.IsDestroyed = true;
        _pendingStart.Remove(c);
        if (c.Awoken) SafeCall(c, static x => x.OnDestroy());
        c.Node.RemoveComponentInternal(c);
    }

    public void Quit() => QuitRequested = true;

    public void Dispose()
    {
        if (Preferences.Dirty) Preferences.Save();
        foreach (var m in _modules) m.Dispose();
        if (t_current == this) t_current = null;
    }
}
