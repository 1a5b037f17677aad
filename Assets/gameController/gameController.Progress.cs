using Vornak.Platform;

namespace Vornak.Game;

// Progress that outlives the program: loading it at start-up, saving it, the settings, play time.
public sealed partial class gameController
{
    /// <summary>Characters and themes a new profile starts with.</summary>
    static readonly int[] startingChars = { 0, 62, 63, 64, 65, 67, 68 }, startingThemes = { 0, 1 };
    /// <summary>9999 hours.</summary>
    public const float maxPlaytime = 35996400f;

    /// <summary>
    /// Set when the save file could not be opened, or could not be read and not moved aside either:
    /// the game then plays on without saving rather than overwrite the only copy of that progress.
    /// </summary>
    public bool saveBlocked;

    public void saveData() => dataManager.saveGameData(this);

    public override void OnQuit()
    {
        endWatch();
        dataManager.saveGameData(this);
        writeUnwrittenShot();
        if (shelfValue != null && !shelfValue.Flush()) log.Warn("a replay was still being written when the game quit");
        // The program may end right after: the last write lands first.
        if (!dataManager.waitForWrites(files.persistentDataPath, TimeSpan.FromSeconds(30)))
            log.Error("the last save did not finish within 30 seconds; the file holds the save before it");
        takeWriteReports();
    }

    /// <summary>Fills the progress from the save file, or sets up and saves a new profile when there is none.</summary>
    public void loadData()
    {
        string dir = files.persistentDataPath;
        if (Directory.Exists(dir) && DataPaths.WhyNotWritable(dir) is { } why)
        {
            log.Error($"the data folder '{dir}' cannot be written ({why}); progress will not be saved");
            tellStorage(storageNotice.readOnly);
        }
        var stored = dataManager.loadGameData(dir, out string problem, out bool unopenable);
        if (unopenable)
        {
            // Not a damaged file: it stays as it is, and nothing is written over it.
            saveBlocked = true;
            log.Error($"the save file '{dataManager.pathIn(dir)}' cannot be opened ({problem}); it is left as it is and this session will not save");
            tellStorage(storageNotice.cannotOpen);
        }
        else if (problem != null) keepUnreadableSaveAside(dataManager.pathIn(dir), problem);
        if (stored == null && unopenable) return;
        if (stored == null)
        {
            startNewProfile();
            return;
        }
        fillMissingLists(stored);
        var fixes = progressCheck.repair(stored, progressLimits.of(this));
        if (fixes.Count > 0) keepRepairedSaveAside(dataManager.pathIn(dir), fixes);
        takeStoredProgress(stored);
    }

    /// <summary>A list the record lacks is the controller's own, so the check and everything later meet no missing list
    /// (the badges' list is only ever merged into the scene's, so it may stay missing).</summary>
    void fillMissingLists(saveData r)
    {
        r.highScores ??= highScores;
        r.unlockedChars ??= unlockedChars;
        r.unlockedThemes ??= unlockedThemes;
        r.unseenOffAdTypes ??= unseenOffAdTypes;
        r.charsPlayed ??= charsPlayed;
        r.themesPlayed ??= themesPlayed;
        r.clearedStages ??= clearedStages;
        r.skippedStages ??= skippedStages;
        r.presentsFound ??= presentsFound;
    }

