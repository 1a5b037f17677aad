/*
 * Tests how the endless game chooses and times its obstacle sets and how often orbs and gems
 * appear. Runs are stepped by calling OnPhysicsStep directly with a score set before each tick,
 * and the controller's timers and set numbers are read by reflection. A spikeTimer of 0 after a
 * tick is taken as the sign that a set was just placed. Chances are measured by repeating a call
 * thousands of times and comparing the share with a tolerance.
 */
using System.Reflection;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The spawner in the real scene: the bands, the choice without repetition, the orb and gem chances.</summary>
public class SpawnerTests
{
    /// <summary>
    /// The field is looked up by name at run time, so renaming it in the controller still compiles
    /// and then fails here with a null reference.
    /// </summary>
    internal static T Private<T>(object o, string field) =>
        (T)o.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.GetValue(o);

    internal static void SetPrivate(object o, string field, object value) =>
        o.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!.SetValue(o, value);

    /// <summary>
    /// Destroyed objects can still be in the engine's list, so they are left out of the count.
    /// </summary>
    internal static int Clones(TestWorld w, string name) => w.engine.objects.Count(o => o.name == name && !o.isDestroyed);

    /// <summary>
    /// The rows all fit one scale, score + 8 × difficulty: set 3 joins at 15 on difficulty 0 and at
    /// 7 on difficulty 1, and the band at 80 comes at 72 and 64 on difficulties 1 and 2. Difficulty
    /// 0 stops widening at 100, even with a score of 5000. Set 22 joins at 200 on that scale, but
    /// not in game modes 1 and 3.
    /// </summary>
    [Theory]
    // score, difficulty, game mode, the sets that may come
    [InlineData(0, 0, 0, "0 1 2")]
    [InlineData(14, 0, 0, "0 1 2")]
    [InlineData(15, 0, 0, "0 1 2 3")]
    [InlineData(25, 0, 0, "0 1 3 4")]
    [InlineData(45, 0, 0, "2 3 4 5 10")]
    [InlineData(60, 0, 0, "4 5 6 10 11 20")]
    [InlineData(80, 0, 0, "4 5 6 7 10 11 12 20")]
    [InlineData(100, 0, 0, "4 5 6 7 11 12 13 21")]
    [InlineData(5000, 0, 0, "4 5 6 7 11 12 13 21")]
    [InlineData(6, 1, 0, "0 1 2")]
    [InlineData(7, 1, 0, "0 1 2 3")]
    [InlineData(36, 1, 0, "0 1 3 4")]
    [InlineData(37, 1, 0, "2 3 4 5 10")]
    [InlineData(52, 1, 0, "4 5 6 10 11 20")]
    [InlineData(71, 1, 0, "4 5 6 10 11 20")]
    [InlineData(72, 1, 0, "4 5 6 7 10 11 12 20")]
    [InlineData(63, 2, 0, "4 5 6 10 11 20")]
    [InlineData(64, 2, 0, "4 5 6 7 10 11 12 20")]
    [InlineData(92, 1, 0, "4 5 6 7 11 12 13 21")]
    [InlineData(116, 1, 0, "4 5 6 7 11 12 13 21")]
    [InlineData(117, 1, 0, "4 5 7 8 9 12 13 14 21")]
    [InlineData(191, 1, 0, "4 5 7 8 9 12 13 14 21")]
    [InlineData(192, 1, 0, "4 5 7 8 9 12 13 14 21 22")]
    [InlineData(192, 1, 1, "4 5 7 8 9 12 13 14 21")]
    [InlineData(192, 1, 2, "4 5 7 8 9 12 13 14 21 22")]
    [InlineData(9000, 2, 3, "4 5 7 8 9 12 13 14 21")]
    [InlineData(184, 2, 0, "4 5 7 8 9 12 13 14 21 22")]
    [InlineData(0, 3, 0, "0 1 2 3")]
    [InlineData(1, 3, 0, "0 1 3 4")]
    [InlineData(175, 3, 0, "4 5 7 8 9 12 13 14 21")]
    [InlineData(176, 3, 0, "4 5 7 8 9 12 13 14 21 22")]
    [InlineData(176, 3, 1, "4 5 7 8 9 12 13 14 21")]
    public void TheBandFollowsScoreDifficultyAndMode(int score, int difficulty, int mode, string sets)
    {
        // Sequences are compared in order, so the band must list its ids as the row does.
        Assert.Equal(sets.Split(' ').Select(int.Parse), gameController.bandFor(score, difficulty, mode));
    }

