using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Hears every key and mouse-button press and release as the window system reports it, in order. The drawing
/// layer only keeps the level of each key and button, read once a frame, so a press and its release that both
/// arrive between two frames (a quick tap, a touchpad click, a slow frame) would vanish; this hook sits in
/// front of its handlers (they still run first) and records each change with the pointer position at that
/// moment. Its window-system functions are internal to the library, so they are found through its symbol
/// table; the hook is installed only when the handler it replaces is exactly the library's own, and
/// otherwise stays off (the level reading then works as before).
/// </summary>
internal static unsafe class GlfwInputHook
{
    public enum Kind : byte { Key, MouseButton }

    /// <summary>One change: a key (window-system key code) or mouse button, down or up, with the pointer where it was (top-left origin).</summary>
    public readonly record struct Change(Kind Kind, int Code, bool Down, Vector2 Pointer);

    private const int Release = 0, Press = 1;
    private const int Capacity = 512;

    private static readonly Change[] s_changes = new Change[Capacity];
    private static int s_count;
    private static bool s_overflowed;
    private static nint s_previousKey, s_previousMouse, s_window;

    /// <summary>Whether the hook listens to the window open now.</summary>
    public static bool Installed => s_window != 0 && s_window == (nint)Raylib.GetWindowHandle();

    /// <summary>Why the hook is off, when it is (for one line in the log).</summary>
    public static string? Problem { get; private set; }

    /// <summary>Installs the hook on the open window; false (with <see cref="Problem"/>) when it cannot be done safely.</summary>
    public static bool Install()
    {
        if (Installed) return true;
        try
        {
            if (!OperatingSystem.IsLinux()) return Fail("only built for Linux");
            if (!NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var library))
                return Fail("the drawing library could not be found");
            if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out var anchor)) return Fail("no GetWindowHandle");
            var file = ElfSymbols.MappedFile(anchor);
            if (file == null || !File.Exists(file)) return Fail("the drawing library's file is not known");
            var symbols = ElfSymbols.Find(file,
                ["GetWindowHandle", "glfwSetKeyCallback", "glfwSetMouseButtonCallback", "KeyCallback", "MouseButtonCallback"]);
            if (symbols.Count != 5) return Fail("the drawing library has no symbol table for its window functions");
            var loadBase = (ulong)anchor - symbols["GetWindowHandle"];
            nint At(string name) => (nint)(loadBase + symbols[name]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return Fail("no window");
            s_count = 0;

            var setKey = (delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetKeyCallback");
            var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)At("glfwSetMouseButtonCallback");
            var previousKey = setKey(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey);
            if (previousKey != At("KeyCallback"))
            {
                setKey(window, previousKey);
                return Fail("the key handler is not the drawing library's own");
            }
            s_previousKey = previousKey;
            var previousMouse = setMouse(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            if (previousMouse != At("MouseButtonCallback"))
            {
                setMouse(window, previousMouse);
                setKey(window, previousKey);
                return Fail("the mouse handler is not the drawing library's own");
            }
            s_previousMouse = previousMouse;
            s_window = window;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException)
        {
            return Fail(ex.Message);
        }
    }

    private static bool Fail(string why)
    {
        Problem = why;
        return false;
    }

    /// <summary>
    /// Adds the changes heard since the last call to <paramref name="into"/>, oldest first; true when some were
    /// dropped because more came in one frame than the buffer holds (the levels then put things right).
    /// </summary>
    public static bool Drain(List<Change> into)
    {
        for (var i = 0; i < s_count; i++) into.Add(s_changes[i]);
        s_count = 0;
        var overflowed = s_overflowed;
        s_overflowed = false;
        return overflowed;
    }

    // called by the window system on the main thread, inside the drawing layer's event poll; must not throw
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)s_previousKey)(window, key, scancode, action, mods);
        if (action is Press or Release) Record(Kind.Key, key, action == Press);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_previousMouse)(window, button, action, mods);
        if (action is Press or Release) Record(Kind.MouseButton, button, action == Press);
    }

    private static void Record(Kind kind, int code, bool down)
    {
        if (s_count >= Capacity)
        {
            s_overflowed = true;
            return;
        }
        Vector2 pointer = default;
        if (kind == Kind.MouseButton)
        {
            var p = Raylib.GetMousePosition();
            pointer = new Vector2(p.X, p.Y);
        }
        s_changes[s_count++] = new Change(kind, code, down, pointer);
    }
}
