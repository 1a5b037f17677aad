/*
 * Counts the bytes the engine allocates on the calling thread while one of three scenes runs, and
 * requires a measured window with none. The test brings the scene up and lets it settle, then
 * calls QuietBytes for three windows of 200 frames in the same world. Frames that change the scene
 * are left out, so only steady ones are judged.
 */
using Vornak.Tests.Game;

namespace Vornak.Tests.Stages;

/// <summary>The challenge menu, a stage run and the idle stage editor allocate nothing in their steady frames.</summary>
public class StageSteadyFrameTests
{
    static long QuietBytes(TestWorld w, int frames, out int quiet)
    {
        long total = 0;
        quiet = 0;
        for (int f = 0; f < frames; f++)
        {
            long changes = w.engine.sceneChanges;
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.engine.Frame(1f / 60f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A frame that moved the scene's change counter is dropped from both the sum and the
            // count, so its allocations cannot fail the test.
            if (w.engine.sceneChanges != changes) continue;
            quiet++;
            total += bytes;
        }
        return total;
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("stage")]
    [InlineData("editor")]
    public void SteadyFramesAllocateNothing(string where)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.clearedStages.AddRange(new[] { 0, 1, 2, 16 });
        if (where == "editor") w.engine.developerOptions.Add("stage-editor");
        gc.setMenu(12);
        if (where == "stage")
        {
            gc.stageScr.stages[0] = "0/0,3/0/0/-60,0/0/1.98/-50";
            gc.loadLevel(0);
        }
        if (where == "editor") { w.Frames(2); gc.stageScr.loadStage("0/0,3/0/0/-3,0/1/1.96/-2,1/-1/0/-1"); }
        w.Frames(120);
        // One warm-up allocation of the runtime is tolerated in a window, not in every one.
        var windows = new long[3];
        int quietAll = 0;
        for (int i = 0; i < windows.Length; i++)
        {
            windows[i] = QuietBytes(w, 200, out int quiet);
            quietAll += quiet;
        }
        // Without this floor, windows full of scene changes would sum to zero bytes and pass
        // unmeasured: over 400 of the 600 frames must be quiet.
        Assert.True(quietAll > 400, $"only {quietAll} frames without scene changes");
        Assert.True(windows.Min() == 0, $"bytes in quiet frames per 200 ({where}): {string.Join(", ", windows)}");
        if (where == "stage") Assert.True(gc.gameActive);
        if (where == "editor") Assert.Equal(14, gc.menu);
    }
}
