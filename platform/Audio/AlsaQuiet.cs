using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vornak.Platform;

/// <summary>
/// On Linux the sound system's library prints every step of a failed device search to the terminal
/// (dozens of lines on a machine without sound). Its error handler is replaced by one that drops them;
/// the game itself says once that there is no sound.
/// </summary>
static unsafe partial class AlsaQuiet
{
    static bool done;

    public static void Apply()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        try { snd_lib_error_set_handler(&Drop); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    // The library's handler type takes a format and its values; none of them is read here.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Drop(byte* file, int line, byte* function, int err, byte* fmt) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);
}
