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
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes in 300 frames ({where}); log: {string.Join(" | ", w.engine.log.lines)}");
    }
}
