/*
 * Checks the endless sets' file against what the controller places from it, and the file reader
 * against good and faulty text. For each set the test works out the expected objects for both
 * sides and both alternatives, then places the set under many random seeds and looks for a
 * combination that fits. Orbs and gems may be missing from a placement because they are drawn by
 * chance, but spikes may not. Further tests check that the bands name only sets in the file and
 * that an unknown set places nothing.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// The spawner places every set of the endless sets' file as the file says: its entries in order, sided
/// entries on the side drawn, one of two alternatives, entries kept to belts or to none. Where the start
/// step then moves them (the conveyor's mirroring) is the spike's own, tested with the spike.
/// </summary>
public class SpikeSetTests
{
    const string file = "Stages/endlessSets";

    /// <summary>
    /// Reads the file afresh without an engine, so the expected values do not pass through the
    /// controller under test.
    /// </summary>
    static SpikeSet[] FileSets()
    {
        var store = new ResourceStore(ResourceStore.FindContentRoot());
        return SpikeSets.read(file, store.LoadText(file));
    }

    /// <summary>
    /// A record compares by value, which the list matching and the hash sets below rely on.
    /// Positions must be exactly equal, and kind is -1 for anything but a spike.
    /// </summary>
    record Placed(string what, int kind, float x, float y);

    /// <summary>What the set places for one side and one alternative, before any chance is drawn.</summary>
    static List<Placed> Expected(SpikeSet set, bool belts, int side, bool choiceA) =>
        set.entries.Where(e => (e.flags & SetEntryFlags.BeltsOnly) == 0 || belts)
            .Where(e => (e.flags & SetEntryFlags.NoBelts) == 0 || !belts)
            .Where(e => (e.flags & SetEntryFlags.ChoiceA) == 0 || choiceA)
            .Where(e => (e.flags & SetEntryFlags.ChoiceB) == 0 || !choiceA)
            .Select(e => new Placed(e.type switch { 0 => "spike", 1 => "orb", _ => "gem" }, e.type == 0 ? e.subtype : -1,
                (e.flags & SetEntryFlags.Sided) != 0 ? side * e.x : e.x, e.y))
            .ToList();

    /// <summary>True when <paramref name="placed"/> is <paramref name="full"/> with some orb and gem chances left out.</summary>
    static bool IsChanceSubset(List<Placed> placed, List<Placed> full)
    {
        // Walks both lists in order, with j at the next placed object to match. For spike, orb,
        // spike in full, a placement of spike, spike passes, since only the orb is skipped; a
        // missing spike fails at once.
        int j = 0;
        foreach (var p in full)
        {
            if (j < placed.Count && placed[j] == p) j++;
            else if (p.what == "spike") return false;
        }
        // Anything left over was not expected or came out of order, so it fails the match.
        return j == placed.Count;
    }

    /// <summary>
    /// Each set is tried once in a mode without belts and once in one with them, as entries can be
    /// limited to either.
    /// </summary>
    public static IEnumerable<object[]> Sets() =>
        from s in FileSets() from mode in new[] { GameModes.Classic, GameModes.Conveyor } select new object[] { s.id, mode };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EverySetPlacesItsEntriesOnTheDrawnSideAndAlternative(int id, int mode)
    {
        var set = FileSets().Single(s => s.id == id);
        bool belts = GameModes.hasConveyor(mode);
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.gamemode = mode;
        gc.startGame(0);
        // Frozen and left alone by the spawner: only the set under test places anything.
        gc.stageScr.currentStage = 0;
        // With the game paused, the frames run between seeds clear away destroyed objects without
        // moving the scene on.
        gc.gamePause = true;
        w.Frames(1);

        var combos = (from side in new[] { 1, -1 } from a in new[] { true, false } select (side, a)).ToList();
        var seenCombos = new HashSet<(int, bool)>();
        var seen = new HashSet<Placed>();
        // Seeds make each placement repeatable, and 160 of them give each side, alternative and
        // chance room to occur.
        for (int seed = 1; seed <= 160; seed++)
        {
            w.engine.random.Reseed(seed);
            // High enough for gems; the frame step copies the character's score over it.
            gc.score = 100;
            // A snapshot of the objects, so that the new ones can be told apart after the call.
            var before = w.engine.objects.ToHashSet();
            gc.createSpikeSet(id);
            Assert.Equal(set.budget, SpawnerTests.Private<int>(gc, "spikeTimerGoal"));
            Assert.Equal(0, SpawnerTests.Private<int>(gc, "spikeTimer"));

            // The or parts belong to the pattern after is, so the test for new objects applies to
            // all three names.
            var made = w.engine.objects.Where(o => !before.Contains(o) && o.cloneOf is "spike" or "orb" or "gem").ToList();
            var placed = made.Select(o => new Placed(o.cloneOf, o.GetComponent<spike>()?.spikeType ?? -1, o.position.X, o.position.Y)).ToList();
            // No frame has run since the placement, so no clone has been turned yet and positions
            // can be compared with the file as they stand.
            Assert.All(made, o => Assert.Equal(0f, o.localEulerAngles.Y));
            // Several combinations can fit one placement: a set without sided entries looks the
            // same on both sides. All that fit are recorded.
            var fits = combos.Where(c => IsChanceSubset(placed, Expected(set, belts, c.side, c.a))).ToList();
            Assert.True(fits.Count > 0, $"set {id} mode {mode} seed {seed} placed {string.Join("; ", placed)}");
            foreach (var c in fits) seenCombos.Add(c);
            seen.UnionWith(placed);
            foreach (var o in made) w.engine.Destroy(o);
            w.Frames(1);
        }

        // Over the seeds every entry turns up somewhere, and each side and alternative the set has.
        var all = combos.SelectMany(c => Expected(set, belts, c.side, c.a)).ToHashSet();
        // The first argument is the larger set: every expected object must have been seen. The
        // opposite direction is covered for each seed, where a placement with an unexpected object
        // fits no combination.
        Assert.Subset(seen, all);
        Assert.Superset(all, seen);
        if (set.entries.Any(e => (e.flags & SetEntryFlags.Sided) != 0))
            Assert.Equal(new[] { -1, 1 }, seenCombos.Select(c => c.Item1).Distinct().Order());
    }

    [Fact]
    public void EveryBandNamesSetsTheFileHolds()
    {
        // An id missing from the file places nothing, so a band naming one would leave a gap in
        // the run. Each mode and difficulty is tried with every score from 0 to 300.
        var ids = FileSets().Select(s => s.id).ToHashSet();
        for (int mode = 0; mode < GameModes.count; mode++)
            for (int diff = 0; diff < Difficulties.count; diff++)
                for (int score = 0; score <= 300; score++)
                    Assert.Subset(ids, gameController.bandFor(score, diff, mode).ToHashSet());
    }

    [Theory]
    [InlineData(15)]
    [InlineData(19)]
    [InlineData(23)]
    [InlineData(-1)]
    public void AnUnknownSetPlacesNothingAndKeepsTheBudget(int id)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // Set 12 is placed first to give the controller a known budget, which the unknown id must
        // leave in place.
        gc.createSpikeSet(12);
        // 77 is an arbitrary running value: only a reset by the unknown set's call can bring the
        // timer to 0.
        SpawnerTests.SetPrivate(gc, "spikeTimer", 77);
        int before = w.engine.objects.Count;
        gc.createSpikeSet(id);
        Assert.Equal(before, w.engine.objects.Count);
        Assert.Equal(FileSets().Single(s => s.id == 12).budget, SpawnerTests.Private<int>(gc, "spikeTimerGoal"));
        Assert.Equal(0, SpawnerTests.Private<int>(gc, "spikeTimer"));
    }

    /// <summary>
    /// A line holds id/budget and then entries of type/subtype/x/y with optional flag letters. The
    /// first two rows are valid and check the last entry's flags, with the comment and the blank
    /// line skipped; in the others the flags column is not used.
    /// </summary>
    [Theory]
    [InlineData("0/60,0/0/-1.98/-8.66/s", "", SetEntryFlags.Sided)]
    [InlineData("# a comment\n\n3/5,1/-1/0/-1/sa,2/-1/0/-1/b,0/2/0/-9/c,0/2/0/-8/n", "", SetEntryFlags.NoBelts)]
    [InlineData("x/60,0/0/1/1", "line 1: the header 'x/60'", SetEntryFlags.None)]
    [InlineData("0/0,0/0/1/1", "line 1: the header '0/0'", SetEntryFlags.None)]
    [InlineData("0/60,0/0/1/1\n0/70,0/0/1/1", "line 2: set 0 is given twice", SetEntryFlags.None)]
    [InlineData("0/60,0/0/1/1/z", "line 1: entry 1 '0/0/1/1/z' has the flag 'z'", SetEntryFlags.None)]
    [InlineData("0/60,0/0/1/1/ab", "is both alternatives", SetEntryFlags.None)]
    [InlineData("0/60,0/0/1/1/ss", "gives the flag 's' twice", SetEntryFlags.None)]
    [InlineData("0/60,0/0/1/1/cn", "is both for belts and for none", SetEntryFlags.None)]
    [InlineData("0/60,3/0/0/-40", "entry 1 '3/0/0/-40' is a special object", SetEntryFlags.None)]
    [InlineData("0/60,7/0/0/-40", "entry 1 '7/0/0/-40' is of a type a set does not place", SetEntryFlags.None)]
    [InlineData("0/60,0/15/1.98/-9", "no spike type from 0 to 14", SetEntryFlags.None)]
    [InlineData("0/60,0/0/1e9/-9", "a position that is not a number", SetEntryFlags.None)]
    public void ASetFileIsReadStrictlyAndAFaultNamesItsLine(string text, string fault, SetEntryFlags lastFlags)
    {
        if (fault == "")
        {
            var sets = SpikeSets.read("sets", text);
            Assert.Equal(lastFlags, sets[^1].entries[^1].flags);
            return;
        }
        var e = Assert.Throws<FormatException>(() => SpikeSets.read("sets", text));
        // The name passed to the reader opens the message, so a fault can be traced to its file
        // and line.
        Assert.StartsWith("sets line ", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
