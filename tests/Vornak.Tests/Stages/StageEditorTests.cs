/*
 * Drives the stage editor with scripted input in a running scene and checks the clipboard, the
 * game state and the menu texts that follow. Open switches the editor on through the
 * "stage-editor" developer option, and RunFlowTests.Play then runs a script whose lines begin with
 * a frame number, for as many frames as its last argument says. At turns world points into the
 * pixels such a script needs. PlayToTheResult steps a run until menu 13 shows, and Text then reads
 * its labels. The skip offer is tested on an ordinary stage load, and the placement table calls
 * stageEditor.standing directly.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Stages;

/// <summary>The stage editor driven with the mouse, as an author uses it, through the real scene and input.</summary>
public class StageEditorTests
{
    /// <summary>
    /// The option is added once the scene is up and acted on in the frames after that, so the
    /// editor is looked up after three of them. The caller owns the returned world and disposes it
    /// with using.
    /// </summary>
    static (TestWorld w, gameController gc, stageEditor ed) Open()
    {
        var (w, gc) = StageLoaderTests.Start();
        w.engine.developerOptions.Add("stage-editor");
        w.Frames(3);
        return (w, gc, w.engine.Find("StageEditor").GetComponent<stageEditor>());
    }

    /// <summary>Pixels from the top left, as a driver script counts them, of a world point.</summary>
    static string At(TestWorld w, float x, float y)
    {
        // The camera counts Y from the bottom and a script from the top, so Y is taken from the
        // screen height: 700 on a screen 960 high is written as 260. The invariant culture keeps a
        // decimal comma out of the script. The result holds for the camera's present position, so
        // call this again after a scroll.
        var s = w.engine.mainCamera.WorldToScreenPoint(new Vector3(x, y, 0));
        return $"{s.X.ToString(System.Globalization.CultureInfo.InvariantCulture)} {(w.engine.screen.height - s.Y).ToString(System.Globalization.CultureInfo.InvariantCulture)}";
    }

    [Fact]
    public void TheCommandLineOptionOpensTheEditor()
    {
        var (w, gc, _) = Open();
        using var __ = w;
        Assert.Equal(14, gc.menu);
    }

    [Fact]
    public void ALayoutMadeWithTheMouseIsCopiedAndPastedBackTheSame()
    {
        var (w, gc, ed) = Open();
        using var __ = w;
        var sg = gc.stageScr;
        // the goal (last kind) near the middle, then dragged lower; a second goal placed and right-clicked away
        RunFlowTests.Play(w,
            $"0 press selectKind {stageEditor.kinds.Length - 1}\n" +
            $"2 touch down {At(w, 0.7f, 1f)}\n3 touch up\n" +
            $"5 touch down {At(w, 0f, 1f)}\n6 touch down {At(w, 0f, 0f)}\n7 touch down {At(w, 0f, -1f)}\n8 touch up\n" +
            $"10 touch down {At(w, 0f, -3f)}\n11 touch up\n" +
            $"13 rightclick {At(w, 0.1f, -3f)}\n" +
            "15 press copyCode\n", 18);
        string code = w.engine.clipboard.GetText();
        // Mode 0, difficulty 0, then one goal (type 3, subtype 0). It was placed with the pointer
        // at x 0.7 but is picked up at x 0, because a goal stands on the centre line. The drag
        // takes it from y 1 to -1, and the second goal at -3 must have left no entry.
        Assert.Equal("0/0,3/0/0/-1", code);

        // The field is emptied first, so the one object counted after the paste can come only from
        // the clipboard.
        RunFlowTests.Play(w, "0 press clearField\n", 3);
        Assert.Equal(0, sg.objCount());
        RunFlowTests.Play(w, "0 press pasteCode\n", 3);
        Assert.Equal(1, sg.objCount());
        sg.saveStage();
        Assert.Equal(code, w.engine.clipboard.GetText());
    }

    [Fact]
    public void ScrollingMovesTheViewAndPlacesDeeperAndPlayTestingRunsTheLayout()
    {
        var (w, gc, ed) = Open();
        using var __ = w;
        RunFlowTests.Play(w, $"0 press selectKind {stageEditor.kinds.Length - 1}\n1 scroll -10\n", 3);
        // A scroll of -10 moves the view by -15, which is 1.5 world units per step, and the camera
        // must follow it.
        Assert.Equal(-15f, ed.viewY);
        Assert.Equal(-15f, w.engine.mainCamera.transform.position.Y);
        // At runs here, after the scroll has been played, so y -16 is converted with the camera at
        // -15. Computed before the scroll, the pixel would lie far off the screen.
        RunFlowTests.Play(w, $"0 touch down {At(w, 0f, -16f)}\n1 touch up\n", 3);
        RunFlowTests.Play(w, "0 press playTest\n", 3);

        Assert.True(gc.gameActive);
        Assert.Equal(0, gc.stageScr.currentStage);
        Assert.Equal("0/0,3/0/0/-16", w.engine.clipboard.GetText());
        // The run needs the camera back at 0, while the goal keeps the depth it was given in the
        // scrolled view.
        Assert.Equal(0f, w.engine.mainCamera.transform.position.Y);
        Assert.Equal(1, gc.stageScr.objCount());
    }

    static void PlayToTheResult(TestWorld w, gameController gc)
    {
        // The limit of 1500 frames keeps a run that reaches no result from hanging the test; the
        // assertion below then fails instead.
        for (int f = 0; f < 1500 && gc.menu != 13; f++) w.Frames(1);
        Assert.Equal(13, gc.menu);
    }

    static string Text(TestWorld w, string path) => w.engine.Find(path).GetComponent<UIText>().text;

    [Theory]
    // a layout, reached without a jump: the goal at once, or a spike on the character's wall
    [InlineData("0/0,3/0/0/-1", "CLEARED!")]
    [InlineData("0/0,0/0/-1.98/-1", "FAILED")]
    public void APlayTestsResultIsTheEditorsAndTryAgainRunsTheLayoutAgain(string code, string status)
    {
        var (w, gc, _) = Open();
        using var __ = w;
        var sg = gc.stageScr;
        // Stage 0 gets a goal at -40, far from the pasted object at -1, so the height of what is
        // placed later tells which code was loaded.
        sg.stages[0] = "0/0,3/0/0/-40";
        w.engine.clipboard.SetText(code);
        RunFlowTests.Play(w, "0 press pasteCode\n2 press playTest\n", 4);
        PlayToTheResult(w, gc);

        Assert.Equal((gameController.playTestTitle, status), (Text(w, "challengeMidLvlMenu/stageText"), Text(w, "challengeMidLvlMenu/clearStatusText")));
        // Next is hidden for a play-test while replay stays. The end of this test sees the same
        // menu show Next again for a stage of the pack.
        Assert.False(gc.stageNextBtn.activeInHierarchy);
        Assert.True(gc.stageReplayBtn.activeInHierarchy);
        Assert.False(w.engine.Find("challengeMidLvlMenu/skipButton").activeInHierarchy, "a play-test offers no skip");
        // No jump faded the jump hints; they must not stay over the menus.
        Assert.Equal(0f, w.engine.Find("Canvas/tutorial").GetComponent<UIGroup>().alpha);

        RunFlowTests.Play(w, "60 click Canvas/uiArea/challengeMidLvlMenu/stageReplayBtn\n", 63);
        Assert.True(gc.gameActive);
        // the layout again, not stage 1's goal at -40
        Assert.InRange(Assert.Single(StageLoaderTests.Placed(w, sg)).y, -2f, 0f);
        PlayToTheResult(w, gc);
        Assert.Equal(status, Text(w, "challengeMidLvlMenu/clearStatusText"));

        // The pack's own stage afterwards is itself again.
        gc.loadLevel(0);
        w.Frames(2);
        // A range and not exactly -40, since the run has been scrolling during the two frames. The
        // play-test's layout near -1 would fall well outside it.
        Assert.InRange(Assert.Single(StageLoaderTests.Placed(w, sg)).y, -41f, -39f);
        PlayToTheResult(w, gc);
        // The title counts stages from 1, so id 0 reads "Stage 1".
        Assert.Equal(gc.challengePackNames[gc.challengeTab] + " - Stage 1", Text(w, "challengeMidLvlMenu/stageText"));
        Assert.True(gc.stageNextBtn.activeInHierarchy);
    }

    [Theory]
    // the pack's first stage: cleared at once, or lost at once
    [InlineData("0/0,3/0/0/-1", "CLEARED!", false)]
    [InlineData("0/0,0/0/-1.98/-1", "FAILED", true)]
    public void TheSkipOfferGoesOnceTheStageIsCleared(string code, string status, bool offered)
    {
        // The code is installed as stage 0 and started with loadLevel, so this is not a play-test
        // and the skip button depends on the outcome.
        var (w, gc) = StageLoaderTests.Start(code);
        using var _ = w;
        gc.setMenu(Menus.Challenges);
        gc.loadLevel(0);
        PlayToTheResult(w, gc);
        Assert.Equal(status, Text(w, "challengeMidLvlMenu/clearStatusText"));
        Assert.Equal(offered, w.engine.Find("challengeMidLvlMenu/skipButton").activeInHierarchy);
    }

    /// <summary>
    /// Yields the descendants depth first, a parent before its children, without the starting
    /// object. It is lazy, so the tree must not change while a caller loops over it.
    /// </summary>
    static IEnumerable<SceneObject> Walk(SceneObject o)
    {
        foreach (var c in o.Children)
        {
            yield return c;
            foreach (var d in Walk(c)) yield return d;
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 1000)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    public void TheDeveloperControlCoversNoControlOfTheMenusItShowsOn(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        w.engine.developerOptions.Add("stage-editor");
        w.Frames(2); // the option opens the editor first
        var debug = w.engine.Find("Canvas/debugButtons");
        // Overlaps are collected and asserted once at the end, so a single failure names them for
        // all the menus at that screen size.
        var faults = new List<string>();
        foreach (int menu in new[] { Menus.Main, Menus.Difficulty, Menus.Modes, Menus.Challenges, Menus.GameOver, Menus.StageResult, Menus.Settings, Menus.Stats })
        {
            gc.setMenu(menu);
            // Rectangles and active flags are read after 120 frames, so that a menu still changing
            // after setMenu is not measured.
            w.Frames(120);
            Assert.True(debug.activeInHierarchy, $"menu {menu}: the control is hidden (menu now {gc.menu})");
            var d = UILayout.RectOf(debug, w.engine.screen);
            foreach (var o in Walk(gc.menuGroups[menu].gameObject))
            {
                // Hidden objects are passed over, and so are those that are neither button nor
                // text, such as containers that may span the whole screen.
                if (!o.activeInHierarchy || (o.GetComponent<UIButton>() == null && o.GetComponent<UIText>() == null)) continue;
                var r = UILayout.RectOf(o, w.engine.screen);
                // The smaller right edge less the larger left edge is the shared width, and
                // likewise for the height. Spans 10 to 30 and 28 to 50 share 2. Both must exceed
                // 0.5, so edges that merely touch or round together do not count.
                if (Math.Min(d.x + d.width, r.x + r.width) - Math.Max(d.x, r.x) > 0.5f && Math.Min(d.y + d.height, r.y + r.height) - Math.Max(d.y, r.y) > 0.5f)
                    faults.Add($"menu {menu}: {o.path} {r} under the control {d}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    // kind, pointer x, the x it stands at
    [InlineData(0, -1.2f, -1.98f)]
    [InlineData(0, 0.3f, 1.98f)]
    [InlineData(1, -0.1f, -1.96f)]
    [InlineData(2, 1.5f, 0f)]
    [InlineData(8, 1.9f, 1.68f)]
    [InlineData(9, -2f, -1.88f)]
    [InlineData(11, 0.61f, 0.6f)]
    [InlineData(12, 2.2f, 1.9f)]
    [InlineData(13, -1f, 0f)]
    public void EachKindStandsWhereItBelongsOnItsRow(int kind, float x, float standsAt)
    {
        // Wall kinds go to the wall on the pointer's side (-1.2 gives -1.98, 0.3 gives 1.98),
        // centre kinds to 0, and free kinds to the grid within a limit (0.61 gives 0.6, 2.2 gives
        // 1.9). The height -3.01 checks the grid of rows.
        var p = stageEditor.standing(stageEditor.kinds[kind], new Vector3(x, -3.01f, 0));
        Assert.Equal(standsAt, p.X, 5);
        Assert.Equal(-3f, p.Y, 5);
    }
}
