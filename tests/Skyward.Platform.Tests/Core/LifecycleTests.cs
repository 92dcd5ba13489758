/*
 * Pins down the order and timing of component callbacks. A Probe writes its id and the callback's
 * name to a shared list, and the tests compare that list after adding, switching or destroying
 * nodes and ticking the engine. Ticks of 0.02 s give one fixed step per frame, so a frame reads
 * FixedUpdate, Update, LateUpdate. Killer requests destruction from inside a frame, which shows
 * that removal waits until the frame's end.
 */
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Core;

public class LifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Static, so probes in a test share one list and the order between components can be seen.
        /// A test must assign its own list before it creates probes, or it would see calls left by
        /// an earlier test.
        /// </summary>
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
        // Callbacks go through the whole tree one phase at a time: both Awake calls come before
        // the first OnEnable, so a component can rely on the others being awake. Start waits for
        // the next tick.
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
        // Still the single OnDisable from before: a tick brings no calls to a component whose
        // parent is inactive.
        Assert.Single(log);

        root.SetActive(true);
        Assert.Equal("c.OnEnable", log[^1]);
        log.Clear();

        // With no Delay set, the root is due for destruction at the end of the very frame in which
        // Killer updates.
        var killer = new Killer { Target = root };
        Node.Create("k").AddComponent(killer);
        engine.Tick(0.02);
        // destroyed at the end of the frame: the child still updated in the frame of the call
        Assert.Contains("c.LateUpdate", log);
        // Destroying an enabled component disables it first, and destroying the root takes the
        // child's component with it.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy" }, log.Skip(log.Count - 2));
        Assert.True(child.IsDestroyed);
        Assert.Null(Node.Find("child"));
    }

    [Fact]
    public void Components_added_to_a_live_node_wake_and_enable_at_once_and_start_before_their_first_update()
    {
        using var engine = new Engine();
        var log = new List<string>();
        Probe.Calls = log;
        var node = Node.Create("n");
        node.AddComponent(new Probe { Id = "a" });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, log);
        engine.Tick(0.02);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, log);
    }

    [Fact]
    public void Inactive_subtrees_get_no_calls_until_activated_and_start_runs_once()
    {
        using var engine = new Engine();
        var log = new List<string>();
        Probe.Calls = log;
        var root = new Node("root");
        // Switched off before it joins the scene, so not even Awake may run for the child until
        // the later activation.
        root.SetActive(false);
        var child = new Node("child");
        child.AddComponent(new Probe { Id = "c" });
        child.SetParent(root);
        engine.Scenes.ActiveScene.AddRoot(root);
        engine.Tick(0.02);
        Assert.Empty(log);
        Assert.Null(Node.Find("child"));
        // The probe is in the scene although its node can't be found by name, and a search sees it
        // only when inactive ones are asked for.
        Assert.NotNull(Component.FindFirst<Probe>(includeInactive: true));
        Assert.Null(Component.FindFirst<Probe>());

        root.SetActive(true);
        engine.Tick(0.02);
        root.SetActive(false);
        root.SetActive(true);
        engine.Tick(0.02);
        // The second activation repeats OnEnable but neither Awake nor Start, which run once in
        // the life of a component.
        Assert.Equal(new[]
        {
            "c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate",
            "c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate",
        }, log);
    }

    [Fact]
    public void A_disabled_component_gets_no_steps_and_re_enabling_resumes_without_a_second_start()
    {
        using var engine = new Engine();
        var log = new List<string>();
        Probe.Calls = log;
        var probe = Node.Create("n").AddComponent(new Probe { Id = "p" });
        engine.Tick(0.02);
        // Enabled acts at once, like switching the node: OnDisable is logged before the next tick,
        // and that tick adds nothing.
        probe.Enabled = false;
        engine.Tick(0.02);
        probe.Enabled = true;
        engine.Tick(0.02);
        Assert.Equal(new[]
        {
            "p.Awake", "p.OnEnable", "p.Start", "p.FixedUpdate", "p.Update", "p.LateUpdate",
            "p.OnDisable", "p.OnEnable", "p.FixedUpdate", "p.Update", "p.LateUpdate",
        }, log);
    }

    [Fact]
    public void A_component_disabled_before_its_node_goes_live_wakes_but_never_starts()
    {
        using var engine = new Engine();
        var log = new List<string>();
        Probe.Calls = log;
        var node = new Node("n");
        node.AddComponent(new Probe { Id = "p", Enabled = false });
        engine.Scenes.ActiveScene.AddRoot(node);
        engine.Tick(0.02);
        // Awake depends on the node being active, not on the component being enabled. OnEnable,
        // Start and the steps do need it enabled.
        Assert.Equal(new[] { "p.Awake" }, log);
    }

    [Fact]
    public void Destroying_a_component_or_a_delayed_node_happens_at_the_end_of_the_frame()
    {
        using var engine = new Engine();
        var log = new List<string>();
        Probe.Calls = log;
        var a = Node.Create("a");
        var probe = a.AddComponent(new Probe { Id = "a" });
        var b = Node.Create("b");
        b.AddComponent(new Probe { Id = "b" });
        engine.Tick(0.02);
        log.Clear();

        // The component has no delay and goes in this frame, while the delay applies to the node b
        // alone.
        Node.Create("k").AddComponent(new Killer { Component = probe, Target = b, Delay = 0.05f });
        engine.Tick(0.02);
        // the killer runs after a and b in the frame; the component goes at the end of it
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.OnDisable", "a.OnDestroy" }, log);
        // After the frame the node no longer lists the destroyed component, though the node itself
        // lives on.
        Assert.Null(a.GetComponent<Probe>());
        Assert.False(b.IsDestroyed);

        log.Clear();
        // Two ticks more than b needs, so the count below also shows that b gets no calls once
        // destroyed. Time since the request reaches 0.02, 0.04 and then 0.06 s, which is the first
        // value past 0.05.
        for (var i = 0; i < 5; i++) engine.Tick(0.02);
        // 0.05 s of game time: b lives through three more frames, then goes at the end of the third
        Assert.True(b.IsDestroyed);
        Assert.Equal(3, log.Count(l => l == "b.Update"));
        Assert.Equal(new[] { "b.LateUpdate", "b.OnDisable", "b.OnDestroy" }, log.Skip(log.Count - 3));
    }

    /// <summary>
    /// Asks for destruction from within Update, so the tests can tell the moment of the request
    /// from the moment of removal.
    /// </summary>
    private sealed class Killer : Component
    {
        public Node? Target;
        public Component? Component;
        public float Delay;

        protected internal override void Update()
        {
            if (Component != null) Component.Destroy(Component);
            if (Target != null) Node.Destroy(Target, Delay);
            // Cleared so that the request is made once. Otherwise later frames would ask again for
            // something already scheduled or gone.
            Target = null;
            Component = null;
        }
    }
}
