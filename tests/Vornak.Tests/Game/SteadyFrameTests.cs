namespace Vornak.Tests.Game;

public class SteadyFrameTests
{
    [Fact]
    public void SteadyFramesOfTheRealMenuAllocateNothing()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.Frames(120);
        // The runtime itself may allocate once while it warms up (tiered compilation); a frame that
        // allocates shows in every window.
        var windows = new long[3];
        for (int i = 0; i < windows.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Frames(200);
            windows[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(windows.Min() == 0, $"bytes per 200 frames (menu): {string.Join(", ", windows)}; log: {string.Join(" | ", w.engine.log.lines)}");
    }

    /// <summary>
    /// Runs with the orbs they place, their falls and the score screen, retried from it, search the scene
    /// for nothing: a search walks every object of it, in the frame that makes it. (The first run finds
    /// what is found on first use.)
    /// </summary>
    [Fact]
    public void RunsTheirFallsAndTheScoreScreenSearchTheSceneForNothing()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(1);
        ReplayTests.PlayToSettlement(w, gc, 1);
        w.Frames(60);
        var retry = w.engine.Find("Canvas/uiArea/gameOverMenu/retry");
        long before = w.engine.searches;
        int orbs = 0;
        for (int run = 0; run < 12 && orbs == 0; run++)
        {
            Assert.Null(w.engine.ui.Click(retry));
            w.Frames(2);
            Assert.True(gc.gameActive, $"run {run + 2} did not start: menu {gc.menu}");
            int settled = gc.recorder.settlementCount;
            var rng = new Random(run);
            for (int f = 0; f < 20000 && gc.recorder.settlementCount == settled; f++)
            {
                w.engine.input.SetKey("space", rng.NextDouble() < 0.04);
                w.Frames(1);
                if (f % 30 == 0)
                    foreach (var o in w.engine.objects)
                        if (o.name == "orb(Clone)") orbs++;
            }
            w.engine.input.SetKey("space", false);
            w.Frames(60);
        }
        Assert.True(orbs > 0, "the runs placed no orb");
        Assert.Equal(0, w.engine.searches - before);
    }

    [Fact]
    public void FramesOfARunThatSpawnNothingAllocateNothing()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playButton();
        gc.setGameMode(0);
        gc.startGame(1);
        w.Frames(120);
        // Placing a set, a clone's start and a destroy may allocate; every other frame of a run must not.
        // As above, one warm-up allocation of the runtime is tolerated per window, not in every one.
        var windows = new long[3];
        int quiet = 0;
        for (int i = 0; i < windows.Length; i++)
        {
            for (int f = 0; f < 400; f++)
            {
                long changes = w.engine.sceneChanges;
                long before = GC.GetAllocatedBytesForCurrentThread();
                w.engine.Frame(1f / 60f);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (w.engine.sceneChanges != changes) continue;
                quiet++;
                windows[i] += bytes;
            }
        }
        Assert.True(quiet > 300, $"only {quiet} frames without scene changes");
        Assert.True(windows.Min() == 0, $"bytes in quiet frames per 400 frames (run): {string.Join(", ", windows)}; log: {string.Join(" | ", w.engine.log.lines)}");
    }
}
