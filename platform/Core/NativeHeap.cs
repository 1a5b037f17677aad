using System.Runtime.InteropServices;

namespace Vornak.Platform;

/// <summary>
/// The C library's heap (glibc on Linux), where the window library decodes images and fonts. Memory
/// freed there by the loading workers stays with the process, each worker's part of the heap held
/// apart, until it is trimmed; elsewhere these do nothing.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Hands the heap's free pages back to the system; false where there is no such heap.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { malloc_trim(0); return true; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    /// <summary>Bytes in use, bytes free but held, and bytes in blocks mapped on their own (in use too); null where unknown.</summary>
    public static (long inUse, long freeHeld, long ownBlocks)? Measure()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = mallinfo2();
            return ((long)(m.uordblks + m.hblkhd), (long)m.fordblks, (long)m.hblkhd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 mallinfo2();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
