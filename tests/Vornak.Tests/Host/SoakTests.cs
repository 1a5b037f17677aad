using Vornak.Game;
using Vornak.Soak;

namespace Vornak.Tests.Host;

/// <summary>
/// The soak bot for a few game minutes: the whole game played with random and sensible inputs,
/// with no failure in the log, bounded clones, and every settled run in a save file that loads.
/// </summary>
[Collection("standard error")]
public class SoakTests
{
    static SoakReport Soak(int seed, bool veteran, double hours, Action<SoakOptions> change = null, Action<string> inspect = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-soak-test-" + Guid.NewGuid().ToString("N"));
        var o = new SoakOptions { seed = seed, veteran = veteran, gameHours = hours, dataDir = dir, sessionMinutes = hours * 60 / 2.5 };
        change?.Invoke(o);
        try
        {
            var report = new SoakBot(o).Run();
            inspect?.Invoke(dir);
            return report;
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    // a new player, and one with every mode, Expert and gems to spend open from the start
    [InlineData(11, false)]
    [InlineData(12, true)]
    public void AShortSoakPlaysThroughTheGameWithoutAFailure(int seed, bool veteran)
    {
        var r = Soak(seed, veteran, 0.12);
        Assert.True(r.failures.Count == 0, r.ToString());
        Assert.True(r.runsSettled >= 10, r.ToString());
        Assert.True(r.sessions >= 2, "the game was not launched again on its own save: " + r);
        Assert.True(r.maxClones > 0, "no run ever placed anything: " + r);
        Assert.Contains(5, r.menusSeen);
        if (veteran)
        {
            // What only an open profile reaches: the shop, Expert and the modes behind the level thresholds.
            Assert.True(r.purchases > 0, r.ToString());
            Assert.Contains(3, r.difficultiesPlayed);
            Assert.Contains(r.modesPlayed, m => m != 0);
        }
    }

    [Theory]
    // which check is made to trip -> words of the failure it must report
    [InlineData("clones", "clones alive at once")]
    [InlineData("save", "save file")]
    [InlineData("memory", "memory grew")]
    public void TheChecksReportWhatTheyCatch(string trip, string expected)
    {
        // The memory check needs samples from both halves: one a game minute, five at least.
        var r = Soak(13, false, trip == "memory" ? 0.1 : 0.05, o =>
        {
            if (trip == "clones") o.cloneBound = 0;
            // Any sample at all above the earlier ones counts as growth.
            if (trip == "memory") o.memoryGrowthBytes = -(1L << 40);
            // A folder where the save file belongs: no save can land.
            if (trip == "save") Directory.CreateDirectory(dataManager.pathIn(o.dataDir));
        });
        Assert.Contains(r.failures, f => f.Contains(expected));
    }

    /// <summary>Every replay a soak's play kept reaches its recorded end when checked from the command line.</summary>
    [Fact]
    public void EveryReplayASoakKeptReachesItsRecordedEnd()
    {
        var checkedFiles = new List<string>();
        var r = Soak(14, true, 0.12, inspect: dir =>
        {
            foreach (var file in Directory.GetFiles(Path.Combine(dir, replayShelf.folderName), "*" + replayShelf.extension))
            {
                var output = new StringWriter();
                var errors = new StringWriter();
                int code = Vornak.App.WatchCommand.Check(file, Vornak.Platform.ResourceStore.FindContentRoot(), Vornak.App.Program.Version, output, errors);
                Assert.True(code == 0, $"{file}: {errors}");
                checkedFiles.Add(Path.GetFileName(file));
            }
        });
        Assert.True(r.failures.Count == 0, r.ToString());
        Assert.Contains(replayShelf.lastRunName, checkedFiles);
        Assert.True(checkedFiles.Count >= 4, string.Join(", ", checkedFiles));
    }
}

