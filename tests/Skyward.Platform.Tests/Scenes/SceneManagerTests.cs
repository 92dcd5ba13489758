/*
 * Follows scenes from content files into the engine: loading at once, loading in the background,
 * loading from within a frame, and loads that fail. Content writes two small scenes and a build
 * list, and its loader has to be attached to the engine before a scene is loaded. SceneProbe
 * components named in those files report their life cycle to a shared log, while Loader and
 * Switcher act from inside the running engine. The last test drives the content loader directly,
 * without an engine.
 */
using System.Collections;
using Skyward.Platform.Core;
using Skyward.Platform.Scenes;
using Skyward.Platform.Tests.Content;

namespace Skyward.Platform.Tests.Scenes;

public class SceneManagerTests
{
    private sealed class SceneProbe : Component
    {
        /// <summary>
        /// Static because the probes are created from the scene files, where a test holds no
        /// reference to them. A test that reads the log puts in a new list first, since entries
        /// from other tests would remain.
        /// </summary>
        public static List<string> Log = new();
        /// <summary>
        /// Filled from the field of the same name in the scene file.
        /// </summary>
        public string Id = "";
        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    private sealed class Loader : Component
    {
        public SceneLoadOperation? Operation;
        public List<float> SeenProgress = new();
        public bool Resumed;

        /// <summary>
        /// Operation has to be set before the coroutine starts, as it is read on the first step;
        /// Resumed turns true only once the engine takes the coroutine past the wait.
        /// </summary>
        public IEnumerator Wait()
        {
            yield return Operation;
            Resumed = true;
        }

        protected internal override void Update()
        {
            // Takes one sample per frame, and none before a load has been assigned.
            if (Operation != null) SeenProgress.Add(Operation.Progress);
        }
    }

    private static TempContent Content()
    {
        var content = new TempContent();
        content.Write("scenes/Home.json", """{"roots": [{"name": "HomeThing", "components": [{"type": "SceneProbe", "Id": "home"}]}]}""");
        content.Write("scenes/Far.json", """
        {"roots": [
          {"name": "A", "components": [{"type": "SceneProbe", "Id": "a"}]},
          {"name": "B", "components": [{"type": "SceneProbe", "Id": "b"}]},
          {"name": "C", "components": [{"type": "SceneProbe", "Id": "c"}]},
          {"name": "D", "children": [{"name": "E", "components": [{"type": "SceneProbe", "Id": "e"}]}]}
        ]}
        """);
        // The order here sets the build indices: Home is 0 and Far is 1.
        content.Write("scenes/build.json", """{"scenes": ["Home", "Far"]}""");
        return content;
    }

