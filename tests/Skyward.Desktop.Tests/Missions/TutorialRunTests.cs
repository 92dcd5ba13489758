using System.Globalization;
using System.Text.Json.Nodes;
using Skyward.Desktop.Tests.Headless;

namespace Skyward.Desktop.Tests.Missions;

/// <summary>
/// The tutorial of the first flight as the program runs it, headless on one data folder: left alone it stays up
/// on its first window; clicked through it closes its six windows in order, fades out and is stored; the flight
/// after that does not show it.
/// </summary>
public sealed class TutorialRunTests : IDisposable
{
    private static readonly string[] Windows = ["Take-off", "Stick", "Trim and flaps", "Checkpoints", "Clock and stars", "Landing"];

    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-tutorial-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private JsonObject Fly(string name, JsonArray timeline, int seconds)
    {
        var input = Path.Combine(_dir, name + ".json");
        File.WriteAllText(input, timeline.ToJsonString());
        var report = Path.Combine(_dir, name + "-report.json");
        var run = SkywardProcess.Run("--headless", "--mission", "1", "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--input", input, "--report", report, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var result = (JsonObject)JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Empty(result["errors"]!.AsArray());
        return (JsonObject)result["tutorial"]!;
    }

    private static string[] Events(JsonObject tutorial) =>
        tutorial["events"]!.AsArray().Select(e => (string)e!["event"]! + (e["window"] is { } w ? " " + (string)w! : "")).ToArray();

    [Fact]
    public void Shown_on_the_first_flight_until_clicked_through_and_never_again()
    {
        var idle = Fly("idle", [new JsonObject { ["t"] = 0, ["throttle"] = 0 }], 3);
        Assert.Equal(["shown"], Events(idle));
        Assert.True((bool)idle["visible"]!);
        Assert.Equal("Take-off", (string)idle["window"]!);
        Assert.False((bool)idle["stored"]!);

        var clicks = new JsonArray();
        foreach (var t in new[] { 0.3, 0.6, 0.9 }) // during the fade-in
            clicks.Add(new JsonObject { ["t"] = t, ["click"] = "/Tutorial/Take-off/Button" });
        for (var i = 0; i < Windows.Length; i++)
            clicks.Add(new JsonObject { ["t"] = 2 + 0.2 * i, ["click"] = $"/Tutorial/{Windows[i]}/Button" });
        var read = Fly("read", clicks, 5);
        Assert.Equal(["shown", .. Windows.Select(w => "continue " + w), "completed", "hidden"], Events(read));
        var times = read["events"]!.AsArray().Select(e => (double)e!["t"]!).ToArray();
        Assert.InRange(times[1], 2, 2.1); // nothing taken while fading in
        Assert.InRange(times[^1] - times[^2], 1, 1.1); // a one-second fade-out after the last
        Assert.False((bool)read["visible"]!);
        Assert.True((bool)read["stored"]!);
        var stored = JsonNode.Parse(File.ReadAllText(Path.Combine(_dir, "data", "preferences.json")))!;
        Assert.Equal(1, (int)stored["Tutorial"]!["int"]!);

        var next = Fly("next", [new JsonObject { ["t"] = 0, ["throttle"] = 0 }], 2);
        Assert.Empty(Events(next));
        Assert.False((bool)next["visible"]!);
    }
}
