/*
 * Drives the settlement that turns a finished run into saved progress, by faking the end of the
 * run instead of playing it. Start prepares a world with chosen progress, StartRun sets mode and
 * difficulty and begins, and EndRun writes the final score label, sets the player's state to
 * "dead2" and steps the frame in which the game settles. The tests then read the controller's
 * fields and the result labels. A run with a current stage ends on menu 13 with stage rewards, any
 * other on menu 5 with level points and a best score.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>What the end of a run leaves behind: level points, best scores, stage rewards, unlocks.</summary>
public class SettlementTests
{
    /// <summary>
    /// Compared with the label's whole text, colour tag included, so a change to the markup in the
    /// game has to be made here too.
    /// </summary>
    const string NewBest = "<color=#fff472>NEW BEST!</color>";

    static (TestWorld w, gameController gc) Start(Action<gameController> before = null) => RunFlowTests.Start(before);

    static UIText Label(TestWorld w, string path) => w.engine.Find(path).GetComponent<UIText>();

    /// <summary>Ends the run the way the player behaviour does: final score in the label, state "dead2".</summary>
    static void EndRun(TestWorld w, gameController gc, string finalScore)
    {
        // The label has to be filled before the state changes, since the next frame parses it. The
        // player's own score is set to 0 so that a settlement reading that field would give
        // visibly wrong results.
        Label(w, "gameOverMenu/score").text = finalScore;
        gc.playerScr.score = 0;
        gc.playerScr.playerState = "dead2";
        w.Frames(1);
    }

    /// <summary>Expert is kept from a run before, so its lock does not stand in the way at any level.</summary>
    static void StartRun(gameController gc, int difficulty, int mode)
    {
        // Both fields are written directly and must be set before startGame; the assertion stops
        // the test here if the game refuses to start, rather than at some later, unrelated check.
        gc.gamemode = mode;
        gc.difficulty = difficulty;
        gc.startGame(-1);
        Assert.True(gc.gameActive);
    }

    /// <summary>
    /// The gain is the score times a factor that falls as the level rises: 3 from level 0, 2 at
    /// 2000, 1.5 at 4000, 1 at 6000 and 0.5 at 9000, with fractions dropped, so 25 at level 4000
    /// adds 37. Difficulty 3 doubles it: 10 points give 60. A score of 3 gains nothing while 4
    /// gains 12, and the total stops at 14999, so 14990 + 50 is cut short.
    /// </summary>
    [Theory]
    // level before, difficulty, mode, final score, best before: level after, best label, best stored
    [InlineData(0, 1, 0, 10, 0, 30, true, 10)]
    [InlineData(0, 3, 0, 10, 0, 60, true, 10)]
    [InlineData(1999, 1, 0, 100, 0, 2299, true, 100)]
    [InlineData(2000, 0, 1, 100, 0, 2200, true, 100)]
    [InlineData(4000, 2, 2, 25, 0, 4037, true, 25)]
    [InlineData(6000, 1, 3, 25, 0, 6025, true, 25)]
    [InlineData(9000, 1, 0, 25, 0, 9012, true, 25)]
    [InlineData(0, 1, 0, 3, 0, 0, true, 3)]
    [InlineData(0, 1, 0, 4, 0, 12, true, 4)]
    [InlineData(0, 2, 3, 0, 0, 0, false, 0)]
    [InlineData(0, 1, 0, 40, 40, 120, false, 40)]
    [InlineData(0, 1, 0, 39, 40, 117, false, 40)]
    [InlineData(14990, 1, 0, 100, 0, 14999, true, 100)]
    public void EndlessRunsGainLevelPointsAndFileTheBestScoreByDifficultyAndMode(
        int level, int diff, int mode, int score, int bestBefore, int levelAfter, bool newBest, int bestAfter)
    {
        // The 16 best scores lie in blocks of four difficulties per mode: difficulty 2 in mode 2
        // is slot 2 + 2 * 4 = 10.
        int index = diff + mode * 4;
        var (w, gc) = Start(g => { g.playerLevel = level; g.highScores[index] = bestBefore; });
        using var _ = w;
        StartRun(gc, diff, mode);
        w.Frames(3);
        EndRun(w, gc, score.ToString());

        Assert.Equal(levelAfter, gc.playerLevel);
        Assert.Equal(bestAfter, gc.highScores[index]);
        // The other slots start at 0, so a sum equal to this one score proves that no other slot
        // was written.
        Assert.Equal(bestAfter, gc.highScores.Sum());
        // A new best must beat the old one: 40 against 40 still reads "Top: 40".
        Assert.Equal(newBest ? NewBest : "Top: " + bestAfter, Label(w, "gameOverMenu/highScoreText").text);
        Assert.Equal(1, gc.gamesPlayed);
        Assert.Equal(5, gc.menu);
        Assert.False(gc.gameActive);
        Assert.Equal("none", gc.playerScr.playerState);
        Assert.Empty(w.engine.log.lines);
    }

    [Fact]
    public void TheLabelNotThePlayersScoreIsTheSource()
    {
        // EndRun is not used here because it zeroes the player's score, and this test needs the
        // two sources to disagree: 12 in the label gives 12 * 3 = 36 level points, where 999 would
        // be unmistakable.
        var (w, gc) = Start();
        using var _ = w;
        StartRun(gc, 1, 0);
        w.Frames(1);
        Label(w, "gameOverMenu/score").text = "12";
        gc.playerScr.score = 999;
        gc.playerScr.playerState = "dead2";
        w.Frames(1);
        Assert.Equal(12, gc.highScores[1]);
        Assert.Equal(36, gc.playerLevel);
    }

    [Fact]
    public void AfterAReviveOnlyThePointsSinceTheDeathCount()
    {
        var (w, gc) = Start();
        using var _ = w;
        StartRun(gc, 1, 0);
        w.Frames(2);
        EndRun(w, gc, "30");
        Assert.Equal((90, 1), (gc.playerLevel, gc.gamesPlayed));
        Assert.Equal(1, gc.charsPlayed[0]);

        // The revive grant continues the same run.
        gc.revived = 1;
        // These three settings stand in for the grant: revived marks the run as continued, and the
        // active flag and menu 2 put it back in play without startGame, which would begin a new
        // run.
        gc.gameActive = true;
        gc.setMenu(2);
        w.Frames(2);
        EndRun(w, gc, "50");
        // The 30 points paid at the first death are deducted, so the second settlement adds 20 * 3
        // = 60 for a total of 150; paying all 50 again would make 240. The best score still takes
        // the full 50, and the run counts stay at 1.
        Assert.Equal(90 + (50 - 30) * 3, gc.playerLevel);
        Assert.Equal(1, gc.gamesPlayed);
        Assert.Equal(1, gc.charsPlayed[0]);
        Assert.Equal(50, gc.highScores[1]);
    }

    [Fact]
    public void ASettledRunIsNotSettledAgainAndClearsTheRunsExtras()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.extraShield = true;
        gc.usedGemDouble = true;
        StartRun(gc, 0, 0);
        w.Frames(1);
        EndRun(w, gc, "20");
        // Further frames give a repeated settlement its chance to show: it would raise the level
        // from 60 to 120 and the count to 2.
        w.Frames(5);
        Assert.Equal(60, gc.playerLevel);
        Assert.Equal(1, gc.gamesPlayed);
        Assert.False(gc.extraShield);
        Assert.False(gc.usedGemDouble);
    }

    [Fact]
    public void AScoreLabelThatIsNoNumberStopsTheSettlementAfterTheMenuChange()
    {
        // The level starts at 500 so that an untouched value can be told from one reset to 0.
        var (w, gc) = Start(g => g.playerLevel = 500);
        using var _ = w;
        StartRun(gc, 1, 0);
        w.Frames(1);
        EndRun(w, gc, "lots");
        w.Frames(3);
        Assert.Equal(5, gc.menu);
        // The state has left "dead2" although parsing failed, so the later frames do not try
        // again; that is why the log below holds a single exception.
        Assert.Equal("none", gc.playerScr.playerState);
        Assert.Equal((500, 0, 0), (gc.playerLevel, gc.gamesPlayed, gc.highScores[1]));
        Assert.Single(w.engine.log.lines, l => l.Contains("FormatException"));
    }

    /// <summary>
    /// The figures fit 25 level points for a stage and 50 for the last of a pack, times the factor
    /// for the current level: stage 31 at level 4500 gives 50 * 1.5 = 75, and stage 20 at level
    /// 9000 gives 12.5, cut to 12. Gems are 1 in the first pack and 2 in the second, or 3 and 5 for
    /// the last stage. A repeat clear pays nothing.
    /// </summary>
    [Theory]
    // stage, cleared, already cleared before, level before: gems after, level after, status
    [InlineData(5, true, false, 0, 1, 75, "CLEARED!")]
    [InlineData(15, true, false, 0, 3, 150, "CLEARED!")]
    [InlineData(16, true, false, 2500, 2, 2550, "CLEARED!")]
    [InlineData(31, true, false, 4500, 5, 4575, "CLEARED!")]
    [InlineData(31, true, false, 9500, 5, 9525, "CLEARED!")]
    [InlineData(20, true, false, 6000, 2, 6025, "CLEARED!")]
    [InlineData(20, true, false, 9000, 2, 9012, "CLEARED!")]
    [InlineData(5, true, true, 0, 0, 0, "CLEARED!")]
    [InlineData(5, false, false, 0, 0, 0, "FAILED")]
    public void ClearingAStageTheFirstTimeRewardsGemsAndLevelPoints(
        int stage, bool cleared, bool clearedBefore, int level, int gemsAfter, int levelAfter, string status)
    {
        var (w, gc) = Start(g =>
        {
            g.playerLevel = level;
            if (clearedBefore) g.clearedStages = new List<int> { stage };
        });
        using var _ = w;
        // A pack holds 16 stages and indexes start at 0: stage 31 falls in pack 31 / 16 = 1 and is
        // shown as 31 - 16 + 1 = 16.
        int pack = stage / 16;
        gc.challengeTab = pack;
        StartRun(gc, 1, 0);
        // Set on the game already running; this is what makes the end below settle as a stage and
        // open menu 13.
        gc.stageScr.currentStage = stage;
        w.Frames(2);
        gc.playerScr.stageCleared = cleared;
        // A stage's own score never counts as level points.
        EndRun(w, gc, "500");

        Assert.Equal(gemsAfter, gc.gems);
        Assert.Equal(levelAfter, gc.playerLevel);
        Assert.Equal(cleared, gc.clearedStages.Contains(stage));
        Assert.Equal(13, gc.menu);
        // The label's 500 must not reach the endless best scores, whichever mode and difficulty
        // the run had.
        Assert.Equal(new int[16], gc.highScores);
        Assert.Equal($"{gc.challengePackNames[pack]} - Stage {stage - pack * 16 + 1}", Label(w, "challengeMidLvlMenu/stageText").text);
        var statusText = Label(w, "challengeMidLvlMenu/clearStatusText");
        Assert.Equal(status, statusText.text);
        Assert.Equal(cleared ? new Color(153 / 255f, 252 / 255f, 185 / 255f, 1) : new Color(252 / 255f, 153 / 255f, 210 / 255f, 1), statusText.color, new ColorNear());
        // Exactly one of the two buttons is active: next after a clear, replay after a failure.
        Assert.Equal(cleared, gc.stageNextBtn.isActiveSelf);
        Assert.Equal(!cleared, gc.stageReplayBtn.isActiveSelf);
        Assert.Equal(1, gc.gamesPlayed);
    }

    /// <summary>
    /// Compares channels with a small tolerance, since fractions of 255 are not exact in floating
    /// point.
    /// </summary>
    sealed class ColorNear : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.r - b.r) < 1e-6f && MathF.Abs(a.g - b.g) < 1e-6f && MathF.Abs(a.b - b.b) < 1e-6f && MathF.Abs(a.a - b.a) < 1e-6f;
        /// <summary>
        /// Colours that count as equal must share a hash code, and nearly equal floats would hash
        /// differently, so a constant is returned.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }

    /// <summary>
    /// The bounds are 1000 for Conveyor, 3000 for Darkness, 4000 for Fog and 5000 for Expert, and
    /// reaching one exactly is enough: with factor 2, a score of 4 takes 3992 to 4000 and opens
    /// Fog, but takes 3991 to 3999 and opens nothing. One run can cross several, as 900 + 734 * 3 =
    /// 3102 does. Starting on a bound opens nothing new.
    /// </summary>
    [Theory]
    // level before, difficulty, score: the new modes and difficulties, in order
    [InlineData(900, 1, 734, "Conveyor,Darkness", "")]
    [InlineData(999, 1, 1, "", "")]
    [InlineData(999, 1, 4, "Conveyor", "")]
    [InlineData(2990, 1, 100, "Darkness", "")]
    [InlineData(3990, 2, 100, "Fog", "")]
    [InlineData(3991, 1, 4, "", "")]
    [InlineData(3992, 1, 4, "Fog", "")]
    [InlineData(3999, 1, 4, "Fog", "")]
    [InlineData(4000, 1, 4, "", "")]
    [InlineData(4900, 1, 100, "", "Expert")]
    [InlineData(0, 3, 1000, "Conveyor,Darkness,Fog", "Expert")]
    [InlineData(5000, 3, 1000, "", "")]
    public void CrossingALevelBoundOpensModesAndExpertInOrder(int level, int diff, int score, string modes, string difficulties)
    {
        var (w, gc) = Start(g => g.playerLevel = level);
        using var _ = w;
        StartRun(gc, diff, 0);
        w.Frames(1);
        EndRun(w, gc, score.ToString());

        Assert.Equal(Split(modes), gc.newGamemodes);
        Assert.Equal(Split(difficulties), gc.newDifficulties);
        // The text tells that Expert is available, so it also shows for a player who began at 5000
        // or above and unlocked nothing in this run.
        Assert.Equal(difficulties.Length > 0 || level > 4999, gc.insaneText.isActiveSelf);
        foreach (var name in Split(modes).Concat(Split(difficulties))) Assert.Contains(name, gc.newUnlocksText.text);
        if (modes.Length + difficulties.Length == 0) Assert.Equal("", gc.newUnlocksText.text);
    }

    /// <summary>
    /// Splitting an empty string would give a list with one empty name, so that case returns an
    /// empty list.
    /// </summary>
    static List<string> Split(string names) => names.Length == 0 ? new List<string>() : names.Split(',').ToList();

    [Fact]
    public void ThresholdNoticesQueueAndEachShowsInTurn()
    {
        // The characters and the theme that the new levels unlock are owned already: only the mode notices remain.
        var (w, gc) = Start(g =>
        {
            g.playerLevel = 900;
            g.unlockedChars.AddRange(new[] { 10, 20 });
            g.unlockedThemes.Add(2);
        });
        using var _ = w;
        StartRun(gc, 1, 0);
        w.Frames(1);
        EndRun(w, gc, "734");
        var box = gc.achievementBox.GetComponentInChildren<UIText>();
        // Seeded with the text present right after the settlement; the loop then steps 20 seconds
        // frame by frame and records changes, so the list keeps the order of display.
        var shown = new List<string> { box.text };
        for (int f = 0; f < 60 * 20; f++)
        {
            w.engine.Frame(1f / 60f);
            if (box.text != shown[^1]) shown.Add(box.text);
        }
        // The last request shows first; the queue then brings the earlier one.
        Assert.Equal(new[] { gc.achievementMsgs[3], gc.achievementMsgs[1] }, shown);
    }

    [Fact]
    public void AStageRewardAloneCrossingABoundRaisesNoNotice()
    {
        var (w, gc) = Start(g => g.playerLevel = 990);
        using var _ = w;
        StartRun(gc, 1, 0);
        gc.stageScr.currentStage = 3;
        w.Frames(1);
        gc.playerScr.stageCleared = true;
        EndRun(w, gc, "10");
        // Stage 3 pays 75, taking 990 past the 1000 bound that would open Conveyor after an
        // endless run.
        Assert.Equal(1065, gc.playerLevel);
        Assert.Empty(gc.newGamemodes);
    }

    [Theory]
    // runs before, level points before: the character whose goal the run's end meets
    [InlineData(2, 0, 66)]      // the third run counted
    [InlineData(0, 990, 10)]    // level 2 reached by the run's points
    public void ACharacterUnlockedByTheRunsEndIsListedUnderItsResult(int runs, int levelPoints, int character)
    {
        // The two rows reach their goals by different routes: 2 runs become 3, and 990 + 10 * 3 =
        // 1020 passes 1000.
        var (w, gc) = Start(g => { g.gamesPlayed = runs; g.playerLevel = levelPoints; });
        using var _ = w;
        Assert.DoesNotContain(character, gc.unlockedChars);
        StartRun(gc, 1, 0);
        w.Frames(1);
        EndRun(w, gc, "10");
        Assert.Contains(character, gc.newChars);
        Assert.Contains(gc.charNames[character], gc.newUnlocksText.text);
        // Unlocked once, and kept.
        w.Frames(2);
        Assert.Equal(1, gc.unlockedChars.Count(c => c == character));
        // Saves may still be being written, so the test waits before loading from disk; this shows
        // that the unlock reached the file and not just memory.
        dataManager.waitForWrites(w.engine.files.persistentDataPath, TimeSpan.FromSeconds(30));
        Assert.Contains(character, dataManager.loadGameData(w.engine.files.persistentDataPath, out var _).unlockedChars);
    }

    [Fact]
    public void NewUnlocksOfTheRunAreListedAndClearedByTheNextStart()
    {
        var (w, gc) = Start(g => g.playerLevel = 990);
        using var _ = w;
        StartRun(gc, 1, 0);
        w.Frames(1);
        EndRun(w, gc, "10");
        Assert.Equal(new[] { "Conveyor" }, gc.newGamemodes);
        Assert.NotEqual("", gc.newUnlocksText.text);
        // The list must survive until here for the result screen to show it, and the next start
        // must empty it, or old unlocks would be announced again.
        gc.startGame(-1);
        Assert.Empty(gc.newGamemodes);
    }

    [Fact]
    public void EachRunCountsForTheCharacterAndThemeInUse()
    {
        var (w, gc) = Start();
        using var _ = w;
        for (int run = 0; run < 3; run++)
        {
            StartRun(gc, 0, 0);
            w.Frames(1);
            EndRun(w, gc, "5");
        }
        // The counts run parallel to the lists of owned characters and themes, so they are indexed
        // by position in those lists, not by the character's or theme's own number.
        Assert.Equal(3, gc.charsPlayed[gc.unlockedChars.IndexOf(gc.character)]);
        Assert.Equal(3, gc.themesPlayed[gc.unlockedThemes.IndexOf(gc.theme)]);
        Assert.Equal(3, gc.gamesPlayed);
    }
}
