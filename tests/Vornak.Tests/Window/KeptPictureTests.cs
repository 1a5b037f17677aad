using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Window;

// In the collection of the test that hides the display, so the two never run at once.
[Collection("standard error")]
public class KeptPictureTests
{
    /// <summary>
    /// The picture kept on the GPU is the screen's, pixel for pixel, and costs no pixel buffer until
    /// it is developed; a later one takes its place.
    /// </summary>
    [DisplayFact]
    public void A_kept_picture_of_a_run_develops_to_the_screens_pixels_and_allocates_nothing_until_then()
    {
        var (w, gc) = SceneFixture.Start();
        using var _ = w;
        var engine = w.engine;
        SceneFixture.DefuseObstacles(gc);
        var script = DriverScript.Parse("""
            30 click Canvas/uiArea/mainMenu/play
            60 click Canvas/uiArea/modeMenu/modeClassic
            90 click Canvas/uiArea/diffMenu/diffHard
            """, "kept");
        RgbImage screen = null, developed = null, replaced = null, latest = null;
        ScreenShot first = null, second = null, later = null;
        long keptBytes = -1;
        WindowHost.afterFrame = s =>
        {
            var backend = (RaylibBackend)engine.backend;
            if (s.frame == 300)
            {
                // Each list's first use grows it; measure the second.
                backend.RequestPicture(p => { });
                backend.RequestCapture(img => screen = img);
                backend.RequestPicture(p => first = p);
                backend.Draw(engine);
                long before = GC.GetAllocatedBytesForCurrentThread();
                backend.Present(engine);
                keptBytes = GC.GetAllocatedBytesForCurrentThread() - before - screen.pixels.Length;
            }
            if (s.frame == 320) developed = first.Develop();
            if (s.frame == 325) ScreenCapture.Take(engine, p => second = p);
            if (s.frame == 330) ScreenCapture.Take(engine, p => later = p);
            if (s.frame == 340)
            {
                replaced = second.Develop();
                latest = later.Develop();
                engine.Quit();
            }
        };
        int code;
        try { code = WindowHost.Run(new GameSession(engine, new HostOptions { fixedStep = true }, script)); }
        finally { WindowHost.afterFrame = null; }
        Assert.Equal(0, code);
        Assert.NotNull(developed);
        Assert.Equal((screen.width, screen.height), (developed.width, developed.height));
        Assert.True(screen.pixels.AsSpan().SequenceEqual(developed.pixels), "the kept picture differs from the screen");
        Assert.InRange(keptBytes, 0, 4096);
        Assert.Same(developed, first.Develop());
        Assert.Null(replaced);
        Assert.NotNull(latest);
    }
}