    /// <summary>Runs the spawner tick by tick with a score that climbs, and lists the sets with the score each was chosen at.</summary>
    static List<(int set, int score)> SetsOfARun(gameController gc, int ticks, Func<int, int> scoreAt)
    {
        var placed = new List<(int, int)>();
        for (int t = 0; t < ticks; t++)
        {
            // The score is set before the step because the step's choice of a set depends on it.
            gc.score = scoreAt(t);
            gc.OnPhysicsStep();
            // lastSet is read in the same tick, while it still names the set just placed.
            if (Private<int>(gc, "spikeTimer") == 0) placed.Add((Private<int>(gc, "lastSet"), gc.score));
        }
        return placed;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    public void ARunStartsWithSetZeroAndNeverPlacesTheSameSetTwiceInARow(int difficulty, int mode)
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000);
        using var _ = w;
        gc.gamemode = mode;
        gc.startGame(difficulty);
        // The score climbs to 400 over the run: every band is crossed.
        var sets = SetsOfARun(gc, 60000, t => t / 150);

        Assert.Equal(0, sets[0].set);
        for (int i = 1; i < sets.Count; i++)
        {
            Assert.NotEqual(sets[i - 1].set, sets[i].set);
            Assert.Contains(sets[i].set, gameController.bandFor(sets[i].score, difficulty, mode));
        }
        var seen = sets.Select(s => s.set).ToHashSet();
        var widest = gameController.bandFor(400, difficulty, mode);
        // Every set of the final band must have turned up at least once, so a set that is listed
        // but never drawn is caught.
        Assert.All(widest, id => Assert.Contains(id, seen));
        // Set 22 needs both a difficulty of at least 1 and a game mode other than 1 and 3; set 8
        // below needs only the difficulty.
        Assert.Equal(mode != 1 && mode != 3 && difficulty >= 1, seen.Contains(22));
        Assert.Equal(difficulty >= 1, seen.Contains(8));
    }

    [Fact]
    public void EachSetComesExactlyItsBudgetOfTicksAfterTheLast()
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000);
        using var _ = w;
        gc.startGame(1);
        var placements = new List<(int tick, int budget)>();
        for (int t = 0; t < 6000; t++)
        {
            gc.score = t / 30;
            gc.OnPhysicsStep();
            // The goal read at a placement belongs to the set just placed and fixes the wait for
            // the next: a set at tick 100 with a budget of 60 puts the next at tick 160.
            if (Private<int>(gc, "spikeTimer") == 0) placements.Add((t, Private<int>(gc, "spikeTimerGoal")));
        }
        // With few placements the loop below would prove little or nothing, so a minimum is
        // required first.
        Assert.True(placements.Count > 20, $"{placements.Count} sets");
        for (int i = 1; i < placements.Count; i++)
            Assert.Equal(placements[i - 1].budget, placements[i].tick - placements[i - 1].tick);
    }

    [Fact]
    public void AfterASettledRunTheNextRunStartsWithSetZeroAgain()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.startGame(1);
        SetsOfARun(gc, 2000, t => 50);
        // The settlement's reset, as the game-over leaves it.
        SetPrivate(gc, "lastSet", -1);
        SetPrivate(gc, "nextSet", 0);
        gc.startGame(1);
        // Two ticks are enough for the first set. The bands tested at 37 and 52 on this
        // difficulty, on either side of 50, do not hold set 0, so it comes from the reset and not
        // from a draw.
        Assert.Equal(0, SetsOfARun(gc, 2, t => 50)[0].set);
    }

    [Theory]
    // the set placed last, the band; the last set is never chosen, the others equally often
    [InlineData(5, "4 5 6 10 11 20")]
    [InlineData(0, "4 5 6 10 11 20")]
    [InlineData(2, "0 1 2")]
    public void TheChoiceLeavesOutOnlyTheLastSet(int last, string band)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var sets = band.Split(' ').Select(int.Parse).ToArray();
        var counts = new Dictionary<int, int>();
        const int draws = 6000;
        for (int i = 0; i < draws; i++)
        {
            // Restored before each draw, so all 6000 draws leave out the same set.
            SetPrivate(gc, "lastSet", last);
            gc.setRandomNumb(sets);
            int next = Private<int>(gc, "nextSet");
            counts[next] = counts.GetValueOrDefault(next) + 1;
        }
        var expected = sets.Where(s => s != last).ToArray();
        Assert.Equal(expected.OrderBy(s => s), counts.Keys.OrderBy(s => s));
        // With 5 left out of six sets, each of the other five should take 1/5, so 0.17 to 0.23
        // passes. A last set outside the band leaves out nothing, and all six share at 1/6.
        foreach (var s in expected) Assert.InRange(counts[s] / (double)draws, 1.0 / expected.Length - 0.03, 1.0 / expected.Length + 0.03);
    }

    /// <summary>
    /// The rows fit one chance in 4 + 2 × difficulty + 2 for each full 500 points: difficulty 1 at
    /// 999 gives 4 + 2 + 2 = 8. Difficulties 2 and 3 get no orbs.
    /// </summary>
    [Theory]
    // difficulty, score, the chance of an orb
    [InlineData(0, 0, 1 / 4.0)]
    [InlineData(0, 499, 1 / 4.0)]
    [InlineData(0, 500, 1 / 6.0)]
    [InlineData(0, 1000, 1 / 8.0)]
    [InlineData(1, 0, 1 / 6.0)]
    [InlineData(1, 999, 1 / 8.0)]
    [InlineData(1, 1000, 1 / 10.0)]
    [InlineData(2, 0, 0.0)]
    [InlineData(3, 2000, 0.0)]
    public void TheOrbChance(int difficulty, int score, double chance)
    {
        Assert.InRange(Sample(difficulty, score, 0f, g => g.createOrb(1f, -10f), "orb(Clone)"), chance - 0.02, chance + 0.02);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void NoOrbWhileAShieldRuns(int difficulty)
    {
        Assert.Equal(0.0, Sample(difficulty, 0, 120f, g => g.createOrb(1f, -10f), "orb(Clone)"));
    }

    /// <summary>
    /// No gems come below 10 points; the chance then rises at 30 and at 80. Difficulty 0 stays one
    /// step rarer: 1/5, 1/4 and 1/3 against 1/4, 1/3 and 1/2.
    /// </summary>
    [Theory]
    // difficulty, score, the chance of a gem
    [InlineData(1, 0, 0.0)]
    [InlineData(0, 9, 0.0)]
    [InlineData(1, 10, 1 / 4.0)]
    [InlineData(1, 29, 1 / 4.0)]
    [InlineData(1, 30, 1 / 3.0)]
    [InlineData(2, 80, 1 / 2.0)]
    [InlineData(3, 5000, 1 / 2.0)]
    [InlineData(0, 10, 1 / 5.0)]
    [InlineData(0, 30, 1 / 4.0)]
    [InlineData(0, 80, 1 / 3.0)]
    public void TheGemChance(int difficulty, int score, double chance)
    {
        Assert.InRange(Sample(difficulty, score, 0f, g => g.createGem(-1f, -10f), "gem(Clone)"), chance - 0.02, chance + 0.02);
    }

    /// <summary>The share of 5000 chances that placed a clone, with the shield timer the controller copied from the player.</summary>
    static double Sample(int difficulty, int score, float shield, Action<gameController> chance, string clone)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.playerScr.powerTimer = shield;
        // One frame carries the player's timer over to the controller. The score is set after it,
        // because the frame step copies the character's score over the controller's.
        w.Frames(1);
        gc.difficulty = difficulty;
        gc.score = score;
        const int n = 5000;
        // No frame runs between the calls, so no clone can scroll away or be collected before the
        // count.
        for (int i = 0; i < n; i++) chance(gc);
        return Clones(w, clone) / (double)n;
    }

    [Fact]
    public void TheSpawnerIsIdleOutsideARunAndDuringAChallengeStage()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.Frames(300);
        Assert.Equal(0, Clones(w, "spike(Clone)"));

        gc.startGame(1);
        // A stage number of 3 makes the run a challenge stage, which holds the spawner back; -1
        // below hands the run back to it.
        gc.stageScr.currentStage = 3;
        w.Frames(300);
        Assert.Equal(0, Clones(w, "spike(Clone)"));

        gc.stageScr.currentStage = -1;
        w.Frames(2);
        // The first set comes within two frames and brings two spikes, so the spawner resumes
        // without a full wait.
        Assert.Equal(2, Clones(w, "spike(Clone)"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(4, true)]
    [InlineData(7, true)]
    [InlineData(10, true)]
    [InlineData(5, false)]
    public void LightThemesUseTheLightSpikePictures(int theme, bool light)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.theme = theme;
        for (int id = 0; id < 15; id++)
        {
            var s = gc.getSpikeSprite(id);
            Assert.Equal(light ? "Sprites/spikesLight" : "Sprites/spikes", s.listPath);
            // The spike's id is used directly as the sprite index, so both picture lists must keep
            // the same order from 0 to 14.
            Assert.Equal(id, s.index);
        }
    }
}
