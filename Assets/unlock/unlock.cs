using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// On "unlocker": watches the run, the player's progress and the cleared stages and unlocks characters
/// and themes the moment their goal is met. Everything else that awards an unlock goes through
/// <see cref="unlockChar"/> and <see cref="unlockTheme"/>, so every unlock is announced and saved alike.
/// </summary>
public sealed partial class unlock : Behaviour
{
    public bool gameActive;
    public int difficulty;
    public int score;
    public int level;
    public int smallJumps;
    public int longJumps;
    public int orbs;
    public int longStreak;
    public int gamesPlayed;
    public int gamemode;
    public gameController gameCon;
    public playerController playerScr;
    public stageGen stageScr;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        playerScr = Find("player").GetComponent<playerController>();
        stageScr = Find("StageController").GetComponent<stageGen>();
    }

    public override void OnFrame()
    {
        gameActive = gameCon.gameActive;
        gamesPlayed = gameCon.gamesPlayed;
        level = gameCon.playerLevel / 1000 + 1;

        string state = playerScr.playerState;
        if (gameCon.gameActive && state != "dead" && state != "dead2" && stageScr.currentStage == -1)
        {
            difficulty = gameCon.difficulty;
            gamemode = gameCon.gamemode;
            score = playerScr.score;
            smallJumps = playerScr.smallJumps;
            longJumps = playerScr.longJumps;
            orbs = playerScr.orbsCollected;
            longStreak = playerScr.longStreak;
            applyRunRules();
        }

        applyProgressRules();
        if (gameCon.menu == Menus.StageResult) applyStageRules();
    }

    /// <summary>What a run's end just brought (a run counted, level points, a stage cleared) unlocks at once, not a frame later.</summary>
    public void applyRunEnd()
    {
        gamesPlayed = gameCon.gamesPlayed;
        level = gameCon.playerLevel / 1000 + 1;
        applyProgressRules();
        if (gameCon.menu == Menus.StageResult) applyStageRules();
    }

    public void unlockChar(int id)
    {
        if (gameCon.unlockedChars.Contains(id)) return;
        gameCon.newChars.Add(id);
        gameCon.showAchievement(id);
        gameCon.unlockedChars.Add(id);
        gameCon.saveData();
    }

    public void unlockTheme(int id)
    {
        if (gameCon.unlockedThemes.Contains(id)) return;
        gameCon.newThemes.Add(id);
        gameCon.showAchievement(-4);
        gameCon.unlockedThemes.Add(id);
        gameCon.saveData();
    }
}