    /// <summary>The file read but held values the game cannot use: a copy of it as it was stays beside it, and the repaired progress is written at the next save.</summary>
    void keepRepairedSaveAside(string path, List<string> fixes)
    {
        log.Warn($"the save file '{path}' holds {fixes.Count} value(s) the game cannot use; repaired:");
        foreach (var f in fixes) log.Warn("  " + f);
        string kept;
        try
        {
            kept = AtomicFile.CopyAside(path, DateTime.UtcNow);
            log.Warn($"the save file as it was is kept as '{kept}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Its progress is all in the repaired record; only the record of what was wrong is lost.
            log.Error($"cannot keep a copy of the save file as it was ({e.Message})");
            kept = path;
        }
        tellStorage(storageNotice.repaired, Path.GetFileName(kept));
    }

    void keepUnreadableSaveAside(string path, string problem)
    {
        log.Error($"the save file '{path}' cannot be read ({problem}); starting a new profile");
        try
        {
            string kept = AtomicFile.MoveAside(path, DateTime.UtcNow);
            log.Warn($"the unreadable save file is kept as '{kept}'");
            tellStorage(storageNotice.setAside, Path.GetFileName(kept));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            log.Error($"cannot move the unreadable save file aside ({e.Message}); this session will not save");
            tellStorage(storageNotice.cannotOpen);
        }
    }

    void startNewProfile()
    {
        // Every id once, even where the scene already gives it.
        foreach (int c in startingChars) if (!unlockedChars.Contains(c)) unlockedChars.Add(c);
        foreach (int t in startingThemes) if (!unlockedThemes.Contains(t)) unlockedThemes.Add(t);
        unseenOffAdTypes = new List<int>(offAdTypes);
        dataManager.saveGameData(this);
    }

    /// <summary>Takes a checked record (<see cref="progressCheck"/>) with every list present.</summary>
    void takeStoredProgress(saveData r)
    {
        highScores = r.highScores;
        character = r.character;
        theme = r.theme;
        unlockedChars = r.unlockedChars;
        unlockedThemes = r.unlockedThemes;
        playerLevel = r.playerLevel;
        gems = r.gems;
        revives = r.revives;
        gamesPlayed = r.gamesPlayed;

        if (r.newSettings != null)
        {
            if (r.newSettings.Count >= settings.Count) settings = r.newSettings;
            else for (int i = 0; i < r.newSettings.Count; i++) settings[i] = r.newSettings[i];
        }

        nextPlaysForReview = r.nextPlaysForReview;
        secretPhase = r.secretPhase;
        adCounter = r.adCounter;
        unseenOffAdTypes = r.unseenOffAdTypes;
        lastOffAd = r.lastOffAd;
        secretHighScore = r.secretHighScore;
        smallJumps = r.smallJumps;
        longJumps = r.longJumps;
        totalOrbs = r.totalOrbs;
        spikeDeaths = r.spikeDeaths;
        switchSpikeDeaths = r.switchSpikeDeaths;
        sawbladeDeaths = r.sawbladeDeaths;
        missileDeaths = r.missileDeaths;
        totalPlaytime = r.totalPlaytime;

        charsPlayed = r.charsPlayed;
        themesPlayed = r.themesPlayed;
        clearedStages = r.clearedStages;
        skippedStages = r.skippedStages;
        presentsFound = r.presentsFound;
        if (r.seenNoticeIcons != null) takeSeenNoticeIcons(r.seenNoticeIcons);
    }

    /// <summary>The scene fixes the list's length, one entry per badge; a stored list only gives the values it has.</summary>
    void takeSeenNoticeIcons(List<int> stored)
    {
        int n = Math.Min(stored.Count, seenNoticeIcons.Count);
        for (int i = 0; i < n; i++)
        {
            seenNoticeIcons[i] = stored[i];
            if (seenNoticeIcons[i] == 1 && i < noticeIconObjs.Count) noticeIconObjs[i].SetActive(false);
        }
    }

    /// <summary>Flips one on/off setting and saves.</summary>
    public void toggleSetting(int id)
    {
        settings[id] = !settings[id];
        dataManager.saveGameData(this);
    }

    /// <summary>Touch sides back to their defaults; saved with the next write.</summary>
    public void resetControlsSettings()
    {
        settings[SettingIds.SwapTouchSides] = false;
        settings[SettingIds.FixTouchSides] = false;
    }

    /// <summary>Starts or stops counting real time into <see cref="totalPlaytime"/>; saved with the next write.</summary>
    public void startStopPlaytimeTrack(bool start)
    {
        if (start == startPlaytimeState) return;
        startPlaytimeState = start;
        float now = time.unscaledTime;
        if (start)
        {
            startPlaytimeTime = now;
            return;
        }
        if (startPlaytimeTime == -1f) return;
        totalPlaytime = playtimeAfter(totalPlaytime, startPlaytimeTime, now);
    }

    /// <summary>The total after an interval from <paramref name="start"/> to <paramref name="now"/>: to the millisecond below, capped at 9999 hours.</summary>
    public static float playtimeAfter(float total, float start, float now)
    {
        float t = MathF.Floor((total + (now - start)) * 1000f) / 1000f;
        return t > maxPlaytime ? maxPlaytime : t;
    }
}
