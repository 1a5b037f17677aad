using System.Globalization;
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>
/// Every spike set places what the set table says, in the standard mode and mirrored for the conveyor.
/// A placement is "type x y" for a spike and "O x y" / "G x y" for an orb or gem chance; "s" before an x
/// means the side drawn for the set, and "Y7" is the centre spike of set 7, lower on the conveyor.
/// </summary>
public class SpikeSetTests
{
    static readonly Dictionary<int, (int budget, string placements)> table = new()
    {
        [0] = (60, "0 -1.98 -8.66; O -1 -8.66; 0 1.98 -8.66"),
        [1] = (95, "0 1.98 -8.66; 0 -1.98 -8.98; 0 -1.98 -9.3; 0 -1.98 -9.62; 0 -1.98 -9.94; 0 -1.98 -10.26; 0 -1.98 -10.58"),
        [2] = (95, "0 -1.98 -8.66; 0 1.98 -8.98; 0 1.98 -9.3; 0 1.98 -9.62; 0 1.98 -9.94; 0 1.98 -10.26; 0 1.98 -10.58"),
        [3] = (110, "0 -1.98 -8.66; 2 0 -8.66; 0 1.98 -8.66; 0 -1.98 -11.54; 0 1.98 -11.54; G 0 -10; O 1 -11.54"),
        [4] = (110, "0 -1.98 -8.66; 2 0 -8.66; 0 1.98 -8.66; 0 -1.98 -11.54; 2 0 -11.54; 0 1.98 -11.54; G 0 -10; O 0 -10"),
        [5] = (100, "O -1 -7.6; 0 -1.98 -8.66; 1 -1.96 -9.13; 1 -1.96 -9.77; 0 -1.98 -10.25; 0 1.98 -8.66; 0 1.98 -8.98; G 1 -8.98"),
        [6] = (100, "0 1.98 -8.66; 1 1.96 -9.13; 1 1.96 -9.77; 0 1.98 -10.25; 0 -1.98 -8.66; 0 -1.98 -8.98; G -1 -8.98"),
        [7] = (140, "2 0 Y7; 0 1.98 -8.66; 1 1.96 -9.13; 1 1.96 -9.77; 0 1.98 -10.25; 0 -1.98 -8.66; 1 -1.96 -9.13; "
            + "0 -1.98 -12.66; 1 -1.96 -13.13; 1 -1.96 -13.77; 0 -1.98 -14.25; 0 1.98 -12.66; 0 1.98 -12.98; "
            + "G 1.1 -13; O 1 -7.8; G 1 -7.8; O 1.1 -13"),
        [8] = (170, "3 0 -8.82; 3 0 -9.46; 3 0 -10.1; 3 0 -10.74; 0 -1.98 -8.66; 0 1.98 -8.66; 0 -1.98 -11.54; 0 1.98 -11.54; "
            + "1 -1.96 -14.13; 1 -1.96 -14.77; 0 -1.98 -15.25; 0 1.98 -14.25"),
        [9] = (170, "3 0 -8.82; 3 0 -9.46; 3 0 -10.1; 3 0 -10.74; 0 -1.98 -8.66; 0 1.98 -8.66; 0 -1.98 -11.54; 0 1.98 -11.54; "
            + "1 1.96 -14.13; 1 1.96 -14.77; 0 1.98 -15.25; 0 -1.98 -14.25"),
        [10] = (140, "4 -1.98 -8.66; 5 -1.96 -9.13; 5 -1.96 -9.77; 4 -1.98 -10.25; 6 1.98 -8.66; 7 1.96 -9.13; 7 1.96 -9.77; 6 1.98 -10.25; "
            + "G s1 -11.2; O s-1 -11.2; 4 1.98 -12.16; 5 1.96 -12.63; 5 1.96 -13.27; 4 1.98 -13.75; "
            + "6 -1.98 -12.16; 7 -1.96 -12.63; 7 -1.96 -13.27; 6 -1.98 -13.75"),
        [11] = (210, "12 s-1.68 -8.82; O s1 -15.32; G s-1 -16.02; 12 s1.68 -12.82; 0 s-1.98 -15.86; 0 s-1.98 -16.18; "
            + "0 s1.98 -13.88; 0 s1.98 -14.2; 0 s1.98 -14.52; 0 s1.98 -14.84; 0 s1.98 -15.16; 0 s1.98 -15.48"),
        [12] = (200, "4 -1.98 -8.66; 5 -1.96 -9.13; 5 -1.96 -9.77; 5 -1.96 -10.41; 6 -1.98 -10.93; 7 -1.96 -11.4; 7 -1.96 -12.040001; "
            + "7 -1.96 -12.68; 5 -1.96 -13.67; 5 -1.96 -14.31; 5 -1.96 -14.95; "
            + "4 1.98 -8.66; 5 1.96 -9.13; 5 1.96 -9.77; 5 1.96 -10.41; 6 1.98 -10.93; 7 1.96 -11.4; 7 1.96 -12.040001; "
            + "7 1.96 -12.68; 5 1.96 -13.67; 5 1.96 -14.31; 5 1.96 -14.95; "
            + "O s1 -13.67; 1 s-1.96 -16.13; 1 s-1.96 -16.77; 0 s-1.98 -17.25"),
        [13] = (250, "12 s-1.68 -8.82; 12 s1.68 -12.32; 12 s-1.68 -15.82; 12 s1.68 -19.32; G 0 -17.57"),
        [14] = (270, "0 -1.98 -8.66; 1 -1.96 -9.13; 0 1.98 -8.66; 1 1.96 -9.13; 4 -1.98 -11.66; 5 -1.96 -12.13; 5 -1.96 -12.77; "
            + "6 1.98 -11.66; 7 1.96 -12.13; 7 1.96 -12.77; 2 0 -11.66; 3 0 -12.13; 3 0 -12.77; 4 1.98 -14.16; 5 1.96 -14.63; "
            + "5 1.96 -15.27; 6 -1.98 -14.16; 7 -1.96 -14.63; 7 -1.96 -15.27; 2 0 -14.16; 12 s-1.68 -17.32; G 0 -19.07; 12 s1.68 -20.52"),
        [20] = (150, "0 -1.98 -8.66; 0 -1.98 -8.98; 0 1.98 -8.66; 0 1.98 -8.98; 13 -1.88 -12.18; 13 1.88 -12.18; 2 0 -12.18; G 0 -8.02"),
        [21] = (210, "0 -1.98 -8.66; 1 -1.96 -9.14; 0 1.98 -8.66; 1 1.96 -9.14; 13 s-1.88 -12.059999; 13 s-1.88 -13.11; "
            + "1 s1.96 -11.639999; 13 s1.88 -16.06; G s1 -8.98"),
        [22] = (320, "0 -1.98 -8.66; 0 -1.98 -8.98; 0 1.98 -8.66; 0 1.98 -8.98; 14 -1.88 -11.86; 14 1.88 -11.86; 2 0 -11.86; "
            + "14 -1.88 -14.74; 14 1.88 -14.74; 2 0 -14.74; 13 s-1.88 -20.92; 13 s-1.88 -21.97; 13 s-1.88 -23.02; 14 s1.88 -18.22; "
            + "O 0 -19.269999; G 0 -8.02"),
    };

