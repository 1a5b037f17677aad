using Vornak.Platform;

namespace Vornak.Game;

// Progress that outlives the program: loading it at start-up, saving it, the settings, play time.
public sealed partial class gameController
{
    /// <summary>Characters and themes a new profile starts with.</summary>
    static readonly int[] startingChars = { 0, 62, 63, 64, 65, 67, 68 }, startingThemes = { 0, 1 };
    const float maxPlaytime = 35996400f;

    /// <summary>
    /// Set when a save file could not be read and could not be moved aside either: the game then
    /// plays on without saving rather than overwrite the only copy of that progress.
    /// </summary>
    public bool saveBlocked;

    public void saveData() => dataManager.saveGameData(this);

    public override void OnQuit()
    {
        dataManager.saveGameData(this);
        writeUnwrittenShot();
    }

    /// <summary>Fills the progress from the save file, or sets up and saves a new profile when there is none.</summary>
    public void loadData()
    {
        string dir = files.persistentDataPath;
        var stored = dataManager.loadGameData(dir, out string problem);
        if (problem != null) keepUnreadableSaveAside(dataManager.pathIn(dir), problem);
        if (stored == null)
        {
            startNewProfile();
            return;
        }
        takeStoredProgress(stored);
    }

    void keepUnreadableSaveAside(string path, string problem)
    {
        log.Error($"the save file '{path}' cannot be read ({problem}); starting a new profile");
        try
        {
            string kept = AtomicFile.MoveAside(path, DateTime.UtcNow);
            log.Warn($"the unreadable save file is kept as '{kept}'");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saveBlocked = true;
            log.Error($"cannot move the unreadable save file aside ({e.Message}); this session will not save");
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

    void takeStoredProgress(saveData r)
    {
        // A list the record lacks keeps the controller's own, so nothing later meets a missing list.
        highScores = r.highScores ?? highScores;
        character = r.character;
        theme = r.theme;
        unlockedChars = r.unlockedChars ?? unlockedChars;
        unlockedThemes = r.unlockedThemes ?? unlockedThemes;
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
        unseenOffAdTypes = r.unseenOffAdTypes ?? unseenOffAdTypes;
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

        charsPlayed = r.charsPlayed ?? charsPlayed;
        themesPlayed = r.themesPlayed ?? themesPlayed;
        clearedStages = r.clearedStages ?? clearedStages;
        skippedStages = r.skippedStages ?? skippedStages;
        presentsFound = r.presentsFound ?? presentsFound;

        if (r.seenNoticeIcons != null)
        {
            int n = Math.Min(r.seenNoticeIcons.Count, seenNoticeIcons.Count);
            for (int i = 0; i < n; i++)
            {
                seenNoticeIcons[i] = r.seenNoticeIcons[i];
                if (seenNoticeIcons[i] == 1 && i < noticeIconObjs.Count) noticeIconObjs[i].SetActive(false);
            }
        }

        // Every mode reads its best score by index; an older or edited file may hold fewer.
        while (highScores.Count < 16) highScores.Add(0);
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
