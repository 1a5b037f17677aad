using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// GL entry points the window library loaded but does not wrap: it keeps each in a variable of its
/// own (filled when the window opens), exported by name.
/// </summary>
static unsafe class GlEntry
{
    /// <summary>The variable that holds the entry point, or null when the library has none by that name.</summary>
    public static void** Find(string name)
    {
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
            return NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? (void**)slot : null;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException) { return null; }
    }
}
