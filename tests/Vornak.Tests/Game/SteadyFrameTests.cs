namespace Vornak.Tests.Game;

public class SteadyFrameTests
{
    [Theory]
    [InlineData("menu")]
    [InlineData("run")]
    public void SteadyFramesOfTheRealSceneAllocateNothing(string where)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        if (where == "run")
        {
            gc.playButton();
            gc.setGameMode(0);
            gc.startGame(1);
        }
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
        Assert.True(windows.Min() == 0, $"bytes per 200 frames ({where}): {string.Join(", ", windows)}; log: {string.Join(" | ", w.engine.log.lines)}");
    }
}
