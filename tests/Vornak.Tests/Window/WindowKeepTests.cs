/*
 * Runs a whole session twice over one data directory, to show that a size the window takes during
 * the first run is the size the second one opens with. Launch loads the desktop settings, runs
 * twelve frames and returns the final screen size; ResizeProbe changes that size on the way.
 */
using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>Resizes the window the way a player's drag does, at one frame.</summary>
public sealed class ResizeProbe : Behaviour
{
    public int at = 3, width, height;

    public override void OnFrame()
    {
        // The equality makes the request go out at one frame; that frame must stay below the
        // twelve Launch runs, with some left for the new size to arrive.
        if (time.frameCount == at) WindowHost.RequestSize(width, height);
    }
}

[Collection("standard error")]
public class WindowKeepTests
{
    static (int w, int h) Launch(TestWorld w, int resizeTo = 0)
    {
        var e = w.engine;
        e.desktop = DesktopSettings.Load(e.files.persistentDataPath, e.log);
        // 360 * 16 / 9 = 640, the upright 9:16 shape; without a size no probe is added.
        if (resizeTo > 0) e.AddRoots(TestWorld.Obj("probe", new ResizeProbe { width = resizeTo, height = resizeTo * 16 / 9 }));
        var session = new GameSession(e, new HostOptions { placeWindow = true, frames = 12 }, null);
        Assert.Equal(0, WindowHost.Run(session));
        return (e.screen.width, e.screen.height);
    }

    [DisplayFact]
    public void TheFirstWindowFitsTheScreenAndARelaunchKeepsTheSizeThePlayerGaveIt()
    {
        using var a = new TestWorld();
        Directory.CreateDirectory(a.engine.files.persistentDataPath);
        var first = Launch(a, resizeTo: 360);
        // The first window was fitted to the screen the window system reports, and lies on it whole.
        var (place, why, screen) = WindowHost.lastPlacement;
        Assert.Equal("fitted to the screen", why);
        Assert.Equal(WindowPlacement.FitFirst(screen, 1f), (place.width, place.height));
        Assert.True(place.x >= screen.x && place.y >= screen.y && place.x + place.width <= screen.x + screen.width
            && place.y + place.height <= screen.y + screen.height, $"{place} leaves {screen}");
        Assert.Equal((360, 640), first);

        using var b = new TestWorld(existingDir: a.dir);
        Assert.Equal((360, 640), Launch(b));
        Assert.Equal("the last window", WindowHost.lastPlacement.why);
    }
}
