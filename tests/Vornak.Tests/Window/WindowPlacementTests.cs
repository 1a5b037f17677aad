using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>Where the window opens and how large, decided from the screens the window system reports.</summary>
public class WindowPlacementTests
{
    static readonly ScreenArea Laptop = new(0, 0, 1366, 768), Full = new(0, 0, 1920, 1080), Big = new(1920, 0, 3840, 2160);

    [Theory]
    // screen, content scale: the first window
    [InlineData(1366, 768, 1f, 367, 653)]
    [InlineData(1920, 1080, 1f, 516, 918)]
    [InlineData(3840, 2160, 2f, 1033, 1836)]
    [InlineData(2560, 1440, 1f, 688, 1224)]
    // a short, dense screen: the window is kept readable as far as the screen allows
    [InlineData(1280, 500, 2f, 281, 500)]
    // a narrow upright screen: its width decides
    [InlineData(400, 1200, 1f, 380, 676)]
    public void TheFirstWindowIsTheLargestUprightOneWithinTheScreen(int sw, int sh, float scale, int w, int h)
    {
        var screen = new ScreenArea(0, 0, sw, sh);
        var p = WindowPlacement.Decide(null, null, new[] { screen }, 0, scale);
        Assert.Equal((w, h), (p.width, p.height));
        Assert.True(p.x >= 0 && p.y >= 0 && p.x + p.width <= sw && p.y + p.height <= sh, $"{p} leaves the screen");
        Assert.InRange((float)p.width / p.height, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
        Assert.False(p.fullscreen);
    }

    [Theory]
    // asked size: what opens on a 1920 × 1080 screen
    [InlineData(4000, 4000, 1080, 1080)]
    [InlineData(540, 960, 540, 960)]
    [InlineData(3840, 1080, 1920, 540)]
    public void ASizeFromTheCommandLineIsKeptToTheScreen(int aw, int ah, int w, int h)
    {
        var p = WindowPlacement.Decide((aw, ah), new DesktopSettings.WindowState(300, 500, 10, 10, true), new[] { Full }, 0, 1f);
        Assert.Equal((w, h, false), (p.width, p.height, p.fullscreen));
        Assert.Equal(((1920 - w) / 2, (1080 - h) / 2), (p.x, p.y));
    }

    [Theory]
    // the last window (size, place, fullscreen), the screens now: where it opens
    // on the second screen still there: as it was
    [InlineData(400, 700, 2500, 100, false, 2, 400, 700, 2500, 100)]
    // fullscreen is kept
    [InlineData(400, 700, 200, 30, true, 1, 400, 700, 200, 30)]
    // its screen is gone: centred on the screen it opens on
    [InlineData(400, 700, 2500, 100, false, 1, 400, 700, 760, 190)]
    // too tall for the laptop now: shrunk whole and moved onto it
    [InlineData(540, 960, 100, 50, false, 0, 432, 768, 100, 0)]
    // hanging over the right edge: moved back on
    [InlineData(400, 700, 1800, 20, false, 1, 400, 700, 1520, 20)]
    // only a corner left on the screen, nothing to take it by: centred
    [InlineData(400, 700, -390, -600, false, 1, 400, 700, 760, 190)]
    public void TheLastWindowOpensAgainWhereAScreenStillShowsIt(int w, int h, int x, int y, bool full, int screens,
        int ew, int eh, int ex, int ey)
    {
        var list = screens switch { 0 => new[] { Laptop }, 1 => new[] { Full }, _ => new[] { Full, Big } };
        var p = WindowPlacement.Decide(null, new DesktopSettings.WindowState(w, h, x, y, full), list, 0, 1f);
        Assert.Equal(new WindowPlace(ew, eh, ex, ey, full), p);
    }
}
