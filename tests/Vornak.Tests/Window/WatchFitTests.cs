using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Window;

// In the collection of the test that hides the display, so the two never run at once.
[Collection("standard error")]
public class WatchFitTests
{
    static bool Black((byte r, byte g, byte b) p) => p.r < 8 && p.g < 8 && p.b < 8;

    /// <summary>
    /// A replay recorded in a tall window, watched in a wide one, shows whole: scaled into the window,
    /// centred, with bars either side, and a paused watch still costs no allocation a frame.
    /// </summary>
    [DisplayFact]
    public void A_replay_of_another_size_is_fitted_whole_into_the_window()
    {
        runRecording run;
        {
            var (hw, hgc) = SceneFixture.Started();
            using var _h = hw;
            hgc.playButton();
            hgc.setGameMode(0);
            hgc.startGame(0);
            run = ReplayTests.PlayToSettlement(hw, hgc, 5, 1f / 60f);
        }
        Assert.Equal((540, 960), (run.screenWidth, run.screenHeight));

        var (w, gc) = SceneFixture.Start();
        using var _ = w;
        var engine = w.engine;
        RgbImage shot = null;
        Engine inset = null;
        long steadyBytes = -1, before = 0;
        WindowHost.afterFrame = s =>
        {
            var backend = (RaylibBackend)engine.backend;
            if (s.frame == 30) { gc.lastRun = run; gc.watchLastRun(); }
            if (s.frame == 90) gc.watchPause();
            if (s.frame == 150) { inset = engine.inset; backend.RequestCapture(img => shot = img); }
            if (s.frame == 200) before = GC.GetAllocatedBytesForCurrentThread();
            if (s.frame == 500) { steadyBytes = GC.GetAllocatedBytesForCurrentThread() - before; engine.Quit(); }
        };
        int code;
        try { code = WindowHost.Run(new GameSession(engine, new HostOptions { fixedStep = true, width = 800, height = 600 }, null)); }
        finally { WindowHost.afterFrame = null; }
        Assert.Equal(0, code);
        Assert.NotNull(inset);
        Assert.NotNull(shot);
        var keep = Environment.GetEnvironmentVariable("VORNAK_TEST_SHOTS");
        if (!string.IsNullOrEmpty(keep)) shot.SavePng(Path.Combine(keep, "watch-fit.png"));
        Assert.Equal((800, 600), (shot.width, shot.height));
        Assert.Equal((540, 960), (inset.screen.width, inset.screen.height));

        var fit = RaylibBackend.FitRect(540, 960, 800, 600);
        Assert.Equal((337.5f, 600f), (fit.Width, fit.Height));
        int left = (int)fit.X, right = (int)(fit.X + fit.Width), mid = shot.height / 2;
        Assert.True(Black(shot[left - 3, mid]) && Black(shot[right + 3, mid]), "the bars beside the replay are not empty");
        // The field's walls reach all four corners of its place: nothing of it is cut off.
        foreach (var (x, y) in new[] { (left + 3, 3), (right - 3, 3), (left + 3, shot.height - 4), (right - 3, shot.height - 4) })
            Assert.False(Black(shot[x, y]), $"the replay's corner at ({x},{y}) is empty");
        Assert.Equal(0, steadyBytes);
    }
}
