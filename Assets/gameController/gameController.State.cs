/*
 * Holds the controller's shared state: content, the current run, saved progress, notices, the
 * spawner's counters and the transfer alphabets. OnCreate fills the texts and sprites, and then
 * loadData and MigrateCharacterList deal with the progress. Importing a transfer code swaps most
 * progress lists for new ones, so read them through these fields rather than keeping a reference.
 */
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

public sealed partial class gameController
{
    // ---- content ----
    public TextResource[] textFiles = new TextResource[0];
    /// <summary>
    /// Filled by OnCreate from textFiles 0 to 11 in this order. Entries are found by line number,
    /// so a line inserted into a text shifts all later entries.
    /// </summary>
    public string[] charUnlockTasks, charNames, titleText, powerUpNames, secretMessages, messageText,
        achievementMsgs, themeNames, themeUnlockTasks, challengePackNames, difficultyNames, gamemodeNames;
    public Sprite[] charSprites;
    public Sprite[] presentSprites;
    Sprite[] themePreviews;
    /// <summary>
    /// Entry k serves the price −(k + 1): a price of −3 opens entry 2.
    /// </summary>
    public List<string> socialLinks = new();
    public List<int> offAdTypes = new();

    // ---- run and navigation state ----
    public int menu;
    public int previousMenu;
    public int charTab;
    public int challengeTab;
    public int difficulty;
    public int gamemode;
    public bool gameActive;
    public bool gamePause;
    public bool switchState;
    public bool hideTut;
    public bool finishTut;
    public float gameSpeed;
    float gameSpeedIncrease;
    double rampClock;
    long rampSteps;
    string playerState = "";
    public int score;
    /// <summary>
    /// createOrb places an orb only while this is exactly 0, so a tiny remainder would hold orbs
    /// back.
    /// </summary>
    float powerTimer;
    public int revived;
    int lastRealScore;
    public bool extraShield;
    int powerUpCost;
    public int tempGems;
    public bool usedGemDouble;
    int rewardID;
    public int secretMsgCount = -1;
    int tutorialStage;
    /// <summary>
    /// socialUnlock waits for this to turn false and then true again before it grants the
    /// character.
    /// </summary>
    public bool focused = true;
    public bool tempMute;
    public bool zoomableDevice;
    public bool zoomingAniActive;
    bool showKeyControls;
    float fps = 1f;
    int lastScreenWidth, lastScreenHeight;

    // ---- persistent progress ----
    public List<int> highScores = new(new int[GameModes.bestScoreCount]);
    public int character, theme;
    public List<int> unlockedChars = new(), unlockedThemes = new();
    public int playerLevel;
    public int gems;
    public int revives, gamesPlayed;
    public int maxLvl = 4999;
    public int nextPlaysForReview = 20;
    public int secretPhase;
    public int secretHighScore;
    public int smallJumps, longJumps, totalOrbs, spikeDeaths, switchSpikeDeaths, sawbladeDeaths, missileDeaths;
    /// <summary>
    /// Entry i counts plays of unlockedChars[i] or unlockedThemes[i], not of id i, so reordering an
    /// unlocked list alone would credit the wrong entry.
    /// </summary>
    public List<int> charsPlayed = new(), themesPlayed = new();
    public List<bool> settings = new();
    public int adCounter, lastOffAd = -1;
    public List<int> unseenOffAdTypes = new();
    public List<int> clearedStages = new(), skippedStages = new();
    public List<int> seenNoticeIcons = new();
    public List<int> presentsFound = new();
    public float totalPlaytime;

    // ---- notices and popups ----
    public int achievement;
    Vector2 achievementPos;
    float achievementTimer;
    public string achieveMessage = "";
    List<int> achievementQueue = new();
    public int popupType;
    public string popupTitle = "", popupMessage = "";
    float popupSize;
    int popupConfirmType, popupConfirmID;
    public int priceOfItem;
    public List<int> newChars = new(), newThemes = new();
    public List<string> newGamemodes = new(), newDifficulties = new();

    // ---- spawner ----
    int nextSet;
    List<int> setRange = new();
    int noOfRange, count;
    /// <summary>
    /// −1 means no set was placed yet: the first spawn then uses nextSet as it stands, without a
    /// draw.
    /// </summary>
    int lastSet = -1;
    /// <summary>
    /// Both count physics ticks; placing a known set restarts the timer and makes that set's budget
    /// the new goal.
    /// </summary>
    int spikeTimer, spikeTimerGoal;

    // ---- timing stamps of the timed sequences ----
    float menuFadeTime = -1f;
    float zoomAniTime = -1f;
    float fadeSprEndTime = -1f;
    SpriteRenderer fadeSprSprite;
    float startPlaytimeTime = -1f;
    bool startPlaytimeState;

    // ---- transfer code alphabets ----
    string decryptedChars = "0123456789:,.-";
    /// <summary>
    /// Both alphabets need 14 characters without repeats, like decryptedChars, because coding
    /// shifts indexes modulo 14: index 12 at position 4 becomes 16 % 14 = 2.
    /// </summary>
    string encryptedCharsA = "KQZXWJVBYHMGFP";
    string encryptedCharsB = "rtyuiopasdghjk";
}
