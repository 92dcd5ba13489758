/*
 * Checks how ContentRoot.Find picks the content folder: an explicit folder is used if it has a
 * "scenes" folder, otherwise the search climbs from the start folder.
 */
using Skyward.Platform.Content;

namespace Skyward.Platform.Tests.Content;

public sealed class ContentRootTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps parallel runs apart.
    /// </summary>
    private readonly string _top = Path.Combine(Path.GetTempPath(), "skyward-root-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The second test never creates this folder, so deleting without the check would throw.
        if (Directory.Exists(_top)) Directory.Delete(_top, true);
    }

    [Fact]
    public void The_content_folder_is_found_at_or_above_the_program_unless_one_is_given()
    {
        var content = Path.Combine(_top, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        var deep = Path.Combine(_top, "bin", "Release", "net10.0");
        Directory.CreateDirectory(deep);
        var other = Path.Combine(_top, "elsewhere");
        Directory.CreateDirectory(Path.Combine(other, "scenes"));

        Assert.Equal(content, ContentRoot.Find(null, deep));
        Assert.Equal(content, ContentRoot.Find(null, _top));
        Assert.Equal(other, ContentRoot.Find(other, deep));
        // An explicit folder without "scenes" is an error. There is no fallback to the search,
        // which would have succeeded from the same start folder.
        var ex = Assert.Throws<DirectoryNotFoundException>(() => ContentRoot.Find(Path.Combine(_top, "bin"), deep));
        Assert.Contains("has no 'scenes' folder", ex.Message);
    }

    [Fact]
    public void Tests_run_against_the_content_copied_beside_them()
    {
        var root = ContentRoot.Find();
        Assert.Equal(Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "content")), root);
        Assert.True(File.Exists(Path.Combine(root, "scenes", "build.json")));
    }
}
