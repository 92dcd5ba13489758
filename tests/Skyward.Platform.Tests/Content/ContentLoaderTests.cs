/*
 * Checks how JSON scene and resource text turns into nodes and components, and how bad content is
 * reported. Most tests create an Engine and a TempContent, write the files they need, read text
 * through the loader and then inspect the resulting tree. Resource files must exist before the
 * read that names them, because a missing template already fails during that read. References are
 * compared by identity, since a node that merely looks equal could belong to the template or to
 * another copy. Failure tests check the file, the JSON path and the problem of a ContentException,
 * while a broken template loaded as an engine resource is logged instead.
 */
using System.Numerics;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Mathematics;

namespace Skyward.Platform.Tests.Content;

public class ContentLoaderTests
{
    [Fact]
    public void Node_members_and_every_field_kind_convert_by_the_member_type()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        // Written before the scene is read, because the "template" field below names it. The
        // resource name is the path under the resources folder without the extension, so
        // resources/Props/Cone.json becomes "Props/Cone".
        content.Write("resources/Props/Cone.json", """{"name": "Cone"}""");
        // The text covers one value per kind of member, plus a comment and trailing commas, which
        // the reader has to accept. References come in three spellings: "/Thing/Child" starts at a
        // scene root, while "Child" and "./Child" start at the node that holds the component. The
        // child is declared after the components that point at it, so resolving must cope with
        // nodes that appear later in the text.
        var roots = content.Loader.ReadSceneText("content/scenes/T.json", """
        {
          // comments are allowed
          "roots": [{
            "name": "Thing", "tag": "Player", "layer": 4, "active": false,
            "position": [1, 2, 3], "rotation": [10, 20, 30], "scale": 2,
            "components": [{
              "type": "Everything",
              "count": -7, "big": 9000000000, "small": 255, "speed": 1.5, "precise": 0.125, "flag": true,
              "label": "hello", "mood": "stormy", "parts": "Wing|Tail",
              "size": [1, 2], "offset": [3, 4, 5], "weights": [1, 0, 0, 1], "turn": [0, 90, 0],
              "tint": "#ff000080", "paint": "#00ff00",
              "curve": [0, 0.5, 1], "names": ["a", "b"],
              "tuning": {"gain": 2, "steps": [1, 2, 3], "target": {"ref": "/Thing/Child"}},
              "limits": {"min": -1, "max": 1},
              "table": {"x": 1, "y": 2},
              "maybe": null,
              "other": {"ref": "Child"},
              "spinner": {"ref": "./Child"},
              "friends": [{"ref": "/Thing"}, {"ref": "Child"}],
              "template": "Props/Cone",
              "_hidden": 4, "rate": 3, "enabled": false,
            }],
            "children": [{"name": "Child", "components": [{"type": "Spinner", "degreesPerSecond": 45}]}]
          }]
        }
        """);

        var thing = Assert.Single(roots);
        Assert.Equal(("Thing", "Player", 4, false), (thing.Name, thing.Tag, thing.Layer, thing.ActiveSelf));
        Assert.Equal(new Vector3(1, 2, 3), thing.LocalPosition);
        // A single number for "scale" is spread over the three axes, so 2 gives (2, 2, 2).
        Assert.Equal(new Vector3(2), thing.LocalScale);
        var euler = thing.LocalEulerAngles;
        // The angles pass through a rotation and back to degrees, so they are compared to three
        // decimals rather than exactly.
        Assert.Equal(10f, euler.X, 3);
        Assert.Equal(20f, euler.Y, 3);
        Assert.Equal(30f, euler.Z, 3);