    record Placement(string kind, float x, float y, bool sided);

    static List<Placement> Parse(string placements, int mode) =>
        placements.Split(';', StringSplitOptions.TrimEntries).Select(p =>
        {
            var f = p.Split(' ');
            bool sided = f[1].StartsWith('s');
            float x = float.Parse(sided ? f[1][1..] : f[1], CultureInfo.InvariantCulture);
            float y = f[2] == "Y7" ? (mode == 1 ? -9.13f : -8.77f) : float.Parse(f[2], CultureInfo.InvariantCulture);
            return new Placement(f[0], x, y, sided);
        }).ToList();

    /// <summary>Where a placement ends up once its start step has run: the conveyor moves and mirrors some.</summary>
    static Vector2 Settled(Placement p, int side, int mode)
    {
        float x = p.sided ? side * p.x : p.x, y = p.y;
        if (mode != 1) return new Vector2(x, y);
        if (p.kind == "12") x += x > 0 ? 0.4f : -0.4f;
        if (x > 0) y = 3f - y;
        else if (x == 0) y -= 0.5f;
        return new Vector2(x, y);
    }

    public static IEnumerable<object[]> Sets() =>
        from id in table.Keys from mode in new[] { 0, 1 } select new object[] { id, mode };

    [Theory]
    [MemberData(nameof(Sets))]
    public void EverySetPlacesItsTable(int id, int mode)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.gamemode = mode;
        gc.startGame(0);
        // Frozen and left alone by the spawner: only the set under test moves nothing.
        gc.stageScr.currentStage = 0;
        gc.gamePause = true;
        w.Frames(1);

