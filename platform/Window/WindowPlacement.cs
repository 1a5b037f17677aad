namespace Vornak.Platform;

/// <summary>A screen's rectangle on the desktop, in the window system's pixels.</summary>
public readonly record struct ScreenArea(int x, int y, int width, int height)
{
    public bool Contains(int px, int py) => px >= x && py >= y && px < x + width && py < y + height;
}

/// <summary>Where the window opens and how large: the decision alone, so it is tested without a window.</summary>
public readonly record struct WindowPlace(int width, int height, int x, int y, bool fullscreen);

/// <summary>
/// The first window fits the screen it opens on; a window the player sized is opened that size again,
/// where it was, as long as that place is still on a connected screen; a size from the command line is
/// kept to the screen.
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// Of the screen's height the first window takes. The window library does not tell the work area,
    /// so this leaves the room of panels, docks and the title bar.
    /// </summary>
    public const float heightShare = 0.85f;
    /// <summary>The game's own upright shape, and the smallest window at content scale 1 that still reads well.</summary>
    public const int shapeWidth = 9, shapeHeight = 16, minWidth = 270, minHeight = 480;
    /// <summary>How much of a window's top edge must lie on a screen for the window to be found there.</summary>
    const int grip = 40;

    /// <summary>The largest upright 9:16 window within the share of the screen's height (and its width).</summary>
    public static (int width, int height) FitFirst(ScreenArea screen, float contentScale)
    {
        float scale = float.IsFinite(contentScale) && contentScale > 0f ? Math.Clamp(contentScale, 1f, 4f) : 1f;
        float h = screen.height * heightShare;
        float w = h * shapeWidth / shapeHeight;
        if (w > screen.width * 0.95f)
        {
            w = screen.width * 0.95f;
            h = w * shapeHeight / shapeWidth;
        }
        // A small screen of high density still gets a window whose text can be read, as far as it fits.
        if (h < minHeight * scale)
        {
            h = Math.Min(minHeight * scale, screen.height);
            w = h * shapeWidth / shapeHeight;
        }
        return ((int)MathF.Round(w), (int)MathF.Round(h));
    }

    /// <summary>A size kept within the screen; a size too large for it shrinks whole, keeping its shape.</summary>
    public static (int width, int height) Clamp(int width, int height, ScreenArea screen)
    {
        float k = Math.Min(1f, Math.Min((float)screen.width / width, (float)screen.height / height));
        return (Math.Max(1, (int)(width * k)), Math.Max(1, (int)(height * k)));
    }

    /// <summary>
    /// The window to open: <paramref name="given"/> is a size from the command line or a script (kept to the
    /// screen), else <paramref name="saved"/> is the last window (its size, its place if a screen still shows
    /// it, its fullscreen state), else the first window's fit. <paramref name="current"/> is the screen the
    /// window system opened the window on.
    /// </summary>
    public static WindowPlace Decide((int width, int height)? given, DesktopSettings.WindowState? saved,
        IReadOnlyList<ScreenArea> screens, int current, float contentScale)
    {
        var screen = screens.Count == 0 ? new ScreenArea(0, 0, 1920, 1080) : screens[Math.Clamp(current, 0, screens.Count - 1)];
        if (given is { } g)
        {
            var (w, h) = Clamp(g.width, g.height, screen);
            return Centred(w, h, screen, false);
        }
        if (saved is { } s)
        {
            foreach (var on in screens)
            {
                if (!OnScreen(s, on)) continue;
                var (w, h) = Clamp(s.width, s.height, on);
                // Kept wholly on that screen when the size had to shrink or it hung over an edge.
                int x = Math.Clamp(s.x, on.x, on.x + on.width - w), y = Math.Clamp(s.y, on.y, on.y + on.height - h);
                return new WindowPlace(w, h, x, y, s.fullscreen);
            }
            var (cw, ch) = Clamp(s.width, s.height, screen);
            return Centred(cw, ch, screen, s.fullscreen);
        }
        var (fw, fh) = FitFirst(screen, contentScale);
        return Centred(fw, fh, screen, false);
    }

    /// <summary>A window is on a screen when a stretch of its top edge is: there it can be taken and moved.</summary>
    static bool OnScreen(DesktopSettings.WindowState s, ScreenArea on)
    {
        int left = Math.Max(s.x, on.x), right = Math.Min(s.x + s.width, on.x + on.width);
        return right - left >= Math.Min(grip, s.width) && s.y >= on.y && s.y < on.y + on.height - grip / 2;
    }

    static WindowPlace Centred(int w, int h, ScreenArea on, bool fullscreen) =>
        new(w, h, on.x + (on.width - w) / 2, on.y + (on.height - h) / 2, fullscreen);
}