        var e = thing.GetComponent<Everything>()!;
        var child = thing.FindChild("Child")!;
        // The integers sit where a wrong width would show: 9000000000 is above the int maximum of
        // 2147483647, and 255 is the largest value a byte holds. The row for 256 in the error
        // table covers the step beyond.
        Assert.Equal((-7, 9000000000L, (byte)255, 1.5f, 0.125, true, "hello"), (e.count, e.big, e.small, e.speed, e.precise, e.flag, e.label));
        // An enum is read by member name. The bar in "Wing|Tail" combines two names into one
        // value, which is accepted for Parts but refused for Mood, as the "calm|stormy" error row
        // shows.
        Assert.Equal((Mood.stormy, Parts.Wing | Parts.Tail), (e.mood, e.parts));
        Assert.Equal((new Vector2(1, 2), new Vector3(3, 4, 5), new Vector4(1, 0, 0, 1)), (e.size, e.offset, e.weights));
        Assert.Equal(90f, Rotation.ToEuler(e.turn).Y, 3);
        // Colour text holds two hex digits per channel with alpha last: 80 is 128 in decimal,
        // hence 128 / 255. The paint value leaves alpha out and gets 255, fully opaque.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), e.tint);
        Assert.Equal(new Color32(0, 255, 0, 255), e.paint);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, e.curve);
        Assert.Equal(new[] { "a", "b" }, e.names);
        Assert.Equal(2f, e.tuning.gain);
        Assert.Equal(new[] { 1, 2, 3 }, e.tuning.steps);
        // This reference sits inside a nested record rather than directly on the component, so
        // resolving has to reach into nested objects too.
        Assert.Same(child, e.tuning.target);
        Assert.Equal((-1f, 1f), (e.limits.min, e.limits.max));
        Assert.Equal(new Dictionary<string, float> { ["x"] = 1, ["y"] = 2 }, e.table);
        Assert.Null(e.maybe);
        Assert.Same(child, e.other);
        // The reference names a node, but the field is a Spinner, so the loader takes the Spinner
        // found on that node. If the node had none, the read would fail with "the node has no
        // Spinner".
        Assert.Same(child.GetComponent<Spinner>(), e.spinner);
        Assert.Equal(45f, e.spinner!.degreesPerSecond);
        // Array elements are resolved one by one and keep their order: "/Thing" gives the root
        // itself, then "Child" gives its child.
        Assert.Equal(new[] { thing, child }, e.friends);
        // A template field receives the loader's own template node, not a copy, and asking for the
        // same name again returns that same instance.
        Assert.Same(content.Loader.FindTemplate("Props/Cone"), e.template);
        // The JSON keys are "_hidden", "rate" and "enabled", while the values are read back here
        // through Hidden, Rate and Enabled.
        Assert.Equal((4f, 3f, false), (e.Hidden, e.Rate, e.Enabled));
    }

    [Fact]
    public void Templates_are_copied_with_internal_references_pointing_into_each_copy()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        // The template points into itself in three ways: an absolute path that begins with its own
        // root name, a relative path with an explicit component type, and "../" for the parent.
        // Copies are renamed, so "/Cart/Axle/Wheel" can't be looked up by name in the finished
        // scene and has to be mapped to the matching node of the copy.
        content.Write("resources/Cart.json", """
        {"name": "Cart", "components": [{"type": "Linker", "wheel": {"ref": "/Cart/Axle/Wheel"}, "motor": {"ref": "Axle", "component": "Spinner"}}],
         "children": [{"name": "Axle", "components": [{"type": "Spinner", "partner": {"ref": "../"}}],
                       "children": [{"name": "Wheel"}]}]}
        """);
        // Left changes only its name and position, while Right changes nearly everything a
        // template user can. A listed component whose type the template root already has, here
        // Linker, updates that component, whereas Spinner is new on the root and is added. Keys
        // under "overrides" are paths below the copied root, so "Axle/Wheel" has no leading "Cart"
        // or "Right".
        var roots = content.Loader.ReadSceneText("content/scenes/T.json", """
        {"roots": [
          {"name": "Depot"},
          {"template": "Cart", "name": "Left", "position": [-5, 0, 0]},
          {"template": "Cart", "name": "Right",
           "components": [{"type": "Linker", "outside": {"ref": "/Depot"}}, {"type": "Spinner"}],
           "overrides": {"Axle/Wheel": {"scale": [2, 2, 2]}, "Axle": {"components": [{"type": "Spinner", "degreesPerSecond": 10}]}},
           "children": [{"name": "Flag"}]}
        ]}
        """);

        var depot = roots[0];
        var template = content.Loader.FindTemplate("Cart")!;
        // The first root is Depot, which is no cart, so it is skipped.
        foreach (var cart in roots.Skip(1))
        {
            var linker = cart.GetComponent<Linker>()!;
            Assert.Same(cart.FindChild("Axle/Wheel"), linker.wheel);
            Assert.Same(cart.FindChild("Axle")!.GetComponent<Spinner>(), linker.motor);
            // The motor is the Spinner on Axle, and its "../" leads from Axle to the copied root,
            // not to the template's root.
            Assert.Same(cart, linker.motor!.partner);
            Assert.NotSame(template.GetComponent<Linker>(), linker);
        }
        var right = roots[2];
        Assert.Equal(new Vector3(-5, 0, 0), roots[1].LocalPosition);
        Assert.Same(depot, right.GetComponent<Linker>()!.outside);
        // Only Right sets "outside", so Left must stay null. A value here would mean that Right's
        // change had leaked into the template or into the other copy.
        Assert.Null(roots[1].GetComponent<Linker>()!.outside);
        // One Linker shows that the entry on Right was merged into the copied component, which
        // also kept its wheel and motor from the template.
        Assert.Single(right.GetComponents<Linker>());
        Assert.Single(right.GetComponents<Spinner>()); // a new component where the template had none
        Assert.Equal(new Vector3(2), right.FindChild("Axle/Wheel")!.LocalScale);
        Assert.Equal(Vector3.One, roots[1].FindChild("Axle/Wheel")!.LocalScale);
        Assert.Equal(10f, right.FindChild("Axle")!.GetComponent<Spinner>()!.degreesPerSecond);
        // Neither the template nor Left sets degreesPerSecond, so 90 is the value a Spinner has by
        // itself. The 10 given in Right's overrides must not reach it.
        Assert.Equal(90f, roots[1].FindChild("Axle")!.GetComponent<Spinner>()!.degreesPerSecond);
        Assert.NotNull(right.FindChild("Flag"));
        Assert.Equal(1, template.ChildCount); // the cached template itself is untouched
    }

    [Fact]
    public void Instantiating_a_live_template_at_run_time_repoints_references_and_starts_the_copy()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        content.Write("resources/UI/Panel.json", """
        {"name": "Panel", "components": [{"type": "Linker", "wheel": {"ref": "Knob"}}], "children": [{"name": "Knob", "components": [{"type": "Spinner"}]}]}
        """);
        // Attaching lets engine.Resources.Load find templates from the content folder, so it has
        // to come before the Load below.
        content.Loader.AttachTo(engine);
        var template = engine.Resources.Load<Node>("UI/Panel")!;
        // Two copies are made so that a reference left pointing at the template, or at the other
        // copy, would fail one of the identity checks below.
        var a = Node.Instantiate(template);
        var b = Node.Instantiate(template);
        engine.Tick(0.02);
        Assert.Same(a.FindChild("Knob"), a.GetComponent<Linker>()!.wheel);
        Assert.Same(b.FindChild("Knob"), b.GetComponent<Linker>()!.wheel);
        // Loading and copying a template must not bring the template itself into the running
        // scene.
        Assert.False(template.IsLive);
        // A name without a file gives null here, unlike a template named inside content text,
        // which makes the read throw.
        Assert.Null(engine.Resources.Load<Node>("UI/Missing"));
    }

    [Fact]
    public void A_component_with_a_field_named_type_is_written_with_a_dollar_type_key()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        // When "$type" is present it names the component, which frees "type" to fill the field of
        // that name. The second component uses the ordinary "type" key with a full name including
        // the namespace, because the bare name "Twin" matches more than one type and is refused as
        // ambiguous.
        var node = content.Loader.ReadNodeText("content/resources/X.json",
            """{"components": [{"$type": "HasTypeField", "type": "glider"}, {"type": "Skyward.Platform.Tests.Content.First.Twin"}]}""");
        Assert.Equal("glider", node.GetComponent<HasTypeField>()!.type);
        Assert.NotNull(node.GetComponent<First.Twin>());
    }

    /// <summary>
    /// Neither a node nor a component, so text in a field of this type is looked up by name among
    /// the engine's resources.
    /// </summary>
    public sealed class Palette
    {
        public string Name = "";
    }

    /// <summary>
    /// Nested in the test class, yet the JSON finds it under the bare name "Painter".
    /// </summary>
    public sealed class Painter : Component
    {
        public Palette? palette;
    }

    [Fact]
    public void Resources_are_named_by_path_and_a_missing_one_is_an_error()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        // Has to be registered before the text is read, because the name is resolved during the
        // read and an unknown one throws.
        engine.Resources.Add("Palettes/Warm", new Palette { Name = "warm" });
        var node = content.Loader.ReadNodeText("content/resources/P.json", """{"components": [{"type": "Painter", "palette": "Palettes/Warm"}]}""");
        Assert.Equal("warm", node.GetComponent<Painter>()!.palette!.Name);

        var ex = Assert.Throws<ContentException>(() =>
            content.Loader.ReadNodeText("content/resources/P.json", """{"components": [{"type": "Painter", "palette": "Palettes/Cold"}]}"""));
        // Node text has the node itself as its document root, so the path begins with
        // "$.components" and has no "$.roots[0]" in front. The problem names the expected type as
        // well as the resource path.
        Assert.Equal(("$.components[0].palette", "no Palette resource at 'Palettes/Cold'"), (ex.JsonPath, ex.Problem));
    }

    [Fact]
    public void A_mesh_member_fills_the_nodes_mesh_renderer_and_a_template_copy_keeps_one_renderer()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        // The "mesh" member is a short form that creates a MeshRenderer without a "components"
        // entry.
        content.Write("resources/Crate.json", """{"mesh": {"primitive": "Box", "sharedMaterial": {"color": "#ff0000"}}}""");
        var roots = content.Loader.ReadSceneText("content/scenes/T.json", """
        {"roots": [{"template": "Crate", "mesh": {"primitive": "Sphere"}}, {"template": "Crate"}]}
        """);
        // Setting "mesh" on a template user changes the copied renderer instead of adding a second
        // one. The other copy must still have the Box and the red material, so the change to
        // Sphere may not touch the template.
        var changed = Assert.Single(roots[0].GetComponents<Skyward.Platform.Rendering.MeshRenderer>());
        var kept = Assert.Single(roots[1].GetComponents<Skyward.Platform.Rendering.MeshRenderer>());
        Assert.Equal(Skyward.Platform.Rendering.PrimitiveType.Sphere, changed.Primitive);
        Assert.Equal(Skyward.Platform.Rendering.PrimitiveType.Box, kept.Primitive);
        Assert.Equal(Color.Red, kept.SharedMaterial!.Color);
    }

    /// <summary>
    /// One row per mistake: the scene text, the exact JSON path expected, and a fragment of the
    /// problem text. Indexes count from zero, so in the second row the bad field of the third child
    /// of the second root is reported at "$.roots[1].children[2].components[0].speed". Misspellings
    /// such as "nmae" and "gian" are deliberate, as they prove that unknown members are refused
    /// rather than ignored. Text that is not valid JSON is reported at "$", since there is no tree
    /// yet to point into.
    /// </summary>
    public static TheoryData<string, string, string> Errors => new()
    {
        { """{"roots": [{"components": [{"type": "NoSuchThing"}]}]}""", "$.roots[0].components[0].type", "unknown component type 'NoSuchThing'" },
        { """{"roots": [{}, {"children": [{}, {}, {"components": [{"type": "Spinner", "speed": 1}]}]}]}""", "$.roots[1].children[2].components[0].speed", "unknown field 'speed' on Spinner" },
        { """{"roots": [{"components": [{"type": "Everything", "mood": "sunny"}]}]}""", "$.roots[0].components[0].mood", "unknown Mood value 'sunny' (one of: calm, stormy)" },
        { """{"roots": [{"components": [{"type": "Everything", "mood": "calm|stormy"}]}]}""", "$.roots[0].components[0].mood", "Mood is not a set of flags" },
        { """{"roots": [{"components": [{"type": "Everything", "other": {"ref": "/Nowhere/Node"}}]}]}""", "$.roots[0].components[0].other", "unresolved reference '/Nowhere/Node'" },
        { """{"roots": [{"name": "A", "components": [{"type": "Everything", "spinner": {"ref": "/A"}}]}]}""", "$.roots[0].components[0].spinner", "the node has no Spinner" },
        { """{"roots": [{"name": "A", "components": [{"type": "Everything", "spinner": {"ref": "/A", "component": "Linker"}}]}]}""", "$.roots[0].components[0].spinner.component", "a Linker does not fit a Spinner field" },
        { """{"roots": [{"components": [{"type": "Everything", "speed": "fast"}]}]}""", "$.roots[0].components[0].speed", "expected a number, found the text \"fast\"" },
        { """{"roots": [{"components": [{"type": "Everything", "count": 1.5}]}]}""", "$.roots[0].components[0].count", "expected a whole number" },
        { """{"roots": [{"components": [{"type": "Everything", "small": 256}]}]}""", "$.roots[0].components[0].small", "out of range" },
        { """{"roots": [{"components": [{"type": "Everything", "offset": [1, 2]}]}]}""", "$.roots[0].components[0].offset", "expected an array of 3 numbers" },
        { """{"roots": [{"components": [{"type": "Everything", "tint": "red"}]}]}""", "$.roots[0].components[0].tint", "'red' is not a colour" },
        { """{"roots": [{"components": [{"type": "Everything", "curve": [0, "x"]}]}]}""", "$.roots[0].components[0].curve[1]", "expected a number" },
        { """{"roots": [{"components": [{"type": "Everything", "tuning": {"gian": 1}}]}]}""", "$.roots[0].components[0].tuning.gian", "unknown field 'gian' on Tuning" },
        { """{"roots": [{"components": [{"type": "Everything", "limits": {"min": {"ref": "/X"}}}]}]}""", "$.roots[0].components[0].limits.min", "expected a number" },
        { """{"roots": [{"components": [{"type": "Everything", "label": {"ref": "/X"}}]}]}""", "$.roots[0].components[0].label", "expected a text" },
        { """{"roots": [{"components": [{"type": "Everything", "template": "Nope/Missing"}]}]}""", "$.roots[0].components[0].template", "no template 'Nope/Missing'" },
        { """{"roots": [{"components": [{"type": "Twin"}]}]}""", "$.roots[0].components[0].type", "component type 'Twin' is ambiguous" },
        { """{"roots": [{"components": [{"speed": 1}]}]}""", "$.roots[0].components[0]", "a component needs a \"type\" text" },
        { """{"roots": [{"nmae": "typo"}]}""", "$.roots[0].nmae", "unknown node member 'nmae'" },
        { """{"roots": [{"template": "../secrets"}]}""", "$.roots[0].template", "no template '../secrets'" },
        { """{"roots": [{"layer": 40}]}""", "$.roots[0].layer", "layer 40 is outside 0..31" },
        { """{"roots": [{"name": "A"}], "lights": true}""", "$.lights", "unknown scene member 'lights'" },
        { """{"roots": [{"name": "A", "name": "B"}]}""", "$", "invalid JSON" },
        { """{"roots": [{"name": "A",]""", "$", "invalid JSON at line 1" },
        { """{"roots": [{"overrides": {}}]}""", "$.roots[0].overrides", "unknown node member 'overrides'" },
        { """{"roots": [{"components": [{"type": "Everything", "other": {"ref": "/A", "at": 1}}]}]}""", "$.roots[0].components[0].other.at", "a reference has only \"ref\" and \"component\"" },
        { """{"roots": [{"components": [{"type": "Everything", "other": {"ref": "/A", "component": "Spinner"}}]}]}""", "$.roots[0].components[0].other.component", "a node field takes no component type" },
        { """{"roots": [{"components": [{"type": "Everything", "count": {"ref": "/A"}}]}]}""", "$.roots[0].components[0].count", "expected a number" },
        { """{"roots": [{"components": [{"type": "Everything", "tuning": {"target": {"ref": "../../.."}}}]}]}""", "$.roots[0].components[0].tuning.target", "unresolved reference '../../..'" },
        { """{"roots": [{"template": 5}]}""", "$.roots[0].template", "a template is a resource path text" },
        { """{"roots": [{"children": {}}]}""", "$.roots[0].children", "expected an array" },
        { """{"roots": [{"components": [{"type": "Everything", "enabled": "no"}]}]}""", "$.roots[0].components[0].enabled", "expected true or false" },
        { """{"roots": [{"position": [0, 0, "up"]}]}""", "$.roots[0].position[2]", "expected a number" },
        { """{"roots": [{"rotation": [0, 0]}]}""", "$.roots[0].rotation", "expected an array of 3 to 4 numbers" },
        { """{"roots": [7]}""", "$.roots[0]", "a node is an object, found the number 7" },
        { """{"roots": {}}""", "$.roots", "expected an array of nodes" },
        { """[]""", "$", "a scene is an object with \"roots\"" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void Content_errors_name_the_file_and_the_json_path(string json, string path, string problem)
    {
        using var engine = new Engine();
        using var content = new TempContent();
        var ex = Assert.Throws<ContentException>(() => content.Loader.ReadSceneText("content/scenes/Bad.json", json));
        Assert.Equal("content/scenes/Bad.json", ex.File);
        Assert.Equal(path, ex.JsonPath);
        // The rows hold only part of the wording, so the problem is matched by fragment, while
        // file and path must match exactly.
        Assert.Contains(problem, ex.Problem);
        Assert.StartsWith($"content/scenes/Bad.json: {path}: ", ex.Message);
    }

    [Fact]
    public void An_error_inside_a_template_names_both_the_user_and_the_template_file()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        // The template's mistake is the unknown field "spin". It comes to light only when the
        // scene that uses the template is loaded.
        content.Write("resources/UI/Broken.json", """{"children": [{"components": [{"type": "Spinner", "spin": 1}]}]}""");
        content.Write("scenes/Uses.json", """{"roots": [{"name": "A"}, {"template": "UI/Broken"}]}""");
        var ex = Assert.Throws<ContentException>(() => content.Loader.LoadScene("Uses"));
        // File and JsonPath point at the place of use in the scene, and the template's own file
        // and path are carried inside the message. A reader can thus follow the error from the
        // scene to the faulty line of JSON.
        Assert.Equal("content/scenes/Uses.json", ex.File);
        Assert.Equal("$.roots[1].template", ex.JsonPath);
        Assert.Contains("content/resources/UI/Broken.json: $.children[0].components[0].spin: unknown field 'spin' on Spinner", ex.Message);
    }

    [Fact]
    public void A_template_that_includes_itself_is_an_error_not_a_hang()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        // A needs B and B needs A again, so loading must notice that A is still being read.
        // Without that check the two would load each other without end.
        content.Write("resources/A.json", """{"children": [{"template": "B"}]}""");
        content.Write("resources/B.json", """{"children": [{"template": "A"}]}""");
        var ex = Assert.Throws<ContentException>(() => content.Loader.FindTemplate("A"));
        Assert.Contains("includes itself", ex.Message);
    }

    [Fact]
    public void A_broken_template_asked_for_as_a_resource_is_logged_and_reads_as_missing()
    {
        using var engine = new Engine();
        using var content = new TempContent();
        content.Write("resources/UI/Bad.json", """{"components": [{"type": "Nothing"}]}""");
        content.Loader.AttachTo(engine);
        // Through engine.Resources the same kind of mistake that throws elsewhere becomes null
        // plus a log entry, so a running game carries on.
        Assert.Null(engine.Resources.Load<Node>("UI/Bad"));
        Assert.Contains(engine.Log.Errors, e => e.StartsWith("content/resources/UI/Bad.json: $.components[0].type: unknown component type", StringComparison.Ordinal));
    }

    /// <summary>
    /// Home.json exists, so the first "Home" is accepted and the error falls on the entry after it,
    /// at index 1. Names that lead out of the scenes folder get the same answer as a missing file.
    /// </summary>
    [Theory]
    [InlineData("""{"scenes": ["Home", "Nowhere"]}""", "$.scenes[1]", "no scene file for 'Nowhere'")]
    [InlineData("""{"scenes": ["Home", "Home"]}""", "$.scenes[1]", "'Home' is listed twice")]
    [InlineData("""{"scenes": ["../Home"]}""", "$.scenes[0]", "no scene file for '../Home'")]
    [InlineData("""{"order": []}""", "$.order", "unknown member 'order'")]
    [InlineData("""{"scenes": "Home"}""", "$.scenes", "expected an array of scene names")]
    public void A_bad_build_order_names_the_entry(string json, string path, string problem)
    {
        using var content = new TempContent();
        content.Write("scenes/Home.json", """{"roots": []}""");
        content.Write("scenes/build.json", json);
        var ex = Assert.Throws<ContentException>(() => content.Loader.ReadBuildOrder());
        Assert.Equal(("content/scenes/build.json", path), (ex.File, ex.JsonPath));
        Assert.Contains(problem, ex.Problem);
    }

    /// <summary>
    /// Spaces, hyphens and underscores are fine inside a name, but separators, a leading space and
    /// the empty name are not. "build" is refused although it is a plain word, because
    /// scenes/build.json holds the build order.
    /// </summary>
    [Theory]
    [InlineData("Sandbox", true)]
    [InlineData("Game Scene-2_b", true)]
    [InlineData("../etc/passwd", false)]
    [InlineData("a/b", false)]
    [InlineData("build", false)]
    [InlineData("", false)]
    [InlineData(" padded", false)]
    public void Scene_names_are_plain_names_never_paths(string name, bool valid) =>
        Assert.Equal(valid, ContentLoader.IsValidSceneName(name));
}
