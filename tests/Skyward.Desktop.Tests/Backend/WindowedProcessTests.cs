using System.Diagnostics;
using Raylib_cs;
using Skyward.Desktop.Tests.Headless;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>The windowed program run as a child process (its own window and sound device).</summary>
public sealed class WindowedProcessTests
{
    private static SkywardProcess.Result Run(IDictionary<string, string>? environment, params string[] args) =>
        SkywardProcess.Run(environment, args);

    [Theory]
    [InlineData(null, 1280, 720)]
    [InlineData("640x360", 640, 360)]
    public void A_screenshot_run_writes_a_png_of_the_window_size_and_exits(string? window, int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("skyward-shot-");
        try
        {
            var png = Path.Combine(folder.FullName, "nested", "demo.png");
            var args = new List<string> { "--scene", "Demo", "--screenshot", png, "--frames", "3", "--verbose" };
            if (window != null) args.AddRange(["--window", window]);
            var result = Run(null, args.ToArray());
            Assert.True(result.ExitCode == 0, result.Error);
            var bytes = File.ReadAllBytes(png);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
            Assert.Equal(width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)));
            Assert.Equal(height, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
            Assert.Contains("first frame drawn", result.Error);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_windowed_run_writes_its_report()
    {
        var folder = Directory.CreateTempSubdirectory("skyward-report-");
        try
        {
            var path = Path.Combine(folder.FullName, "run.json");
            var result = Run(null, "--scene", "Demo", "--frames", "5", "--report", path);
            Assert.True(result.ExitCode == 0, result.Error);
            using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            Assert.Equal("Demo", json.RootElement.GetProperty("scene").GetString());
            Assert.Equal(5, json.RootElement.GetProperty("frames").GetInt32());
            Assert.Equal(0, json.RootElement.GetProperty("errors").GetArrayLength());
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Seconds_end_a_windowed_run_and_with_a_screenshot_the_picture_is_taken_after_them()
    {
        var folder = Directory.CreateTempSubdirectory("skyward-seconds-");
        try
        {
            var timed = Path.Combine(folder.FullName, "timed.json");
            var result = Run(null, "--scene", "Demo", "--seconds", "1.5", "--report", timed);
            Assert.True(result.ExitCode == 0, result.Error);
            var report = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(timed))!;
            // the last frame is cut to end on the second; a frame longer than a third of a second simulates
            // less, so a loaded machine may simulate less than 1.5 s, but never more, in whole fixed steps
            var steps = (int)report["fixedSteps"]!;
            var simulated = (double)report["simulatedSeconds"]!;
            Assert.InRange(simulated, 0.3, 1.5 + 1e-6);
            Assert.InRange(steps, (int)Math.Floor(simulated / 0.02) - 1, (int)Math.Ceiling(simulated / 0.02) + 1);

            var png = Path.Combine(folder.FullName, "late.png");
            var shotReport = Path.Combine(folder.FullName, "shot.json");
            var shot = Run(null, "--scene", "Demo", "--seconds", "2", "--screenshot", png, "--report", shotReport);
            Assert.True(shot.ExitCode == 0, shot.Error);
            Assert.True(File.Exists(png));
            var shotRun = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(shotReport))!;
            Assert.Equal(100, (int)shotRun["frames"]!);
            Assert.Equal(100, (int)shotRun["fixedSteps"]!);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The committed circuit's first seconds in a window at its own frame rate fly as headless, sample for sample.</summary>
    [Fact]
    public void A_timeline_in_a_window_flies_the_flight_it_flies_headless()
    {
        var folder = Directory.CreateTempSubdirectory("skyward-window-flight-");
        try
        {
            var input = Path.Combine(Platform.Content.ContentRoot.Find(), "inputs", "trainer-circuit.json");
            string[] Args(string report) => ["--scene", "GameScene", "--plane", "0", "--seconds", "8", "--input", input,
                "--report", report, "--data-dir", Path.Combine(folder.FullName, "data")];
            var windowed = Path.Combine(folder.FullName, "windowed.json");
            var headless = Path.Combine(folder.FullName, "headless.json");
            var w = Run(null, Args(windowed));
            Assert.True(w.ExitCode == 0, w.Error);
            var h = Run(null, ["--headless", .. Args(headless)]);
            Assert.True(h.ExitCode == 0, h.Error);
            var windowReport = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(windowed))!;
            var headlessReport = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(headless))!;
            var windowSamples = windowReport["telemetry"]!.AsArray();
            var headlessSamples = headlessReport["telemetry"]!.AsArray();
            Assert.True(headlessSamples.Count >= 16, $"{headlessSamples.Count} samples");
            // a window simulates less when its frames take longer than a third of a second (a loaded machine),
            // never more; what it flies is the same flight, sample for sample
            Assert.InRange(windowSamples.Count, headlessSamples.Count / 2, headlessSamples.Count);
            for (var i = 0; i < windowSamples.Count; i++)
                Assert.Equal(headlessSamples[i]!.ToJsonString(), windowSamples[i]!.ToJsonString());
            Assert.True((double)headlessSamples[^1]!["speed"]! > 5, "the trainer should be rolling by then");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_first_scene_that_fails_to_load_while_the_window_opens_ends_the_run_with_the_loaders_message()
    {
        var folder = Directory.CreateTempSubdirectory("skyward-badscene-");
        try
        {
            var content = Path.Combine(folder.FullName, "content");
            Directory.CreateDirectory(Path.Combine(content, "scenes"));
            File.WriteAllText(Path.Combine(content, "scenes", "build.json"), "{\"scenes\": [\"Broken\"]}");
            File.WriteAllText(Path.Combine(content, "scenes", "Broken.json"), "{\"roots\": [{\"name\": \"A\", \"components\": [{\"type\": \"NoSuchThing\"}]}]}");
            var result = Run(null, "--content", content, "--frames", "3");
            Assert.Equal(1, result.ExitCode);
            Assert.Contains("Broken.json", result.Error);
            Assert.Contains("NoSuchThing", result.Error);
            Assert.DoesNotContain("first frame drawn", result.Error);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_unwritable_screenshot_path_fails_the_run()
    {
        var result = Run(null, "--scene", "Demo", "--screenshot", "/proc/skyward/shot.png", "--frames", "1");
        Assert.NotEqual(0, result.ExitCode);
        Assert.Contains("screenshot not written", result.Error);
    }

    [Fact]
    public void With_a_sound_device_the_mix_is_streamed_and_without_one_a_single_warning_is_logged()
    {
        var silent = Run(new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = "/nonexistent", ["PULSE_SERVER"] = "unix:/nonexistent/native" },
            "--scene", "Demo", "--frames", "20");
        Assert.True(silent.ExitCode == 0, silent.Error);
        // a normal run says what is wrong in one line of its own: no sound library noise, no timings
        var lines = silent.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var warnings = lines.Count(l => l.Contains("No sound device"));
        if (warnings == 1) Assert.Equal(["warning: No sound device could be opened; the game runs silent."], lines);
        else Assert.Empty(lines); // this machine has a real card

        // a paced null device from a private sound server
        using var server = SoundServer.Start();
        var result = Run(server.ClientEnvironment, "--scene", "Demo", "--frames", "90", "--verbose");
        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain("No sound device", result.Error);
        var line = result.Error.Split('\n').Single(l => l.Contains("frames sent to the device"));
        var sent = long.Parse(line.Split("sound: ")[1].Split(' ')[0]);
        Assert.True(sent >= 2048, $"only {sent} frames reached the device");
    }

    /// <summary>
    /// A private PulseAudio server with a null sink, run in the foreground as a child of the test so that it is
    /// ready when it says so and gone when the test is done (a daemonized server outlives its starter and
    /// tidies its folder while the test removes it).
    /// </summary>
    private sealed class SoundServer : IDisposable
    {
        private readonly Process _process;
        private readonly DirectoryInfo _runtime;

        private SoundServer(Process process, DirectoryInfo runtime)
        {
            _process = process;
            _runtime = runtime;
        }

        /// <summary>What a client needs to find this server (and nothing else).</summary>
        public Dictionary<string, string> ClientEnvironment => new()
        {
            ["XDG_RUNTIME_DIR"] = _runtime.FullName,
            ["HOME"] = _runtime.FullName,
        };

        public static SoundServer Start()
        {
            var runtime = Directory.CreateTempSubdirectory("skyward-pulse-");
            var start = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { "-n", "--daemonize=no", "--log-target=stderr", "--log-level=info", "--exit-idle-time=-1",
                         "--disallow-exit", "-L", "module-null-sink", "-L", "module-native-protocol-unix", "-L", "module-always-sink" })
                start.ArgumentList.Add(a);
            start.Environment["XDG_RUNTIME_DIR"] = runtime.FullName;
            start.Environment["HOME"] = runtime.FullName;
            // no session bus: the server must not try to start one for the test's X display
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(runtime.FullName, "no-bus");
            Process process;
            try
            {
                process = Process.Start(start)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                runtime.Delete(recursive: true);
                throw new Xunit.Sdk.XunitException("pulseaudio is not installed (./test.sh installs it)");
            }
            var server = new SoundServer(process, runtime);
            try
            {
                // the server has its socket and sink once it reports its start-up complete
                var log = new System.Text.StringBuilder();
                var ready = false;
                while (!ready && process.StandardError.ReadLine() is { } line)
                {
                    log.AppendLine(line);
                    ready = line.Contains("Daemon startup complete");
                }
                if (!ready)
                    throw new Xunit.Sdk.XunitException("the sound server did not start:\n" + log);
                _ = process.StandardError.ReadToEndAsync(); // keep its log flowing so it never blocks on a full pipe
                _ = process.StandardOutput.ReadToEndAsync();
                return server;
            }
            catch
            {
                server.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            _process.Dispose();
            _runtime.Delete(recursive: true);
        }
    }
}
