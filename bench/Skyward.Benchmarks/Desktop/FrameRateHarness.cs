using System.Diagnostics;
using System.Numerics;
using Skyward.Desktop.Backend;
using Skyward.Platform.Content;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;
using Skyward.Platform.Mathematics;
using Skyward.Platform.Rendering;

namespace Skyward.Benchmarks.Desktop;

/// <summary>
/// Frames per second of the windowed renderer (not a BenchmarkDotNet run: a frame is the whole window loop).
/// <c>dotnet run -c Release --project bench/Skyward.Benchmarks -- --fps demo|boxes|empty|SCENE [frames] [--without NODE]</c>,
/// under a display (xvfb-run). Vsync is off so the figure is what the machine can draw, not the display's rate.
/// With <c>--without NODE</c> the frames are drawn in alternating blocks with the named root node shown and hidden
/// (the head-up display, say), so both figures come from one run under the same machine load.
/// </summary>
public static class FrameRateHarness
{
    public const int BoxCount = 2000;

    public static int Run(string[] args)
    {
        var which = args.Length > 1 ? args[1] : "demo";
        var frames = args.Length > 2 && int.TryParse(args[2], out var n) ? n : 600;
        var log = new LogBook(echo: false);
        using var window = DesktopWindow.Open(new WindowOptions { VSync = false, Sound = false }, log);
        using var engine = new Engine(new EngineOptions { Headless = false });
        if (which == "boxes") BuildBoxes(engine);
        else if (which == "empty")
        {
            var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag };
            camera.AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
            engine.Scenes.ActiveScene.AddRoot(camera);
        }
        else
        {
            // "demo" or any content scene by name
            new ContentLoader(ContentRoot.Find()).AttachTo(engine);
            var scene = which == "demo" ? "Demo" : which;
            if (!engine.Scenes.LoadScene(scene)) throw new InvalidOperationException(engine.Scenes.LastError);
        }
        engine.Draw = () => window.DrawFrame(engine);
        for (var i = 0; i < 60; i++) Step(window, engine); // warm-up: uploads, atlases, JIT
        var without = Array.IndexOf(args, "--without");
        if (without > 0 && without + 1 < args.Length) return Compare(window, engine, which, frames, args[without + 1]);
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Step(window, engine);
        var seconds = clock.Elapsed.TotalSeconds;
        Console.WriteLine($"{which}: {frames} frames at {window.Width}x{window.Height} in {seconds:F2} s = {frames / seconds:F1} FPS " +
                          $"({window.Renderer.DrawCalls} draw calls, {window.Renderer.Triangles} triangles a frame)");
        return 0;
    }

    private const int CompareBlock = 50;

    private static int Compare(DesktopWindow window, Engine engine, string which, int frames, string nodeName)
    {
        var node = engine.Scenes.FindNode(nodeName);
        if (node == null)
        {
            Console.Error.WriteLine($"{which} has no node '{nodeName}'");
            return 2;
        }
        var shown = new Stopwatch();
        var hidden = new Stopwatch();
        int shownFrames = 0, hiddenFrames = 0;
        for (var done = 0; done < frames; done += CompareBlock)
        {
            var show = done / CompareBlock % 2 == 0;
            node.SetActive(show);
            Step(window, engine); // the first frame after the switch is not counted
            var clock = show ? shown : hidden;
            clock.Start();
            for (var i = 0; i < CompareBlock; i++) Step(window, engine);
            clock.Stop();
            if (show) shownFrames += CompareBlock;
            else hiddenFrames += CompareBlock;
        }
        node.SetActive(true);
        Console.WriteLine($"{which} at {window.Width}x{window.Height}, blocks of {CompareBlock} frames in turn: " +
                          $"with {nodeName} {shownFrames / shown.Elapsed.TotalSeconds:F1} FPS, " +
                          $"without {hiddenFrames / hidden.Elapsed.TotalSeconds:F1} FPS");
        return 0;
    }

    private static void Step(DesktopWindow window, Engine engine)
    {
        window.PollInput(engine);
        engine.Tick(1.0 / 60.0);
    }

    /// <summary>2,000 lit boxes on a 50 × 40 grid, seen from above the front edge.</summary>
    public static void BuildBoxes(Engine engine)
    {
        var scene = engine.Scenes.ActiveScene;
        var camera = new Node("Main Camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 40, -70), LocalEulerAngles = new Vector3(35, 0, 0) };
        var cam = camera.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.FarClipPlane = 1000f;
        scene.AddRoot(camera);
        var sun = new Node("Sun") { LocalEulerAngles = new Vector3(50, 30, 0) };
        sun.AddComponent<Light>();
        scene.AddRoot(sun);
        var materials = new[] { new Material { Color = Color.Red }, new Material { Color = new Color(0.9f, 0.9f, 0.85f) }, new Material { Color = new Color(0.2f, 0.4f, 0.9f) } };
        for (var i = 0; i < BoxCount; i++)
        {
            var node = new Node($"Box {i}")
            {
                LocalPosition = new Vector3((i % 50 - 24.5f) * 2.2f, 0.5f + (i % 7) * 0.3f, (i / 50) * 2.2f),
                LocalEulerAngles = new Vector3(0, i * 17 % 360, 0),
            };
            var r = node.AddComponent<MeshRenderer>();
            r.Primitive = PrimitiveType.Box;
            r.SharedMaterial = materials[i % 3];
            scene.AddRoot(node);
        }
    }
}
