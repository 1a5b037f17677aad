using System.Numerics;
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Stages;

/// <summary>The stage editor driven with the mouse, as an author uses it, through the real scene and input.</summary>
public class StageEditorTests
{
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
        Assert.Equal("0/0,3/0/0/-1", code);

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
        Assert.Equal(-15f, ed.viewY);
        Assert.Equal(-15f, w.engine.mainCamera.transform.position.Y);
        RunFlowTests.Play(w, $"0 touch down {At(w, 0f, -16f)}\n1 touch up\n", 3);
        RunFlowTests.Play(w, "0 press playTest\n", 3);

        Assert.True(gc.gameActive);
        Assert.Equal(0, gc.stageScr.currentStage);
        Assert.Equal("0/0,3/0/0/-16", w.engine.clipboard.GetText());
        Assert.Equal(0f, w.engine.mainCamera.transform.position.Y);
        Assert.Equal(1, gc.stageScr.objCount());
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
        var p = stageEditor.standing(stageEditor.kinds[kind], new Vector3(x, -3.01f, 0));
        Assert.Equal(standsAt, p.X, 5);
        Assert.Equal(-3f, p.Y, 5);
    }
}
