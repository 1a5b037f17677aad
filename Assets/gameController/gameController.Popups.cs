using System.Numerics;
using System.Text;
using Vornak.Platform;

namespace Vornak.Game;

// The one dialog box of the game, every question it asks, and what answering does.
public sealed partial class gameController
{
    const int shieldCost = 5, superShieldCost = 10, levelBoostCost = 20;

    /// <summary>Opens the dialog, or replaces what it shows; there is no queue.</summary>
    public void showPopup(int type, string title, string message, int confirmType, int confirmID, bool resetSize)
    {
        // Nothing may interrupt a live run, not even to store the confirm action.
        if (menu == 2) return;
        if (resetSize) popupBox.localScale = Vector3.Zero;
        menuGroups[menu].interactable = false;

        popupType = type;
        popupTitle = title;
        popupMessage = message.Replace("<br>", "\n");

        if (message.Contains("img/"))
        {
            popupImg.enabled = true;
            popupImg.sprite = resources.LoadSprites("Sprites/PopupImgs/" + message.Replace("img/", ""))[0];
        }
        else popupImg.enabled = false;

        popupInputField.gameObject.SetActive(false);
        var labelRect = popupMessageLabel.GetComponent<UIRect>();
        labelRect.anchoredPosition = new Vector2(0, 1);
        labelRect.sizeDelta = new Vector2(520, 450);
        popupMessageLabel.bestFit = false;

        bool question = type == 2;
        okBut.SetActive(!question);
        yesBut.SetActive(question);
        noBut.SetActive(question);
        okBut.GetComponent<UIImage>().sprite = popupActionSprs[type == 3 ? 3 : 0];

        popupConfirmType = confirmType;
        popupConfirmID = confirmID;
    }

    /// <summary>Closes the dialog with no action; the labels keep their texts while the box shrinks.</summary>
    public void closePopup()
    {
        popupType = 0;
        popupTitle = "-";
        popupMessage = "-";
        menuGroups[menu].interactable = true;
    }

    public void confirmPopup()
    {
        closePopup();
        int id = popupConfirmID;
        switch (popupConfirmType)
        {
            case 1: buyCharacter(id); break;
            case 2: buyPowerUp(id); break;
            case 5: buyTheme(id); break;
            case 6:
                // No advertisements on the desktop: an accepted offer is granted at once.
                rewardID = id;
                doReward();
                break;
            case 7: nextTutorialPage(); break;
            case 8: importData(); break;
            case 9:
                writeUnwrittenShot();
                engine.ReloadScene();
                break;
            case 10: engine.Quit(); break;
        }
    }

    void buyCharacter(int c)
    {
        if (unlockedChars.Contains(c)) return;
        if (priceOfItem < 0)
        {
            StartSequence(socialUnlock(priceOfItem));
            return;
        }
        gems -= priceOfItem;
        showAchievement(c);
        unlockedChars.Add(c);
        character = c;
        TextOf("charName").text = "Using: " + charNames[c];
        saveData();
    }

    void buyPowerUp(int p)
    {
        gems -= powerUpCost;
        if (p == 0 || p == 1)
        {
            // The balance is saved with the next write.
            extraShield = true;
            playerScr.shieldActivate(p);
            return;
        }
        if (p != 2) return;

        int before = playerLevel;
        playerLevel = Math.Min(maxLvl, before + 1000);
        announceOpened(before, false);
        saveData();
    }

    void buyTheme(int t)
    {
        if (unlockedThemes.Contains(t)) return;
        gems -= priceOfItem;
        showAchievement(-4);
        unlockedThemes.Add(t);
        setTheme(t);
        saveData();
    }

    void nextTutorialPage()
    {
        if (tutorialStage == 5)
        {
            tutorialStage = 0;
            return;
        }
        tutorialStage++;
        showPopup(tutorialStage < 5 ? 3 : 1, titleText[5], "img/tutorial" + Decimal(tutorialStage), 7, 0, false);
    }

    public void exitGamePopup() => showPopup(2, titleText[18], messageText[38], 10, 0, false);

    public void importDataPopup() => showPopup(2, titleText[16], messageText[34], 8, 0, false);

    /// <summary>0: the tutorial pages from the first; 1: what gems are for; 2: the progress-copied note.</summary>
    public void specialPopup(int id)
    {
        switch (id)
        {
            case 0:
                tutorialStage = 0;
                showPopup(3, titleText[5], "img/tutorial0", 7, 0, false);
                break;
            case 1: showPopup(1, titleText[9], "img/gems", 0, 0, false); break;
            case 2: showPopup(1, titleText[15], messageText[33], 0, 0, false); break;
        }
    }

