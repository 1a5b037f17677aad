/*
 * Runs the dialog box and carries out the answers. showPopup stores the type, the texts and a
 * confirm action with its id in fields, which the frame step reads to draw and scale the box.
 * confirmPopup closes the dialog and then acts on the stored pair: a purchase, a reward, the next
 * tutorial page, an import, a reload or quitting. powerUpScreen and rewardMessage check the
 * player's state first and ask only when the offer can be taken up; otherwise they explain why
 * not. The purchases read their price from fields, so these must be set before the question is
 * confirmed.
 */
using System.Numerics;
using System.Text;
using Vornak.Platform;

namespace Vornak.Game;

// The one dialog box of the game, every question it asks, and what answering does.
public sealed partial class gameController
{
    /// <summary>
    /// Prices in gems. powerUpScreen copies one into powerUpCost, which buyPowerUp subtracts, and
    /// the game-over labels print the two shield prices from here, so what is shown and what is
    /// charged agree.
    /// </summary>
    const int shieldCost = 5, superShieldCost = 10, levelBoostCost = 20;

    /// <summary>Opens the dialog, or replaces what it shows; there is no queue.</summary>
    public void showPopup(int type, string title, string message, int confirmType, int confirmID, bool resetSize)
    {
        // Nothing may interrupt a live run, not even to store the confirm action.
        if (menu == Menus.InRun) return;
        // From zero the frame step grows the box again, by a fifth of the remaining size per frame
        // at 60 fps. Without the reset an open box swaps its contents at its present size.
        if (resetSize) popupBox.localScale = Vector3.Zero;
        // Keeps the menu behind the dialog from taking input until closePopup gives it back.
        menuGroups[menu].interactable = false;

        popupType = type;
        popupTitle = title;
        popupMessage = message.Replace("<br>", "\n");

        // The whole message is then a picture name, so text and picture cannot be mixed:
        // "img/gems" loads "Sprites/PopupImgs/gems" and shows its first sprite.
        if (message.Contains("img/"))
        {
            popupImg.enabled = true;
            popupImg.sprite = resources.LoadSprites("Sprites/PopupImgs/" + message.Replace("img/", ""))[0];
        }
        else popupImg.enabled = false;

        // One box serves every dialog, so the input field and the label's layout are set afresh
        // each time. A caller that wants them different has to change them after this call.
        popupInputField.gameObject.SetActive(false);
        var labelRect = popupMessageLabel.GetComponent<UIRect>();
        labelRect.anchoredPosition = new Vector2(0, 1);
        labelRect.sizeDelta = new Vector2(520, 450);
        popupMessageLabel.bestFit = false;

        bool question = type == PopupKinds.Question;
        okBut.SetActive(!question);
        yesBut.SetActive(question);
        noBut.SetActive(question);
        okBut.GetComponent<UIImage>().sprite = popupActionSprs[type == PopupKinds.Page ? 3 : 0];

        popupConfirmType = confirmType;
        popupConfirmID = confirmID;
    }

    /// <summary>Closes the dialog with no action; the labels keep their texts while the box shrinks.</summary>
    public void closePopup()
    {
        // This alone makes the frame step shrink the box; the buttons are switched off only once
        // its scale has reached zero.
        popupType = PopupKinds.None;
        popupTitle = "-";
        popupMessage = "-";
        menuGroups[menu].interactable = true;
    }

    public void confirmPopup()
    {
        // Closing comes first because the action may open another dialog, as the tutorial pages
        // do, and closing afterwards would take that one away. closePopup leaves the confirm type
        // and id alone, so they can still be read below.
        closePopup();
        int id = popupConfirmID;
        switch (popupConfirmType)
        {
            case ConfirmActions.BuyCharacter: buyCharacter(id); break;
            case ConfirmActions.BuyPowerUp: buyPowerUp(id); break;
            case ConfirmActions.BuyTheme: buyTheme(id); break;
            case ConfirmActions.Reward:
                // No advertisements on the desktop: an accepted offer is granted at once.
                rewardID = id;
                doReward();
                break;
            case ConfirmActions.NextTutorialPage: nextTutorialPage(); break;
            case ConfirmActions.Import: importData(); break;
            case ConfirmActions.ReloadAfterImport:
                writeUnwrittenShot();
                engine.ReloadScene();
                break;
            case ConfirmActions.Quit: engine.Quit(); break;
        }
    }

