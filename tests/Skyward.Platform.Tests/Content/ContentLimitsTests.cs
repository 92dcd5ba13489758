/*
 * Feeds the content loader scenes that go past its limits and checks both the refusal and the
 * wording of the error. Scene text is passed in directly with a file name that serves as its label
 * in errors, while templates are written as real files under resources. The cases cover single
 * values, values exactly at the limits, templates nested too deep, templates that multiply too
 * far, and a fault several templates down.
 */
using Skyward.Platform.Content;
using Skyward.Platform.Core;

namespace Skyward.Platform.Tests.Content;

/// <summary>Values the simulation cannot hold, and templates without end, are load errors naming the file and the JSON path.</summary>
public sealed class ContentLimitsTests
{
    /// <summary>
    /// The path tells two kinds of failure apart. 1e39 does not fit a float, so the error points at
    /// the element, rotation[1]; 3e38 fits but is too large for a position, so the error points at
    /// the whole field. A rotation of 1e-20 is not exactly zero yet is refused as zero.
    /// </summary>
    [Theory]
    [InlineData("""{"rotation": [0, 0, 0, 0]}""", "$.roots[0].rotation", "cannot be zero")]
    [InlineData("""{"rotation": [1e-20, 0, 0, 0]}""", "$.roots[0].rotation", "cannot be zero")]
    [InlineData("""{"rotation": [0, 1e39, 0]}""", "$.roots[0].rotation[1]", "1e39 is out of range")]
    [InlineData("""{"position": [0, 3e38, 0]}""", "$.roots[0].position", "3e+38 is beyond the largest position the simulation takes (1e+06)")]
    [InlineData("""{"position": [-1000001, 0, 0]}""", "$.roots[0].position", "beyond the largest position")]
    [InlineData("""{"position": [0, 1e999, 0]}""", "$.roots[0].position[1]", "out of range")]
    [InlineData("""{"scale": 2e5}""", "$.roots[0].scale", "beyond the largest scale")]
    [InlineData("""{"scale": [1, -3e5, 1]}""", "$.roots[0].scale", "beyond the largest scale")]
    [InlineData("""{"components": [{"type": "RigidBody", "mass": 3e38}]}""", "$.roots[0].components[0].mass", "beyond the largest mass the simulation takes (1e+09)")]
    [InlineData("""{"components": [{"type": "BoxCollider", "size": [1, 200000, 1]}]}""", "$.roots[0].components[0].size", "beyond the largest size")]
    [InlineData("""{"components": [{"type": "SphereCollider", "radius": 1e6}]}""", "$.roots[0].components[0].radius", "beyond the largest size")]
    [InlineData("""{"components": [{"type": "BoxCollider", "center": [0, 0, -2e5]}]}""", "$.roots[0].components[0].center", "beyond the largest size")]
    public void Values_beyond_the_simulation_are_load_errors(string node, string path, string problem)
    {
        using var engine = new Engine();
        using var content = new TempContent();
        // In the $$ raw string only double braces are filled in, so the single braces stay as
        // JSON.
        var ex = Assert.Throws<ContentException>(() => content.Loader.ReadSceneText("content/scenes/Far.json", $$"""{"roots": [{{node}}]}"""));
        Assert.Equal("content/scenes/Far.json", ex.File);
        Assert.Equal(path, ex.JsonPath);
        Assert.Contains(problem, ex.Problem);
    }

    /// <summary>
    /// The limits are inclusive: 1000000 for position, 100000 for scale and size, and 1e9 for mass
    /// all load.
    /// </summary>
    [Theory]
    [InlineData("""{"position": [999999, -1000000, 0], "scale": 100000, "rotation": [0, 0, 0, 2]}""")]
    [InlineData("""{"components": [{"type": "RigidBody", "mass": 1e9}, {"type": "BoxCollider", "size": [100000, 1, 1]}]}""")]
    public void Values_at_the_limits_load(string node)
    {
        using var engine = new Engine();
        using var content = new TempContent();
        var root = Assert.Single(content.Loader.ReadSceneText("content/scenes/Edge.json", $$"""{"roots": [{{node}}]}"""));
        Assert.True(float.IsFinite(root.LocalRotation.W));
        // The rotation [0, 0, 0, 2] has length 2, so a length of 1 shows that it was normalised on
        // loading.
        Assert.Equal(1f, root.LocalRotation.Length(), 5);
    }

