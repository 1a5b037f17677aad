/*
 * Checks how special objects behave once a code has placed them: their start step, scrolling,
 * clear burst and removal. Start adds a second kind, so that the goal's own rules can be told from
 * the general ones. Tests enter a run with loadLevel, or use loadStage on menu 14, the editor,
 * then step frames and read positions, scales or counts. Only returns the placed object and fails
 * unless there is exactly one, so tests with two objects use objCount instead.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Stages;

/// <summary>The special objects a stage places: where they start, how they move and leave, and the clear burst.</summary>
public class StageObjectTests
{
    /// <summary>The real scene with a second special kind beside the goal (objType 1), the way a stage would list it.</summary>
    static (TestWorld w, gameController gc) Start()
    {
        var (w, gc) = StageLoaderTests.Start();
        var sg = gc.stageScr;
        var other = w.engine.Instantiate(sg.miscObjs[0], null, new Vector3(-10, 0, 0));
        other.name = "marker";
        // Matches the marker's index in miscObjs, so "3/1/..." in a code places this kind and
        // "3/0/..." the goal.
        other.GetComponent<stageObj>().objType = 1;
        sg.miscObjs.Add(other);
        return (w, gc);
    }

    /// <summary>
    /// Being a clone is not enough to tell a placed object, as the marker template is a clone too.
    /// Templates stand at x -4 or further left, so the position decides.
    /// </summary>
    static SceneObject Only(TestWorld w) =>
        Assert.Single(w.engine.objects, o => o.cloneOf != null && o.activeInHierarchy && o.GetComponent<stageObj>() != null && o.position.X > -4);

    [Theory]
    // mode, kind, the code's position, the position after the start step: in a run (held paused), or in the editor
    [InlineData(1, 0, 1.5f, -40f, 0f, -42f, false)]
    [InlineData(0, 0, 1.5f, -40f, 0f, -40f, false)]
    [InlineData(2, 0, -1f, -40f, 0f, -40f, false)]
    [InlineData(1, 1, 1.5f, -10f, 1.5f, 13f, false)]
    [InlineData(1, 1, -1.5f, -10f, -1.5f, -10f, false)]
    [InlineData(1, 1, 0f, -10f, 0f, -10.5f, false)]
    [InlineData(0, 1, 0f, -10f, 0f, -10f, false)]
    [InlineData(3, 1, 1.5f, -10f, 1.5f, -10f, false)]
    [InlineData(1, 0, 1.5f, -40f, 0f, -40f, true)]
    [InlineData(1, 1, 1.5f, -10f, 1.5f, -10f, true)]
    [InlineData(1, 1, 0f, -10f, 0f, -10f, true)]
    public void TheStartStepCentresTheGoalAndMirrorsTheConveyorsRightHalf(int mode, int kind, float x, float y, float x2, float y2, bool editor)
    {
        // In mode 1 the right half travels downward, so its objects have to start above: y -10
        // becomes 13. The goal goes to x 0 and, in that mode, 2 lower, from -40 to -42. In the
        // editor the code's position stays as written.
        var (w, gc) = Start();
        using var _ = w;
        gc.setMenu(14);
        if (!editor)
        {
            gc.gameActive = true;
            // The pause stops the scrolling but not the start step, so the result can be compared
            // exactly after two frames.
            gc.gamePause = true;
        }
        Assert.True(gc.stageScr.loadStage($"{mode}/0,3/{kind}/{Code(x)}/{Code(y)}"));
        w.Frames(2);
        var o = Only(w);
        Assert.Equal(new Vector3(x2, y2, 0), o.position);
        Assert.Equal(new Vector2(4, 4), new Vector2(o.localScale.X, o.localScale.Y));
    }

    static string Code(float v) => stageGen.NumberText(v);

    [Theory]
    // mode, x: the direction of travel in a run; frames a second
    [InlineData(0, 1.5f, 1, 60)]
    [InlineData(1, 1.5f, -1, 60)]
    [InlineData(1, -1.5f, 1, 60)]
    [InlineData(1, 0f, 1, 60)]
    [InlineData(0, 1.5f, 1, 30)]   // the same distance a second at any frame rate
    [InlineData(1, 1.5f, -1, 120)]
    public void InARunTheyScrollWithTheSpeedAndStandStillWhilePaused(int mode, float x, int direction, int fps)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.stageScr.stages = new[] { $"{mode}/1,3/1/{Code(x)}/-3" };
        gc.loadLevel(0);
        w.Frames(2);
        var o = Only(w);
        // Read after two frames, so that the shift made by the start step is not taken for
        // scrolling.
        float y0 = o.position.Y;
        // A sixth of a second at any rate: 5 frames at 30 a second, 10 at 60 and 20 at 120.
        w.Frames(fps / 6, 1f / fps);
        float moved = o.position.Y - y0;
        Assert.Equal(direction, Math.Sign(moved));
        Assert.Equal(10 * gc.gameSpeed, MathF.Abs(moved), 3); // a sixth of a second: ten sixtieths at the speed per sixtieth

        gc.setPause(true);
        float y1 = o.position.Y;
        w.Frames(10);
        Assert.Equal(y1, o.position.Y);
        Assert.Equal(x, o.position.X);
    }

    [Fact]
    public void TheClearBurstPlaysOnceWhereTheCharacterIs()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.stageScr.stages = new[] { "0/1,3/1/1/-20" };
        gc.loadLevel(0);
        w.Frames(2);
        var fx = Only(w).GetComponent<stageObj>().particleFX;
        Assert.All(fx, e => Assert.Equal(0, e.particleCount));

        // At the right wall's rest height, where the character's own motion keeps it.
        gc.playerScr.transform.position = new Vector3(1.98f, 2f, 0);
        gc.playerScr.stageCleared = true;
        gc.setPause(true); // paused or not, the burst goes off
        w.Frames(1);
        Assert.Equal(4, fx.Count);
        foreach (var e in fx)
        {
            Assert.True(e.particleCount > 0);
            Assert.Equal(new Vector2(1.98f, 2f), new Vector2(e.transform.position.X, e.transform.position.Y));
            // Emptied, so that particles from a second burst would show up in the counts below.
            e.Clear();
        }

        // stageCleared is still true, and the character now stands at the other wall. A burst that
        // repeated or followed him would change the count or the effects' x.
        gc.playerScr.transform.position = new Vector3(-1.98f, 0.5f, 0);
        w.Frames(5);
        Assert.All(fx, e => Assert.Equal(0, e.particleCount));
        Assert.All(fx, e => Assert.Equal(1.98f, e.transform.position.X));
    }

    [Theory]
    [InlineData(13, false)]
    [InlineData(14, true)]
    public void WhenTheRunEndsTheyGoExceptInTheStageEditor(int menuAfter, bool stays)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.stageScr.stages = new[] { "0/1,3/1/1/-20,3/0/0/-30" };
        gc.loadLevel(0);
        w.Frames(2);
        Assert.Equal(2, gc.stageScr.objCount());
        gc.gameActive = false;
        gc.setMenu(menuAfter);
        // One frame is enough for the objects to notice that no run is active and to check which
        // menu is showing.
        w.Frames(1);
        Assert.Equal(stays ? 2 : 0, gc.stageScr.objCount());
    }

    [Fact]
    public void PastTheTopTheyGoAtOnceInARunAndShrinkAwayInTheEditor()
    {
        var (w, gc) = Start();
        using var _ = w;
        // In mode 0 the object scrolls upward, so from 7.99 it is past the top within the three
        // frames.
        gc.stageScr.stages = new[] { "0/1,3/1/1/7.99" };
        gc.loadLevel(0);
        w.Frames(3);
        Assert.Equal(0, gc.stageScr.objCount());

        gc.gameActive = false;
        gc.setMenu(14);
        Assert.True(gc.stageScr.loadStage("0/1,3/1/1/9"));
        w.Frames(1);
        var o = Only(w);
        var heights = new List<float>();
        for (int i = 0; i < 10 && !o.isDestroyed; i++)
        {
            // The scale is noted before the step, and the loop ends once the object is destroyed.
            // The limit of ten keeps an object that stayed from looping on.
            heights.Add(o.localScale.Y);
            w.Frames(1);
        }
        // The full scale of 4 loses 0.5 a frame: one frame has run before the first reading, hence
        // 3.5, and the step after 0.5 removes the object.
        Assert.Equal(new[] { 3.5f, 3f, 2.5f, 2f, 1.5f, 1f, 0.5f }, heights);
        Assert.True(o.isDestroyed);
    }

    [Fact]
    public void TemplatesStayWhereTheSceneKeepsThem()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.stageScr.stages = new[] { "1/1,3/0/0/-20" };
        gc.loadLevel(0);
        w.Frames(30);
        foreach (var t in gc.stageScr.miscObjs)
        {
            // Templates carry the same component as placed objects. Their place at x -4 or further
            // left keeps them from scrolling or leaving, and the next run still needs them to
            // clone from.
            Assert.True(t.position.X <= -4);
            Assert.False(t.isDestroyed);
        }
        Assert.Equal(new Vector3(-10, -20, 0), gc.stageScr.miscObjs[0].position);
    }
}
