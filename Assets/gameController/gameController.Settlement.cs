using System.Globalization;
using Vornak.Platform;

namespace Vornak.Game;

// Turning the end of a run into its results: best scores, stage clears, gems, level points, unlocks.
public sealed partial class gameController
{
    static readonly Color clearedColour = new(0.6f, 0.9882353f, 0.7254902f, 1f);
    static readonly Color failedColour = new(0.9882353f, 0.6f, 0.8235294f, 1f);
    public const string playTestTitle = "Stage editor - Play-test";

    /// <summary>Level points count less the higher the level already is.</summary>
    public static float levelMultiplier(int level) => level switch
    {
        < 2000 => 3f,
        < 4000 => 2f,
        < 6000 => 1.5f,
        < 9000 => 1f,
        _ => 0.5f,
    };

    /// <summary>The result screens' labels and the notice's sound, found at the start: a search walks the whole scene, and these are used in a fall's frame or in a run.</summary>
    UIText gameOverScore, gameOverBest;
    SceneObject stageSkipButton;
    AudioSource noticeSound;

    void findResultLabels()
    {
        gameOverScore = TextOf("gameOverMenu/score");
        gameOverBest = TextOf("gameOverMenu/highScoreText");
        TextOf("challengeMidLvlMenu/stageText");
        TextOf("challengeMidLvlMenu/clearStatusText");
        stageSkipButton = Find("challengeMidLvlMenu/skipButton");
        noticeSound = Find("messagesGroup")?.GetComponent<AudioSource>();
        watchButton = Find("Canvas/uiArea/gameOverMenu/watch")?.GetComponent<UIButton>();
    }

    void settleRun()
    {
        // Reset first, so a fault further down cannot settle the same run twice.
        playerScr.playerState = "none";
        gameActive = false;
        extraShield = false;
        usedGemDouble = false;
        // A run that ended before its first jump (a stage cleared at once) had no time to fade it.
        dropTutorial();

        var scoreLabel = gameOverScore;
        var bestLabel = gameOverBest;
        int stage = stageScr.currentStage;
        bool stageCleared = playerScr.stageCleared && stage >= 0;
        float m = levelMultiplier(playerLevel);

        if (stageCleared && !clearedStages.Contains(stage))
        {
            clearedStages.Add(stage);
            bool lastOfPack = stageScr.finalStages.Contains(stage);
            gems += lastOfPack ? (stage > 15 ? 5 : 3) : (stage > 15 ? 2 : 1);
            playerLevel += (int)(m * (lastOfPack ? 50f : 25f));
        }

        showOfferLabels();
        setMenu(stage == -1 ? Menus.GameOver : Menus.StageResult);
        lastSet = -1;
        nextSet = 0;

        // The player writes the final score into the label and zeroes its own, so the label is the source.
        int s = int.Parse(scoreLabel.text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        keepReplay(s, stage, stageCleared);
        if (revived == 0)
        {
            lastRealScore = s;
            gamesPlayed++;
        }

        if (stage == -1)
        {
            int i = GameModes.bestScoreIndex(difficulty, gamemode);
            if (s > highScores[i])
            {
                highScores[i] = s;
                bestLabel.text = "<color=#fff472>NEW BEST!</color>";
            }
            else bestLabel.text = "Top: " + Decimal(highScores[i]);
        }
        else
        {
            // A play-test is the editor's layout, not the pack's stage whose number it borrows.
            bool playTest = stageScr.playTestCode != null;
            TextOf("challengeMidLvlMenu/stageText").text = playTest ? playTestTitle :
                challengePackNames[challengeTab] + " - Stage " + Decimal(stage - stageScr.firstStages[challengeTab] + 1);
            var status = TextOf("challengeMidLvlMenu/clearStatusText");
            status.text = stageCleared ? "CLEARED!" : "FAILED";
            status.color = stageCleared ? clearedColour : failedColour;
            stageNextBtn.SetActive(stageCleared && !playTest);
            stageReplayBtn.SetActive(!stageCleared || playTest);
            stageSkipButton?.SetActive(!stageCleared && !playTest);
        }

        int before = playerLevel;
        if (s > 3 && stage == -1)
        {
            // After a revive only the points made since the death count.
            int points = (revived != 0 ? s - lastRealScore : s) * (difficulty / 3 + 1);
            playerLevel += (int)(points * m);
        }
        if (playerLevel > maxLvl) playerLevel = maxLvl;

        announceOpened(before, true);
        // The runs counted and the level points above may meet a goal now: unlock it before the list is made.
        unlocker?.applyRunEnd();

        newUnlocksText.text = setNewUnlocks();
        if (GameModes.of(gamemode).fog) setFog(false);
        if (revived == 0) increaseCharThemeUseTotal();
        dataManager.saveGameData(this);
    }

    /// <summary>Notices for the modes and Expert the level has reached since <paramref name="before"/>, in table order; listed as new after a run.</summary>
    void announceOpened(int before, bool listAsNew)
    {
        foreach (var mode in GameModes.all)
        {
            if (mode.unlockLevel <= 0 || before >= mode.unlockLevel || !mode.isOpenAt(playerLevel)) continue;
            showAchievement(mode.unlockNotice);
            if (listAsNew) newGamemodes.Add(gamemodeNames[mode.nameKey]);
        }
        if (before < Difficulties.expertUnlockLevel && playerLevel >= Difficulties.expertUnlockLevel)
        {
            showAchievement(Difficulties.expertUnlockNotice);
            insaneText.SetActive(true);
            if (listAsNew) newDifficulties.Add("Expert");
        }
    }
}
