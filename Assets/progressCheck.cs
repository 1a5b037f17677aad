using System.Globalization;

namespace Vornak.Game;

/// <summary>How many characters, themes, stages and presents the content holds: the ranges a record's ids must keep.</summary>
public readonly record struct progressLimits(int characters, int themes, int stages, int presents)
{
    /// <summary>Best scores: one per difficulty of every game mode, read by index.</summary>
    public static int highScoreCount => GameModes.bestScoreCount;

    public static progressLimits of(gameController g) =>
        new(g.charNames.Length, g.themeNames.Length, g.stageScr.stages.Length, g.presentSprites.Length);
}

/// <summary>
/// The one check of a progress record, whatever brought it in (the save file, a transfer code, a
/// replayed recording's data files). After it every id indexes the content safely, the current
/// character and theme are owned and every list has the length the game indexes, so nothing later
/// needs to check again.
/// </summary>
public static class progressCheck
{
    /// <summary>Repairs <paramref name="r"/> in place; returns one line per value changed, empty when it was sound.
    /// Lists the record lacks must be filled in before (a file from an older version may lack some), but for the badges'.</summary>
    public static List<string> repair(saveData r, progressLimits l)
    {
        var fixes = new List<string>();
        ids("unlockedChars", r.unlockedChars, l.characters, fixes, r.charsPlayed);
        ids("unlockedThemes", r.unlockedThemes, l.themes, fixes, r.themesPlayed);
        // A profile owns a character and a theme; 0 of each belongs to every new one.
        if (r.unlockedChars.Count == 0) { r.unlockedChars.Add(0); fixes.Add("unlockedChars: empty; now [0]"); }
        if (r.unlockedThemes.Count == 0) { r.unlockedThemes.Add(0); fixes.Add("unlockedThemes: empty; now [0]"); }
        r.character = owned("character", r.character, r.unlockedChars, fixes);
        r.theme = owned("theme", r.theme, r.unlockedThemes, fixes);
        played("charsPlayed", r.charsPlayed, r.unlockedChars.Count, fixes);
        played("themesPlayed", r.themesPlayed, r.unlockedThemes.Count, fixes);

        for (int i = 0; i < r.highScores.Count; i++) r.highScores[i] = count($"highScores[{i}]", r.highScores[i], fixes);
        if (r.highScores.Count < progressLimits.highScoreCount)
        {
            fixes.Add($"highScores: {r.highScores.Count} entries, not {progressLimits.highScoreCount}; the missing ones are 0");
            while (r.highScores.Count < progressLimits.highScoreCount) r.highScores.Add(0);
        }

        ids("clearedStages", r.clearedStages, l.stages, fixes);
        ids("skippedStages", r.skippedStages, l.stages, fixes);
        ids("presentsFound", r.presentsFound, l.presents, fixes);
        for (int i = 0; i < (r.seenNoticeIcons?.Count ?? 0); i++)
            if (r.seenNoticeIcons[i] is not (0 or 1))
            {
                fixes.Add($"seenNoticeIcons[{i}]: {N(r.seenNoticeIcons[i])} is neither 0 nor 1; now 0");
                r.seenNoticeIcons[i] = 0;
            }

        r.playerLevel = count(nameof(r.playerLevel), r.playerLevel, fixes);
        r.gems = count(nameof(r.gems), r.gems, fixes);
        r.revives = count(nameof(r.revives), r.revives, fixes);
        r.gamesPlayed = count(nameof(r.gamesPlayed), r.gamesPlayed, fixes);
        r.secretPhase = count(nameof(r.secretPhase), r.secretPhase, fixes);
        r.secretHighScore = count(nameof(r.secretHighScore), r.secretHighScore, fixes);
        r.smallJumps = count(nameof(r.smallJumps), r.smallJumps, fixes);
        r.longJumps = count(nameof(r.longJumps), r.longJumps, fixes);
        r.totalOrbs = count(nameof(r.totalOrbs), r.totalOrbs, fixes);
        r.spikeDeaths = count(nameof(r.spikeDeaths), r.spikeDeaths, fixes);
        r.switchSpikeDeaths = count(nameof(r.switchSpikeDeaths), r.switchSpikeDeaths, fixes);
        r.sawbladeDeaths = count(nameof(r.sawbladeDeaths), r.sawbladeDeaths, fixes);
        r.missileDeaths = count(nameof(r.missileDeaths), r.missileDeaths, fixes);
        if (!(r.totalPlaytime >= 0f && r.totalPlaytime <= gameController.maxPlaytime))
        {
            float to = r.totalPlaytime > gameController.maxPlaytime ? gameController.maxPlaytime : 0f;
            fixes.Add($"totalPlaytime: {r.totalPlaytime.ToString("R", CultureInfo.InvariantCulture)} is out of range; now {N((int)to)}");
            r.totalPlaytime = to;
        }
        return fixes;
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    static int count(string name, int v, List<string> fixes)
    {
        if (v >= 0) return v;
        fixes.Add($"{name}: {N(v)} is below 0; now 0");
        return 0;
    }

    /// <summary>Drops ids outside 0 to n − 1 and repeats; a run counter kept at the same position goes with its id.</summary>
    static void ids(string name, List<int> list, int n, List<string> fixes, List<int> counters = null)
    {
        var seen = new HashSet<int>();
        for (int i = 0; i < list.Count; i++)
        {
            string why = list[i] < 0 || list[i] >= n ? $"is not an id from 0 to {N(n - 1)}" : !seen.Add(list[i]) ? "is there twice" : null;
            if (why == null) continue;
            fixes.Add($"{name}: {N(list[i])} {why}; dropped");
            list.RemoveAt(i);
            if (counters != null && i < counters.Count) counters.RemoveAt(i);
            i--;
        }
    }

    static int owned(string name, int id, List<int> ownedIds, List<string> fixes)
    {
        if (ownedIds.Contains(id)) return id;
        fixes.Add($"{name}: {N(id)} is not owned; now {N(ownedIds[0])}");
        return ownedIds[0];
    }

    /// <summary>Run counters, one per owned id: never more than the ids, never below 0 (fewer is allowed and grows at the next run).</summary>
    static void played(string name, List<int> counters, int owned, List<string> fixes)
    {
        if (counters.Count > owned)
        {
            fixes.Add($"{name}: {N(counters.Count)} counters for {N(owned)} owned; the surplus is dropped");
            counters.RemoveRange(owned, counters.Count - owned);
        }
        for (int i = 0; i < counters.Count; i++) counters[i] = count($"{name}[{i}]", counters[i], fixes);
    }
}
