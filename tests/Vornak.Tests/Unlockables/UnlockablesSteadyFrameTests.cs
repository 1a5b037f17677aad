/*
 * Measures the memory this thread allocates while a picker or the logo game runs, after enough
 * frames for the menu to settle.
 */
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

public class UnlockablesSteadyFrameTests
{
    // The pickers refresh their buttons every frame and the logo game steps its body every tick: none may allocate.
    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    [InlineData(7)]
    public void SteadyFramesOfThePickersAndTheLogoGameAllocateNothing(int menu)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.Frames(60);
        if (menu == 7)
        {
            gc.titleLogo.titleTap();
            w.Frames(1);
            // The first tap only opens the game; this one sets the logo moving.
            gc.titleLogo.titleTap();
        }
        else gc.setMenu(menu);
        w.Frames(120);
        Assert.Equal(menu, gc.menu);
        var windows = new long[3];
        for (int i = 0; i < windows.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Frames(200);
            windows[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // One window of 200 frames without any allocation is enough: a one-off allocation may
        // spoil the others, but a cost that returns steadily shows in all three.
        Assert.True(windows.Min() == 0, $"bytes per 200 frames (menu {menu}): {string.Join(", ", windows)}; log: {string.Join(" | ", w.engine.log.lines)}");
    }
}
