using System.Numerics;
using Raylib_cs;

namespace Vornak.Platform;

// The window's size and place: chosen for the screen before the window is first shown, kept at exit.
public static partial class WindowHost
{
    static Vector2 lastWindowedPosition;

    /// <summary>What the last window opened with: its place, why, and the screen it was fitted to.</summary>
    public static (WindowPlace place, string why, ScreenArea screen) lastPlacement { get; private set; }

    static List<ScreenArea> Screens()
    {
        var list = new List<ScreenArea>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            list.Add(new ScreenArea((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>Sizes and places the hidden window; tells the log what was chosen and why.</summary>
    static WindowPlace PlaceWindow(Engine engine, HostOptions options)
    {
        var screens = Screens();
        int current = Raylib.GetCurrentMonitor();
        float scale = Raylib.GetWindowScaleDPI().Y;
        (int, int)? given = options.sizeGiven ? (options.width, options.height) : null;
        var place = WindowPlacement.Decide(given, engine.desktop.window, screens, current, scale);
        Raylib.SetWindowSize(place.width, place.height);
        Raylib.SetWindowPosition(place.x, place.y);
        lastWindowedPosition = new Vector2(place.x, place.y);
        string why = given != null ? "the size asked for, kept to the screen" : engine.desktop.window != null ? "the last window" : "fitted to the screen";
        var s = screens.Count > 0 ? screens[Math.Clamp(current, 0, screens.Count - 1)] : default;
        lastPlacement = (place, why, s);
        // Into the log file only: a launch from a terminal stays quiet.
        engine.log.file?.WriteLine($"[info] window {place.width}x{place.height} at {place.x},{place.y} ({why}; screen {s.width}x{s.height}, content scale {scale:0.##})");
        return place;
    }

    /// <summary>The windowed size and place and the fullscreen state, for the next launch.</summary>
    static void KeepWindow(Engine engine, int windowedW, int windowedH)
    {
        bool full = Raylib.IsWindowFullscreen();
        int w = full ? windowedW : Raylib.GetScreenWidth(), h = full ? windowedH : Raylib.GetScreenHeight();
        if (!full) lastWindowedPosition = Raylib.GetWindowPosition();
        w = Math.Clamp(w, DesktopSettings.minSide, DesktopSettings.maxSide);
        h = Math.Clamp(h, DesktopSettings.minSide, DesktopSettings.maxSide);
        int x = Math.Clamp((int)lastWindowedPosition.X, -DesktopSettings.maxPosition, DesktopSettings.maxPosition);
        int y = Math.Clamp((int)lastWindowedPosition.Y, -DesktopSettings.maxPosition, DesktopSettings.maxPosition);
        engine.desktop.window = new DesktopSettings.WindowState(w, h, x, y, full);
        engine.desktop.Save(engine.files.persistentDataPath, engine.log);
    }
}
