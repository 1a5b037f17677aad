/*
 * Steps the wait between leaving the pause screen and the run moving again, frame by frame in the
 * real scene. PausedRun gives the common start, a run paused with the p key; the tests then resume
 * it through the resume control or togglePause. During the count gamePause is still true and
 * resuming tells it apart from a plain pause, so the run counts as going on only once gamePause is
 * false. The frames that Play steps are part of the count.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>A resumed run waits out a short count, drawn over the field, before it goes on.</summary>
[Collection("standard error")]
public class ResumeCountTests
{
    static (TestWorld w, gameController gc) PausedRun()
    {
        var r = SceneFixture.Started(g => { g.playerLevel = 5000; SceneFixture.DefuseObstacles(g); });
        RunFlowTests.Play(r.w, "0 click Canvas/uiArea/mainMenu/play\n2 press setGameMode 0\n4 press startGame 1\n", 30);
        RunFlowTests.Play(r.w, "0 key down p\n1 key up p\n", 3);
        Assert.True(r.gc.gamePause);
        return r;
    }

    static UIText Count(TestWorld w) => w.engine.Find("gameOverlay/resumeCount").GetComponent<UIText>();

    [Fact]
    public void TheRunStaysFrozenThroughThreeTwoOneThenGoesOn()
    {
        var (w, gc) = PausedRun();
        using var _ = w;
        var player = gc.playerScr.transform;
        var at = player.position;
        double scaled = w.engine.time.timeAsDouble;
        // One frame is enough for a click at frame 0; a longer play would use up part of the count
        // measured below.
        RunFlowTests.Play(w, "0 click Canvas/uiArea/gameOverlay/pauseScreen/panel/resume\n", 1);

        var shown = new List<string>();
        int frames = 0;
        // The limit of 200 keeps a count that never ends from hanging the test; the range check on
        // frames then fails.
        while (gc.gamePause && frames < 200)
        {
            var text = Count(w);
            Assert.True(text.gameObject.activeInHierarchy);
            if (shown.Count == 0 || shown[^1] != text.text) shown.Add(text.text);
            Assert.Equal(0f, gc.pauseGroup.alpha);
            Assert.Equal(at, player.position);
            Assert.Equal(scaled, w.engine.time.timeAsDouble);
            w.Frames(1);
            frames++;
        }
        Assert.Equal(new[] { "3", "2", "1" }, shown);
        Assert.InRange(frames, 86, 92);
        Assert.False(Count(w).gameObject.activeSelf);
        w.Frames(5);
        Assert.True(w.engine.time.timeAsDouble > scaled, "the run goes on after the count");
        Assert.NotEqual(at, player.position);
    }

    [Theory]
    // how the count is broken: the pause key, the overlay's pause control, the window losing the focus
    [InlineData("0 key down p\n1 key up p\n")]
    [InlineData("0 key down escape\n1 key up escape\n")]
    [InlineData("0 click Canvas/uiArea/gameOverlay/pause\n")]
    [InlineData("0 focus lost\n")]
    public void APauseDuringTheCountBringsThePauseScreenBack(string pause)
    {
        var (w, gc) = PausedRun();
        using var _ = w;
        gc.togglePause();
        w.Frames(30);
        Assert.True(gc.resuming);
        RunFlowTests.Play(w, pause, 2);
        Assert.False(gc.resuming);
        Assert.False(Count(w).gameObject.activeSelf);
        Assert.Equal((1f, true, true), (gc.pauseGroup.alpha, gc.pauseGroup.interactable, gc.pauseGroup.blocksRaycasts));
        // 200 frames is more than a whole count, so one still running unseen would have released
        // the run by now.
        w.Frames(200);
        Assert.True(gc.gamePause);

        // Resumed again, the count starts afresh.
        gc.togglePause();
        // The frames spent before the break must not be credited, or the run would already go on
        // within this wait.
        w.Frames(SceneFixture.resumeCountFrames - 5);
        Assert.True(gc.gamePause);
        w.Frames(5);
        Assert.False(gc.gamePause);
    }

    [Fact]
    public void AHopPressedDuringTheCountLeavesItRunning()
    {
        var (w, gc) = PausedRun();
        using var _ = w;
        gc.togglePause();
        w.Frames(30);
        RunFlowTests.Play(w, "0 key down space\n1 key up space\n", 2);
        Assert.True(gc.resuming);
        // 30 frames before the key and 2 while playing it make 32, so the total is exactly
        // resumeCountFrames: the press does not restart the count.
        w.Frames(SceneFixture.resumeCountFrames - 32);
        Assert.False(gc.gamePause);
    }
}
