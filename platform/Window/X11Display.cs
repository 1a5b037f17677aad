using System.Runtime.InteropServices;

namespace Vornak.Platform;

/// <summary>Opening and closing an X display, to learn whether the window system is there at all.</summary>
static partial class X11Display
{
    /// <summary>Null when <paramref name="name"/> opens; otherwise why not.</summary>
    public static string WhyNotOpen(string name)
    {
        try
        {
            IntPtr d = XOpenDisplay(name);
            if (d == IntPtr.Zero) return "the X server does not answer";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library libX11 cannot be loaded";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
