/*
 * Runs the menu headless on a given data folder and samples the save-problem banner before each
 * frame. Watch turns a run into a list of times and texts, and the tests read from it when the
 * banner appeared, what it said and when it went.
 */
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Desktop.Tests.Headless;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Tests.Startup;

/// <summary>A data folder that cannot be written is shown to the player once, in the language chosen.</summary>
[Collection(FlightStatics.Name)]
public sealed class SaveProblemNoticeTests
{
    private static List<(double time, string? title, string? detail)> Watch(string dataDir, string language, double seconds)
    {
        var seen = new List<(double, string?, string?)>();
        var run = HeadlessRunner.Execute(new CommandLineOptions
        {
            Headless = true, Scene = "MenuScene", Seconds = seconds, DataDirectory = dataDir, Language = language,
        }, beforeFrame: (engine, time) =>
        {
            // A missing node, child or text component gives null here, so a null title stands for
            // no banner in that frame.
            var banner = engine.Scenes.FindNode("SaveProblemNotice");
            seen.Add((time, banner?.FindChild("Banner/Title")?.GetComponent<Text>()?.Content,
                banner?.FindChild("Banner/Detail")?.GetComponent<Text>()?.Content));
        });
        Assert.True(run.ExitCode == 0, run.Error);
        return seen;
    }

    [Theory]
    [InlineData("en", "Progress cannot be saved", "The folder /proc/skyward-unwritable cannot be written to")]
    [InlineData("zh", "无法保存进度", "无法写入文件夹 /proc/skyward-unwritable")]
    public void An_unwritable_data_folder_shows_a_banner_once_that_goes_by_itself(string language, string title, string detail)
    {
        // Linux refuses new folders under /proc even to root, so the path stays unwritable whoever
        // runs the test. Sixteen seconds leave over three after the latest permitted end, in which
        // a second showing would be caught.
        var seen = Watch("/proc/skyward-unwritable", language, 16);
        var shown = seen.Where(s => s.title != null).ToList();
        Assert.Equal(title, shown[0].title);
        Assert.StartsWith(detail, shown[0].detail);
        // from the first frames on, for about twelve seconds, and not again
        Assert.InRange(shown[0].time, 0, 0.1);
        Assert.InRange(shown[^1].time, 11.5, 12.5);
        // Equal counts mean no gap: a banner gone at 5 s and back at 8 s would leave null samples
        // in between, counted on the right only.
        Assert.Equal(shown.Count, seen.Count(s => s.time >= shown[0].time && s.time <= shown[^1].time));
    }

    [Fact]
    public void A_writable_data_folder_shows_nothing()
    {
        var dir = Directory.CreateTempSubdirectory("skyward-notice-").FullName;
        try
        {
            Assert.All(Watch(dir, "en", 1), s => Assert.Null(s.title));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
