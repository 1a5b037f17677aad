/*
 * Copies the progress held by a gameController into a separate record while it is being
 * constructed. Numbers are taken by value and each list is duplicated through Copy, so later
 * changes in the game do not reach the record. runRecorder encodes such a record as the profile a
 * run began with. A new member needs a line in the constructor as well, or it stays 0 or null in
 * each snapshot.
 */
namespace Vornak.Game;

/// <summary>
/// A snapshot of the progress. The members' names and their order are the save file's layout. The
/// lists are copies, so the record can be encoded on the writer's thread while the game goes on.
/// </summary>
public sealed class saveData
{
    public List<int> highScores;
    public int character;
    public int theme;
    public int playerLevel;
    public int gems;
    public int revives;
    public int gamesPlayed;
    public int nextPlaysForReview;
    public int secretPhase;
    public int secretHighScore;
    public int smallJumps;
    public int longJumps;
    public int totalOrbs;
    public int spikeDeaths;
    public int switchSpikeDeaths;
    public int sawbladeDeaths;
    public int missileDeaths;
    public List<int> charsPlayed;
    public List<int> themesPlayed;
    public List<int> unlockedChars;
    public List<int> unlockedThemes;
    /// <summary>
    /// Filled from the controller's settings, the one member whose name differs from its source.
    /// Renaming it to match would change the save layout.
    /// </summary>
    public List<bool> newSettings;
    public int adCounter;
    public List<int> unseenOffAdTypes;
    public int lastOffAd;
    public List<int> clearedStages;
    public List<int> skippedStages;
    public List<int> seenNoticeIcons;
    public List<int> presentsFound;
    public float totalPlaytime;

    /// <summary>
    /// Run this where nothing else is changing the controller's lists: one altered while it is
    /// being copied could throw or come out mixed.
    /// </summary>
    public saveData(gameController gameCon)
    {
        highScores = Copy(gameCon.highScores);
        character = gameCon.character;
        theme = gameCon.theme;
        playerLevel = gameCon.playerLevel;
        gems = gameCon.gems;
        revives = gameCon.revives;
        gamesPlayed = gameCon.gamesPlayed;
        nextPlaysForReview = gameCon.nextPlaysForReview;
        secretPhase = gameCon.secretPhase;
        secretHighScore = gameCon.secretHighScore;
        smallJumps = gameCon.smallJumps;
        longJumps = gameCon.longJumps;
        totalOrbs = gameCon.totalOrbs;
        spikeDeaths = gameCon.spikeDeaths;
        switchSpikeDeaths = gameCon.switchSpikeDeaths;
        sawbladeDeaths = gameCon.sawbladeDeaths;
        missileDeaths = gameCon.missileDeaths;
        charsPlayed = Copy(gameCon.charsPlayed);
        themesPlayed = Copy(gameCon.themesPlayed);
        unlockedChars = Copy(gameCon.unlockedChars);
        unlockedThemes = Copy(gameCon.unlockedThemes);
        newSettings = Copy(gameCon.settings);
        adCounter = gameCon.adCounter;
        unseenOffAdTypes = Copy(gameCon.unseenOffAdTypes);
        lastOffAd = gameCon.lastOffAd;
        clearedStages = Copy(gameCon.clearedStages);
        skippedStages = Copy(gameCon.skippedStages);
        seenNoticeIcons = Copy(gameCon.seenNoticeIcons);
        presentsFound = Copy(gameCon.presentsFound);
        totalPlaytime = gameCon.totalPlaytime;
    }

    /// <summary>
    /// A null list stays null rather than becoming empty, so the record keeps that difference. The
    /// elements are ints and bools, so a new list is a full copy; elements of a class would still
    /// be shared.
    /// </summary>
    static List<T> Copy<T>(List<T> list) => list == null ? null : new List<T>(list);

    /// <summary>An empty record for the reader to fill: no lists, every number 0.</summary>
    internal saveData() { }
}
