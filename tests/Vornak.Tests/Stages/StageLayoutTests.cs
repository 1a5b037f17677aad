/*
 * Checks that the objects on screen can be written as a stage code and read back unchanged, and
 * which source a play-test takes its layout from. stageGen.NumberText, which writes the numbers,
 * is tested by itself first. The round-trip tests load or paste a code, save it to the clipboard
 * and compare texts or placed objects. They work on menu 14, the editor, because objects on other
 * menus go away while no run is active. Frames are stepped between the calls so that start steps
 * and removals take effect before anything is counted.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Stages;

/// <summary>The layout on screen written as a stage code, and the stage editor's play-test from the clipboard.</summary>
public class StageLayoutTests
{
    /// <summary>
    /// The limit is on significant digits, so leading zeros do not count: -0.00001234568 still has
    /// seven. Digits before the point beyond the seventh become zeros, as 123456789 turns into
    /// 123456800. Negative zero loses its sign.
    /// </summary>
    [Theory]
    [InlineData(1.5f, "1.5")]
    [InlineData(-2f, "-2")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(-40f, "-40")]
    [InlineData(0.00001f, "0.00001")]
    [InlineData(-0.000012345678f, "-0.00001234568")]
    [InlineData(123456789f, "123456800")]
    [InlineData(-0f, "0")]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e20f, "100000000000000000000")] // past what a decimal carries well, still no exponent
    public void NumbersAreWrittenShortWithAtMostSevenDigitsAndNoExponent(float v, string text) =>
        Assert.Equal(text, stageGen.NumberText(v));

    [Fact]
    public void SavingWithoutObjectsWritesOnlyTheHeader()
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        // No code has been loaded here, so the header "1/2" can come only from these two fields of
        // the controller.
        gc.gamemode = 1;
        gc.difficulty = 2;
        gc.stageScr.saveStage();
        Assert.Equal("1/2", w.engine.clipboard.GetText());
        Assert.Contains("[info] Copied code to clipboard!", w.engine.log.lines);
    }

    [Fact]
    public void SavedAndLoadedAgainALayoutKeepsItsKindsSubtypesAndPositions()
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        var sg = gc.stageScr;
        gc.setMenu(14); // the editor keeps objects while no run is going
        w.Frames(1);
        // A second special kind (beside the goal), so that subtypes other than 0 are carried too.
        var marker = w.engine.Instantiate(sg.miscObjs[0], null, new Vector3(-10, 0, 0));
        marker.name = "marker";
        // The type must match the index the marker gets in miscObjs. A code's subtype picks the
        // template by that index, and saving has to write the same number back.
        marker.GetComponent<stageObj>().objType = 1;
        sg.miscObjs.Add(marker);
        // The entries are deliberately not sorted by height or kind, so a save that reordered them
        // would fail. Their numbers have at most seven digits, since longer ones would come back
        // shortened.
        const string code = "2/1,3/1/0.3333333/-12.5,3/0/0/-40,3/1/-1.234567/-7.000001,3/1/2/-3";
        Assert.True(sg.loadStage(code));
        w.Frames(2);
        var before = StageLoaderTests.Placed(w, sg);
        // Placed returns just tag and position, and both special kinds share one tag, so the types
        // are compared separately. The marker template is itself a clone; the test on x leaves it
        // out, as it sits at -10.
        var kinds = w.engine.objects.Where(o => o.cloneOf != null && o.activeInHierarchy && o.tag == "misc obj" && o.position.X > -4)
            .Select(o => o.GetComponent<stageObj>().objType).ToList();

        sg.saveStage();
        string saved = w.engine.clipboard.GetText();
        Assert.Equal(code, saved);
        sg.clearLevelObjs();
        w.Frames(1);
        Assert.Equal(0, sg.objCount());

        Assert.True(sg.loadStage(saved));
        w.Frames(2);
        Assert.Equal(before, StageLoaderTests.Placed(w, sg));
        Assert.Equal(kinds, w.engine.objects.Where(o => o.cloneOf != null && o.activeInHierarchy && o.tag == "misc obj" && o.position.X > -4)
            .Select(o => o.GetComponent<stageObj>().objType).ToList());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void EveryKindSurvivesASaveAndALoadInTheEditor(int mode)
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        var sg = gc.stageScr;
        gc.setMenu(14);
        w.Frames(1);
        var code = $"{mode}/3,0/0/-1.98/-3,0/1/1.96/-4.5,0/2/0/-6,0/3/0/-7.2,0/4/-1.98/-8,0/5/1.96/-9,0/6/-1.98/-10,0/7/1.96/-11," +
                   "0/12/-1.68/-12,0/13/1.88/-13,0/14/-1.88/-14,1/-1/0.5/-15,2/-1/-0.75/-16.25,3/0/0/-30";
        Assert.True(sg.loadStage(code));
        w.Frames(3); // start steps, then the editor's grid
        sg.saveStage();
        string first = w.engine.clipboard.GetText();
        // The first save is compared by type and subtype alone, "0/3/0/-7.2" giving "0/3", because
        // the editor's grid may have shifted the positions.
        var kinds = first.Split(',').Skip(1).Select(e => string.Join('/', e.Split('/').Take(2))).ToList();
        Assert.Equal(code.Split(',').Skip(1).Select(e => string.Join('/', e.Split('/').Take(2))), kinds);

        sg.clearLevelObjs();
        w.Frames(1);
        Assert.True(sg.loadStage(first));
        w.Frames(3);
        sg.saveStage();
        // The first save already holds positions on the grid, so loading it and saving again must
        // give exactly the same text.
        Assert.Equal(first, w.engine.clipboard.GetText());
    }

    /// <summary>Every palette kind on each side it may stand (both walls, the centre line, or off it), one code per mode.</summary>
    public static TheoryData<string> EveryKindInEveryMode()
    {
        var data = new TheoryData<string>();
        for (int mode = 0; mode < 4; mode++)
        {
            var entries = new List<string> { $"{mode}/1" };
            decimal y = -3; // on the editor's grid, kept exact
            foreach (var k in stageEditor.kinds)
            {
                // A positive wallX gives both walls, zero the centre line, and a negative one
                // marks a free kind, tried right, left and in the centre.
                float[] xs = k.wallX > 0 ? new[] { k.wallX, -k.wallX } : k.wallX == 0 ? new[] { 0f } : new[] { 1f, -0.6f, 0f };
                foreach (var x in xs)
                {
                    entries.Add($"{k.type}/{k.subtype}/{stageGen.NumberText(x)}/{stageGen.NumberText((float)y)}");
                    // Each entry gets a row of its own: -3, -4.52, -6.04 and so on. Repeated
                    // subtraction in float would drift and spoil the text comparison.
                    y -= 1.52m;
                }
            }
            data.Add(string.Join(',', entries));
        }
        // Two spikes share a row, the right one first, and the orb listed last stands higher. The
        // copy must keep the code's order and not sort by position.
        data.Add("1/1,0/0/1.98/-7,0/0/-1.98/-7,1/-1/1/-5");
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryKindInEveryMode))]
    public void PastingAndCopyingInTheEditorGivesTheSameCode(string code)
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        w.engine.developerOptions.Add("stage-editor");
        w.Frames(3);
        w.engine.clipboard.SetText(code);
        RunFlowTests.Play(w, "0 press pasteCode\n", 4);
        // The second round copies objects that were pasted from the first round's copy, so a small
        // drift per round trip would show.
        for (int round = 0; round < 2; round++)
        {
            RunFlowTests.Play(w, "0 press copyCode\n2 press pasteCode\n", 5);
            Assert.Equal(code, w.engine.clipboard.GetText());
        }

        // "Play" runs the layout on screen just as the stage of that code runs.
        RunFlowTests.Play(w, "0 press playTest\n", 1);
        Assert.Equal(code, w.engine.clipboard.GetText());
        var (w2, gc2) = StageLoaderTests.Start(code);
        using var __ = w2;
        gc2.loadLevel(0);
        // One frame, as many as the play-test had above. With unequal counts the two runs would
        // have scrolled different distances and the positions would differ.
        w2.Frames(1);
        Assert.Equal(StageLoaderTests.Placed(w2, gc2.stageScr), StageLoaderTests.Placed(w, gc.stageScr));
    }

    [Fact]
    public void PlayTestingTheEditorsLayoutCopiesItAndRunsItAsStageZero()
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        var sg = gc.stageScr;
        gc.setMenu(14);
        // A stage number other than 0, so that the change to 0 is visible below.
        sg.currentStage = 9;
        Assert.True(sg.loadStage("3/2,3/0/0/-30"));
        w.Frames(1);
        // With other text on the clipboard, the code found there afterwards must have been written
        // from the layout.
        w.engine.clipboard.SetText("something else");

        sg.debugLoadStage();
        w.Frames(1);

        Assert.Equal("3/2,3/0/0/-30", w.engine.clipboard.GetText());
        Assert.Equal(0, sg.currentStage);
        Assert.True(gc.gameActive);
        Assert.Equal(1, sg.objCount()); // the old copy went, the new one came
        Assert.Equal((3, 2), (gc.gamemode, gc.difficulty));
    }

    [Fact]
    public void PlayTestingWithAnEmptyFieldLoadsTheClipboardsCode()
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        gc.setMenu(14);
        // Nothing is placed yet, so there is no layout to copy and debugLoadStage has to read this
        // text.
        w.engine.clipboard.SetText("1/1,3/0/0/-20");
        gc.stageScr.debugLoadStage();
        w.Frames(1);
        Assert.Equal(1, gc.stageScr.objCount());
        Assert.True(gc.gameActive);
        Assert.Equal(1, gc.gamemode);

        w.engine.clipboard.SetText("not a stage code");
        // The first play-test left a run going and an object on the field. Both are cleared, so
        // the second call again finds an empty field and gameActive can show whether it started
        // anything.
        gc.gameActive = false;
        gc.stageScr.clearLevelObjs();
        w.Frames(1);
        gc.stageScr.debugLoadStage();
        Assert.False(gc.gameActive);
        Assert.Contains(w.engine.log.lines, l => l.StartsWith("[error] stage code"));
    }
}