    [Fact]
    public void Background_load_climbs_to_point_nine_holds_there_then_activates_at_one()
    {
        using var engine = new Engine();
        using var content = Content();
        content.Loader.AttachTo(engine);
        SceneProbe.Log = new List<string>();
        Assert.True(engine.Scenes.LoadScene("Home"));
        var kept = Node.Create("Music");
        kept.AddComponent(new SceneProbe { Id = "kept" });
        // Marks the node to outlive the scene change, in contrast to HomeThing and Loader.
        Node.DontDestroyOnLoad(kept);
        var loaded = new List<string>();
        // Subscribed after Home was loaded, so only the load of Far can appear in the list.
        engine.Scenes.SceneLoaded += s => loaded.Add(s.Name);

        var loader = Node.Create("Loader").AddComponent<Loader>();
        loader.Operation = engine.Scenes.LoadSceneAsync(1)!;
        // Has to be set before the first tick, or the scene could go live as soon as it is built.
        loader.Operation.AllowSceneActivation = false;
        loader.StartCoroutine(loader.Wait());
        // Twenty frames are more than the build needs, so the later ones show that the load waits
        // at 0.9.
        for (var i = 0; i < 20; i++) engine.Tick(0.02);

        var op = loader.Operation;
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("Home", engine.Scenes.ActiveScene.Name);
        Assert.Empty(loaded);
        // the scene is built a piece at a time: several distinct steps below 0.9, never going back
        var distinct = loader.SeenProgress.Distinct().ToList();
        Assert.True(distinct.Count >= 5, string.Join(", ", distinct));
        // Distinct keeps the order of first sight, so matching the sorted list means that each new
        // value was above all earlier ones.
        Assert.Equal(distinct.Order(), distinct);
        Assert.All(loader.SeenProgress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.DoesNotContain("a.Awake", SceneProbe.Log); // nothing of the new scene is live yet

        op.AllowSceneActivation = true;
        // Once activation is allowed, a single frame finishes the load and replaces the scene.
        engine.Tick(0.02);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(new[] { "Far" }, loaded);
        Assert.Equal(("Far", 1), (engine.Scenes.ActiveScene.Name, engine.Scenes.ActiveScene.BuildIndex));
        Assert.Contains("home.OnDestroy", SceneProbe.Log);
        Assert.DoesNotContain("kept.OnDestroy", SceneProbe.Log);
        Assert.NotNull(Node.Find("Music"));
        Assert.Null(Node.Find("HomeThing"));
        Assert.Null(Node.Find("Loader")); // the loader was part of the old scene

        engine.Tick(0.02);
        // every component of the new scene woke before any of them started
        var newScene = SceneProbe.Log.SkipWhile(l => l != "a.Awake").ToList();
        Assert.Equal(new[] { "a.Awake", "b.Awake", "c.Awake", "e.Awake", "a.Start", "b.Start", "c.Start", "e.Start" }, newScene);
    }

    [Fact]
    public void A_coroutine_waiting_on_a_load_resumes_when_it_is_done()
    {
        using var engine = new Engine();
        using var content = Content();
        content.Loader.AttachTo(engine);
        engine.Scenes.LoadScene("Home");
        var keeper = Node.Create("Keeper");
        // The coroutine's own node must survive the change of scene, or it would be gone before
        // the wait ends.
        Node.DontDestroyOnLoad(keeper);
        var loader = keeper.AddComponent<Loader>();
        loader.Operation = engine.Scenes.LoadSceneAsync("Far");
        loader.StartCoroutine(loader.Wait());
        // The limit of ten frames makes a coroutine that never resumes fail the test instead of
        // hanging it.
        for (var i = 0; i < 10 && !loader.Resumed; i++) engine.Tick(0.02);
        Assert.True(loader.Resumed);
        Assert.Equal("Far", engine.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Loading_inside_a_frame_replaces_the_scene_at_the_end_of_that_frame()
    {
        using var engine = new Engine();
        using var content = Content();
        content.Loader.AttachTo(engine);
        engine.Scenes.LoadScene("Home");
        var switcher = Node.Create("Switch").AddComponent<Switcher>();
        // One frame is enough: the switcher asks for Far in its Update, still sees Home, and the
        // change follows before Tick returns.
        engine.Tick(0.02);
        Assert.Equal("Home", switcher.SceneDuringFrame);
        Assert.Equal("Far", engine.Scenes.ActiveScene.Name);
    }

    private sealed class Switcher : Component
    {
        public string? SceneDuringFrame;

        protected internal override void Update()
        {
            CurrentEngine.Scenes.LoadScene("Far");
            // Read straight after the request, so it shows whether the scene was replaced under
            // the running component. Outside a frame, LoadScene takes effect at once.
            SceneDuringFrame = CurrentEngine.Scenes.ActiveScene.Name;
        }
    }

    [Fact]
    public void Unknown_and_broken_scenes_fail_with_a_logged_message_and_leave_the_scene_in_place()
    {
        using var engine = new Engine();
        using var content = Content();
        // The JSON itself is valid; only the misspelt field name is wrong, so the failure comes
        // from matching fields to the component.
        content.Write("scenes/Broken.json", """{"roots": [{"components": [{"type": "SceneProbe", "Idd": "x"}]}]}""");
        content.Loader.AttachTo(engine);
        engine.Scenes.LoadScene("Home");

        Assert.False(engine.Scenes.LoadScene("Nowhere"));
        // The build list has two scenes, so index 7 is unknown; the background form reports this
        // with null where LoadScene returns false.
        Assert.Null(engine.Scenes.LoadSceneAsync(7));
        Assert.False(engine.Scenes.LoadScene("Broken"));
        // LastError holds the latest failure, so the broken scene has to be tried last; the
        // message about Nowhere is still found in the log.
        Assert.Equal("content/scenes/Broken.json: $.roots[0].components[0].Idd: unknown field 'Idd' on SceneProbe", engine.Scenes.LastError);
        Assert.Contains(engine.Log.Errors, e => e.Contains("Scene 'Nowhere' couldn't be loaded because it is not known to the build."));
        Assert.Equal("Home", engine.Scenes.ActiveScene.Name);
        Assert.NotNull(Node.Find("HomeThing"));
    }

    [Fact]
    public void A_scene_under_one_top_node_is_still_built_a_child_at_a_time()
    {
        using var content = new TempContent();
        // With two dollar signs only doubled braces are filled in, so the single braces of the
        // JSON stay as text. This gives eight children with one grandchild each.
        var children = string.Join(", ", Enumerable.Range(0, 8).Select(i => $$"""{"name": "c{{i}}", "children": [{"name": "g"}]}"""));
        content.Write("scenes/One.json", $$"""{"roots": [{"name": "World", "children": [{{children}}]}]}""");
        var roots = new List<Node>();
        // ToList runs the build to its end and gathers the progress values it yields, while the
        // finished nodes arrive in roots.
        var steps = content.Loader.BuildScene("One", roots).ToList();
        // Counting top nodes alone could not give ten steps here, as there is just one; the
        // children must count too.
        Assert.True(steps.Count >= 10, string.Join(", ", steps));
        Assert.Equal(steps.Order(), steps);
        Assert.Equal(1f, steps[^1]);
        Assert.Equal(8, Assert.Single(roots).ChildCount);
        Assert.Equal("g", roots[0].GetChild(7).GetChild(0).Name);
    }
}
