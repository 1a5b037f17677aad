/*
 * Checks the life of a run, from the menus through pausing to its result, against the real scene.
 * A test gets its world and controller from Start, or from InARun when it needs a run under way,
 * then feeds input through Play or calls the controller directly. Frames must be stepped before
 * the effects of a changed state are read, because the controller reacts to it in its frame step.
 * Menus are compared by number: 1 is the mode menu, 2 the run, 5 the endless result, 12 the
 * challenge menu and 13 the stage result. Sharing an xUnit collection with ResumeCountTests keeps
 * the two classes from running in parallel.
 */
using System.Numerics;
using System.Text.Json;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>Starting, pausing and leaving runs, walked through the real scene with driver scripts.</summary>
[Collection("standard error")]
public class RunFlowTests
{
    internal static (TestWorld w, gameController gc) Start(Action<gameController> before = null) => SceneFixture.Started(before);

    /// <summary>Runs a driver script frame by frame, as the headless host does.</summary>
    internal static void Play(TestWorld w, string script, int frames, float dt = 1f / 60f)
    {
        // Script frame numbers count from 0 within this call, not from the start of the world, so
        // successive calls can each begin at 0.
        var s = DriverScript.Parse(script, "test");
        for (int f = 0; f < frames; f++)
        {
            // Events go in before the frame is stepped, so an event marked 4 is already seen by
            // the step of frame 4.
            s.Apply(f, w.engine, null);
            w.engine.Frame(dt);
        }
        // Catches a frames argument too small for its script: a key released at frame 1 needs at
        // least 2 frames, or the test would go on with the key still held.
        Assert.True(s.finished, "the script has events after its last frame");
    }

    const string ToTheModeMenu = "0 click Canvas/uiArea/mainMenu/play\n";

