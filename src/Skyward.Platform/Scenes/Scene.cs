using Skyward.Platform.Core;

namespace Skyward.Platform.Scenes;

/// <summary>A loaded scene: its name, build position and ordered root nodes.</summary>
public sealed class Scene
{
    private readonly List<Node> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<Node> RootNodes => _roots;

    /// <summary>Adds a detached node tree as a root; it goes live and wakes if active.</summary>
    public void AddRoot(Node node) => AddRoots([node]);

    /// <summary>Adds several trees at once: all their components wake before any is enabled or started.</summary>
    public void AddRoots(IReadOnlyList<Node> nodes)
    {
        foreach (var node in nodes)
        {
            if (node.Parent != null) throw new InvalidOperationException($"'{node.Name}' is not a root.");
            if (node.Scene != null) node.Scene.RemoveRoot(node);
            node.SetSceneRecursive(this);
            _roots.Add(node);
        }
        var engine = Engine.Current;
        var batch = engine.BeginActivationBatch();
        foreach (var node in nodes) CollectActivation(node, batch);
        engine.EndActivationBatch(batch);
    }

    private static void CollectActivation(Node node, List<Node> batch)
    {
        if (!node.ComputeActiveInHierarchy() || node.ActiveInHierarchy) return;
        node.SetActiveInHierarchyFlag(true);
        batch.Add(node);
        foreach (var c in node.Children) CollectActivation(c, batch);
    }

    internal void AddRootInternal(Node node)
    {
        if (!_roots.Contains(node)) _roots.Add(node);
    }

    internal void RemoveRoot(Node node) => _roots.Remove(node);

    internal int RootIndexOf(Node node) => _roots.IndexOf(node);

    internal void MoveRootToEnd(Node node)
    {
        if (_roots.Remove(node)) _roots.Add(node);
    }

    public override string ToString() => Name;
}
