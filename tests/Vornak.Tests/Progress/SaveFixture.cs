using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Progress;

/// <summary>Save files made for tests: a progress record with a different value in every field, and a data folder.</summary>
static class SaveFixture
{
    /// <summary>A controller outside any scene, holding progress where no two fields agree.</summary>
    public static gameController Distinct()
    {
        var g = new gameController();
        g.highScores = Enumerable.Range(1, 16).Select(i => i * 111).ToList();
        g.character = 7;
        g.theme = 3;
        g.playerLevel = 4321;
        g.gems = 987;
        g.revives = 5;
        g.gamesPlayed = 77;
        g.nextPlaysForReview = 19;
        g.secretPhase = 1;
        g.secretHighScore = 64;
        g.smallJumps = 1001;
        g.longJumps = 1002;
        g.totalOrbs = 33;
        g.spikeDeaths = 11;
        g.switchSpikeDeaths = 12;
        g.sawbladeDeaths = 13;
        g.missileDeaths = 14;
        g.charsPlayed = new() { 9, 8, 7 };
        g.themesPlayed = new() { 6, 5 };
        g.unlockedChars = new() { 0, 62, 63, 64, 65, 67, 68, 7, 55 };
        g.unlockedThemes = new() { 0, 1, 3 };
        g.settings = new() { false, true, true, false, true, true, false, true, false };
        g.adCounter = 4;
        g.unseenOffAdTypes = new() { 2, 1 };
        g.lastOffAd = -1;
        g.clearedStages = new() { 0, 1, 2 };
        g.skippedStages = new();
        g.seenNoticeIcons = new() { 1, 0, 1 };
        g.presentsFound = new() { 4, 2 };
        g.totalPlaytime = 12345.678f;
        return g;
    }

    public static string NewDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "vornak-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        return dir;
    }

    public static string SavePath(string dir) => dataManager.pathIn(Path.Combine(dir, "data"));

    public static void Write(string dir, gameController from) => File.WriteAllBytes(SavePath(dir), dataManager.encode(new saveData(from)));

    /// <summary>The file once the writes the game asked for have landed.</summary>
    public static saveData Read(string dir) => dataManager.decode(Bytes(dir));

    /// <summary>The file's bytes once the writes the game asked for have landed.</summary>
    public static byte[] Bytes(string dir)
    {
        Assert.True(dataManager.waitForWrites(Path.Combine(dir, "data"), TimeSpan.FromSeconds(30)));
        return File.ReadAllBytes(SavePath(dir));
    }

    /// <summary>Every member of two records, by name, lists by their contents.</summary>
    public static void AssertSameProgress(saveData expected, saveData actual)
    {
        foreach (var f in typeof(saveData).GetFields())
        {
            object e = f.GetValue(expected), a = f.GetValue(actual);
            if (e is System.Collections.IEnumerable le && a is System.Collections.IEnumerable la)
                Assert.True(le.Cast<object>().SequenceEqual(la.Cast<object>()), $"{f.Name}: [{string.Join(",", le.Cast<object>())}] vs [{string.Join(",", la.Cast<object>())}]");
            else Assert.True(Equals(e, a), $"{f.Name}: {e} vs {a}");
        }
    }

    /// <summary>
    /// The first value of a record that the game would index out of range or count below zero, or
    /// null. Written from what the menus and runs read (108 characters, 12 themes, 48 stages, 16
    /// present pictures, 16 best scores), not from the game's own check.
    /// </summary>
    public static string Unusable(saveData r)
    {
        static bool Ids(List<int> l, int n) => l.All(i => i >= 0 && i < n) && l.Distinct().Count() == l.Count;
        if (r.highScores.Count < 16 || r.highScores.Any(v => v < 0)) return "highScores";
        if (!Ids(r.unlockedChars, 108) || !r.unlockedChars.Contains(r.character)) return "characters";
        if (!Ids(r.unlockedThemes, 12) || !r.unlockedThemes.Contains(r.theme)) return "themes";
        if (r.charsPlayed.Count > r.unlockedChars.Count || r.charsPlayed.Any(v => v < 0)) return "charsPlayed";
        if (r.themesPlayed.Count > r.unlockedThemes.Count || r.themesPlayed.Any(v => v < 0)) return "themesPlayed";
        if (!Ids(r.clearedStages, 48) || !Ids(r.skippedStages, 48)) return "stages";
        if (!Ids(r.presentsFound, 16)) return "presents";
        if (r.seenNoticeIcons != null && r.seenNoticeIcons.Any(v => v is not (0 or 1))) return "seenNoticeIcons";
        int[] counters = { r.playerLevel, r.gems, r.revives, r.gamesPlayed, r.secretPhase, r.secretHighScore, r.smallJumps,
            r.longJumps, r.totalOrbs, r.spikeDeaths, r.switchSpikeDeaths, r.sawbladeDeaths, r.missileDeaths };
        if (counters.Any(v => v < 0)) return "counters";
        if (!(r.totalPlaytime >= 0 && r.totalPlaytime <= 35996400f)) return "totalPlaytime";
        return null;
    }

    public static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