    /// <summary>Offers a power-up for the next run: 0 shield, 1 super shield, 2 level boost.</summary>
    public void powerUpScreen(int powerID)
    {
        switch (powerID)
        {
            case 0: powerUpCost = shieldCost; break;
            case 1: powerUpCost = superShieldCost; break;
            case 2: powerUpCost = levelBoostCost; break;
            default: powerUpCost = 0; return;
        }

        if (powerID == 2)
        {
            if (playerLevel >= maxLvl) showPopup(1, titleText[8], messageText[7], 0, 0, false);
            else if (gems < levelBoostCost) showPopup(1, titleText[1], FillTemplate(messageText[8], Decimal(levelBoostCost)), 0, 0, false);
            else showPopup(2, powerUpNames[2], FillTemplate(messageText[12], Decimal(levelBoostCost)), 2, 2, false);
            return;
        }

        if (extraShield) showPopup(1, titleText[1], messageText[6], 0, 0, false);
        else if (gems < powerUpCost) showPopup(1, titleText[1], FillTemplate(messageText[8], Decimal(powerUpCost)), 0, 0, false);
        else showPopup(2, powerUpNames[powerID], FillTemplate(messageText[10], Decimal(powerUpCost)), 2, powerID, false);
    }

    /// <summary>Offers a reward: 0 five gems, 1 revive, 2 skip the stage, 3 double the run's gems.</summary>
    public void rewardMessage(int id)
    {
        switch (id)
        {
            case 0:
                showPopup(2, titleText[3], messageText[5], 6, 0, false);
                break;
            case 1:
                if (revived == 1) showPopup(1, titleText[10], messageText[13], 0, 0, false);
                else showPopup(2, titleText[2], messageText[4], 6, 1, false);
                break;
            case 2:
                int stage = stageScr.currentStage;
                if (playerScr.stageCleared || clearedStages.Contains(stage)) showPopup(1, titleText[1], messageText[26], 0, 0, false);
                else if (skippedStages.Contains(stage)) showPopup(1, titleText[1], messageText[29], 0, 0, false);
                else if (stageScr.finalStages.Contains(stage)) showPopup(1, titleText[10], messageText[27], 0, 0, false);
                else showPopup(2, titleText[13], messageText[28], 6, 2, false);
                break;
            case 3:
                if (usedGemDouble) showPopup(1, titleText[10], messageText[31], 0, 0, false);
                else if (tempGems == 0) showPopup(1, titleText[1], messageText[32], 0, 0, false);
                else showPopup(2, titleText[14], gemDoubleOffer(tempGems), 6, 3, false);
                break;
        }
    }

    string gemDoubleOffer(int n)
    {
        var pieces = messageText[30].Split('%');
        if (n == 1) pieces[1] = pieces[1].Replace("gems", "gem");
        return pieces[0] + Decimal(n) + pieces[1] + Decimal(2 * n) + pieces[2];
    }

    /// <summary>Grants the reward an accepted offer named; called on its own it gives five gems.</summary>
    public void doReward()
    {
        int grant = rewardID;
        rewardID = 0;
        switch (grant)
        {
            case 0:
                gems += 5;
                saveData();
                playGemSound();
                break;
            case 1:
                revive();
                break;
            case 2:
                int stage = stageScr.currentStage;
                if (!skippedStages.Contains(stage)) skippedStages.Add(stage);
                saveData();
                loadLevel(stage + 1);
                break;
            case 3:
                gems += tempGems;
                usedGemDouble = true;
                saveData();
                playGemSound();
                break;
        }
    }

    // The same run goes on from where the character fell.
    void revive()
    {
        revived = 1;
        playerScr.gameTime = playerScr.lastGameTime;
        spikeTimer = 0;
        spikeTimerGoal = 0;
        setMenu(2);
        tempGems = 0;
        if (!startPlaytimeState)
        {
            startPlaytimeState = true;
            startPlaytimeTime = time.unscaledTime;
        }
        clearNewUnlocks();
        if (GameModes.of(gamemode).fog) setFog(true);
        gameActive = true;
        revives += 1;
    }

    public void addGems(int amount)
    {
        gems += amount;
        saveData();
        playGemSound();
    }

    /// <summary>The gem pickup sound of the gem behaviour on "gem", when sound effects are on.</summary>
    void playGemSound()
    {
        if (!settings[1]) return;
        gem.GetComponent<global::Vornak.Game.gem>().gemAudio.Play();
    }

    /// <summary>Puts the values between the pieces of a text cut at its "%" marks: piece 0, value 1, piece 1, ...</summary>
    static string FillTemplate(string template, params string[] values)
    {
        var pieces = template.Split('%');
        var sb = new StringBuilder(pieces[0]);
        for (int i = 1; i < pieces.Length; i++)
        {
            if (i - 1 < values.Length) sb.Append(values[i - 1]);
            sb.Append(pieces[i]);
        }
        return sb.ToString();
    }
}
