using Vornak.Platform;

namespace Vornak.Game;

/// <summary>The save file: one <see cref="saveData"/> record in the data directory, written whole each time.</summary>
public static class dataManager
{
    public const string fileName = "gameProgress.dat";
    /// <summary>The library the record's class is filed under; any name is accepted when reading.</summary>
    public const string libraryName = "Vornak.Assets, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string className = "saveData";

    public static string pathIn(string directory) => Path.Combine(directory, fileName);

    /// <summary>
    /// Writes the controller's progress over the save file: the record is taken now, its encoding and
    /// the disk's work are done by the writer's thread (<see cref="FileWriter"/>). A failure is logged and told at the
    /// controller's next frame and the game goes on; the next save writes everything again, so nothing is owed.
    /// </summary>
    public static void saveGameData(gameController gameCon)
    {
        if (gameCon.watching) return;
        if (gameCon.saveBlocked)
        {
            gameCon.log.Warn("progress not saved: the save file could not be opened or moved aside, and it is not overwritten");
            return;
        }
        string path = pathIn(gameCon.files.persistentDataPath);
        var reports = gameCon.writeReports;
        // The snapshot is taken now; packing it into the file's bytes is the writer's work.
        var record = new saveData(gameCon);
        FileWriter.shared.Write(path, () => encode(record),
            warn: m => reports.Enqueue((false, m)),
            // The system's message is a sentence of its own; its full stop would sit before our semicolon.
            failed: e => reports.Enqueue((true, $"cannot write the save file '{path}': {e.Message.TrimEnd('.', ' ')}; it is written again at the next save")));
    }

    /// <summary>Waits for the writes of the save file in <paramref name="directory"/> asked so far; false when they take longer than <paramref name="timeout"/>.</summary>
    public static bool waitForWrites(string directory, TimeSpan timeout) => FileWriter.shared.WaitFor(pathIn(directory), timeout);

    /// <summary>
    /// The stored record, or null. Null with no <paramref name="problem"/> means there is no file;
    /// with one, the file is there but is not a readable record, or (<paramref name="unopenable"/>)
    /// it could not be opened at all: then nothing is known of its content and it must be left alone.
    /// </summary>
    public static saveData loadGameData(string directory, out string problem) => loadGameData(directory, out problem, out _);

    public static saveData loadGameData(string directory, out string problem, out bool unopenable)
    {
        problem = null;
        unopenable = false;
        string path = pathIn(directory);
        // A write this process asked for is the newest state: it lands before the file is read.
        FileWriter.shared.WaitFor(path, TimeSpan.FromSeconds(30));
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            if (PlainFile.WhyNotPlain(path) is { } why)
            {
                (problem, unopenable) = (why, true);
                return null;
            }
            var info = new FileInfo(path);
            if (info.Length > NrbfRecordReader.MaxBytes)
            {
                problem = $"it is {info.Length} bytes long, far more than a save";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No permission, or another program holds it: the file may well be whole.
            (problem, unopenable) = (e.Message, true);
            return null;
        }
        try { return decode(bytes); }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
    }

    public static byte[] encode(saveData r)
    {
        var w = new NrbfRecordWriter();
        w.IntList(nameof(r.highScores), r.highScores);
        w.Int(nameof(r.character), r.character);
        w.Int(nameof(r.theme), r.theme);
        w.Int(nameof(r.playerLevel), r.playerLevel);
        w.Int(nameof(r.gems), r.gems);
        w.Int(nameof(r.revives), r.revives);
        w.Int(nameof(r.gamesPlayed), r.gamesPlayed);
        w.Int(nameof(r.nextPlaysForReview), r.nextPlaysForReview);
        w.Int(nameof(r.secretPhase), r.secretPhase);
        w.Int(nameof(r.secretHighScore), r.secretHighScore);
        w.Int(nameof(r.smallJumps), r.smallJumps);
        w.Int(nameof(r.longJumps), r.longJumps);
        w.Int(nameof(r.totalOrbs), r.totalOrbs);
        w.Int(nameof(r.spikeDeaths), r.spikeDeaths);
        w.Int(nameof(r.switchSpikeDeaths), r.switchSpikeDeaths);
        w.Int(nameof(r.sawbladeDeaths), r.sawbladeDeaths);
        w.Int(nameof(r.missileDeaths), r.missileDeaths);
        w.IntList(nameof(r.charsPlayed), r.charsPlayed);
        w.IntList(nameof(r.themesPlayed), r.themesPlayed);
        w.IntList(nameof(r.unlockedChars), r.unlockedChars);
        w.IntList(nameof(r.unlockedThemes), r.unlockedThemes);
        w.BoolList(nameof(r.newSettings), r.newSettings);
        w.Int(nameof(r.adCounter), r.adCounter);
        w.IntList(nameof(r.unseenOffAdTypes), r.unseenOffAdTypes);
        w.Int(nameof(r.lastOffAd), r.lastOffAd);
        w.IntList(nameof(r.clearedStages), r.clearedStages);
        w.IntList(nameof(r.skippedStages), r.skippedStages);
        w.IntList(nameof(r.seenNoticeIcons), r.seenNoticeIcons);
        w.IntList(nameof(r.presentsFound), r.presentsFound);
        w.Float(nameof(r.totalPlaytime), r.totalPlaytime);
        return w.ToBytes(className, libraryName);
    }

    /// <summary>Reads a record; every member is read before anything is returned, so a fault leaves nothing half-read.</summary>
    public static saveData decode(byte[] bytes)
    {
        var f = NrbfRecordReader.Decode(bytes);
        if (f.className != className) throw new FormatException($"it holds a '{f.className}', not a {className}");
        return new saveData
        {
            highScores = f.IntList("highScores"),
            character = f.Int("character"),
            theme = f.Int("theme"),
            playerLevel = f.Int("playerLevel"),
            gems = f.Int("gems"),
            revives = f.Int("revives"),
            gamesPlayed = f.Int("gamesPlayed"),
            nextPlaysForReview = f.Int("nextPlaysForReview"),
            secretPhase = f.Int("secretPhase"),
            secretHighScore = f.Int("secretHighScore"),
            smallJumps = f.Int("smallJumps"),
            longJumps = f.Int("longJumps"),
            totalOrbs = f.Int("totalOrbs"),
            spikeDeaths = f.Int("spikeDeaths"),
            switchSpikeDeaths = f.Int("switchSpikeDeaths"),
            sawbladeDeaths = f.Int("sawbladeDeaths"),
            missileDeaths = f.Int("missileDeaths"),
            charsPlayed = f.IntList("charsPlayed"),
            themesPlayed = f.IntList("themesPlayed"),
            unlockedChars = f.IntList("unlockedChars"),
            unlockedThemes = f.IntList("unlockedThemes"),
            newSettings = f.BoolList("newSettings"),
            adCounter = f.Int("adCounter"),
            unseenOffAdTypes = f.IntList("unseenOffAdTypes"),
            lastOffAd = f.Int("lastOffAd"),
            clearedStages = f.IntList("clearedStages"),
            skippedStages = f.IntList("skippedStages"),
            seenNoticeIcons = f.IntList("seenNoticeIcons"),
            presentsFound = f.IntList("presentsFound"),
            totalPlaytime = f.Float("totalPlaytime"),
        };
    }
}
