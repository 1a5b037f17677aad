using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Stages;

/// <summary>
/// The 48 challenge stages as they ship: each one's kept winning input, replayed on the real game,
/// clears it, and the same stage left alone is not cleared.
/// </summary>
public class StageSolutionTests
{
    // The solutions live in the source tree, beside the tools; the content the game reads may be a copy next to the tests.
    static readonly string repo = Vornak.Tools.RepoRoot.Find();

    internal static string Solution(int id) => File.ReadAllText(Path.Combine(repo, "tools", "StageSolver", "solutions", $"stage{id:00}.script"));

    public static IEnumerable<object[]> Stages() => Enumerable.Range(0, 48).Select(i => new object[] { i });

    /// <summary>
    /// Opens the stage the way the player finds it (the one before cleared, its button's call) after
    /// <paramref name="idle"/> frames on the menu, and plays the script.
    /// </summary>
    internal static (string status, int frames) Play(int id, string script, int idle = 0)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.Frames(idle);
        if (id > 0) gc.clearedStages.Add(id - 1);
        gc.setMenu(12);
        gc.loadLevel(id);
        Assert.True(gc.gameActive, $"stage {id} did not start");
        var s = DriverScript.Parse(script, $"stage{id:00}.script");
        int f = 0;
        for (; f < 4000 && gc.menu != 13; f++)
        {
            s.Apply(f, w.engine, null);
            w.engine.Frame(1f / 60f);
        }
        Assert.Equal(13, gc.menu);
        Assert.DoesNotContain(w.engine.log.lines, l => l.StartsWith("[error]"));
        return (w.engine.Find("challengeMidLvlMenu/clearStatusText").GetComponent<UIText>().text, f);
    }

    [Theory]
    [MemberData(nameof(Stages))]
    public void TheKeptSolutionClearsTheStageAndDoingNothingDoesNot(int id)
    {
        string script = File.ReadAllText(Path.Combine(repo, "tools", "StageSolver", "solutions", $"stage{id:00}.script"));
        Assert.Equal("CLEARED!", Play(id, script).status);
        Assert.Equal("FAILED", Play(id, "").status);
    }

    /// <summary>The opening pictures stay up for the first seconds of a stage; no kept run may need a jump under them.</summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void TheFirstJumpComesAfterThreeSeconds(int id)
    {
        var downs = File.ReadAllLines(Path.Combine(repo, "tools", "StageSolver", "solutions", $"stage{id:00}.script"))
            .Where(l => l.Contains(" key down "))
            .Select(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture))
            .ToList();
        Assert.NotEmpty(downs);
        Assert.True(downs.Min() >= 180, $"stage {id}: the first jump is pressed at frame {downs.Min()}");
    }

    [Fact]
    public void EveryPackKeepsOneModeAndUsesEverySpikeTypeOrbsGemsAndAGoal()
    {
        var codes = gameController.SplitEntries(File.ReadAllText(Path.Combine(repo, "content", "Text", "stages.txt")));
        Assert.Equal(48, codes.Length);
        int[] spikeTypes = { 0, 1, 2, 3, 4, 5, 6, 7, 12, 13, 14 };
        for (int pack = 0; pack < 3; pack++)
        {
            var stages = codes.Skip(pack * 16).Take(16).ToList();
            Assert.Single(stages.Select(c => c.Split('/')[0]).Distinct());
            var entries = stages.SelectMany(c => c.Split(',').Skip(1)).Select(e => e.Split('/')).ToList();
            Assert.Superset(spikeTypes.ToHashSet(), entries.Where(e => e[0] == "0").Select(e => int.Parse(e[1])).ToHashSet());
            Assert.Contains(entries, e => e[0] == "1");
            Assert.Contains(entries, e => e[0] == "2");
            Assert.All(stages, c => Assert.Single(c.Split(','), e => e.StartsWith("3/0/")));
        }
    }
}