    void buyCharacter(int c)
    {
        // A character already owned is not charged for again.
        if (unlockedChars.Contains(c)) return;
        // A negative value is no price: it goes to socialUnlock as a code, and no gems are taken
        // here.
        if (priceOfItem < 0)
        {
            StartSequence(socialUnlock(priceOfItem));
            return;
        }
        gems -= priceOfItem;
        showAchievement(c);
        // The current character has to be in the owned list, since increaseCharThemeUseTotal looks
        // up its index there to count a run.
        unlockedChars.Add(c);
        character = c;
        // setMenu writes this label only on entering the characters menu, so a purchase made while
        // it is open must refresh it here.
        TextOf("charName").text = "Using: " + charNames[c];
        saveData();
    }

    /// <summary>
    /// Relies on powerUpScreen having set powerUpCost and compared it with the gems.
    /// </summary>
    void buyPowerUp(int p)
    {
        gems -= powerUpCost;
        if (p == PowerUps.Shield || p == PowerUps.SuperShield)
        {
            // The balance is saved with the next write.
            extraShield = true;
            playerScr.shieldActivate(p);
            return;
        }
        if (p != PowerUps.LevelBoost) return;

        int before = playerLevel;
        // The boost stops at maxLvl: 300 levels below it, only 300 are gained. The old level is
        // kept so that announceOpened knows where the climb began.
        playerLevel = Math.Min(maxLvl, before + 1000);
        announceOpened(before, false);
        saveData();
    }

    void buyTheme(int t)
    {
        if (unlockedThemes.Contains(t)) return;
        gems -= priceOfItem;
        // Negative ids pick a fixed text, here achievementMsgs[4], whichever theme was bought.
        showAchievement(-4);
        // Must come before setTheme, which returns without doing anything for a theme that is not
        // in this list.
        unlockedThemes.Add(t);
        setTheme(t);
        saveData();
    }

    /// <summary>
    /// Stages 0 to 4 are pages and 5 is the closing note. Confirming stage 4 opens the note;
    /// confirming the note lands in the first branch, which rewinds to 0 and opens nothing, so the
    /// box stays closed.
    /// </summary>
    void nextTutorialPage()
    {
        if (tutorialStage == 5)
        {
            tutorialStage = 0;
            return;
        }
        tutorialStage++;
        showPopup(tutorialStage < 5 ? PopupKinds.Page : PopupKinds.Info, titleText[5], tutorialPage(tutorialStage), ConfirmActions.NextTutorialPage, 0, false);
    }

    public void exitGamePopup() => showPopup(PopupKinds.Question, titleText[18], messageText[38], ConfirmActions.Quit, 0, false);

    public void importDataPopup() => showPopup(PopupKinds.Question, titleText[16], messageText[34], ConfirmActions.Import, 0, false);

    /// <summary>0: the tutorial pages from the first; 1: what gems are for; 2: the progress-copied note.</summary>
    public void specialPopup(int id)
    {
        switch (id)
        {
            case 0:
                tutorialStage = 0;
                showPopup(PopupKinds.Page, titleText[5], tutorialPage(0), ConfirmActions.NextTutorialPage, 0, false);
                break;
            case 1: showPopup(PopupKinds.Info, titleText[9], "img/gems", ConfirmActions.None, 0, false); break;
            case 2: showPopup(PopupKinds.Info, titleText[15], messageText[33], ConfirmActions.None, 0, false); break;
        }
    }

    /// <summary>Offers a power-up for the next run: 0 shield, 1 super shield, 2 level boost.</summary>
    public void powerUpScreen(int powerID)
    {
        switch (powerID)
        {
            case PowerUps.Shield: powerUpCost = shieldCost; break;
            case PowerUps.SuperShield: powerUpCost = superShieldCost; break;
            case PowerUps.LevelBoost: powerUpCost = levelBoostCost; break;
            // An unknown id opens no dialog and leaves no earlier price behind.
            default: powerUpCost = 0; return;
        }

        if (powerID == PowerUps.LevelBoost)
        {
            if (playerLevel >= maxLvl) showPopup(PopupKinds.Info, titleText[8], messageText[7], ConfirmActions.None, 0, false);
            else if (gems < levelBoostCost) showPopup(PopupKinds.Info, titleText[1], FillTemplate(messageText[8], Decimal(levelBoostCost)), ConfirmActions.None, 0, false);
            else showPopup(PopupKinds.Question, powerUpNames[PowerUps.LevelBoost], FillTemplate(messageText[12], Decimal(levelBoostCost)), ConfirmActions.BuyPowerUp, PowerUps.LevelBoost, false);
            return;
        }

        // Buying either shield sets extraShield, so one blocks the other as well. This is checked
        // before the gems, so an owner is told about the shield and not about the price.
        if (extraShield) showPopup(PopupKinds.Info, titleText[1], messageText[6], ConfirmActions.None, 0, false);
        else if (gems < powerUpCost) showPopup(PopupKinds.Info, titleText[1], FillTemplate(messageText[8], Decimal(powerUpCost)), ConfirmActions.None, 0, false);
        else showPopup(PopupKinds.Question, powerUpNames[powerID], FillTemplate(messageText[10], Decimal(powerUpCost)), ConfirmActions.BuyPowerUp, powerID, false);
    }

