using System.Text.Json.Nodes;
using Skyward.Desktop.Tests.Headless;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>
/// The program in its own window, played from outside through the X display as a person would, with each
/// press and release sent together (the fastest tap or click there is): every one reaches the game. Runs
/// alone, so no other test's window lies over it and takes the keys.
/// </summary>
[Collection(DisplayAlone.Name)]
public sealed class DeviceEventTests
{
    private const string ButtonScene = """
        {
          "roots": [
            {
              "name": "Canvas",
              "components": [{"type": "RectTransform"}, {"type": "Canvas"}],
              "children": [
                {
                  "name": "Button",
                  "components": [
                    {"type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                    {"type": "Image", "color": "#2f9e5bff"},
                    {"type": "Button"}
                  ]
                }
              ]
            }
          ]
        }
        """;

    [Fact]
    public void Taps_and_clicks_shorter_than_a_frame_all_reach_the_game()
    {
        var folder = Directory.CreateTempSubdirectory("skyward-devices-");
        try
        {
            var content = Path.Combine(folder.FullName, "content");
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", "Buttons.json"), ButtonScene);
            var report = Path.Combine(folder.FullName, "run.json");
            using var device = XTestDevice.Open();
            using var game = SkywardProcess.Start(null, "--content", content, "--scene", "Buttons", "--window", "640x360",
                "--seconds", "20", "--report", report, "--data-dir", Path.Combine(folder.FullName, "data"));

            (int X, int Y, int Width, int Height)? window = null;
            for (var waited = 0; window == null && waited < 300 && !game.HasExited; waited++)
            {
                Thread.Sleep(100);
                window = device.FindWindow("Skyward");
            }
            Assert.True(window != null, "the game's window did not appear");
            Thread.Sleep(1500); // its frames are running (the machine may be busy)
            var (x, y, w, h) = window.Value;
            device.MovePointer(x + w / 2, y + h / 2);
            Thread.Sleep(100);
            const ulong keyC = 0x63;
            for (var i = 0; i < 20; i++)
            {
                device.TapKey(keyC);
                Thread.Sleep(60);
            }
            for (var i = 0; i < 5; i++)
            {
                device.Click();
                Thread.Sleep(120);
            }
            var result = game.Wait();
            Assert.True(result.ExitCode == 0, result.Error);
            var input = JsonNode.Parse(File.ReadAllText(report))!["input"]!;
            var seen = ((int?)input["keyPresses"]!["C"] ?? 0, (int)input["mousePresses"]!, (int)input["widgetClicks"]!);
            Assert.True(seen == (20, 5, 5), $"the game saw {input.ToJsonString()} (window at {window.Value}): {result.Error}");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}

/// <summary>Tests that type and click on the shared X display: run when no other test has a window open.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayAlone
{
    public const string Name = "the X display alone";
}
