using Vornak.Game;
using Vornak.Soak;

namespace Vornak.Tests.Host;

/// <summary>The soak bot's own checks catch what they are there to catch.</summary>
[Collection("standard error")]
public class SoakTests
{
    static SoakReport Soak(int seed, bool veteran, double hours, Action<SoakOptions> change = null)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-soak-test-" + Guid.NewGuid().ToString("N"));
        var o = new SoakOptions { seed = seed, veteran = veteran, gameHours = hours, dataDir = dir, sessionMinutes = hours * 60 / 2.5 };
        change?.Invoke(o);
        try { return new SoakBot(o).Run(); }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Theory]
    // which check is made to trip -> words of the failure it must report
    [InlineData("clones", "clones alive at once")]
    [InlineData("save", "save file")]
    public void TheChecksReportWhatTheyCatch(string trip, string expected)
    {
        var r = Soak(13, false, 0.05, o =>
        {
            if (trip == "clones") o.cloneBound = 0;
            // A folder where the save file belongs: no save can land.
            if (trip == "save") Directory.CreateDirectory(dataManager.pathIn(o.dataDir));
        });
        Assert.Contains(r.failures, f => f.Contains(expected));
    }
}
