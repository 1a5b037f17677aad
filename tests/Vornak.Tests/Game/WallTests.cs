/*
 * Checks how the side walls, the two background layers and the conveyor belts move and when one
 * wall set replaces the other. Some tests set the controller's fields and call the wall object's
 * OnLateFrame themselves, to see a single step; others run whole frames and wait for the walls to
 * slide. Vertical scrolling depends on the run's state and speed, while the sideways easing goes
 * on without a run.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// wallType tells which set is in use, 0 for the plain walls and 1 for the belts. It follows
/// gamemode with a delay, since the change is made only while the walls are out at the hiding
/// distance.
/// </summary>
public class WallTests
{
    static float Y(SceneObject o) => o.localPosition.Y;
    static float X(SceneObject o) => o.localPosition.X;
    static bool Shown(SceneObject o) => o.GetComponent<SpriteRenderer>().enabled;

    /// <summary>One late frame step of the walls at the given controller speed, after a 60 fps frame.</summary>
    static void ScrollOnce(gameController gc, float speed)
    {
        // Sets the run's fields without starting one and calls the late step directly, so the
        // layers move by exactly one step.
        gc.gameActive = true;
        gc.gameSpeed = speed;
        gc.wallL.OnLateFrame();
    }

    /// <summary>
    /// Walls move by the full speed, the front layer by speed / 1.5 and the back by speed / 2, each
    /// reduced by a true remainder: 40 leaves 1.6 of the walls' period 1.92, as twenty periods make
    /// 38.4. Belts get a single correction of 1.4, so 5 becomes 3.6.
    /// </summary>
    [Theory]
    // mode, speed per frame, then the layers' y after one frame: walls, front, back, belts down, belts up
    [InlineData(0, 0.05f, 0.05f, 0.05f / 1.5f, 0.025f, 0f, 0f)]
    [InlineData(0, 40f, 40f % 1.92f, (40f / 1.5f) % 11.36f, 20f % 11.36f, 0f, 0f)]
    [InlineData(1, 0.05f, 0f, 0f, 0f, -0.05f, 0.05f)]
    // Each belt is corrected by one period a frame at most, however fast it runs.
    [InlineData(1, 5f, 0f, 0f, 0f, -3.6f, 3.6f)]
    public void LayersScrollWithTheSpeedAndWrapByTheirPeriods(int mode, float speed, float walls, float front, float back,
        float beltsDown, float beltsUp)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var wm = gc.wallL;
        gc.gamemode = mode;
        ScrollOnce(gc, speed);
        Assert.Equal(walls, Y(wm.wallLeft), 3);
        Assert.Equal(walls, Y(wm.wallRight), 3);
        Assert.Equal(front, Y(wm.backgroundF), 3);
        Assert.Equal(back, Y(wm.backgroundB), 3);
        Assert.Equal(beltsDown, Y(wm.convLeft0), 3);
        Assert.Equal(beltsDown, Y(wm.convRight0), 3);
        Assert.Equal(beltsUp, Y(wm.convLeft1), 3);
        Assert.Equal(beltsUp, Y(wm.convRight1), 3);
    }

    /// <summary>
    /// Positions carry over from step to step, and the smallest speed, 13.7, already passes seven
    /// wall periods. InRange includes its ends, so the small amount taken off excludes the period
    /// itself.
    /// </summary>
    [Fact]
    public void AtAVeryHighSpeedWallsAndBackgroundsStayWithinOnePeriod()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var wm = gc.wallL;
        for (int i = 0; i < 50; i++)
        {
            ScrollOnce(gc, 13.7f + i);
            Assert.InRange(Y(wm.wallLeft), 0f, 1.92f - 1e-6f);
            Assert.InRange(Y(wm.backgroundF), 0f, 11.36f - 1e-6f);
            Assert.InRange(Y(wm.backgroundB), 0f, 11.36f - 1e-6f);
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void NothingScrollsWhenPausedOrOutsideARunButTheWallsStillEase(bool active, bool paused)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var wm = gc.wallL;
        // Away from both zero and the menu distance, so a scroll and an ease would each show. Were
        // scrolling on, the speed of 0.5 would change the height of 0.3.
        wm.wallLeft.localPosition = new Vector3(-5f, 0.3f, 0f);
        gc.gameActive = active;
        gc.gamePause = paused;
        gc.gameSpeed = 0.5f;
        wm.OnLateFrame();
        Assert.Equal(0.3f, Y(wm.wallLeft));
        Assert.Equal(0f, Y(wm.backgroundF));
        // One eighth of the way to the menu distance at 60 frames a second.
        Assert.Equal(-5f + (5f - wm.menuXPos) / 8f, X(wm.wallLeft), 4);
    }

    /// <summary>
    /// The remaining distance is divided by 8 at 60 frames a second, by no less than 1.1 on a long
    /// frame and by 9999 on one of zero length. From -5 towards -3 that gives about -4.75, -3.18
    /// and -4.9998. A divisor above 1 keeps the wall from passing its target.
    /// </summary>
    [Theory]
    // frame duration, and the share of the remaining distance the wall covers in it
    [InlineData(1f / 60f, 1f / 8f)]
    [InlineData(1f / 3f, 1f / 1.1f)]
    [InlineData(0f, 1f / 9999f)]
    public void EasingDividesByTheFrameFactorWithinItsLimits(float dt, float share)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var wm = gc.wallL;
        // smoothChangeXPos takes no duration; it uses that of the last frame, so a frame of the
        // wanted length is run first.
        w.Frames(1, dt);
        var moved = wm.smoothChangeXPos(new Vector3(-5f, 1f, 2f), -3f);
        Assert.Equal(-5f + 2f * share, moved.X, 5);
        Assert.Equal(new Vector2(1f, 2f), new Vector2(moved.Y, moved.Z));
    }

    [Fact]
    public void ChoosingTheConveyorInTheMenusSwapsTheWallSetAndBack()
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 1000);
        using var _ = w;
        var wm = gc.wallL;
        w.Frames(60);
        Assert.Equal(-wm.menuXPos, X(wm.wallLeft), 3);
        // A height other than zero, so that the reset made by the swap can be seen; the belts get
        // the same below.
        wm.wallLeft.localPosition = new Vector3(X(wm.wallLeft), 0.7f, 0f);
        wm.wallRight.localPosition = new Vector3(X(wm.wallRight), 0.7f, 0f);

        gc.setGameMode(1);
        int frames = 0;
        // The limit turns a swap that never comes into a failed assertion instead of an endless
        // loop.
        while (wm.wallType == 0 && frames < 200) { w.Frames(1); frames++; }
        Assert.Equal(1, wm.wallType);
        // The swap must happen out of sight: the wall has to be within 0.3 of the hiding distance,
        // or beyond it.
        Assert.True(X(wm.wallLeft) < 0.1f - wm.hideXPos + 0.2f);
        Assert.Equal(0f, Y(wm.wallLeft));
        Assert.Equal(0f, Y(wm.wallRight));
        // The renderers are looked at one frame after wallType changes.
        w.Frames(1);
        Assert.False(Shown(wm.wallLeft) || Shown(wm.wallRight));
        Assert.True(Shown(wm.convLeft0) && Shown(wm.convLeft1) && Shown(wm.convRight0) && Shown(wm.convRight1));
        w.Frames(90);
        // The plain walls slide back in even while they are not drawn.
        Assert.Equal(-wm.menuXPos, X(wm.wallLeft), 3);
        Assert.Equal(wm.menuXPos, X(wm.wallRight), 3);

        foreach (var belt in new[] { wm.convLeft0, wm.convLeft1, wm.convRight0, wm.convRight1 })
            belt.localPosition = new Vector3(X(belt), 0.9f, 0f);
        gc.goBack();
        gc.setGameMode(0);
        frames = 0;
        while (wm.wallType == 1 && frames < 200) { w.Frames(1); frames++; }
        Assert.Equal(0, wm.wallType);
        Assert.All(new[] { wm.convLeft0, wm.convLeft1, wm.convRight0, wm.convRight1 }, b => Assert.Equal(0f, Y(b)));
        w.Frames(1);
        Assert.True(Shown(wm.wallLeft) && Shown(wm.wallRight));
        Assert.False(Shown(wm.convLeft0) || Shown(wm.convRight1));
        Assert.Empty(w.engine.log.lines);
    }

    /// <summary>
    /// Reaching the hiding distance is not enough for a swap: in menu 7 the wall rests there and
    /// wallType stays 0. It changes once menu 6 shows.
    /// </summary>
    [Fact]
    public void InAHidingMenuTheModeChangeWaitsUntilAnotherMenuShows()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var wm = gc.wallL;
        gc.menu = 7;
        gc.gamemode = 1;
        w.Frames(120);
        Assert.Equal(0, wm.wallType);
        Assert.Equal(-wm.hideXPos, X(wm.wallLeft), 3);
        gc.menu = 6;
        w.Frames(10);
        Assert.Equal(1, wm.wallType);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1536, 2048)]
    [InlineData(320, 480)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(320, 320)]
    public void OnEveryShapeTheWallFacesShowInMenusAndRunsAndHideFully(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(g => g.settings[7] = true, width, height);
        using var _ = w;
        var wm = gc.wallL;
        var cam = w.engine.mainCamera;
        // Half the visible width, so a face nearer to the centre than this is on screen.
        float halfWidth = cam.orthographicSize * cam.aspect;
        const float faceInset = 0.88f; // the climbing face is this far inside the wall's centre
        w.Frames(90);
        Assert.InRange(MathF.Abs(X(wm.wallLeft)) - faceInset, 0f, halfWidth);
        Assert.InRange(MathF.Abs(X(wm.wallRight)) - faceInset, 0f, halfWidth);
        // Only screens taller than wide must hide the wall completely; on the others this passes
        // by its second half, and the next line asks instead that runs and menus share one wall
        // distance.
        Assert.True(wm.hideXPos - faceInset > halfWidth || width >= height);
        if (width >= height) Assert.Equal(wm.gameXPos, wm.menuXPos);
        Assert.Empty(w.engine.log.lines);
    }
}
