using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyward.Platform.Core;
using Skyward.Platform.Diagnostics;

namespace Skyward.Desktop.Backend;

/// <summary>
/// The one window of the process and what draws into it. A frame is drawn straight into the window — the
/// cameras, then the 2D layer (widgets, the immediate-mode pass) — and shown. When frames are kept
/// (<see cref="KeepsFrames"/>: hidden windows, screenshot runs) each is read back just before it is shown, so a
/// screenshot holds exactly what was shown, hidden window or not.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private static DesktopWindow? s_open;

    private readonly LogBook _log;
    private byte[] _kept = [];
    private int _keptWidth;
    private int _keptHeight;
    private bool _disposed;

    private DesktopWindow(WindowOptions options, LogBook log)
    {
        Options = options;
        _log = log;
    }

    public WindowOptions Options { get; }
    internal SceneRenderer Renderer { get; private set; } = null!;
    internal FontAtlas Fonts { get; private set; } = null!;
    internal UiPainter Ui { get; private set; } = null!;
    internal DeviceInput Devices { get; } = new();
    internal AudioOutput Audio { get; } = new();

    /// <summary>Extra 2D drawing after the widgets and the immediate-mode pass (tools, tests), y down in pixels.</summary>
    internal Action<DesktopWindow>? Overlay { get; set; }

    /// <summary>Size of the drawn picture in pixels (the window's size on the screen times its pixel density).</summary>
    public int Width => Math.Max(1, Raylib.GetRenderWidth());
    public int Height => Math.Max(1, Raylib.GetRenderHeight());
    public long FramesDrawn { get; private set; }

    /// <summary>Reads every frame back before it is shown, for <see cref="Capture"/>; on for hidden windows and screenshot runs.</summary>
    public bool KeepsFrames { get; set; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Opens the window (one per process: a second open while one is open fails).</summary>
    public static DesktopWindow Open(WindowOptions options, LogBook log)
    {
        if (s_open != null) throw new InvalidOperationException("The window is already open; one window per process.");
        var window = new DesktopWindow(options, log);
        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        // the drawing layer's own warnings repeat what the game says in its own words (no sound device, …)
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        if (DisplayProblem() is { } problem) throw new InvalidOperationException(problem);
        Raylib.InitWindow(options.Width, options.Height, WindowOptions.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (is there a display?).");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        if (!GlfwInputHook.Install())
            log.Info($"input: presses are read once a frame ({GlfwInputHook.Problem}); a click shorter than a frame may be missed");
        if (options.Fullscreen && !options.Hidden) Raylib.ToggleFullscreen();
        window.Renderer = new SceneRenderer();
        window.Fonts = new FontAtlas();
        window.Fonts.Load(log);
        window.Ui = new UiPainter(window.Renderer.Cache, window.Fonts);
        if (options.Sound) window.Audio.Open(log);
        window.KeepsFrames = options.Hidden || options.ScreenshotPath != null;
        s_open = window;
        return window;
    }

    /// <summary>
    /// Why no window can open on this machine, or null. The window library crashes when it finds no display,
    /// so a missing or unreachable local X display is caught here first.
    /// </summary>
    internal static string? DisplayProblem(string? display = null, string? wayland = null, Func<string, bool>? socketExists = null)
    {
        if (!OperatingSystem.IsLinux() && display == null) return null;
        display ??= Environment.GetEnvironmentVariable("DISPLAY");
        wayland ??= Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        socketExists ??= File.Exists;
        const string advice = "run it on a desktop, under xvfb-run, or with --headless";
        if (string.IsNullOrWhiteSpace(display))
            return string.IsNullOrWhiteSpace(wayland)
                ? $"no display to open the window on (DISPLAY is not set); {advice}"
                : $"the window needs an X display (DISPLAY is not set; Wayland alone is not enough); {advice}";
        // a local display ":N" or ":N.S" listens on /tmp/.X11-unix/XN
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!int.TryParse(number, out _)) return $"DISPLAY '{display}' is not a display name; {advice}";
            if (!socketExists($"/tmp/.X11-unix/X{number}")) return $"the X display {display} is not running; {advice}";
        }
        return null;
    }

    /// <summary>Reads the devices into the engine's input and tells it the window size; before each frame.</summary>
    public void PollInput(Engine engine)
    {
        var services = engine.Services;
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) services.Fullscreen = !services.Fullscreen;
        ApplyFullscreen(services.Fullscreen);
        ReportFocus(services);
        engine.Services.ScreenWidth = Width;
        engine.Services.ScreenHeight = Height;
        Ui.InstallMeasurer(engine);
        Devices.Poll(engine.Input, Raylib.GetScreenHeight());
        ApplyCursor(engine.Services.CursorVisible);
    }

    private bool _hadFocus;

    /// <summary>
    /// Tells the game whether the window has the keyboard focus, once it first had it (a window still waiting
    /// for the desktop to give it the focus has not lost it).
    /// </summary>
    private void ReportFocus(Platform.Services.SystemServices services)
    {
        if (!Options.ReportsFocus || Options.Hidden) return;
        var focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        if (_hadFocus) services.WindowFocused = focused;
    }

    private bool _cursorShown = true;

    /// <summary>Shows or hides the system cursor over the window when the game changed its wish.</summary>
    private void ApplyCursor(bool visible)
    {
        if (visible == _cursorShown) return;
        _cursorShown = visible;
        if (visible) Raylib.ShowCursor();
        else Raylib.HideCursor();
    }

    /// <summary>Puts the window in full screen or back in its frame when that is not how it is now.</summary>
    private void ApplyFullscreen(bool wanted)
    {
        if (Options.Hidden || wanted == Raylib.IsWindowFullscreen()) return;
        Raylib.ToggleFullscreen();
    }

    /// <summary>Draws one frame of the engine (installed as the engine's drawing hook) and shows it.</summary>
    public void DrawFrame(Engine engine)
    {
        Fonts.Refresh();
        Ui.InstallMeasurer(engine);
        int width = Width, height = Height;
        engine.Services.ScreenWidth = width;
        engine.Services.ScreenHeight = height;
        Raylib.BeginDrawing();
        Renderer.Render(engine, 0, width, height);
        // the 2D layer in drawn pixels, whatever the window's pixel density
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Draw2D(engine);
        Rlgl.DrawRenderBatchActive();
        if (KeepsFrames) Keep(width, height);
        Raylib.EndDrawing();
        FramesDrawn++;
        if (FramesDrawn == 1) FirstFrameAt = DateTime.Now - Process.GetCurrentProcess().StartTime;
    }

    /// <summary>Reads the finished picture back from the window before it is shown (rows top-down).</summary>
    private unsafe void Keep(int width, int height)
    {
        var size = width * height * 4;
        if (_kept.Length != size) _kept = new byte[size];
        var pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            new ReadOnlySpan<byte>(pixels, size).CopyTo(_kept);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
        _keptWidth = width;
        _keptHeight = height;
    }

    private void Draw2D(Engine engine)
    {
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Ui.Paint(engine, Height);
        Overlay?.Invoke(this);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Time from process start to the end of the first drawn frame.</summary>
    public TimeSpan? FirstFrameAt { get; private set; }

    /// <summary>The last drawn frame as RGBA bytes, rows top-down (frames must be kept: <see cref="KeepsFrames"/>).</summary>
    public byte[] Capture(out int width, out int height)
    {
        if (_keptWidth == 0) throw new InvalidOperationException("No frame was kept: set KeepsFrames before drawing the frame to capture.");
        width = _keptWidth;
        height = _keptHeight;
        return (byte[])_kept.Clone();
    }

    /// <summary>Writes the last drawn frame as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        var pixels = Capture(out var w, out var h);
        Platform.Rendering.PngEncoder.Write(path, w, h, pixels);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Audio.Dispose();
        Fonts.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
        s_open = null;
    }
}
