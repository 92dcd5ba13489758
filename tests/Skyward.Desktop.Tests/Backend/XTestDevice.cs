/*
 * Wraps one connection to the X server, which Open creates, every call uses and Dispose closes.
 * FindWindow walks the window tree from the root and returns root coordinates, the same ones
 * MovePointer takes, so a caller can aim at a point inside the found rectangle. Keys and clicks
 * name no window: the server delivers them by focus and pointer position, so the pointer must be
 * moved before Click. Xlib buffers requests, which is why each input method ends with a flush.
 */
using System.Runtime.InteropServices;

namespace Skyward.Desktop.Tests.Backend;

/// <summary>
/// Plays a person at the keyboard and mouse on the X display through the XTest extension: finds a window by
/// its title, moves the pointer over it, taps keys and clicks buttons, each press and release sent at once.
/// </summary>
internal sealed partial class XTestDevice : IDisposable
{
    private readonly nint _display;

    private XTestDevice(nint display) => _display = display;

    /// <summary>
    /// A null name makes Xlib use the DISPLAY variable; a result of 0 means that no connection
    /// could be made.
    /// </summary>
    public static XTestDevice Open() =>
        XOpenDisplay(0) is var d && d != 0 ? new XTestDevice(d) : throw new InvalidOperationException("no X display to send input to");

    /// <summary>The screen rectangle of the first mapped window titled <paramref name="title"/>, or null.</summary>
    public (int X, int Y, int Width, int Height)? FindWindow(string title) => Find(XDefaultRootWindow(_display), title);

    /// <summary>
    /// Searches depth first, testing a window before its children. The title must match exactly,
    /// and null means that nothing in this subtree matched.
    /// </summary>
    private (int, int, int, int)? Find(nint window, string title)
    {
        if (XFetchName(_display, window, out var namePointer) != 0 && namePointer != 0)
        {
            var name = Marshal.PtrToStringUTF8(namePointer);
            // The name is already copied into a managed string, so Xlib's buffer can be freed here
            // whether or not it matches.
            XFree(namePointer);
            if (name == title && XGetWindowAttributes(_display, window, out var attributes) != 0 && attributes.map_state == 2)
            {
                // The attributes give a position relative to the parent, which may be a window
                // manager's frame, so the window's own corner (0, 0) is translated to root
                // coordinates instead.
                XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 0, 0, out var x, out var y, out _);
                return (x, y, attributes.width, attributes.height);
            }
        }
        if (XQueryTree(_display, window, out _, out _, out var children, out var count) == 0) return null;
        try
        {
            // Xlib returns an array of window ids, each as wide as a pointer on 64-bit Linux. The
            // finally block frees it even when a match returns early; a window without children
            // yields a null array and no passes.
            for (var i = 0; i < count; i++)
                if (Find(Marshal.ReadIntPtr(children, i * IntPtr.Size), title) is { } found) return found;
        }
        finally
        {
            if (children != 0) XFree(children);
        }
        return null;
    }

    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XFlush(_display);
    }

    /// <summary>Presses and releases the key of <paramref name="keysym"/> in one go (no time between).</summary>
    public void TapKey(ulong keysym)
    {
        // The server takes key codes, not symbols. No modifier is pressed, so the symbols for 'a'
        // and 'A' tap the same key.
        var code = XKeysymToKeycode(_display, keysym);
        XTestFakeKeyEvent(_display, code, 1, 0);
        XTestFakeKeyEvent(_display, code, 0, 0);
        XFlush(_display);
    }

    /// <summary>Presses and releases a mouse button (1 is the left) in one go.</summary>
    public void Click(uint button = 1)
    {
        XTestFakeButtonEvent(_display, button, 1, 0);
        XTestFakeButtonEvent(_display, button, 0, 0);
        XFlush(_display);
    }

    public void Dispose() => XCloseDisplay(_display);

    /// <summary>
    /// Xlib fills this structure through a pointer, so the order, width and number of fields must
    /// match its C declaration: nint and nuint stand for pointers, ids and C longs, int for C ints.
    /// A missing field would shift map_state and let Xlib write past the end.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public nint visual, root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public nint colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public nint screen;
    }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial nint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFetchName(nint display, nint window, out nint name);
    [LibraryImport("libX11.so.6")] private static partial int XFree(nint data);
    [LibraryImport("libX11.so.6")] private static partial int XGetWindowAttributes(nint display, nint window, out XWindowAttributes attributes);
    [LibraryImport("libX11.so.6")] private static partial int XQueryTree(nint display, nint window, out nint root, out nint parent, out nint children, out uint count);
    [LibraryImport("libX11.so.6")] private static partial int XTranslateCoordinates(nint display, nint from, nint to, int x, int y, out int toX, out int toY, out nint child);
    [LibraryImport("libX11.so.6")] private static partial byte XKeysymToKeycode(nint display, ulong keysym);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    /// <summary>
    /// The ulong delay matches C's unsigned long on 64-bit Linux; 0 asks for the event at once.
    /// </summary>
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeKeyEvent(nint display, uint keycode, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, ulong delay);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, ulong delay);
}
