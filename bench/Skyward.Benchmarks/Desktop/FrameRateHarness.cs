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
/// <c>dotnet run -c Release --project bench/Skyward.Benchmarks -- --fps demo|boxes|empty|SCENE|aloft [frames [PNG]] [--without NODE]</c>,
/// under a display (xvfb-run); "aloft" is the flight scene with the trainer held 300 m up. Vsync is off so the figure is
/// what the machine can draw, not the display's rate; a PNG path saves the last frame. After the game's own frames the same run draws, for the same
/// number of frames in alternating blocks, exactly the meshes the renderer drew in one frame with the window library
/// alone (its stock shader, one call per mesh, straight into the window), and prints both rates and their ratio.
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
            // "demo", "aloft" or any content scene by name
            new ContentLoader(ContentRoot.Find()).AttachTo(engine);
            var scene = which switch { "demo" => "Demo", "aloft" => "GameScene", _ => which };
            if (!engine.Scenes.LoadScene(scene)) throw new InvalidOperationException(engine.Scenes.LastError);
        }
        engine.Draw = () => window.DrawFrame(engine);
        // warm-up: uploads, atlases, JIT, and three seconds of play (the texts and keys a flight makes once)
        for (var i = 0; i < 180; i++) Step(window, engine);
        if (which == "aloft") SendAloft(window, engine);
        var without = Array.IndexOf(args, "--without");
        if (without > 0 && without + 1 < args.Length) return Compare(window, engine, which, frames, args[without + 1]);
        var bare = BareDrawing(window, engine);
        // game frames and bare frames in alternating blocks, so both figures see the same machine load
        var game = new FrameClock();
        var library = new FrameClock();
        for (var done = 0; done < frames; done += CompareBlock)
        {
            game.Time(CompareBlock, () => Step(window, engine));
            library.Time(CompareBlock, bare.Frame);
        }
        Console.WriteLine($"{which}: {game.Frames} frames at {window.Width}x{window.Height} = {game.Fps:F1} FPS " +
                          $"({window.Renderer.DrawCalls} draw calls, {window.Renderer.Triangles} triangles a frame; " +
                          $"{game.CpuPerFrame:F1} ms of processor time a frame, all threads; {game.BytesPerFrame:F0} bytes allocated a frame)");
        Console.WriteLine($"{which}, the same meshes drawn by the window library alone: {library.Fps:F1} FPS ({bare.Calls} draw calls, " +
                          $"{bare.Triangles} triangles a frame; {library.CpuPerFrame:F1} ms of processor time a frame); " +
                          $"the game runs at {game.Fps / library.Fps:F2} of its rate");
        if (args.Length > 3 && !args[3].StartsWith("--", StringComparison.Ordinal))
        {
            window.KeepsFrames = true;
            Step(window, engine);
            window.KeepsFrames = false;
            window.SaveScreenshot(args[3]);
        }
        return 0;
    }

    /// <summary>Wall-clock and processor time over the frames it timed.</summary>
    private sealed class FrameClock
    {
        private readonly Stopwatch _wall = new();
        private TimeSpan _cpu;

        private long _allocated;

        public int Frames { get; private set; }
        public double Fps => Frames / _wall.Elapsed.TotalSeconds;
        public double CpuPerFrame => _cpu.TotalMilliseconds / Frames;

        /// <summary>Bytes the drawing thread allocated a frame (the game's own frames: 0 once warmed up).</summary>
        public double BytesPerFrame => (double)_allocated / Frames;

        public void Time(int frames, Action frame)
        {
            frame(); // the first frame after the switch is not counted
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            _wall.Start();
            for (var i = 0; i < frames; i++) frame();
            _wall.Stop();
            _allocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
            _cpu += Process.GetCurrentProcess().TotalProcessorTime - cpu;
            Frames += frames;
        }
    }

    /// <summary>
    /// Holds the flight scene's aircraft 300 m above the runway's end, level and heading north over the island, and
    /// lets the chase camera settle behind it: the view of the countryside a flight spends most of its time in.
    /// </summary>
    private static void SendAloft(DesktopWindow window, Engine engine)
    {
        var body = engine.Scenes.AllNodes(includeInactive: false).Select(n => n.GetComponent<Skyward.Platform.Physics.RigidBody>())
            .First(b => b != null && b.Node.GetComponent<Skyward.Game.Flight.GAircraft>() != null)!;
        body.IsKinematic = true;
        body.Node.SetPositionAndRotation(body.Node.Position + new Vector3(0f, 300f, 0f), Quaternion.Identity);
        // six seconds: the chase camera settles and the flight records count the take-off (keys made once)
        for (var i = 0; i < 360; i++) Step(window, engine);
    }

    /// <summary>
    /// The meshes the game's renderer drew in one frame (same meshes, model matrices, textures and colours, seen
    /// through the same camera) and a frame that draws them with nothing but the window library's stock material.
    /// </summary>
    private static (Action Frame, int Calls, int Triangles) BareDrawing(DesktopWindow window, Engine engine)
    {
        var draws = new List<(Raylib_cs.Mesh Mesh, Matrix4x4 Transform, Raylib_cs.Texture2D Texture, Raylib_cs.Color Color)>();
        window.Renderer.DrawRecorder = (mesh, transform, texture, color) => draws.Add((mesh, transform, texture, color));
        Step(window, engine);
        window.Renderer.DrawRecorder = null;
        var camera = Camera.Main ?? throw new InvalidOperationException("The scene has no main camera.");
        var projection = Matrix4x4.Transpose(camera.ProjectionMatrix);
        var view = Matrix4x4.Transpose(camera.ViewMatrix);
        var sky = camera.BackgroundColor;
        var material = Raylib_cs.Raylib.LoadMaterialDefault();
        void Frame()
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(SceneRenderer.ToRaylib(sky));
            Raylib_cs.Rlgl.SetMatrixProjection(projection);
            Raylib_cs.Rlgl.SetMatrixModelView(view);
            Raylib_cs.Rlgl.EnableDepthTest();
            Raylib_cs.Rlgl.EnableBackfaceCulling();
            foreach (var (mesh, transform, texture, color) in draws)
            {
                unsafe
                {
                    material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Texture = texture;
                    material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color = color;
                }
                Raylib_cs.Raylib.DrawMesh(mesh, material, transform);
            }
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            Raylib_cs.Rlgl.DisableDepthTest();
            Raylib_cs.Raylib.EndDrawing();
        }
        return (Frame, draws.Count, draws.Sum(d => d.Mesh.TriangleCount));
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
