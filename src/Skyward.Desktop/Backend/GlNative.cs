using System.Runtime.InteropServices;

namespace Skyward.Desktop.Backend;

/// <summary>The OpenGL calls the drawing layer lacks: clearing depth alone (cameras that keep the colour below) and the depth test that lets the sky sit at the far plane.</summary>
internal static partial class GlNative
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool s_unavailable;

    private const uint Less = 0x0201;
    private const uint LessOrEqual = 0x0203;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(uint mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(uint func);

    /// <summary>Lets surfaces at exactly the far depth pass (the sky drawn behind everything); false when unavailable.</summary>
    public static bool DepthPassAtFar(bool on) => DepthPassOnEqual(on);

    /// <summary>Lets a surface pass the depth test where it lies at the depth already drawn (a second pass over a mesh).</summary>
    public static bool DepthPassOnEqual(bool on)
    {
        if (s_unavailable) return false;
        try
        {
            GlDepthFunc(on ? LessOrEqual : Less);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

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
