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
