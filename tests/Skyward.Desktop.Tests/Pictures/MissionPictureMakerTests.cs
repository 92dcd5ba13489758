/*
 * Runs the program as a child process and judges it from outside by exit code, console output and
 * the files left behind. One test has a single mission drawn and inspects the decoded PNG, the
 * other asks for an unknown mission number. Both write below one temporary folder, which is
 * deleted after each test.
 */
using Skyward.Desktop.Tests.Headless;
using Skyward.Platform.Rendering;

namespace Skyward.Desktop.Tests.Pictures;

/// <summary><c>--mission-pictures DIR</c>, run as the program in a window of its own.</summary>
public sealed class MissionPictureMakerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-mission-pictures-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_mission_gets_a_picture_of_its_area_of_the_picture_size_and_the_players_data_is_not_touched()
    {
        // On Linux, XDG_DATA_HOME is where .NET puts per-user application data, so a stray save
        // would land in this folder. It has to exist beforehand because the listing at the end
        // throws on a missing folder.
        var home = Path.Combine(_dir, "home");
        Directory.CreateDirectory(home);
        var pictures = Path.Combine(_dir, "pictures");
        var result = SkywardProcess.Run(new Dictionary<string, string> { ["XDG_DATA_HOME"] = home }, "--mission-pictures", pictures, "--mission", "11");
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("1 of 1 mission pictures written", result.Output);
        Assert.Equal(["Mission11.png"], Directory.GetFiles(pictures).Select(Path.GetFileName));
        var texture = PngDecoder.Instance.Decode(File.ReadAllBytes(Path.Combine(pictures, "Mission11.png")), 4096, out var error);
        Assert.True(texture != null, error);
        Assert.Equal((480, 270), (texture!.Width, texture.Height));
        var pixels = texture.GetPixels32();
        // a rendered view, not a blank or a black frame: many colours, and the fires' orange among them
        Assert.True(pixels.Distinct().Count() > 500, $"{pixels.Distinct().Count()} colours");
        Assert.Contains(pixels, p => p.R > 200 && p.G is > 60 and < 160 && p.B < 80);
        Assert.All(pixels, p => Assert.Equal(255, p.A));
        Assert.Empty(Directory.GetFileSystemEntries(home));
    }

    [Fact]
    public void A_mission_the_catalogue_does_not_hold_writes_nothing_and_fails()
    {
        var pictures = Path.Combine(_dir, "none");
        var result = SkywardProcess.Run("--mission-pictures", pictures, "--mission", "987");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("mission 987 is not in the catalogue", result.Error);
        // The test never creates this folder and GetFiles throws when it is missing, so the
        // refused run must still have made it.
        Assert.Empty(Directory.GetFiles(pictures));
    }
}
