using System.Runtime.InteropServices;

namespace Skyward.Desktop.Backend;

/// <summary>The one OpenGL call the drawing layer lacks: clearing depth alone (cameras that keep the colour below).</summary>
internal static partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool s_unavailable;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    /// <summary>Clears the depth buffer of the bound target; false when OpenGL could not be reached directly.</summary>
    public static bool ClearDepth()
    {
        if (s_unavailable) return false;
        try
        {
            GlClear(DepthBufferBit);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }
}
