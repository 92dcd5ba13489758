using Skyward.Platform.Core;

namespace Skyward.Platform.Scenes;

/// <summary>
/// Loads scenes by name or build position, at once or in the background, and keeps nodes marked to survive
/// loads in a scene of their own. Loading a scene destroys every node of the current scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<ISceneSource> _sources = new();
    private readonly List<SceneLoadOperation> _pending = new();
    private readonly List<string> _buildOrder = new();

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }

    /// <summary>Scene names by build position.</summary>
    public IReadOnlyList<string> BuildOrder => _buildOrder;

    public event Action<Scene>? SceneLoaded;

    /// <summary>Message of the last load that failed, if any.</summary>
    public string? LastError { get; private set; }

    public void AddSource(ISceneSource source) => _sources.Insert(0, source);

    public void SetBuildOrder(IEnumerable<string> names)
    {
        _buildOrder.Clear();
        _buildOrder.AddRange(names);
    }

    public bool HasScene(string name) => _sources.Any(s => s.Has(name));

    /// <summary>Whether <paramref name="scene"/> is one of <see cref="LoadedScenes"/> (asked often; makes nothing).</summary>
    public bool IsLoaded(Scene? scene) => scene != null && (scene == ActiveScene || scene == PersistentScene);

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    // --------------------------------------------------------------- loading

    /// <summary>Loads a scene: inside a frame it replaces the current one at the end of the frame, outside a frame at once. False if unknown or broken.</summary>
    public bool LoadScene(string name) => Begin(name, async: false) is { Error: null };

    public bool LoadScene(int buildIndex) => LoadScene(NameAt(buildIndex));

    /// <summary>Starts a background load; null (with an error logged) if the scene is unknown.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name) => Begin(name, async: true);

    public SceneLoadOperation? LoadSceneAsync(int buildIndex) => Begin(NameAt(buildIndex), async: true);

    private string NameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < _buildOrder.Count ? _buildOrder[buildIndex] : $"#{buildIndex}";

    private SceneLoadOperation? Begin(string name, bool async)
    {
        var source = _sources.FirstOrDefault(s => s.Has(name));
        if (source == null)
        {
            LastError = $"Scene '{name}' couldn't be loaded because it is not known to the build.";
            _engine.Log.Error(LastError);
            return null;
        }
        var op = new SceneLoadOperation(name, _buildOrder.IndexOf(name));
        op.Builder = source.Build(name, op.Roots).GetEnumerator();
        if (!async)
        {
            BuildAll(op);
            if (_engine.InFrame) _pending.Add(op);
            else Activate(op);
            return op;
        }
        _pending.Add(op);
        return op;
    }

    private void BuildAll(SceneLoadOperation op)
    {
        while (!op.Built) Step(op);
    }

    private void Step(SceneLoadOperation op)
    {
        if (op.Built) return;
        try
        {
            if (op.Builder!.MoveNext()) op.SetProgress(0.9f * Math.Clamp(op.Builder.Current, 0f, 1f));
            else
            {
                op.Built = true;
                op.SetProgress(0.9f);
            }
        }
        catch (Exception ex)
        {
            op.Built = true;
            LastError = ex.Message;
            _engine.Log.Error($"Scene '{op.SceneName}' failed to load: {ex.Message}");
            op.Roots.Clear();
            op.Finish(ex.Message);
        }
    }

    /// <summary>Advances background loads by one piece of work and activates those that may; end of frame.</summary>
    internal void ProcessPendingLoads()
    {
        if (_pending.Count == 0) return;
        foreach (var op in _pending.ToArray())
        {
            if (op.IsDone)
            {
                _pending.Remove(op);
                continue;
            }
            if (!op.Built) Step(op);
            if (op.IsDone)
            {
                _pending.Remove(op);
                continue;
            }
            if (op.Built && op.AllowSceneActivation)
            {
                _pending.Remove(op);
                Activate(op);
                // one activation per frame, like a real loader
                break;
            }
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        if (op.Error != null) return;
        var old = ActiveScene;
        foreach (var m in _engine.Modules) m.OnSceneUnloading(old);
        foreach (var root in old.RootNodes.ToArray()) _engine.DestroyNow(root);
        old.IsLoaded = false;
        _engine.FlushDestroyQueues();

        var scene = new Scene(op.SceneName, op.BuildIndex);
        ActiveScene = scene;
        LastError = null;
        scene.AddRoots(op.Roots.ToArray());
        op.Finish(null);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Moves a root node into the scene that survives loads.</summary>
    public void KeepAcrossLoads(Node root)
    {
        if (root.Scene == PersistentScene) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRootInternal(root);
    }

    // --------------------------------------------------------------- finders

    public Node? FindNode(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.TrimStart('/').Split('/', 2);
            foreach (var scene in LoadedScenes)
                foreach (var root in scene.RootNodes)
                    if (root.Name == parts[0] && root.ActiveInHierarchy)
                    {
                        var found = parts.Length == 1 ? root : root.FindChild(parts[1]);
                        if (found is { ActiveInHierarchy: true }) return found;
                    }
            return null;
        }
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootNodes)
            {
                var found = FindActive(root, n => n.Name == nameOrPath);
                if (found != null) return found;
            }
        return null;
    }

    public Node? FindNodeWithTag(string tag)
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootNodes)
            {
                var found = FindActive(root, n => n.Tag == tag);
                if (found != null) return found;
            }
        return null;
    }

    public List<Node> FindNodesWithTag(string tag)
    {
        var list = new List<Node>();
        foreach (var node in AllNodes(includeInactive: false))
            if (node.Tag == tag) list.Add(node);
        return list;
    }

    public T? FindComponent<T>(bool includeInactive) where T : class
    {
        // the walk already skips inactive subtrees unless asked for them
        foreach (var node in AllNodes(includeInactive))
            if (node.GetComponent<T>() is { } c) return c;
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var node in AllNodes(includeInactive)) node.GetComponents(list);
        return list;
    }

    /// <summary>Every node of the loaded scenes, depth first; inactive subtrees only when asked.</summary>
    public IEnumerable<Node> AllNodes(bool includeInactive)
    {
        foreach (var scene in LoadedScenes)
            foreach (var root in scene.RootNodes.ToArray())
                foreach (var n in Walk(root, includeInactive))
                    yield return n;
    }

    private static IEnumerable<Node> Walk(Node node, bool includeInactive)
    {
        if (!includeInactive && !node.ActiveInHierarchy) yield break;
        yield return node;
        for (var i = 0; i < node.ChildCount; i++)
            foreach (var n in Walk(node.GetChild(i), includeInactive))
                yield return n;
    }

    private static Node? FindActive(Node node, Func<Node, bool> match)
    {
        if (!node.ActiveInHierarchy) return null;
        if (match(node)) return node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            var found = FindActive(node.GetChild(i), match);
            if (found != null) return found;
        }
        return null;
    }
}