        var expected = Parse(table[id].placements, mode);
        var spikes = expected.Where(p => p.kind != "O" && p.kind != "G").ToList();
        var chances = expected.Where(p => p.kind is "O" or "G").ToList();
        var sidesSeen = new HashSet<int>();
        var chancesSeen = new HashSet<Placement>();
        bool anySided = expected.Any(p => p.sided);

        for (int seed = 1; seed <= 60; seed++)
        {
            w.engine.random.Reseed(seed);
            // High enough for gems; the frame step copies the character's score over it.
            gc.score = 100;
            gc.createSpikeSet(id);
            Assert.Equal(table[id].budget, SpawnerTests.Private<int>(gc, "spikeTimerGoal"));
            Assert.Equal(0, SpawnerTests.Private<int>(gc, "spikeTimer"));
            w.Frames(1);

            var placed = w.engine.objects.Where(o => !o.isDestroyed && o.cloneOf is "spike" or "orb" or "gem").ToList();
            var placedSpikes = placed.Where(o => o.cloneOf == "spike").Select(o => o.GetComponent<spike>()).ToList();
            Assert.Equal(spikes.Count, placedSpikes.Count);

            // The side drawn shows in the first spike that leans on one.
            int side = 1;
            int firstSided = spikes.FindIndex(p => p.sided);
            if (firstSided >= 0)
                side = Math.Sign(placedSpikes[firstSided].targetPos.X) == Math.Sign(spikes[firstSided].x) ? 1 : -1;
            else if (anySided)
            {
                var firstChance = placed.FirstOrDefault(o => o.cloneOf != "spike");
                if (firstChance == null) { Clear(w); continue; }
                var kind = firstChance.cloneOf == "orb" ? "O" : "G";
                side = Math.Sign(firstChance.position.X) == Math.Sign(chances.First(c => c.sided && c.kind == kind).x) ? 1 : -1;
            }
            sidesSeen.Add(side);

            for (int i = 0; i < spikes.Count; i++)
            {
                var want = Settled(spikes[i], side, mode);
                var s = placedSpikes[i];
                Assert.Equal(int.Parse(spikes[i].kind), s.spikeType);
                Assert.True(Vector2.Distance(want, s.targetPos) < 1e-4f, $"set {id} mode {mode} spike {i}: want {want}, got {s.targetPos}");
                bool turned = want.X > 0 && s.spikeType != 12;
                Assert.Equal(turned ? 180f : 0f, s.transform.localEulerAngles.Y);
            }
            foreach (var o in placed.Where(o => o.cloneOf != "spike"))
            {
                var kind = o.cloneOf == "orb" ? "O" : "G";
                var at = new Vector2(o.position.X, o.position.Y);
                var match = chances.FirstOrDefault(c => c.kind == kind && Vector2.Distance(Settled(c, side, mode), at) < 1e-4f);
                Assert.True(match != null, $"set {id} mode {mode}: {o.cloneOf} at {at} is at none of its chances");
                chancesSeen.Add(match);
            }
            Clear(w);
        }

        Assert.Equal(chances.Count, chancesSeen.Count);
        if (anySided) Assert.Equal(2, sidesSeen.Count);
    }

    static void Clear(TestWorld w)
    {
        foreach (var o in w.engine.objects.Where(o => o.cloneOf is "spike" or "orb" or "gem").ToList()) w.engine.Destroy(o);
        w.Frames(1);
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
        gc.createSpikeSet(12);
        SpawnerTests.SetPrivate(gc, "spikeTimer", 77);
        int before = w.engine.objects.Count;
        gc.createSpikeSet(id);
        Assert.Equal(before, w.engine.objects.Count);
        Assert.Equal(200, SpawnerTests.Private<int>(gc, "spikeTimerGoal"));
        Assert.Equal(0, SpawnerTests.Private<int>(gc, "spikeTimer"));
    }
}
