namespace Skyward.Platform.Core;

/// <summary>Propagates activation changes into lifecycle calls on the owning engine.</summary>
internal static class Lifecycle
{
    /// <summary>Called after a node's active flag, parent or scene changed; <paramref name="wasActive"/> is its previous active-in-hierarchy.</summary>
    internal static void OnHierarchyChanged(Node node, bool wasActive)
    {
        var now = node.ComputeActiveInHierarchy();
        if (now == wasActive)
        {
            // Still propagate to children whose own state may differ (e.g. reparented under a live node)
            RefreshSubtree(node, notify: true);
            return;
        }
        if (now) ActivateSubtree(node);
        else DeactivateSubtree(node);
    }

    private static void RefreshSubtree(Node node, bool notify)
    {
        var was = node.ActiveInHierarchy;
        var now = node.ComputeActiveInHierarchy();
        if (was != now)
        {
            if (now) ActivateSubtree(node);
            else DeactivateSubtree(node);
            return;
        }
        for (var i = 0; i < node.ChildCount; i++) RefreshSubtree(node.GetChild(i), notify);
    }

    /// <summary>Wakes and enables, in tree order, every component whose node becomes active.</summary>
    internal static void ActivateSubtree(Node root)
    {
        var engine = Engine.Current;
        var batch = engine.BeginActivationBatch();
        Collect(root, batch);
        engine.EndActivationBatch(batch);
    }

    private static void Collect(Node node, List<Node> batch)
    {
        if (!node.ComputeActiveInHierarchy()) return;
        if (!node.ActiveInHierarchy)
        {
            node.SetActiveInHierarchyFlag(true);
            batch.Add(node);
        }
        for (var i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i), batch);
    }

    internal static void DeactivateSubtree(Node root)
    {
        if (!root.ActiveInHierarchy) return;
        var engine = Engine.Current;
        root.SetActiveInHierarchyFlag(false);
        using (var components = new ListSnapshot<Component>(root.ComponentList))
            for (var i = 0; i < components.Count; i++) engine.DisableComponent(components[i]);
        engine.Coroutines.StopAllOnNode(root);
        using var children = new ListSnapshot<Node>(root.Children);
        for (var i = 0; i < children.Count; i++) DeactivateSubtree(children[i]);
    }

    internal static void Activate(Component c) => Engine.Current.ActivateComponent(c);

    internal static void OnEnabledChanged(Component c)
    {
        if (c.Node == null || !c.Node.ActiveInHierarchy || c.IsDestroyed) return;
        var engine = c.Owner ?? Engine.Current;
        if (c.Enabled) engine.ActivateComponent(c);
        else engine.DisableComponent(c);
    }
}