    [Fact]
    public void A_chain_of_templates_deeper_than_the_limit_stops_with_the_chain_named()
    {
        using var content = new TempContent();
        const int files = 2000;
        // T0 names T1, T1 names T2, and so on to T1999, which has no children. The chain must be
        // longer than MaxTemplateDepth for the limit to be reached.
        for (var i = 0; i < files; i++)
            content.Write($"resources/Chain/T{i}.json", i + 1 < files ? $$"""{"name": "T{{i}}", "children": [{"template": "Chain/T{{i + 1}}"}]}""" : """{"name": "End"}""");
        var ex = Assert.Throws<ContentException>(() => content.Loader.ReadSceneText("content/scenes/Deep.json", """{"roots": [{"template": "Chain/T0"}]}"""));
        // The error is placed at the reference in the scene where the chain began, not in the
        // template at which it stopped.
        Assert.Equal("content/scenes/Deep.json", ex.File);
        Assert.Equal("$.roots[0].template", ex.JsonPath);
        Assert.Contains($"templates are nested more than {ContentLoader.MaxTemplateDepth} deep (resources/Chain/T0.json → resources/Chain/T1.json → resources/Chain/T2.json → … → resources/Chain/T{ContentLoader.MaxTemplateDepth}.json)", ex.Problem);
        // The middle of the chain is shortened to an ellipsis, which keeps the message short
        // however deep the limit is.
        Assert.True(ex.Message.Length < 600, ex.Message);
    }

    [Fact]
    public void Templates_that_double_at_every_level_stop_at_the_node_limit_before_the_copies_are_made()
    {
        using var content = new TempContent();
        const int levels = 22;
        // Each level holds two copies of the next, so 22 small files stand for 2^22 - 1 =
        // 4,194,303 nodes. The nesting has to stay within MaxTemplateDepth, or the depth error
        // would come first.
        for (var i = 0; i < levels; i++)
            content.Write($"resources/Twice/T{i}.json", i + 1 < levels
                ? $$"""{"name": "T{{i}}", "children": [{"template": "Twice/T{{i + 1}}"}, {"template": "Twice/T{{i + 1}}"}]}"""
                : """{"name": "Leaf"}""");
        // Taken after the files are written, and for this thread only, so neither that work nor
        // tests on other threads count.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<ContentException>(() => content.Loader.ReadSceneText("content/scenes/Wide.json", """{"roots": [{"template": "Twice/T0"}]}"""));
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains($"makes more than {ContentLoader.MaxNodesPerFile:N0} nodes once its templates are copied", ex.Message);
        // The right error is not enough: making the copies first and counting them afterwards
        // could also raise it, and the memory bound is there to catch that.
        Assert.True(allocated < 1_000_000_000, $"{allocated / 1e6:F0} MB allocated before it stopped");
    }

    [Fact]
    public void A_template_broken_deep_down_is_reported_with_the_file_that_is_wrong()
    {
        using var content = new TempContent();
        content.Write("resources/A.json", """{"name": "A", "children": [{"template": "B"}]}""");
        content.Write("resources/B.json", """{"name": "B", "children": [{"template": "C"}]}""");
        // Only this file is wrong: 5e6 is beyond the position limit of 1e6.
        content.Write("resources/C.json", """{"name": "C", "position": [0, 0, 5e6]}""");
        var ex = Assert.Throws<ContentException>(() => content.Loader.ReadSceneText("content/scenes/S.json", """{"roots": [{"template": "A"}]}"""));
        // The message gives the place in the scene, the template named there, then the file and
        // path at fault. B, which only passes the reference on, is left out.
        Assert.Equal("content/scenes/S.json: $.roots[0].template: template 'A' is broken: content/resources/C.json: $.position: " +
                     "5e+06 is beyond the largest position the simulation takes (1e+06)", ex.Message);
    }
}