    /// <summary>
    /// Speeds are given as whole steps so that the comparison can be exact: 12 / 200 is 0.06, 14 /
    /// 200 is 0.07 and 20 / 200 is 0.1. The 5000 level points open the modes and difficulties used
    /// here.
    /// </summary>
    [Theory]
    // mode, difficulty, starting speed in 1/200 steps, fog height
    [InlineData(0, 0, 12, 3.75f)]
    [InlineData(0, 1, 12, 3.25f)]
    [InlineData(1, 2, 14, 2.75f)]
    [InlineData(2, 3, 20, 2.75f)]
    [InlineData(3, 1, 12, 3.25f)]
    public void MainMenuToARunThroughModeAndDifficulty(int mode, int diff, int speedSteps, float fogY)
    {
        var (w, gc) = Start(g => g.playerLevel = 5000);
        using var _ = w;
        // A stage left over from a challenge. Starting from the mode menu must replace it with -1,
        // the value of an endless run.
        gc.stageScr.currentStage = 7;
        Play(w, ToTheModeMenu + $"2 press setGameMode {mode}\n4 press startGame {diff}\n", 12);

        Assert.Equal(2, gc.menu);
        Assert.True(gc.gameActive);
        Assert.Equal(mode, gc.gamemode);
        Assert.Equal(diff, gc.difficulty);
        Assert.Equal(-1, gc.stageScr.currentStage);
        Assert.Equal(speedSteps / 200f, gc.gameSpeed);
        Assert.Equal(fogY, gc.fogSpr.transform.localPosition.Y);
        Assert.Equal(mode == 2, gc.darkOverlay.isActiveSelf);
        Assert.Equal(mode == 3, gc.fogPart.isPlaying);
        Assert.Equal(1f, gc.menuGroups[2].alpha);
        Assert.Equal(0f, gc.menuGroups[1].alpha);
        Assert.Empty(w.engine.log.lines);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void TheTutorialShowsTheTouchSidesInUse(bool swapped, int picture)
    {
        var (w, gc) = Start(g => g.settings[2] = swapped);
        using var _ = w;
        gc.startGame(0);
        Assert.Same(gc.tutorialSprs[picture], gc.tutorialImg.sprite);
        // If both entries held the same sprite, the check above would pass whichever picture was
        // chosen.
        Assert.NotSame(gc.tutorialSprs[1 - picture], gc.tutorialSprs[picture]);
    }

    [Fact]
    public void TheProgramWalksIntoARunAndAFocusLossPausesIt()
    {
        // This goes through the program's entry point instead of a stepped world, so the evidence
        // is the exit code and the dumped JSON. The focus is lost at frame 100 of 120, which
        // leaves the pause time to show in the dump.
        using var w = new TestWorld();
        var script = Path.Combine(w.dir, "run.txt");
        var dump = Path.Combine(w.dir, "state.json");
        File.WriteAllText(script, "40 click Canvas/uiArea/mainMenu/play\n50 press setGameMode 0\n60 press startGame 1\n100 focus lost\n");
        int code = Vornak.App.Program.Main(new[] { "--headless", "--frames", "120", "--data-dir", Path.Combine(w.dir, "d"),
            "--cache-dir", Path.Combine(w.dir, "c"), "--script", script, "--dump-state", dump });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var gc = doc.RootElement.GetProperty("gameController");
        Assert.Equal(2, gc.GetProperty("menu").GetInt32());
        Assert.True(gc.GetProperty("gameActive").GetBoolean());
        Assert.True(gc.GetProperty("gamePause").GetBoolean());
        Assert.False(gc.GetProperty("focused").GetBoolean());
        Assert.Equal(0.06f, gc.GetProperty("gameSpeed").GetSingle());
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
    }

    [Fact]
    public void RetryKeepsTheDifficultyModeAndEndlessStage()
    {
        var (w, gc) = Start(g => g.playerLevel = 1500);
        using var _ = w;
        Play(w, ToTheModeMenu + "2 press setGameMode 1\n4 press startGame 2\n", 6);
        // The state dead2 makes the controller settle the run in its next frames, which is how
        // these tests end a run without playing it to a collision.
        gc.playerScr.playerState = "dead2";
        w.Frames(2);
        Assert.Equal(5, gc.menu);

        // The argument -1 asks for the difficulty of the last run, so the expected difficulty is
        // still the 2 chosen above.
        Play(w, "0 press startGame -1\n", 2);
        Assert.Equal(2, gc.menu);
        Assert.True(gc.gameActive);
        Assert.Equal((2, 1, -1), (gc.difficulty, gc.gamemode, gc.stageScr.currentStage));
        Assert.Equal(0.07f, gc.gameSpeed);
    }

    /// <summary>
    /// Builds the expected dialog text from a message entry: the level takes the place of the first
    /// percent sign, and a second sign, if there is one, ends the text. With level 2, "a%b%c"
    /// becomes "a2b" and "a%b" also becomes "a2b". An entry without a percent sign would throw at
    /// the first Substring.
    /// </summary>
    static string LockText(string entry, int level)
    {
        int at = entry.IndexOf('%');
        int next = entry.IndexOf('%', at + 1);
        string after = next < 0 ? entry.Substring(at + 1) : entry.Substring(at + 1, next - at - 1);
        return (entry.Substring(0, at) + level + after).Replace("<br>", "\n");
    }

    /// <summary>
    /// The rows sit on both sides of each limit. A displayed level is the points divided by 1000,
    /// plus 1, so mode 1 opens at 1000 points, which is level 2, mode 2 at 3000 (level 4) and mode
    /// 3 at 4000 (level 5).
    /// </summary>
    [Theory]
    // level points, mode, locked: the displayed level the lock names (0 = open)
    [InlineData(999, 1, 2)]
    [InlineData(1000, 1, 0)]
    [InlineData(2999, 2, 4)]
    [InlineData(3000, 2, 0)]
    [InlineData(3999, 3, 5)]
    [InlineData(4000, 3, 0)]
    [InlineData(0, 0, 0)]
    public void ALockedModeExplainsItsLevelAndStaysOnTheModeMenu(int level, int mode, int lockLevel)
    {
        var (w, gc) = Start(g => g.playerLevel = level);
        using var _ = w;
        Play(w, ToTheModeMenu + $"2 press setGameMode {mode}\n", 30);

        if (lockLevel == 0)
        {
            Assert.Equal((1, mode, 0), (gc.menu, gc.gamemode, gc.popupType));
            return;
        }
        // The refused mode must not be stored: gamemode is still 0 although another mode was
        // pressed.
        Assert.Equal((6, 0), (gc.menu, gc.gamemode));
        Assert.Equal(1, gc.popupType);
        Assert.Equal(gc.titleText[0], gc.popupTitle);
        Assert.Equal(LockText(gc.messageText[20], lockLevel), gc.popupMessage);
        Assert.Contains(lockLevel.ToString(), gc.popupMessageLabel.text);
        Assert.True(gc.popupBox.localScale.X > 0.9f, "the dialog grows into view");
    }

    /// <summary>
    /// 5000 points is displayed level 6, so 4999 is the last locked value. The refused difficulty
    /// leaves the menu number at 1, and the dialog is recognised by popupType and its message.
    /// </summary>
    [Theory]
    [InlineData(4999, true)]
    [InlineData(5000, false)]
    public void ExpertIsLockedUntilLevelSix(int level, bool locked)
    {
        var (w, gc) = Start(g => g.playerLevel = level);
        using var _ = w;
        Play(w, ToTheModeMenu + "2 press setGameMode 0\n4 press startGame 3\n", 8);

        Assert.Equal(!locked, gc.gameActive);
        Assert.Equal(locked ? 1 : 2, gc.menu);
        Assert.Equal(locked ? 1 : 0, gc.popupType);
        if (locked) Assert.Equal(LockText(gc.messageText[19], 6), gc.popupMessage);
        else Assert.Equal(0.1f, gc.gameSpeed);
    }

    /// <summary>
    /// Gives a run in mode 0 that is only a few frames old. The level is set to 5000 so that no
    /// difficulty, 3 included, is stopped by a lock, and the last scripted event comes at frame 4
    /// of 8.
    /// </summary>
    static (TestWorld w, gameController gc) InARun(int diff = 1)
    {
        var r = Start(g =>
        {
            g.playerLevel = 5000;
            SceneFixture.DefuseObstacles(g);
        });
        Play(r.w, ToTheModeMenu + $"2 press setGameMode 0\n4 press startGame {diff}\n", 8);
        Assert.True(r.gc.gameActive);
        return r;
    }

    [Fact]
    public void ThePauseControlPausesAndTheResumeControlGoesOn()
    {
        var (w, gc) = InARun();
        using var _ = w;
        Play(w, "0 click Canvas/uiArea/gameOverlay/pause\n", 2);
        Assert.True(gc.gamePause);
        Assert.Equal((1f, true, true), (gc.pauseGroup.alpha, gc.pauseGroup.interactable, gc.pauseGroup.blocksRaycasts));
        // The pause screen covers the overlay's own control.
        Assert.NotNull(w.engine.ui.Click(w.engine.Find("gameOverlay/pause")));

        // Resuming starts the count first, so the pause is over only after these 2 frames and the
        // whole count have been stepped.
        Play(w, "0 click Canvas/uiArea/gameOverlay/pauseScreen/panel/resume\n", 2);
        w.Frames(SceneFixture.resumeCountFrames);
        Assert.False(gc.gamePause);
        Assert.Equal((0f, false, false), (gc.pauseGroup.alpha, gc.pauseGroup.interactable, gc.pauseGroup.blocksRaycasts));
        Assert.Equal(2, gc.menu);
        Assert.True(gc.gameActive);
    }

    [Theory]
    // challenge stage (-1 endless), the result menu the ended run lands on
    [InlineData(-1, 5)]
    [InlineData(3, 13)]
    public void EndingAPausedRunSettlesItOntoItsResultAndBackLeadsToTheMenus(int stage, int resultMenu)
    {
        var (w, gc) = InARun(2);
        using var _ = w;
        // The run was started as an endless one; changing the stage under it is enough to make it
        // settle as a challenge, since the stage decides the result menu.
        gc.stageScr.currentStage = stage;
        int played = gc.gamesPlayed;
        // Lets the run gather a score before the pause, to be compared with the score label on the
        // result menu.
        w.Frames(400);
        int scored = gc.playerScr.score;
        Play(w, "0 key down p\n1 key up p\n", 3);
        Assert.True(gc.gamePause);
        Play(w, "0 click Canvas/uiArea/gameOverlay/pauseScreen/panel/endRun\n", 3);

        Assert.Equal(resultMenu, gc.menu);
        Assert.False(gc.gameActive);
        Assert.False(gc.gamePause);
        Assert.Equal(0f, gc.pauseGroup.alpha);
        // Pausing had set the time scale to 0; ending the run from the pause screen has to bring
        // it back to 1.
        Assert.Equal(1f, w.engine.time.timeScale);
        Assert.Equal(0f, gc.tutorial.GetComponent<UIGroup>().alpha);
        Assert.Equal("none", gc.playerScr.playerState);
        Assert.Equal(played + 1, gc.gamesPlayed);
        Assert.Equal(scored.ToString(), w.engine.Find("gameOverMenu/score").GetComponent<UIText>().text);
        if (stage >= 0) Assert.Equal("FAILED", w.engine.Find("challengeMidLvlMenu/clearStatusText").GetComponent<UIText>().text);

        gc.goBack();
        Assert.Equal(stage < 0 ? 1 : 12, gc.menu);
    }

    /// <summary>
    /// leaveRun acts on a paused run. Called while the run is moving it must change nothing, so
    /// both the run and its menu stay.
    /// </summary>
    [Fact]
    public void ARunningGameIsNotEndedByTheEndRunHandler()
    {
        var (w, gc) = InARun();
        using var _ = w;
        gc.leaveRun();
        w.Frames(2);
        Assert.True(gc.gameActive);
        Assert.Equal(2, gc.menu);
    }

    [Theory]
    // the key that pauses, the key that resumes
    [InlineData("escape", "escape")]
    [InlineData("p", "p")]
    [InlineData("escape", "space")]
    public void PauseKeysPauseAndResumeARunAndPausingStopsScaledTime(string pauseKey, string resumeKey)
    {
        var (w, gc) = InARun();
        using var _ = w;
        // The time scale is tied to the run's speed: at the starting speed of 0.06 it is 0.06 /
        // 0.05 = 1.2.
        Assert.Equal(gc.gameSpeed / 0.05f, w.engine.time.timeScale, 4);
        Play(w, $"0 key down {pauseKey}\n1 key up {pauseKey}\n", 3);
        Assert.True(gc.gamePause);
        Assert.Equal(1f, gc.pauseGroup.alpha);
        Assert.Equal(0f, w.engine.time.timeScale);
        // Scaled time is read once the pause holds, then again 30 frames later; equal values show
        // that frames still pass while the run's clock stands.
        double scaled = w.engine.time.timeAsDouble;
        w.Frames(30);
        Assert.Equal(scaled, w.engine.time.timeAsDouble);
        Play(w, $"0 key down {resumeKey}\n1 key up {resumeKey}\n", 3);
        w.Frames(SceneFixture.resumeCountFrames);
        Assert.False(gc.gamePause);
        Assert.True(w.engine.time.timeScale > 0f);
        Assert.Equal(2, gc.menu);
    }

    /// <summary>
    /// Space resumes a paused run, but it is no pause key while the run moves.
    /// </summary>
    [Fact]
    public void SpaceDoesNotPauseARunningGame()
    {
        var (w, gc) = InARun();
        using var _ = w;
        Play(w, "0 key down space\n1 key up space\n", 3);
        Assert.False(gc.gamePause);
    }

    /// <summary>
    /// Losing the focus sets the pause and does not toggle it: the second loss comes while the run
    /// is already paused and must not start a resume. Regaining the focus changes only the focused
    /// flag.
    /// </summary>
    [Fact]
    public void LosingTheFocusPausesARunAndRegainingItLeavesItPaused()
    {
        var (w, gc) = InARun();
        using var _ = w;
        Play(w, "0 focus lost\n", 2);
        Assert.True(gc.gamePause);
        Assert.False(gc.focused);
        Play(w, "0 focus gained\n", 2);
        Assert.True(gc.gamePause);
        Assert.True(gc.focused);
        Play(w, "0 focus lost\n", 2);
        Assert.True(gc.gamePause);
    }

    [Fact]
    public void LosingTheFocusOnAMenuOnlyRecordsIt()
    {
        var (w, gc) = Start();
        using var _ = w;
        Play(w, ToTheModeMenu + "2 focus lost\n", 4);
        Assert.False(gc.focused);
        Assert.False(gc.gamePause);
        Assert.Equal(0f, gc.pauseGroup.alpha);
    }

    /// <summary>
    /// The wall row is the control case: it shows that togglePause does pause here, so the two
    /// refusals come from the player's state.
    /// </summary>
    [Theory]
    [InlineData("dead", false)]
    [InlineData("dead2", false)]
    [InlineData("wall", true)]
    public void AnEndingRunCannotBePaused(string state, bool pauses)
    {
        var (w, gc) = InARun();
        using var _ = w;
        gc.playerScr.playerState = state;
        gc.togglePause();
        Assert.Equal(pauses, gc.gamePause);
    }

    [Fact]
    public void AClearedStageCannotBePausedNorResumed()
    {
        var (w, gc) = InARun();
        using var _ = w;
        gc.togglePause();
        gc.playerScr.stageCleared = true;
        gc.togglePause();
        Assert.True(gc.gamePause);
    }

    /// <summary>
    /// The ramp follows time, not frames: 1100 frames at 120 per second last as long as 550 at 60
    /// and leave the speed at 12 steps, while 2200 last as long as 1100 at 60 and reach 13.
    /// Difficulty 3 starts at 20 steps and is still there after 2000 frames.
    /// </summary>
    [Theory]
    // difficulty, frames, frame rate, speed in 1/200 steps afterwards (a step per 1/60 s of the run)
    [InlineData(1, 900, 60, 12)]
    [InlineData(1, 1100, 60, 13)]
    [InlineData(1, 1100, 120, 12)]
    [InlineData(1, 2200, 120, 13)]
    [InlineData(0, 4400, 60, 14)]
    [InlineData(2, 4400, 60, 16)]
    [InlineData(3, 2000, 60, 20)]
    public void TheSpeedRampsWithTheRunsTimeUpToItsCap(int diff, int frames, int fps, int steps)
    {
        var (w, gc) = InARun(diff);
        using var _ = w;
        w.Frames(frames, 1f / fps);
        Assert.Equal(steps / 200f, gc.gameSpeed);
    }

    [Fact]
    public void APauseHoldsTheRamp()
    {
        var (w, gc) = InARun(1);
        using var _ = w;
        gc.togglePause();
        // 1500 running frames would have raised the speed, since 1100 already reach step 13 at
        // this difficulty.
        w.Frames(1500);
        Assert.Equal(12 / 200f, gc.gameSpeed);
    }

    /// <summary>
    /// The fade takes a third of a second at either rate: 20 frames at 60 per second or 40 at 120.
    /// The hide setting needs no fade and finishes in the first frame.
    /// </summary>
    [Theory]
    // hide setting, first point scored, frame rate, frames until the tutorial is gone (0 = stays);
    // a fade may take one frame more, when the steps leave a float crumb above 0
    [InlineData(false, false, 60, 0)]
    [InlineData(true, false, 60, 1)]
    [InlineData(false, true, 60, 20)]
    [InlineData(false, true, 120, 40)]
    public void TheTutorialFadesWithTheFirstPoint(bool hidden, bool scored, int fps, int framesToGo)
    {
        var (w, gc) = InARun();
        using var _ = w;
        gc.settings[6] = hidden;
        var group = gc.tutorial.GetComponent<UIGroup>();
        if (scored)
        {
            // Past the opening phase with half a second run: the player's own frame step makes the score 1.
            gc.playerScr.distance = 200;
            gc.playerScr.gameTime = 30f;
            w.engine.Frame(1f / fps);
        }
        // Holds the number of the first frame on which finishTut is set, and stays 0 if that does
        // not happen within 60 frames.
        int gone = 0;
        for (int f = 1; f <= 60 && gone == 0; f++)
        {
            w.engine.Frame(1f / fps);
            if (gc.finishTut) gone = f;
        }
        if (framesToGo <= 1) Assert.Equal(framesToGo, gone);
        else Assert.InRange(gone, framesToGo, framesToGo + 1);
        // The last fade step can carry alpha slightly below 0, so it is clamped before the
        // comparison.
        Assert.Equal(framesToGo == 0 ? 1f : 0f, Math.Max(group.alpha, 0f), 3);
    }

    /// <summary>
    /// Once begun, the fade is held by hideTut and no longer depends on the score. The score is
    /// therefore reset after only 3 frames, while the fade is still under way, and the tutorial
    /// must vanish all the same until startGame clears the flag.
    /// </summary>
    [Fact]
    public void TheTutorialStaysHiddenOnceTheFirstPointHidItUntilTheNextRun()
    {
        var (w, gc) = InARun();
        using var _ = w;
        var group = gc.tutorial.GetComponent<UIGroup>();
        gc.playerScr.score = 1;
        w.Frames(3);
        // The score drops back to 0 (a revive's opening, or the player resetting it) mid-fade.
        gc.playerScr.score = 0;
        w.Frames(2);
        Assert.True(gc.hideTut);
        w.Frames(30);
        Assert.True(gc.finishTut);
        Assert.True(group.alpha <= 0f);

        gc.playerScr.playerState = "dead2";
        w.Frames(2);
        gc.startGame(-1);
        Assert.False(gc.hideTut);
        w.Frames(2);
        Assert.Equal(1f, group.alpha);
    }

    /// <summary>
    /// The walls are near 1.98 on either side. At 0.5 or -1 the character is still between them, so
    /// the key must be ignored and the result menu stays.
    /// </summary>
    [Theory]
    // character's x, key: whether the retry starts
    [InlineData(1.98f, "return", true)]
    [InlineData(-1.98f, "space", true)]
    [InlineData(0.5f, "return", false)]
    [InlineData(-1f, "space", false)]
    public void ReturnOnTheGameOverMenuRetriesOnceTheCharacterIsAtAWall(float x, string key, bool retries)
    {
        var (w, gc) = InARun(2);
        using var _ = w;
        gc.playerScr.playerState = "dead2";
        w.Frames(2);
        // The position is set after the run has settled, just before the key, so that the retry
        // check meets this value.
        gc.playerScr.transform.localPosition = new Vector3(x, 2, 0);
        Play(w, $"0 key down {key}\n1 key up {key}\n", 2);
        Assert.Equal(retries ? 2 : 5, gc.menu);
        Assert.Equal(retries, gc.gameActive);
    }

    /// <summary>
    /// Stage 15 ends its pack and stage 5 does not, so only the cleared 15 goes to menu 12. Cleared
    /// 5 moves on to 6, and a failed stage is started again under its own number.
    /// </summary>
    [Theory]
    // stage, cleared, the menu the return key leads to and the stage then current: a finished pack
    // leaves for the challenge menu; otherwise the next stage, or the same one again, starts.
    [InlineData(5, true, 2, 6)]
    [InlineData(15, true, 12, 15)]
    [InlineData(5, false, 2, 5)]
    [InlineData(15, false, 2, 15)]
    public void ReturnOnTheStageResultLeavesOnlyAFinishedPack(int stage, bool cleared, int menuAfter, int stageAfter)
    {
        var (w, gc) = InARun();
        using var _ = w;
        gc.stageScr.currentStage = stage;
        gc.playerScr.stageCleared = cleared;
        gc.playerScr.playerState = "dead2";
        w.Frames(2);
        Assert.Equal(13, gc.menu);
        gc.playerScr.transform.localPosition = new Vector3(1.98f, 2, 0);
        Play(w, "0 key down return\n1 key up return\n", 2);
        Assert.Equal(menuAfter, gc.menu);
        Assert.Equal(stageAfter, gc.stageScr.currentStage);
        Assert.Equal(menuAfter == 2, gc.gameActive);
        // The next stage must start without the lock dialog, although the test never adds stage 5
        // to clearedStages itself.
        Assert.Equal(0, gc.popupType);
    }

    /// <summary>
    /// Only the stage directly before counts: 17 needs 16, and having cleared 15 does not help.
    /// Stage 16 opens with nothing cleared because it begins a pack, and -1, the endless run, has
    /// no lock.
    /// </summary>
    [Theory]
    // cleared stages, stage asked for: whether the lock dialog shows
    [InlineData(new int[0], 17, true)]
    [InlineData(new[] { 16 }, 17, false)]
    [InlineData(new int[0], 16, false)]
    [InlineData(new[] { 15 }, 17, true)]
    [InlineData(new int[0], -1, false)]
    public void AStageOpensWhenThePreviousOneOfItsPackIsDone(int[] cleared, int id, bool locked)
    {
        var (w, gc) = Start(g => g.clearedStages = cleared.ToList());
        using var _ = w;
        gc.setMenu(12);
        w.Frames(1);
        gc.loadLevel(id);
        Assert.Equal(locked ? 1 : 0, gc.popupType);
        if (locked) Assert.Equal(gc.messageText[22].Replace("<br>", "\n"), gc.popupMessage);
    }

    /// <summary>
    /// A skipped stage counts like a cleared one for the lock: with 20 skipped and nothing marked
    /// as cleared, 21 opens.
    /// </summary>
    [Fact]
    public void ASkippedStageOpensTheNextToo()
    {
        var (w, gc) = Start(g => g.skippedStages = new List<int> { 20 });
        using var _ = w;
        gc.loadLevel(21);
        Assert.Equal(0, gc.popupType);
    }

    /// <summary>
    /// Every colour channel follows the overlay, not alpha alone: mode 2 ends at 1 in all four and
    /// mode 0 at 0 in all four. The 30 frames give the overlay time to reach its value, and 3000
    /// points is the exact limit that opens mode 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(2, 1f)]
    public void DarknessFollowsTheOverlaysAlpha(int mode, float alpha)
    {
        var (w, gc) = Start(g => g.playerLevel = 3000);
        using var _ = w;
        Play(w, ToTheModeMenu + $"2 press setGameMode {mode}\n4 press startGame 0\n", 30);
        Assert.Equal(new Color(mode == 2 ? 1 : 0, mode == 2 ? 1 : 0, mode == 2 ? 1 : 0, alpha), gc.darkTop.color);
        Assert.Equal(gc.darkTop.color, gc.darkBottom.color);

        gc.playerScr.playerState = "dead2";
        w.Frames(30);
        Assert.Equal(0f, gc.darkTop.color.a);
    }

    /// <summary>
    /// The character is added to the unlocked ones before the start, except for 0. 4000 points is
    /// the exact limit for mode 3, the mode with the fog.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(56, false)]
    public void FogShowsTheSilhouetteExceptForCharacter56(int character, bool silhouette)
    {
        var (w, gc) = Start(g => { g.playerLevel = 4000; g.character = character; if (character != 0) g.unlockedChars.Add(character); });
        using var _ = w;
        Play(w, ToTheModeMenu + "2 press setGameMode 3\n4 press startGame 1\n", 8);
        Assert.True(gc.fogPart.isPlaying);
        Assert.Equal(silhouette, gc.fogSil.enabled);

        gc.playerScr.playerState = "dead2";
        w.Frames(1);
        Assert.False(gc.fogPart.isPlaying);
        Assert.False(gc.fogSil.enabled);
    }

    [Fact]
    public void StartingARunResetsWhatTheLastRunLeft()
    {
        var (w, gc) = InARun(1);
        using var _ = w;
        gc.playerScr.playerState = "dead2";
        w.Frames(2);
        // Each value is set to something other than what a fresh run has, so that a reset left out
        // of startGame shows up in the comparison below.
        gc.revived = 1;
        gc.tempGems = 4;
        gc.finishTut = true;
        gc.hideTut = true;
        gc.switchState = true;
        gc.startGame(-1);
        Assert.Equal((0, 0, false, false, false), (gc.revived, gc.tempGems, gc.finishTut, gc.hideTut, gc.switchState));

        // A revived run that ended must not settle the next run as its continuation.
        gc.playerScr.score = 0;
        w.Frames(2);
        // Counting the games from here shows whether the second ending is settled as a run of its
        // own: the number must go up by exactly 1.
        int played = gc.gamesPlayed;
        gc.playerScr.playerState = "dead2";
        w.Frames(2);
        Assert.Equal(played + 1, gc.gamesPlayed);
    }

    /// <summary>
    /// All 48 stages are cleared so that no lock can stand in for the end of a pack. Menu 12 is
    /// opened before 13 so that going back from the result has the challenge menu to return to. The
    /// argument -2 asks for the stage after the current one: 5 gives 6, while 15 and 31 end their
    /// packs and stay current.
    /// </summary>
    [Theory]
    // stage just played: next from its result hands the following stage to the loader, or leaves a finished pack
    [InlineData(5, 6, false)]
    [InlineData(15, 15, true)]
    [InlineData(31, 31, true)]
    public void NextAfterAPacksLastStageGoesBackInsteadOfLoading(int stage, int stageAfter, bool back)
    {
        var (w, gc) = Start(g => g.clearedStages = Enumerable.Range(0, 48).ToList());
        using var _ = w;
        gc.setMenu(12);
        gc.stageScr.currentStage = stage;
        gc.setMenu(13);
        w.Frames(1);
        gc.loadLevel(-2);
        Assert.Equal(stageAfter, gc.stageScr.currentStage);
        Assert.Equal(back, gc.menu == 12);
    }

    /// <summary>
    /// With stage 4 cleared, a check of the previous stage alone would open 5. Stage 4 is listed in
    /// finalStages, so it belongs to another pack and 5 must stay locked even though firstStages
    /// does not name it.
    /// </summary>
    [Fact]
    public void ClearingAPacksLastStageDoesNotOpenTheStageAfterIt()
    {
        var (w, gc) = Start(g => g.clearedStages = new List<int> { 4 });
        using var _ = w;
        // Packs of five and four: 0-4 and 5-8, with 5 not marked as a first stage.
        gc.stageScr.firstStages = new List<int> { 0 };
        gc.stageScr.finalStages = new List<int> { 4, 8 };
        gc.setMenu(12);
        gc.loadLevel(5);
        Assert.Equal(1, gc.popupType);
        Assert.Equal(gc.messageText[22].Replace("<br>", "\n"), gc.popupMessage);
    }

    /// <summary>
    /// Each start lies just below the next step: 0.0745 is 14.9 steps, so 0.0005 more would give 15
    /// if the cap of 14 did not hold. The private field is reached by its name as a string, so
    /// renaming gameSpeedIncrease breaks this test when it runs, not when it compiles.
    /// </summary>
    [Theory]
    // difficulty, speed the ramp starts from, frames: speed in 1/200 steps (the cap holds it)
    [InlineData(0, 0.0745f, 1000, 14)]
    [InlineData(1, 0.0945f, 1000, 18)]
    [InlineData(2, 0.1145f, 1000, 22)]
    public void TheRampStopsAtItsDifficultysCap(int diff, float from, int frames, int steps)
    {
        var (w, gc) = InARun(diff);
        using var _ = w;
        // The unrounded speed is the controller's own; a run this far in would have ramped it there.
        typeof(gameController).GetField("gameSpeedIncrease", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(gc, from);
        w.Frames(frames);
        Assert.Equal(steps / 200f, gc.gameSpeed);
    }
}
