using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Skyward.Desktop.Backend;

/// <summary>
/// Keeps the sound library's own error lines ("ALSA lib pcm.c:… Unknown PCM …", printed to standard error
/// while the audio layer probes for devices) off the console: the game says in one line of its own when it
/// has no sound. Where the library is not there, nothing is done.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private static bool s_done;

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(nint handler);

    public static void Install()
    {
        if (s_done || !OperatingSystem.IsLinux()) return;
        s_done = true;
        try
        {
            SetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // the library's handler takes (file, line, function, error, format, ...); the extra arguments are not read
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
