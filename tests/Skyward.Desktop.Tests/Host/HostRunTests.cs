/*
 * Runs the whole game headless from its first scene and checks the JSON report's host section:
 * commands sent, callbacks delivered and overlays shown. Input comes from timeline files, either
 * from the content folder or written by the test. Run wraps HeadlessRunner and also notes the
 * scenes passed through. The runs of one test share a data folder, so an agreement stored by the
 * first is found by the second, while each test starts with an empty folder.
 */
using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Headless;
using Skyward.Platform.Content;

namespace Skyward.Desktop.Tests.Host;

/// <summary>Whole headless runs from the first scene: the privacy gate clicked through, with and without the desktop host.</summary>
public sealed class HostRunTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("skyward-host-run-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private static string Timeline => Path.Combine(ContentRoot.Find(), "inputs", "privacy-gate.json");

    /// <summary>
    /// With clicks off there is no input script, so such a run gets beyond the gate only if an
    /// earlier run in the same folder stored the agreement.
    /// </summary>
    private (HeadlessResult Result, List<string> Scenes) Run(HostKind host, bool clicks = true)
    {
        var scenes = new List<string>();
        var result = HeadlessRunner.Execute(
            new CommandLineOptions { Headless = true, Seconds = 6, DataDirectory = _data, Language = "en", InputScript = clicks ? Timeline : null, Host = host },
            beforeFrame: (engine, _) =>
            {
                var name = engine.Scenes.ActiveScene.Name;
                // Adds a name only when it differs from the last one, so hundreds of frames shrink
                // to the order of scenes; a scene entered again later would be listed again.
                if (scenes.Count == 0 || scenes[^1] != name) scenes.Add(name);
            });
        return (result, scenes);
    }

    /// <summary>
    /// Picks one member out of each entry of a list in the report, in the order of the entries.
    /// </summary>
    private static List<string> Names(JsonNode host, string list, string member) =>
        host[list]!.AsArray().Select(e => (string)e![member]!).ToList();

    [Fact]
    public void The_first_launch_clicks_through_the_gate_to_the_menu_and_the_report_tells_what_the_host_did()
    {
        var (result, scenes) = Run(HostKind.Desktop);
        Assert.Equal(0, result.ExitCode);
        Assert.Empty(result.Report["errors"]!.AsArray());
        Assert.Equal(["PrivacyGate", "StartScene", "MenuScene"], scenes);

        var host = result.Report["host"]!;
        Assert.Equal("desktop", (string?)host["host"]);
        // Only the start of the list is fixed; the panels opened later add requests of their own.
        Assert.Equal(["onReady", "YinSiZhengCe", "onEnterGame", "onChannelInfo"], Names(host, "commands", "command").Take(4));
        // every answer reached the receiver: the channel configuration (the gate and each shell panel ask for
        // it) and the start and home panels' background pictures
        var callbacks = host["callbacks"]!.AsArray();
        // Would also pass on an empty list; the next assertion rules that out by requiring both
        // kinds of callback.
        Assert.All(callbacks, c => Assert.True((bool)c!["reached"]!));
        Assert.Equal(["callChannel", "callImgArr"], callbacks.Select(c => (string?)c!["callback"]).Distinct().Order());
        Assert.Contains("\"platform\":\"Pc\"", (string?)callbacks.First(c => (string?)c!["callback"] == "callChannel")!["text"]);
        var overlay = host["overlays"]!.AsArray().Single()!;
        Assert.Equal(("privacyPolicy", "escape"), ((string?)overlay["kind"], (string?)overlay["end"]));
        Assert.Equal(2.02, (double)overlay["endedAt"]!, 2); // the Escape of the timeline's step at 2 s

        // the agreement stays: the next launch goes straight to the health advice and on, no click needed
        var (again, againScenes) = Run(HostKind.Desktop, clicks: false);
        Assert.Equal(["PrivacyGate", "StartScene", "MenuScene"], againScenes);
        // YinSiZhengCe is missing this time, because nothing opened the policy on the second
        // launch.
        Assert.Equal(["onReady", "onEnterGame", "onChannelInfo"], Names(again.Report["host"]!, "commands", "command").Take(3));
    }

    [Fact]
    public void With_no_host_nothing_answers_and_the_game_still_reaches_the_menu()
    {
        var (result, scenes) = Run(HostKind.None);
        Assert.Equal(0, result.ExitCode);
        Assert.Equal(["PrivacyGate", "StartScene", "MenuScene"], scenes);
        var host = result.Report["host"]!;
        Assert.Equal("none", (string?)host["host"]);
        // Commands are recorded even when no host is there to answer them, while callbacks and
        // overlays stay empty.
        Assert.Contains("onChannelInfo", Names(host, "commands", "command"));
        Assert.Empty(host["callbacks"]!.AsArray());
        Assert.Empty(host["overlays"]!.AsArray());
        Assert.Empty(result.Report["errors"]!.AsArray());
    }

    [Fact]
    public void Refusing_the_policy_quits_the_game_and_stores_no_agreement()
    {
        var timeline = Path.Combine(_data, "refuse.json");
        File.WriteAllText(timeline, """[{"t": 0.5, "click": "/Canvas/Consent/Refuse"}]""");
        var result = HeadlessRunner.Execute(new CommandLineOptions { Headless = true, Seconds = 6, DataDirectory = _data, InputScript = timeline });
        Assert.Equal(0, result.ExitCode);
        // The click at 0.5 s falls at frame 25 with steps of 0.02 s, which leaves up to five
        // frames for the quit to take effect.
        Assert.InRange((int)result.Report["frames"]!, 25, 30); // ended right after the click, not after 300 frames
        // The quit must be the last command, with nothing sent after it.
        Assert.Equal("ADShowQuit", (string?)result.Report["host"]!["commands"]!.AsArray()[^1]!["command"]);
        var prefs = Path.Combine(_data, "preferences.json");
        // Either outcome is accepted: no preferences file at all, or one without the agreement's
        // text.
        Assert.True(!File.Exists(prefs) || !File.ReadAllText(prefs).Contains("Agree to the privacy policy"));
    }

    [Fact]
    public void A_reward_video_closed_early_pays_nothing_and_one_watched_to_the_end_pays_the_starter_pack()
    {
        // The data folder is empty, so this timeline also has to get through the privacy gate
        // before it reaches the videos.
        var timeline = Path.Combine(ContentRoot.Find(), "inputs", "starter-pack-videos.json");
        var result = HeadlessRunner.Execute(new CommandLineOptions
            { Headless = true, Seconds = 18, DataDirectory = _data, Language = "en", InputScript = timeline });
        Assert.Empty(result.Report["errors"]!.AsArray());
        var host = result.Report["host"]!;
        var videos = host["overlays"]!.AsArray().Where(o => (string?)o!["kind"] == "rewardVideo").ToList();
        Assert.Equal(2, videos.Count);
        Assert.Equal(("GetPackItem", "closeButton", "callFail"), ((string?)videos[0]!["text"], (string?)videos[0]!["end"], (string?)videos[0]!["answer"]));
        Assert.Equal(("GetPackItem", "completed", "callMsg"), ((string?)videos[1]!["text"], (string?)videos[1]!["end"], (string?)videos[1]!["answer"]));
        // Compared to one decimal, which allows for the video ending a frame or so off the exact
        // five seconds.
        Assert.Equal(5.0, (double)videos[1]!["endedAt"]! - (double)videos[1]!["shownAt"]!, 1);
        // Leaves out the other callbacks, such as the channel configuration, so the two video
        // answers can be compared in order.
        var answers = host["callbacks"]!.AsArray().Where(c => (string?)c!["callback"] is "callMsg" or "callFail")
            .Select(c => ((string?)c!["callback"], (string?)c!["text"], (bool)c!["reached"]!)).ToList();
        Assert.Equal([("callFail", "closed before the end", true), ("callMsg", "GetPackItem", true)], answers);
        Assert.Contains(host["commands"]!.AsArray(), c => (string?)c!["command"] == "ADShowAlert" && (string?)c!["text"] == "Failed to obtain Package!");
        var toast = host["overlays"]!.AsArray().Single(o => (string?)o!["kind"] == "toast")!;
        Assert.Equal("Failed to obtain Package!", (string?)toast["text"]);
        // The first video failed, so the claim can only come from the second.
        Assert.True((bool)result.Report["shell"]!["starterPackClaimed"]!);
    }
}