    /// <summary>Offers a reward: 0 five gems, 1 revive, 2 skip the stage, 3 double the run's gems.</summary>
    public void rewardMessage(int id)
    {
        switch (id)
        {
            case Rewards.FiveGems:
                showPopup(PopupKinds.Question, titleText[3], messageText[5], ConfirmActions.Reward, Rewards.FiveGems, false);
                break;
            case Rewards.Revive:
                // revive sets this flag, so a run already revived gets an explanation instead of
                // the offer.
                if (revived == 1) showPopup(PopupKinds.Info, titleText[10], messageText[13], ConfirmActions.None, 0, false);
                else showPopup(PopupKinds.Question, titleText[2], messageText[4], ConfirmActions.Reward, Rewards.Revive, false);
                break;
            case Rewards.SkipStage:
                int stage = stageScr.currentStage;
                // The order decides which reason is given when several hold. The last stage of a
                // pack is refused because a skip loads stage + 1, which would lie outside the
                // pack.
                if (playerScr.stageCleared || clearedStages.Contains(stage)) showPopup(PopupKinds.Info, titleText[1], messageText[26], ConfirmActions.None, 0, false);
                else if (skippedStages.Contains(stage)) showPopup(PopupKinds.Info, titleText[1], messageText[29], ConfirmActions.None, 0, false);
                else if (stageScr.finalStages.Contains(stage)) showPopup(PopupKinds.Info, titleText[10], messageText[27], ConfirmActions.None, 0, false);
                else showPopup(PopupKinds.Question, titleText[13], messageText[28], ConfirmActions.Reward, Rewards.SkipStage, false);
                break;
            case Rewards.DoubleGems:
                if (usedGemDouble) showPopup(PopupKinds.Info, titleText[10], messageText[31], ConfirmActions.None, 0, false);
                else if (tempGems == 0) showPopup(PopupKinds.Info, titleText[1], messageText[32], ConfirmActions.None, 0, false);
                else showPopup(PopupKinds.Question, titleText[14], gemDoubleOffer(tempGems), ConfirmActions.Reward, Rewards.DoubleGems, false);
                break;
        }
    }

    /// <summary>
    /// The text needs two "%" marks, for the gems and for their double. Only the piece after the
    /// first number can turn singular: 1 gem becomes 2, which is still plural.
    /// </summary>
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
        // Put back before granting, or a later call without an offer would repeat this reward
        // instead of giving five gems.
        rewardID = Rewards.FiveGems;
        switch (grant)
        {
            case Rewards.FiveGems:
                gems += 5;
                saveData();
                playGemSound();
                break;
            case Rewards.Revive:
                revive();
                break;
            case Rewards.SkipStage:
                int stage = stageScr.currentStage;
                if (!skippedStages.Contains(stage)) skippedStages.Add(stage);
                saveData();
                loadLevel(stage + 1);
                break;
            case Rewards.DoubleGems:
                gems += tempGems;
                // From here on rewardMessage refuses to double again.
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
        setMenu(Menus.InRun);
        tempGems = 0;
        // A playtime count that is still running keeps its earlier start; only a stopped one
        // begins anew from now.
        if (!startPlaytimeState)
        {
            startPlaytimeState = true;
            startPlaytimeTime = time.unscaledTime;
        }
        clearNewUnlocks();
        if (GameModes.of(gamemode).fog) setFog(true);
        // With this set, OnFrame ramps the speed instead of reading the menu keys.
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
        if (!settings[SettingIds.SoundEffects]) return;
        gem.GetComponent<global::Vornak.Game.gem>().gemAudio.Play();
    }

    /// <summary>Puts the values between the pieces of a text cut at its "%" marks: piece 0, value 1, piece 1, ...</summary>
    static string FillTemplate(string template, params string[] values)
    {
        var pieces = template.Split('%');
        var sb = new StringBuilder(pieces[0]);
        // Each later piece follows one mark. Marks beyond the values vanish and surplus values are
        // ignored: "% of %" with only "5" gives "5 of ".
        for (int i = 1; i < pieces.Length; i++)
        {
            if (i - 1 < values.Length) sb.Append(values[i - 1]);
            sb.Append(pieces[i]);
        }
        return sb.ToString();
    }
}
