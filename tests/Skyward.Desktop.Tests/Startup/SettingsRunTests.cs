using System.Text.Json.Nodes;
using Skyward.Desktop.Cli;
using Skyward.Desktop.Startup;
using Skyward.Desktop.Tests.Headless;
using Skyward.Game.Shell;
using Skyward.Platform.Core;
using Skyward.Platform.UI;

namespace Skyward.Desktop.Tests.Startup;

/// <summary>The player's settings through the program: the language of the command line, and a key rebound in
/// the settings that flies the aircraft in the next launch.</summary>
[Collection(FlightStatics.Name)]
public sealed class SettingsRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("skyward-settings-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>Every text the home panel shows after a second in the menu of a run started with <paramref name="args"/>.</summary>
    private List<string> HomeTexts(params string[] args)
    {
        var options = CommandLineParser.Parse([.. args, "--headless", "--seconds", "1", "--scene", "MenuScene", "--data-dir", Path.Combine(_dir, "home")]);
        using var session = GameSession.Create(options, headless: true);
        session.LoadStartScene();
        for (var i = 0; i < 50; i++) session.Engine.Tick(0.02);
        var home = UIManager.Instance.FindPanel<MainPanel>() ?? throw new InvalidOperationException("no home panel");
        return home.Node.GetComponentsInChildren<Text>().Where(t => t.Node.ActiveInHierarchy && t.Content.Length > 0).Select(t => t.Content).ToList();
    }

    [Fact]
    public void The_language_of_the_command_line_switches_the_home_panels_texts()
    {
        var english = HomeTexts("--lang", "en");
        var chinese = HomeTexts("--lang", "zh");
        Assert.Contains("Free flight", english);
        Assert.Contains("Missions", english);
        Assert.Contains("自由飞行", chinese);
        Assert.DoesNotContain("Free flight", chinese);
        Assert.DoesNotContain("自由飞行", english);
        Assert.Equal(english.Count, chinese.Count);
        // the counters are the same in both; every worded label differs
        var words = english.Where(t => t.Any(char.IsAsciiLetter)).ToList();
        Assert.NotEmpty(words);
        Assert.All(words, w => Assert.DoesNotContain(w, chinese));
    }

    private string Timeline(string name, string json)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_throttle_key_rebound_in_the_settings_flies_the_aircraft_after_a_relaunch()
    {
        var data = Path.Combine(_dir, "data");
        const string keys = "/UICanvas/SettingPanel/Form/Pages/Keys";
        var rebind = Timeline("rebind.json", $$"""
            [{"t": 1.0, "click": "/UICanvas/PackPanel/Form/Close"}, {"t": 2.0, "click": "/UICanvas/MainPanel/Form/Settings"},
             {"t": 3.0, "click": "/UICanvas/SettingPanel/Form/Tabs/Keys"}, {"t": 3.5, "click": "{{keys}}/Left/ThrottleUp/First"},
             {"t": 3.8, "key": "Y"}, {"t": 4.2, "click": "/UICanvas/SettingPanel/Form/Close"}]
            """);
        var first = SkywardProcess.Run("--headless", "--scene", "MenuScene", "--data-dir", data, "--seconds", "5", "--input", rebind);
        Assert.True(first.ExitCode == 0, first.Error);

        // the next launch: R (the old key) does nothing, Y opens the throttle at half a unit a second
        var fly = Timeline("fly.json", """
            [{"t": 0.5, "hold": "R"}, {"t": 1.5, "release": "R"}, {"t": 2.0, "hold": "Y"}, {"t": 3.0, "release": "Y"}]
            """);
        var report = Path.Combine(_dir, "r.json");
        var second = SkywardProcess.Run("--headless", "--scene", "GameScene", "--plane", "0", "--data-dir", data, "--seconds", "3.6",
            "--input", fly, "--report", report);
        Assert.True(second.ExitCode == 0, second.Error);
        var samples = JsonNode.Parse(File.ReadAllText(report))!["telemetry"]!.AsArray();
        double ThrottleAt(double time) => (double)samples.First(s => Math.Abs((double)s!["time"]! - time) < 1e-6)!["throttle"]!;
        Assert.Equal(0, ThrottleAt(2.0), 3);
        Assert.InRange(ThrottleAt(3.5), 0.45, 0.55);
    }
}
