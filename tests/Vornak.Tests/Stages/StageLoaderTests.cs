/*
 * Loads stage codes into the scene and checks what is placed, what is logged and whether a run
 * starts. A code is a "mode/difficulty" header followed by comma-separated "type/subtype/x/y"
 * entries read in order, so objects ahead of a fault are already placed when the load stops. Start
 * swaps in the stages, and Placed reads back the clones; other stage tests use both. loadStage
 * takes a code, loadStageByID takes an id or the values for next and replay, and loadLevel also
 * checks that the stage is open. ChallengeMenuTests reaches a stage by clicking a tab and a
 * button.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Stages;

/// <summary>Stage codes read into the real scene: what is placed, what stops a load, and the run it starts.</summary>
public class StageLoaderTests
{
    /// <summary>
    /// Without arguments the scene keeps its own stages. A single empty string still replaces them,
    /// with one stage whose code is empty. The caller disposes the world.
    /// </summary>
    internal static (TestWorld w, gameController gc) Start(params string[] stages)
    {
        var r = SceneFixture.Started();
        if (stages.Length > 0) r.gc.stageScr.stages = stages;
        return r;
    }

    /// <summary>The stage objects in the scene (active clones with a stage tag), as (tag, x, y).</summary>
    internal static List<(string tag, float x, float y)> Placed(TestWorld w, stageGen sg) =>
        w.engine.objects.Where(o => o.cloneOf != null && o.activeInHierarchy && sg.tags.Contains(o.tag))
            .Select(o => (o.tag, o.position.X, o.position.Y)).ToList();

    /// <summary>
    /// Two message forms count: a fault inside a code begins "[error] stage code", while an id
    /// without a stage is reported as one that "does not exist".
    /// </summary>
    static bool LoggedError(TestWorld w) => w.engine.log.lines.Any(l => l.StartsWith("[error] stage code") || l.Contains("does not exist"));

    /// <summary>
    /// Some faults are passed over without an error: an unknown type (5 or x), an empty entry,
    /// fields after the fourth and a trailing comma. Of the five entries in the third row, the
    /// goals at -10 and -20 remain.
    /// </summary>
    [Theory]
    // a code, then the game mode and difficulty it sets and the special objects placed (their code y)
    [InlineData("1/2", 1, 2, new float[0])]
    [InlineData("3/0,3/0/0/-10", 3, 0, new[] { -10f })]
    [InlineData("0/1,5/0/1/1,,3/0/0/-10,x/1/1/1,3/0/0/-20", 0, 1, new[] { -10f, -20f })]
    [InlineData("2/3,3/0/0/-12/whatever/else", 2, 3, new[] { -12f })]
    [InlineData("0/0,", 0, 0, new float[0])]
    public void ACodeSetsModeAndDifficultyPlacesItsEntriesAndStartsTheRun(string code, int mode, int diff, float[] ys)
    {
        var (w, gc) = Start(code);
        using var _ = w;
        gc.loadLevel(0);

        Assert.Equal(mode, gc.gamemode);
        Assert.Equal(diff, gc.difficulty);
        // The heights match exactly because no frame has run since loadLevel; a single one would
        // already have scrolled them. Their order is that of the entries.
        Assert.Equal(ys, Placed(w, gc.stageScr).Select(p => p.y).ToArray());
        Assert.True(gc.gameActive);
        Assert.Equal(2, gc.menu);
        Assert.Equal(0, gc.stageScr.currentStage);
        Assert.True(gc.musicCon.playingStageMusic);
        Assert.False(LoggedError(w));
    }

    [Theory]
    [InlineData("0/0,1/-1/2.5/3", "orb")]
    [InlineData("0/0,1/7/2.5/3", "orb")]   // the subtype of an orb is not read
    [InlineData("0/0,1/x/2.5/3", "orb")]
    [InlineData("0/0,2/-1/2.5/3", "gem")]
    [InlineData("0/0,2/99/2.5/3", "gem")]
    public void OrbsAndGemsArePlacedWhereTheCodeSaysWhateverTheirSubtype(string code, string template)
    {
        var (w, gc) = Start();
        using var _ = w;
        Assert.True(gc.stageScr.loadStage(code));
        // Templates belong to the scene and have no cloneOf, so this finds what the code placed.
        // Assert.Single also fails on a second object.
        var o = Assert.Single(w.engine.objects, o => o.cloneOf != null);
        Assert.Equal(template + "(Clone)", o.name);
        Assert.Equal(new Vector3(2.5f, 3, 0), o.position);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    [InlineData(14)]
    public void ASpikeIsPlacedUnturnedWithItsType(int type)
    {
        var (w, gc) = Start();
        using var _ = w;
        Assert.True(gc.stageScr.loadStage($"0/0,0/{type}/-1.98/-7"));
        var o = Assert.Single(w.engine.objects, o => o.cloneOf != null);
        Assert.Equal("spike(Clone)", o.name);
        Assert.Equal(type, o.GetComponent<spike>().spikeType);
        Assert.Equal(new Vector3(-1.98f, -7, 0), o.position);
        // No frame has run, so this is the rotation the load itself leaves.
        Assert.Equal(Vector3.Zero, o.localEulerAngles);
    }

    /// <summary>
    /// Types 0 to 14 are accepted, so 15 is the first one past the end. Unlike the subtype of an
    /// orb or a gem, a spike's is read, and a bad one ends the load.
    /// </summary>
    [Theory]
    [InlineData("0/1,0/15/-1.98/-3")]
    [InlineData("0/1,0/-1/-1.98/-3")]
    [InlineData("0/1,0/x/-1.98/-3")]
    public void ASpikeTypeOutsideTheTableStopsTheLoad(string code)
    {
        var (w, gc) = Start();
        using var _ = w;
        Assert.False(gc.stageScr.loadStage(code));
        Assert.DoesNotContain(w.engine.objects, o => o.cloneOf != null);
        Assert.True(LoggedError(w));
    }

    [Theory]
    [InlineData(40, true)]      // as many as the fullest stage holds
    [InlineData(stageGen.maxEntries, true)]
    [InlineData(stageGen.maxEntries + 1, false)]
    [InlineData(20000, false)]  // a pasted code that would stall every frame
    public void ACodePlacesNoMoreThanTheBoundAndStopsAtIt(int entries, bool whole)
    {
        var (w, gc) = Start();
        using var _ = w;
        // The same gem entry is repeated at one spot, since just the number of objects matters
        // here.
        string code = "0/1" + string.Concat(Enumerable.Repeat(",2/0/1/-10", entries));
        Assert.Equal(whole, gc.stageScr.loadStage(code));
        // Entries up to the bound stay placed when the code is too long: with maxEntries + 1 of
        // them, maxEntries are in the scene and loadStage returns false.
        Assert.Equal(Math.Min(entries, stageGen.maxEntries), Placed(w, gc.stageScr).Count);
        Assert.Equal(!whole, w.engine.log.lines.Any(l => l.Contains($"more than the {stageGen.maxEntries} entries")));
    }

    /// <summary>
    /// Positions take a plain decimal with an optional minus. A space, a plus sign, an exponent,
    /// NaN, Infinity, a second point or minus, and a value too large for a float are refused. Log
    /// lines count entries from 1, after the header.
    /// </summary>
    [Theory]
    // a faulty code, how many of its objects are placed before the fault, the game mode left behind,
    // and what the log line says (a developer must be able to find the fault from it)
    [InlineData("0/1,3/0/0/-10,3/0/1", 1, 0, "entry 2 '3/0/1' has fewer than four fields")]
    [InlineData("0/1,3/0/0/-10,3/0/x/-3,3/0/0/-20", 1, 0, "entry 2 '3/0/x/-3' has a position that is not a number")]
    [InlineData("0/1,3/0/0/-10,3/0/0/", 1, 0, "entry 2 '3/0/0/' has a position that is not a number")]
    [InlineData("0/1,3/0/0/- 3", 0, 0, "not a number")]
    [InlineData("0/1,3/0/1e5/-3", 0, 0, "not a number")]
    [InlineData("0/1,3/0/NaN/-3", 0, 0, "not a number")]
    [InlineData("0/1,3/0/Infinity/-3", 0, 0, "not a number")]
    [InlineData("0/1,3/0/+1/-3", 0, 0, "not a number")]
    [InlineData("0/1,3/0/1.2.3/-3", 0, 0, "not a number")]
    [InlineData("0/1,3/0/--1/-3", 0, 0, "not a number")]
    [InlineData("0/1,3/0/1/-3" + "0000000000000000000000000000000000000000", 0, 0, "not a number")] // beyond a float
    [InlineData("0/1,3/9/0/-3", 0, 0, "entry 1 '3/9/0/-3' names special object 9, and there are 1")]
    [InlineData("0/1,3/1/0/-3", 0, 0, "names special object 1, and there are 1")] // one past the last
    [InlineData("0/1,3/-1/0/-3", 0, 0, "names special object -1")]
    [InlineData("0/1,3/zero/0/-3", 0, 0, "names special object zero")]
    [InlineData("0/1,3/+0/0/-3", 0, 0, "names special object +0")]
    [InlineData("2", 0, 2, "the header '2' has no difficulty from 0 to 3")] // no "/": the mode is set, nothing placed
    [InlineData("3/x,3/0/0/-3", 0, 3, "the header '3/x' has no difficulty")]
    [InlineData("/1,3/0/0/-3", 0, 0, "the header '/1' has no game mode from 0 to 3")]
    [InlineData("+1/1,3/0/0/-3", 0, 0, "the header '+1/1' has no game mode")]
    [InlineData("9/1,3/0/0/-3", 0, 0, "has no game mode")]  // out of range: would index past the best scores
    [InlineData("1/7,3/0/0/-3", 0, 1, "has no difficulty")]
    [InlineData("", 0, 0, "the header '' has no game mode")]
    public void AFaultyEntryStopsTheLoadThereAndNoRunStarts(string code, int placed, int modeAfter, string logged)
    {
        var (w, gc) = Start(code);
        using var _ = w;
        // Starting on menu 12 shows below that a failed load leaves the player on the menu he came
        // from.
        gc.setMenu(12);
        gc.loadLevel(0);

        Assert.Equal(placed, Placed(w, gc.stageScr).Count);
        // The mode is stored as soon as it is read, before the difficulty is checked: "1/7" leaves
        // mode 1 although nothing is placed. A mode that is itself refused is not stored, so "9/1"
        // leaves 0.
        Assert.Equal(modeAfter, gc.gamemode);
        Assert.False(gc.gameActive);
        Assert.Equal(12, gc.menu);
        Assert.False(gc.musicCon.playingStageMusic);
        // Exactly one line, because the load ends at the first fault and does not go on to report
        // later ones.
        var line = Assert.Single(w.engine.log.lines, l => l.StartsWith("[error] stage code: "));
        Assert.Contains(logged, line);
        Assert.EndsWith("; the rest is not loaded", line);
        w.Frames(3);
        Assert.Empty(Placed(w, gc.stageScr)); // left on a menu, the stray objects take themselves away
    }

    [Theory]
    // the template the scene lacks, a code that needs it after a goal, the entry named in the log
    [InlineData("spike", "0/0,3/0/0/-10,0/2/-1.98/-12", "entry 2 '0/2/-1.98/-12'")]
    [InlineData("orb", "0/0,3/0/0/-10,1/-1/0.5/-12", "entry 2 '1/-1/0.5/-12'")]
    [InlineData("gem", "0/0,3/0/0/-10,2/-1/0.5/-12", "entry 2 '2/-1/0.5/-12'")]
    [InlineData("goal", "0/0,1/-1/0.5/-12,3/0/0/-10", "entry 2 '3/0/0/-10'")]
    public void AMissingTemplateStopsTheLoadWithALogLineAndNoException(string missing, string code, string entry)
    {
        var (w, gc) = Start(code);
        using var _ = w;
        var sg = gc.stageScr;
        // The template is taken away after the scene has started, so the load meets a null when it
        // reaches the entry that needs it. In the goal's case an orb comes first, so that one
        // object can still be placed before the fault.
        switch (missing)
        {
            case "spike": sg.spikeObj = null; break;
            case "orb": sg.orbObj = null; break;
            case "gem": sg.gemObj = null; break;
            default: sg.miscObjs[0] = null; break;
        }
        gc.setMenu(12);
        gc.loadLevel(0);

        Assert.Single(Placed(w, sg));
        Assert.False(gc.gameActive);
        var line = Assert.Single(w.engine.log.lines, l => l.StartsWith("[error] stage code: "));
        Assert.Contains($"the scene gives no template for {entry}", line);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void ASpecialObjectOutsideTheListIsNotPlaced(int subtype)
    {
        var (w, gc) = Start();
        using var _ = w;
        // placeObject is called directly, without the checks made while reading a code, and must
        // return null and not throw. The list holds one special object, so 1 is the first index
        // past it; the extreme integers cover a bounds check that might overflow.
        Assert.Null(gc.stageScr.placeObject(3, subtype, new Vector3(0, -5, 0)));
        Assert.Empty(Placed(w, gc.stageScr));
    }

    [Theory]
    // the current stage, the id asked for, the stage then current, and whether a run started
    [InlineData(4, -2, 5, true)]
    [InlineData(4, -1, 4, true)]
    [InlineData(4, 2, 2, true)]
    [InlineData(5, -2, 6, false)]  // past the last stage: nothing is placed
    [InlineData(-1, -1, -1, false)]
    [InlineData(0, 6, 6, false)]
    public void NextReplayAndIdsOutsideTheStages(int current, int id, int after, bool runs)
    {
        // Stage i has its goal at -10 - i, so the height tells which stage was loaded: stage 5
        // stands at -15.
        var codes = Enumerable.Range(0, 6).Select(i => $"0/0,3/0/0/-{10 + i}").ToArray();
        var (w, gc) = Start(codes);
        using var _ = w;
        gc.stageScr.currentStage = current;
        // -2 asks for the stage after the current one and -1 for the current one again. From 4, -2
        // gives 5, the last of six; from 5 it gives 6, which has no code. currentStage still
        // becomes 6 then, although nothing is loaded.
        gc.stageScr.loadStageByID(id);

        Assert.Equal(after, gc.stageScr.currentStage);
        Assert.Equal(runs, gc.gameActive);
        // A refused id is logged once, with the number it resolved to and not the -2 or -1 asked
        // for, and a started run logs no such line.
        Assert.Equal(runs ? 0 : 1, w.engine.log.lines.Count(l => l == $"[error] stage {after} does not exist (there are 6); nothing is loaded"));
        var ys = Placed(w, gc.stageScr).Select(p => p.y).ToArray();
        Assert.Equal(runs ? new[] { -10f - after } : new float[0], ys);
    }

    [Theory]
    // cleared stages, the first stages of the packs, the stage asked for, whether it starts
    [InlineData(new[] { 4 }, new[] { 0, 16, 32 }, 5, true)]
    [InlineData(new int[0], new[] { 0, 16, 32 }, 5, false)]
    [InlineData(new int[0], new[] { 0, 16, 32 }, 16, true)]
    [InlineData(new[] { 15 }, new[] { 0, 32 }, 16, false)] // 15 ends a pack: 16 opens only as a first stage
    public void OnlyOpenStagesStart(int[] cleared, int[] firsts, int id, bool starts)
    {
        var codes = Enumerable.Range(0, 48).Select(i => $"0/1,3/0/0/-{10 + i}").ToArray();
        var (w, gc) = Start(codes);
        using var _ = w;
        // A stage is open when the one before it is cleared or when it is listed as a first stage.
        // Clearing 4 opens 5, and 16 needs nothing cleared while it is in the list. In the last
        // row 16 is missing from the list, and clearing 15 does not open it.
        gc.clearedStages.AddRange(cleared);
        gc.stageScr.firstStages = firsts.ToList();
        gc.setMenu(12);
        gc.loadLevel(id);

        Assert.Equal(starts, gc.gameActive);
        // popupType stays 0 when the stage starts; a refusal raises a popup instead.
        Assert.Equal(starts, gc.popupType == 0);
        Assert.Equal(starts ? 1 : 0, Placed(w, gc.stageScr).Count);
    }

    [Fact]
    public void TheChallengeMenuHasOneButtonPerStageSixteenToAPage()
    {
        var (w, gc) = Start();
        using var _ = w;
        var buttons = w.engine.objects.Where(o => o.GetComponent<stageButton>() != null).ToList();
        // Sorting first makes this independent of the scene's order, while a missing or repeated
        // id still fails.
        Assert.Equal(Enumerable.Range(0, 48), buttons.Select(b => b.GetComponent<stageButton>().stageID).Order());
        foreach (var b in buttons)
        {
            int id = b.GetComponent<stageButton>().stageID;
            // Integer division gives the page: 15 is on page 0, 16 on page 1 and 47 on page 2.
            Assert.Equal($"stages1-{id / 16}", b.parent.name);
            var press = Assert.Single(b.GetComponent<UIButton>().onClick);
            // The id is stored twice, in the component and as the text argument of the click. If
            // they differed, a button would start another stage than the one it stands for.
            Assert.Equal(("loadLevel", id.ToString()), (press.method, press.argument));
            Assert.NotEmpty(b.GetComponent<stageButton>().rewardImages);
        }
    }

    static SceneObject Find(TestWorld w, string path) => w.engine.Find(path) ?? throw new InvalidOperationException("no " + path);
}

/// <summary>The challenge menu as a player uses it: a pack's tab, then a stage's button.</summary>
public class ChallengeMenuTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 16)]
    [InlineData(2, 32)]
    public void APacksTabShowsItsPageAndItsFirstButtonStartsItsFirstStage(int pack, int first)
    {
        // The mode is the pack number, so gamemode confirms below which pack was started. Stage
        // 16, for example, becomes "1/1,3/0/0/-26".
        var codes = Enumerable.Range(0, 48).Select(i => $"{i / 16}/1,3/0/0/-{10 + i}").ToArray();
        var (w, gc) = StageLoaderTests.Start(codes);
        using var _ = w;
        gc.setMenu(12);
        w.Frames(15);
        Game.RunFlowTests.Play(w, $"0 click Canvas/uiArea/challengeMenu/tab1-{pack}\n", 15);
        // The pages are told apart by their alpha, so the 15 frames after the click must be enough
        // for the switch to finish at exactly 1 and 0.
        for (int p = 0; p < 3; p++)
            Assert.Equal(p == pack ? 1f : 0f, w.engine.Find($"challengePanel/stages1-{p}").GetComponent<UIGroup>().alpha);

        // Buttons are named by the stage's number over all packs, so the first one on page 1 is
        // stage16.
        Game.RunFlowTests.Play(w, $"0 click Canvas/uiArea/challengeMenu/challengePanel/stages1-{pack}/stage{first}\n", 3);
        Assert.True(gc.gameActive);
        Assert.Equal(first, gc.stageScr.currentStage);
        Assert.Equal(pack, gc.gamemode);
        Assert.Single(StageLoaderTests.Placed(w, gc.stageScr));
    }
}
