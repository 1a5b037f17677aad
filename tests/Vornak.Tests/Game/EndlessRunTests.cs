/*
 * Plays endless runs frame by frame in the real scene and checks how they end: the cause of death,
 * the counters, the stored best score and the texts on the game-over menu. Driver scripts supply
 * all input, keyed by frame number, and PlayToGameOver applies them until menu 5 shows with the
 * game inactive. Two theories repeat this for modes 0 to 3. The last test takes the same route
 * through the program's headless entry point and reads the result from its state dump.
 */
using System.Text;
using System.Text.Json;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>Whole endless runs of the real scene, played by driver scripts from the menus to the game-over menu.</summary>
[Collection("standard error")]
public class EndlessRunTests
{
    const string NewBest = "<color=#fff472>NEW BEST!</color>";

    /// <summary>
    /// Script lines begin with the frame they act on. The pauses of two frames let each menu step
    /// take effect before the next, and startGame 1 picks difficulty 1, which decides the high
    /// score slot the tests read.
    /// </summary>
    static string StartRun(int mode) => $"0 click Canvas/uiArea/mainMenu/play\n2 press setGameMode {mode}\n4 press startGame 1\n";

    /// <summary>Plays the script until the game-over menu shows; the frame the character died on.</summary>
    static int PlayToGameOver(TestWorld w, gameController gc, string script, int limit = 6000)
    {
        // Frame numbers count from 0 in each call, so a script for a second run is written
        // relative to the moment that call begins. The character must have left the "dead" state
        // by then, or the game-over menu still showing would end the call at frame 0.
        var s = DriverScript.Parse(script, "run");
        int death = -1;
        for (int f = 0; f < limit; f++)
        {
            s.Apply(f, w.engine, null);
            w.engine.Frame(1f / 60f);
            // Only the first frame in the "dead" state is kept. The loop goes on after it because
            // the score and menu texts are ready only when the run has settled, which takes
            // further frames.
            if (death < 0 && gc.playerScr.playerState == "dead") death = f;
            if (death >= 0 && gc.menu == 5 && !gc.gameActive) return death;
        }
        throw new Xunit.Sdk.XunitException($"no game over in {limit} frames: {gc.playerScr.playerState}, menu {gc.menu}");
    }

    static string Text(TestWorld w, string path) => w.engine.Find(path).GetComponent<UIText>().text;

    static int Deaths(gameController gc) => gc.spikeDeaths + gc.switchSpikeDeaths + gc.sawbladeDeaths + gc.missileDeaths;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void StandingStillOnNormalASpikeOfTheFirstSetKillsAndTheRunSettles(int mode)
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000);
        using var _ = w;
        // High scores are indexed by difficulty plus four per mode, so difficulty 1 in mode 2 is
        // slot 9.
        int best = 1 + 4 * mode;
        int death = PlayToGameOver(w, gc, StartRun(mode));

        // The first set's spike on the left wall reaches the character's rest height about three seconds in.
        Assert.InRange(death, 120, 400);
        Assert.Equal((1, 0, 0, 0), (gc.spikeDeaths, gc.switchSpikeDeaths, gc.sawbladeDeaths, gc.missileDeaths));
        Assert.Equal(1, gc.gamesPlayed);
        int score = gc.highScores[best];
        Assert.True(score > 0, "the character lived into the scoring part of the run");
        Assert.Equal(score.ToString(), Text(w, "gameOverMenu/score"));
        Assert.Equal(NewBest, Text(w, "gameOverMenu/highScoreText"));
        Assert.Equal(0, SpawnerTests.Clones(w, "spike(Clone)"));
        Assert.Empty(w.engine.log.lines);

        // Again from the game-over menu, standing still again: the same score is no new best.
        PlayToGameOver(w, gc, "30 key down space\n32 key up space\n");
        // The counters run on across runs in the same scene. Two deaths and two games prove that
        // the space key really started a second run and that the loop did not just see the first
        // one's menu.
        Assert.Equal((2, 2), (gc.spikeDeaths, gc.gamesPlayed));
        Assert.Equal(score, gc.highScores[best]);
        Assert.Equal("Top: " + score, Text(w, "gameOverMenu/highScoreText"));
        Assert.Empty(w.engine.log.lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void LongJumpsOnATimerOutliveStandingStillAndThenDie(int mode)
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000);
        using var _ = w;
        // This run in a world of its own is the yardstick for the same mode. The jumping run gets
        // a fresh world so that its score slot, counters and NEW BEST text owe nothing to it.
        int still = PlayToGameOver(w, gc, StartRun(mode));
        int stillScore = gc.highScores[1 + 4 * mode];

        var (w2, gc2) = SceneFixture.Started(g => g.playerLevel = 5000);
        using var __ = w2;
        var script = new StringBuilder(StartRun(mode));
        // Across and back every 68 frames, from before the first set arrives.
        for (int f = 100, k = 0; f < 6000; f += 68, k++)
        {
            // Even presses go right and odd ones left, each held six frames: right is down from
            // 100 to 106, left from 168 to 174, right again from 236.
            string key = k % 2 == 0 ? "right" : "left";
            script.Append($"{f} key down {key}\n{f + 6} key up {key}\n");
        }
        int death = PlayToGameOver(w2, gc2, script.ToString());

        // The jumps must gain at least half as much time again: if standing still dies at frame
        // 200, this run has to last beyond frame 300.
        Assert.True(death > still * 3 / 2, $"died at frame {death}, standing still at {still}");
        Assert.True(gc2.highScores[1 + 4 * mode] > stillScore);
        Assert.True(gc2.longJumps >= 3);
        Assert.Equal(1, Deaths(gc2));
        Assert.Equal(NewBest, Text(w2, "gameOverMenu/highScoreText"));
        Assert.Empty(w2.engine.log.lines);
    }

    [Fact]
    public void TheProgramsDumpShowsTheCountersOfARunLostToASpike()
    {
        // This world only lends its temporary directory. The game under test is the one
        // Program.Main starts, with its own data and cache folders below that directory.
        using var w = new TestWorld();
        var script = Path.Combine(w.dir, "run.txt");
        var dump = Path.Combine(w.dir, "state.json");
        File.WriteAllText(script, "40 click Canvas/uiArea/mainMenu/play\n50 press setGameMode 0\n60 press startGame 1\n");
        // The run starts at frame 60, which leaves about 640 of the 700 frames for the death and
        // the settling. The fixed seed keeps the outcome the same from run to run.
        int code = Vornak.App.Program.Main(new[] { "--headless", "--frames", "700", "--seed", "7", "--data-dir", Path.Combine(w.dir, "d"),
            "--cache-dir", Path.Combine(w.dir, "c"), "--script", script, "--dump-state", dump });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var gc = doc.RootElement.GetProperty("gameController");
        Assert.Equal(5, gc.GetProperty("menu").GetInt32());
        Assert.False(gc.GetProperty("gameActive").GetBoolean());
        Assert.Equal(1, gc.GetProperty("spikeDeaths").GetInt32());
        Assert.Equal(0, gc.GetProperty("missileDeaths").GetInt32());
        Assert.Equal(1, gc.GetProperty("gamesPlayed").GetInt32());
        // Slot 1 is mode 0 at difficulty 1, as chosen by the script.
        Assert.True(gc.GetProperty("highScores")[1].GetInt32() > 0);
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetInt32());
        // The dump lists clones by name, and a missing "spike" entry means none was left over from
        // the run.
        Assert.False(doc.RootElement.GetProperty("clones").TryGetProperty("spike", out var _));
    }
}
