using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        public static List<string> Calls = new();
        public string Id = "";
        protected internal override void Awake() => Calls.Add(Id + ".Awake");
        protected internal override void OnEnable() => Calls.Add(Id + ".OnEnable");
        protected internal override void Start() => Calls.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Calls.Add(Id + ".FixedUpdate");
        protected internal override void Update() => Calls.Add(Id + ".Update");
        protected internal override void LateUpdate() => Calls.Add(Id + ".LateUpdate");
        protected internal override void OnDisable() => Calls.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Calls.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void Scene_components_all_wake_before_any_starts_then_step_in_order()
    {
        using var engine = new Engine();
        var log = new List<string>();
        Probe.Calls = log;
        var root = new Node("root");
        root.AddComponent(new Probe { Id = "a" });
        var child = new Node("child");
        child.AddComponent(new Probe { Id = "b" });
        child.SetParent(root);
        Assert.Empty(log); // detached trees get no calls

        engine.Scenes.ActiveScene.AddRoot(root);
        Assert.Equal(new[] { "a.Awake", "b.Awake", "a.OnEnable", "b.OnEnable" }, log);

        log.Clear();
        engine.Tick(0.02);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, log);
    }

    [Fact]
    public void Deactivation_disables_subtree_and_destruction_waits_for_end_of_frame()
    {
        using var engine = new Engine();
        var log = new List<string>();
        Probe.Calls = log;
        var root = Node.Create("root");
        var child = Node.Create("child", root);
        child.AddComponent(new Probe { Id = "c" });
        engine.Tick(0.02);
        log.Clear();

        root.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, log);
        Assert.False(child.ActiveInHierarchy);
        engine.Tick(0.02);
        Assert.Single(log);

        root.SetActive(true);
        Assert.Equal("c.OnEnable", log[^1]);
        log.Clear();

        var killer = new Killer { Target = root };
        Node.Create("k").AddComponent(killer);
        engine.Tick(0.02);
        // destroyed at the end of the frame: the child still updated in the frame of the call
        Assert.Contains("c.LateUpdate", log);
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, log.Skip(log.Count - 2));
        Assert.True(child.IsDestroyed);
        Assert.Null(Node.Find("child"));
    }

    private sealed class Killer : Component
    {
        public Node? Target;
        protected internal override void Update()
        {
            if (Target != null) Node.Destroy(Target);
            Target = null;
        }
    }
}
