using Skyward.Desktop.Headless;
using Skyward.Platform.Content;
using Skyward.Platform.Core;

namespace Skyward.Desktop.Tests.Startup;

/// <summary>Every file the program ships under content/ loads the way the game loads it, with game and engine types.</summary>
public class ShippedContentTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in new ContentLoader(ContentRoot.Find()).AllFiles()) data.Add(f);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Content_file_loads_without_errors(string file)
    {
        using var engine = new Engine();
        var loader = new ContentLoader(ContentRoot.Find());
        loader.AttachTo(engine);
        // scripted input files are timelines for --input, not node trees
        loader.AddFileCheck("inputs", (l, f) => InputTimeline.Load(Path.Combine(l.Root, f)));
        loader.CheckFile(file);
        Assert.Empty(engine.Log.Errors);
    }

    [Fact]
    public void The_build_order_starts_with_a_scene_that_exists()
    {
        var loader = new ContentLoader(ContentRoot.Find());
        var order = loader.ReadBuildOrder();
        Assert.NotEmpty(order);
        Assert.All(order, name => Assert.True(loader.HasScene(name), name));
    }
}
