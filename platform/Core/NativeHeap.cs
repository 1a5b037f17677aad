using System.Runtime.InteropServices;

namespace Vornak.Platform;

/// <summary>
/// The C library's heap (glibc on Linux), where the window library decodes images and fonts. Memory
/// freed there by the loading workers stays with the process, each worker's part of the heap held
/// apart, until it is trimmed; elsewhere these do nothing.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>
    /// Keeps the heap small for a program with many threads that mostly sleep: two shared parts rather
    /// than one per thread that ever allocated (the loading workers, the rasteriser's threads), and
    /// blocks of 128 KB and more (decoded images, textures) mapped on their own, so freeing one gives
    /// its pages back at once; up to 2 MB free at the heap's end is kept, or a frame's allocations
    /// would move the end back and forth. Call it first thing, before other threads allocate.
    /// </summary>
    public static bool KeepSmall()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return mallopt(arenaMost, 2) == 1 && mallopt(mapAbove, 128 * 1024) == 1 && mallopt(trimAbove, 2 << 20) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // glibc's mallopt parameters.
    const int arenaMost = -8, mapAbove = -3, trimAbove = -1;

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

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
