using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>Resizes the window the way a player's drag does, at one frame.</summary>
public sealed class ResizeProbe : Behaviour
{
    public int at = 3, width, height;

    public override void OnFrame()
    {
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
        // The size the window system shows the screen at is the one the first window was fitted to.
        var log = string.Join("\n", a.engine.log.lines);
        var m = System.Text.RegularExpressions.Regex.Match(log, @"window (\d+)x(\d+) at .*fitted to the screen; screen (\d+)x(\d+)");
        Assert.True(m.Success, log);
        int sw = int.Parse(m.Groups[3].Value), sh = int.Parse(m.Groups[4].Value);
        Assert.Equal(WindowPlacement.FitFirst(new ScreenArea(0, 0, sw, sh), 1f), (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value)));
        Assert.Equal((360, 640), first);

        using var b = new TestWorld(existingDir: a.dir);
        Assert.Equal((360, 640), Launch(b));
        Assert.Contains(b.engine.log.lines, l => l.Contains("window 360x640") && l.Contains("the last window"));
    }
}
