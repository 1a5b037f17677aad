/*
 * Drives the game's dialogs from being raised to being answered, and checks texts, buttons,
 * rewards, prices and the box's animation. A dialog is raised through a specific request or
 * directly through showPopup, which takes a type, title, message, action number, argument and a
 * flag for resetting the box's size. confirmPopup then carries out the stored action, while
 * closePopup only closes. Type 0 means no dialog, 1 has an OK button, 2 has yes and no, and 3 has
 * an OK button that looks like a next-page button. Most tests call the controller directly; others
 * go through keys, scene clicks or the whole program.
 */
using System.Text.Json;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

[Collection("standard error")]
public class PopupTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it; the tests do so with a using on the
    /// tuple's first part.
    /// </summary>
    static (TestWorld w, gameController gc) Start(Action<gameController> before = null) => SceneFixture.Started(before);

    // A situation, then what the dialog it raises shows. Texts are the content tables' own, so a
    // literal here is a filled template; a number is an index into titleText or messageText.
    static void Raise(gameController gc, string situation)
    {
        // State is set before the request, because the request itself picks between offer and
        // refusal. Prices are tried at the exact amount and at one gem less, so a wrong comparison
        // at the boundary shows.
        switch (situation)
        {
            case "exit": gc.exitGamePopup(); break;
            case "import": gc.importDataPopup(); break;
            case "gemsInfo": gc.specialPopup(1); break;
            case "copiedInfo": gc.specialPopup(2); break;
            case "shield, 5 gems": gc.gems = 5; gc.powerUpScreen(0); break;
            case "shield, 4 gems": gc.gems = 4; gc.powerUpScreen(0); break;
            case "super shield, 10 gems": gc.gems = 10; gc.powerUpScreen(1); break;
            case "super shield, 9 gems": gc.gems = 9; gc.powerUpScreen(1); break;
            // There are plenty of gems here, so the refusal can come only from the shield already
            // owned.
            case "shield already bought": gc.gems = 50; gc.extraShield = true; gc.powerUpScreen(1); break;
            case "boost, 20 gems": gc.gems = 20; gc.powerUpScreen(2); break;
            case "boost, 19 gems": gc.gems = 19; gc.powerUpScreen(2); break;
            case "boost at the top level": gc.gems = 99; gc.playerLevel = gc.maxLvl; gc.powerUpScreen(2); break;
            case "free gems": gc.rewardMessage(0); break;
            case "revive": gc.rewardMessage(1); break;
            case "revive twice": gc.revived = 1; gc.rewardMessage(1); break;
            case "skip stage 4": gc.stageScr.currentStage = 4; gc.rewardMessage(2); break;
            case "skip a cleared stage": gc.stageScr.currentStage = 4; gc.clearedStages.Add(4); gc.rewardMessage(2); break;
            // clearedStages is left without stage 4, so the flag on the player has to be enough
            // for the refusal.
            case "skip the stage just cleared": gc.stageScr.currentStage = 4; gc.playerScr.stageCleared = true; gc.rewardMessage(2); break;
            case "skip a skipped stage": gc.stageScr.currentStage = 4; gc.skippedStages.Add(4); gc.rewardMessage(2); break;
            case "skip a pack's last stage": gc.stageScr.currentStage = 15; gc.rewardMessage(2); break;
            case "double 7 gems": gc.tempGems = 7; gc.rewardMessage(3); break;
            case "double 1 gem": gc.tempGems = 1; gc.rewardMessage(3); break;
            case "double no gems": gc.tempGems = 0; gc.rewardMessage(3); break;
            case "double twice": gc.tempGems = 3; gc.usedGemDouble = true; gc.rewardMessage(3); break;
            // A misspelt situation fails loudly instead of leaving a test without its dialog.
            default: throw new ArgumentException(situation);
        }
    }

    /// <summary>
    /// Keys starting with t, m or p and a digit point into titleText, messageText and powerUpNames;
    /// type 2 rows are offers or questions, type 1 rows are notices and refusals.
    /// </summary>
    [Theory]
    [InlineData("exit", 2, "t18", "m38")]
    [InlineData("import", 2, "t16", "m34")]
    [InlineData("gemsInfo", 1, "t9", "img/gems")]
    [InlineData("copiedInfo", 1, "t15", "m33")]
    [InlineData("shield, 5 gems", 2, "p0", "Start your next run with this shield for 5 gems?")]
    [InlineData("shield, 4 gems", 1, "t1", "You need 5 gems for this.")]
    [InlineData("super shield, 10 gems", 2, "p1", "Start your next run with this shield for 10 gems?")]
    [InlineData("super shield, 9 gems", 1, "t1", "You need 10 gems for this.")]
    [InlineData("shield already bought", 1, "t1", "m6")]
    [InlineData("boost, 20 gems", 2, "p2", "Gain a whole level right now for 20 gems?")]
    [InlineData("boost, 19 gems", 1, "t1", "You need 20 gems for this.")]
    [InlineData("boost at the top level", 1, "t8", "m7")]
    [InlineData("free gems", 2, "t3", "m5")]
    [InlineData("revive", 2, "t2", "m4")]
    [InlineData("revive twice", 1, "t10", "m13")]
    [InlineData("skip stage 4", 2, "t13", "m28")]
    [InlineData("skip a cleared stage", 1, "t1", "m26")]
    [InlineData("skip the stage just cleared", 1, "t1", "m26")]
    [InlineData("skip a skipped stage", 1, "t1", "m29")]
    [InlineData("skip a pack's last stage", 1, "t10", "m27")]
    [InlineData("double 7 gems", 2, "t14", "Turn this run's 7 gems into 14?")]
    [InlineData("double 1 gem", 2, "t14", "Turn this run's 1 gem into 2?")]
    [InlineData("double no gems", 1, "t1", "m32")]
    [InlineData("double twice", 1, "t10", "m31")]
    public void EachSituationRaisesItsDialog(string situation, int type, string title, string message)
    {
        var (w, gc) = Start();
        using var _ = w;
        // Counted after the start, so only lines logged by raising the dialog can fail the test.
        int logged = w.engine.log.lines.Count;
        Raise(gc, situation);
        Assert.Equal(logged, w.engine.log.lines.Count);
        Assert.Equal(type, gc.popupType);
        Assert.Equal(Entry(gc, title), gc.popupTitle);
        // The tables keep line breaks as markup while the dialog holds real ones, so the expected
        // text is converted before comparing.
        Assert.Equal(Entry(gc, message).Replace("<br>", "\n"), gc.popupMessage);
        // The type alone decides the buttons: yes and no appear together for type 2, and OK for
        // the rest.
        Assert.Equal(type == 2, gc.yesBut.isActiveSelf);
        Assert.Equal(type == 2, gc.noBut.isActiveSelf);
        Assert.Equal(type != 2, gc.okBut.isActiveSelf);
    }

    static string Entry(gameController gc, string key)
    {
        // Only a digit in second place makes a key an index: "t18" gives titleText[18], while
        // "img/gems" and a full sentence come back as they are. The length check keeps a key of
        // one character from being read past its end.
        if (key.Length < 2 || !char.IsDigit(key[1])) return key;
        int i = int.Parse(key.Substring(1));
        return key[0] switch { 't' => gc.titleText[i], 'm' => gc.messageText[i], 'p' => gc.powerUpNames[i], _ => key };
    }

    [Fact]
    public void PowerUpsOutsideTheListRaiseNothing()
    {
        // With 100 gems, a shortage cannot be the reason that nothing comes up.
        var (w, gc) = Start(g => g.gems = 100);
        using var _ = w;
        // Each number is the first one past the requests that do raise a dialog: 0 to 2 for
        // power-ups, 0 to 3 for rewards and 0 to 2 for special dialogs.
        gc.powerUpScreen(3);
        gc.rewardMessage(4);
        gc.specialPopup(3);
        Assert.Equal(0, gc.popupType);
    }

    [Theory]
    [InlineData("one<br>two", "one\ntwo", null)]
    [InlineData("img/gems", "img/gems", "Sprites/PopupImgs/gems")]
    [InlineData("img/tutorial3", "img/tutorial3", "Sprites/PopupImgs/tutorial3")]
    [InlineData("plain", "plain", null)]
    public void MessageMarkupBreaksLinesAndNamesPictures(string message, string shown, string picture)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.specialPopup(1); // a picture first, so that a plain message has to take it away
        gc.showPopup(1, "T", message, 0, 0, false);
        Assert.Equal(shown, gc.popupMessage);
        // A message with the img/ prefix stays in popupMessage unchanged, but its last part also
        // names the picture to load; other messages must switch the picture off.
        Assert.Equal(picture != null, gc.popupImg.enabled);
        if (picture != null) Assert.Equal(picture, gc.popupImg.sprite.listPath);
        Assert.False(gc.popupInputField.gameObject.isActiveSelf);
    }

    [Theory]
    [InlineData(1, "actionOk")]
    [InlineData(3, "actionNext")]
    public void OkButtonLooksLikeTheNextPageOnlyForType3(int type, string look)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.showPopup(type, "T", "M", 0, 0, false);
        Assert.Equal(look, gc.okBut.GetComponent<UIImage>().sprite.name);
    }

    [Fact]
    public void DialogTakesInputFromTheMenuUntilItCloses()
    {
        var (w, gc) = Start();
        using var _ = w;
        // Taken before the dialog opens, so the same group is compared in both states.
        var menuGroup = gc.menuGroups[gc.menu];
        gc.exitGamePopup();
        Assert.False(menuGroup.interactable);
        gc.closePopup();
        Assert.True(menuGroup.interactable);
        // A closed dialog is recognised by type 0 and by a dash in both texts, which is also what
        // the state dump shows.
        Assert.Equal((0, "-", "-"), (gc.popupType, gc.popupTitle, gc.popupMessage));
        Assert.False(w.engine.quitRequested);
    }

    [Fact]
    public void DuringARunARequestLeavesEvenTheStoredActionAlone()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.exitGamePopup();
        gc.closePopup();
        // Menu 2 is the one shown during a run. The request there must return before storing its
        // action 0, so the quit action from the earlier exit question survives, even though that
        // dialog was closed.
        gc.menu = 2;
        gc.showPopup(1, "T", "M", 0, 0, true);
        Assert.Equal(0, gc.popupType);
        gc.menu = 0;
        // Confirming works without an open dialog; it carries out whatever action is stored, here
        // still the quit.
        gc.confirmPopup();
        Assert.True(w.engine.quitRequested);
    }

    [Fact]
    public void TutorialRunsPagesZeroToFiveThenEnds()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.specialPopup(0);
        for (int page = 0; page <= 5; page++)
        {
            // Pages 0 to 4 are type 3, so confirming turns the page; page 5 is type 1, so
            // confirming it closes the dialog.
            Assert.Equal(page < 5 ? 3 : 1, gc.popupType);
            Assert.Equal(gc.titleText[5], gc.popupTitle);
            Assert.Equal("Sprites/PopupImgs/tutorial" + page, gc.popupImg.sprite.listPath);
            Assert.Equal(page < 5 ? "actionNext" : "actionOk", gc.okBut.GetComponent<UIImage>().sprite.name);
            gc.confirmPopup();
        }
        Assert.Equal(0, gc.popupType);
        // Ended at page 5: the next series starts from page 0 again, and so does one left half-way.
        gc.specialPopup(0);
        // One confirmation moves on to page 1, so a page counter kept after closing would show up
        // as tutorial1 below.
        gc.confirmPopup();
        gc.closePopup();
        gc.specialPopup(0);
        Assert.Equal("Sprites/PopupImgs/tutorial0", gc.popupImg.sprite.listPath);
    }

    [Theory]
    // situation, gems after, shield bought
    [InlineData("shield, 5 gems", 0, true)]
    [InlineData("shield, 4 gems", 4, false)]
    [InlineData("super shield, 10 gems", 0, true)]
    [InlineData("super shield, 9 gems", 9, false)]
    [InlineData("shield already bought", 50, true)]
    public void ConfirmingAShieldOfferSpendsItsPriceAndTheRefusalNothing(string situation, int gemsAfter, bool shield)
    {
        var (w, gc) = Start();
        using var _ = w;
        Raise(gc, situation);
        // The same call answers offers and refusals; a refusal has to have stored an action that
        // spends nothing.
        gc.confirmPopup();
        Assert.Equal(gemsAfter, gc.gems);
        Assert.Equal(shield, gc.extraShield);
    }

    /// <summary>
    /// A notice comes when the boost crosses a level that opens something. From 4200 to 5200 it
    /// passes 5000 and gives -2; from 4500 the cap stops it at 4999, one short, and gives 0.
    /// Starting at 1000 exactly does not announce -1 again.
    /// </summary>
    [Theory]
    // level before, level cap, level after, notice shown (0 = none), Expert label shown
    [InlineData(3500, 4999, 4500, -5, false)]
    [InlineData(0, 14999, 1000, -1, false)]
    [InlineData(1000, 14999, 2000, 0, false)]
    [InlineData(3000, 14999, 4000, -5, false)]
    [InlineData(4000, 14999, 5000, -2, true)]
    [InlineData(4500, 4999, 4999, 0, false)]
    [InlineData(900, 14999, 1900, -1, false)]
    [InlineData(2000, 14999, 3000, -3, false)]
    [InlineData(4200, 14999, 5200, -2, true)]
    [InlineData(6000, 14999, 7000, 0, true)]
    public void LevelBoostAddsAThousandUpToTheCapAndAnnouncesWhatOpens(int before, int cap, int after, int notice, bool expert)
    {
        // 25 gems less the price of 20 leave 5 in every row, also where the cap cuts the gain to
        // 499 levels.
        var (w, gc) = Start(g => { g.playerLevel = before; g.maxLvl = cap; g.gems = 25; });
        using var _ = w;
        gc.powerUpScreen(2);
        gc.confirmPopup();
        Assert.Equal(after, gc.playerLevel);
        Assert.Equal(5, gc.gems);
        Assert.Equal(notice, gc.achievement);
        Assert.Equal(expert, gc.insaneText.isActiveSelf);
    }

    /// <summary>
    /// A negative price marks a character that gems cannot buy: confirming leaves both the balance
    /// and the list alone.
    /// </summary>
    [Theory]
    // price, owned already, gems after, owned after
    [InlineData(30, false, 10, true)]
    [InlineData(30, true, 40, true)]
    [InlineData(-2, false, 40, false)]
    public void BuyingACharacterSpendsThePriceOnlyForANewOne(int price, bool owned, int gemsAfter, bool ownedAfter)
    {
        const int c = 31;
        var (w, gc) = Start(g => { g.gems = 40; if (owned) g.unlockedChars.Add(c); });
        using var _ = w;
        // showPopup receives only the action and the character's number, so the price has to be in
        // priceOfItem before the confirmation reads it.
        gc.priceOfItem = price;
        gc.showPopup(2, "T", "M", 1, c, false);
        gc.confirmPopup();
        Assert.Equal(gemsAfter, gc.gems);
        // Counting instead of looking up also catches an owned character being added a second
        // time.
        Assert.Equal(ownedAfter ? 1 : 0, gc.unlockedChars.Count(id => id == c));
        if (price >= 0 && !owned)
        {
            Assert.Equal(c, gc.character);
            // The notice for a new character is its own number, while other notices are negative
            // and 0 means none.
            Assert.Equal(c, gc.achievement);
            Assert.Equal("Using: " + gc.charNames[c], w.engine.Find("charName").GetComponent<UIText>().text);
        }
        else Assert.Equal(0, gc.achievement);
    }

    [Theory]
    [InlineData(false, 15, true)]
    [InlineData(true, 40, false)]
    public void BuyingAThemeSpendsThePriceOnlyForANewOne(bool owned, int gemsAfter, bool noticed)
    {
        const int t = 5;
        var (w, gc) = Start(g => { g.gems = 40; if (owned) g.unlockedThemes.Add(t); });
        using var _ = w;
        gc.priceOfItem = 25;
        // Action 5 buys a theme where action 1 buys a character; the argument is the theme's
        // number.
        gc.showPopup(2, "T", "M", 5, t, false);
        gc.confirmPopup();
        Assert.Equal(gemsAfter, gc.gems);
        Assert.Equal(1, gc.unlockedThemes.Count(id => id == t));
        // A theme's notice is -4 and does not carry the theme's number; 40 - 25 leaves the 15 gems
        // checked above.
        Assert.Equal(noticed ? -4 : 0, gc.achievement);
    }

    [Fact]
    public void AcceptedOffersGrantTheirRewardAtOnce()
    {
        // The balance runs through the whole test: 10 and 5 free gems make 15, doubling a run's 4
        // adds 4 for 19, and the direct grant adds 5 for 24.
        var (w, gc) = Start(g => g.gems = 10);
        using var _ = w;
        gc.rewardMessage(0);
        gc.confirmPopup();
        Assert.Equal(15, gc.gems);

        gc.tempGems = 4;
        gc.rewardMessage(3);
        gc.confirmPopup();
        Assert.Equal(19, gc.gems);
        Assert.True(gc.usedGemDouble);

        // Called on its own, the grant is the five gems, whatever offer came before.
        gc.doReward();
        Assert.Equal(24, gc.gems);

        // The doubling was used above, so this request raises a refusal and confirming it adds
        // nothing.
        gc.rewardMessage(3);
        gc.confirmPopup();
        Assert.Equal(24, gc.gems);
    }

    [Fact]
    public void SkippingAStageOpensTheNextOne()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.stageScr.currentStage = 4;
        gc.rewardMessage(2);
        gc.confirmPopup();
        Assert.Equal(new[] { 4 }, gc.skippedStages);
        // Stage 5 passed its lock check: no lock dialog came up.
        Assert.Equal(0, gc.popupType);
    }

    [Fact]
    public void ARefusedOfferGrantsNothing()
    {
        var (w, gc) = Start(g => g.gems = 10);
        using var _ = w;
        gc.rewardMessage(0);
        gc.closePopup();
        Assert.Equal(10, gc.gems);
    }

    [Fact]
    public void ReviveContinuesTheSameRun()
    {
        var (w, gc) = Start();
        using var _ = w;
        // The revive is offered from the result menu, number 5; from menu 2 the request would be
        // ignored.
        gc.setMenu(5);
        int logged = w.engine.log.lines.Count;
        // The values are set away from their defaults so that each effect shows: the clock is
        // taken over from lastGameTime, the run's gems and new unlocks are emptied, and the revive
        // counter goes from 2 to 3.
        gc.playerScr.lastGameTime = 900;
        gc.tempGems = 3;
        gc.revives = 2;
        gc.newChars.Add(7);
        gc.newGamemodes.Add("Fog");
        gc.rewardMessage(1);
        gc.confirmPopup();
        Assert.Equal(1, gc.revived);
        Assert.Equal(900, gc.playerScr.gameTime);
        Assert.Equal(2, gc.menu);
        Assert.True(gc.gameActive);
        Assert.Equal(3, gc.revives);
        Assert.Equal(0, gc.tempGems);
        Assert.Empty(gc.newChars);
        Assert.Empty(gc.newGamemodes);
        Assert.Equal(logged, w.engine.log.lines.Count);
        // Only once per run.
        gc.menu = 5;
        gc.rewardMessage(1);
        // Type 1 is the refusal; an offer would be type 2.
        Assert.Equal(1, gc.popupType);
    }

    [Fact]
    public void ConfirmingTheImportResultRebuildsTheGameFromStart()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.showPopup(1, gc.titleText[17], gc.messageText[37], 9, 0, true);
        gc.confirmPopup();
        // Action 9 builds the scene anew, so the controller must be looked up again; gc still
        // refers to the old one.
        var rebuilt = w.engine.Find("GameController").GetComponent<gameController>();
        Assert.NotSame(gc, rebuilt);
        Assert.NotNull(rebuilt.charNames);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ExitQuestionQuitsOnlyOnYes(bool yes, bool quits)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.exitGamePopup();
        // Closing is the answer no: it leaves the stored quit undone.
        if (yes) gc.confirmPopup(); else gc.closePopup();
        Assert.Equal(quits, w.engine.quitRequested);
    }

    [Fact]
    public void AddGemsAddsToTheBalance()
    {
        var (w, gc) = Start(g => g.gems = 3);
        using var _ = w;
        gc.addGems(5);
        Assert.Equal(8, gc.gems);
    }

    /// <summary>
    /// Escape confirms only a type 1 dialog, where there is nothing to refuse. For types 2 and 3 it
    /// closes without the action, and space and return confirm all three.
    /// </summary>
    [Theory]
    // dialog type, key, quits (the dialog's action is the quit), dialog closed after
    [InlineData(1, "space", true)]
    [InlineData(1, "return", true)]
    [InlineData(1, "escape", true)]
    [InlineData(2, "space", true)]
    [InlineData(2, "return", true)]
    [InlineData(2, "escape", false)]
    [InlineData(3, "space", true)]
    [InlineData(3, "return", true)]
    [InlineData(3, "escape", false)]
    public void KeysAnswerTheDialogByItsType(int type, string key, bool quits)
    {
        var (w, gc) = Start();
        using var _ = w;
        // Action 10 asks for the quit, which makes it visible whether a key confirmed or merely
        // closed.
        gc.showPopup(type, "T", "M", 10, 0, true);
        // Frames without a key go first, so that the key's press falls in the single frame below.
        w.Frames(3);
        w.engine.input.SetKey(key, true);
        w.Frames(1);
        w.engine.input.SetKey(key, false);
        Assert.Equal(quits, w.engine.quitRequested);
        Assert.Equal(0, gc.popupType);
        // The key is used up by the dialog and must not press anything in the menu behind it.
        Assert.Equal(0, gc.menu);
    }

    [Fact]
    public void EscapeWithoutADialogGoesBack()
    {
        var (w, gc) = Start();
        using var _ = w;
        // Menu 6 is the difficulty menu, and going back from it leads to the main menu, 0.
        gc.setMenu(6);
        w.Frames(1);
        w.engine.input.SetKey("escape", true);
        w.Frames(1);
        Assert.Equal(0, gc.menu);
    }

    [Theory]
    [InlineData("yesBut", true, 0)]
    [InlineData("noBut", false, 0)]
    public void TheDialogsButtonsInTheSceneAnswerIt(string button, bool quits, int typeAfter)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.exitGamePopup();
        // The box opens from nothing and grows over several frames; the click is made once it has
        // its full size.
        w.Frames(40);
        Assert.Equal(1f, gc.popupBox.localScale.X, 2);
        // Click returns null when the press got through, and otherwise the reason it did not.
        var why = w.engine.ui.Click(w.engine.Find("popupBox/window/" + button));
        Assert.Null(why);
        Assert.Equal(quits, w.engine.quitRequested);
        Assert.Equal(typeAfter, gc.popupType);
        // Either answer must give the menu its input back, the quit included.
        Assert.True(gc.menuGroups[0].interactable);
    }

    [Fact]
    public void OkButtonTurnsTheTutorialPage()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.specialPopup(0);
        w.Frames(40);
        // The click goes through the scene's interface, so it also proves that the button can be
        // reached and is wired to the confirmation.
        Assert.Null(w.engine.ui.Click(gc.okBut));
        Assert.Equal("Sprites/PopupImgs/tutorial1", gc.popupImg.sprite.listPath);
    }

    [Fact]
    public void WhileTheDialogIsUpTheMenuBehindCannotBePressed()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.exitGamePopup();
        w.Frames(40);
        // A reason instead of null means the press was refused, which is the outcome wanted here.
        Assert.NotNull(w.engine.ui.Click(w.engine.Find("mainMenu/play")));
        Assert.Equal(0, gc.menu);
    }

    [Fact]
    public void TheRunsTutorialNeverTakesThePointer()
    {
        var (w, gc) = Start();
        using var _ = w;
        // Made fully opaque, so that being invisible cannot be why the pointer passes through it.
        gc.tutorial.GetComponent<UIGroup>().alpha = 1f;
        var centre = UILayout.RectOf(gc.tutorialImg.gameObject, w.engine.screen).center;
        var hit = w.engine.ui.HitTest(centre);
        // Hitting nothing or something else is fine; only an object at or below the tutorial's
        // path fails, and that path is printed.
        Assert.False(hit != null && hit.path.StartsWith(gc.tutorial.path), hit?.path);
    }

    [Theory]
    // how the player answers the lock dialog of a closed mode, in a driver script
    [InlineData("", 1)]
    [InlineData("60 click Canvas/popupBox/window/okBut", 0)]
    [InlineData("60 key down escape", 0)]
    [InlineData("60 key down return", 0)]
    public void TheGameItselfAnswersALockDialog(string answer, int typeAfter)
    {
        // This world only lends its directory; the program started below builds its own game, with
        // separate data and cache folders inside it.
        using var w = new TestWorld();
        var script = Path.Combine(w.dir, "s.txt");
        var dump = Path.Combine(w.dir, "state.json");
        // The closed mode is asked for at frame 10 and answered at frame 60, which gives the box
        // time to open. With no answer the line is empty and the dialog must still be up when the
        // 90 frames end.
        File.WriteAllText(script, "5 click Canvas/uiArea/mainMenu/play\n10 press setGameMode 1\n" + answer + "\n");
        int code = Vornak.App.Program.Main(new[] { "--headless", "--frames", "90", "--data-dir", Path.Combine(w.dir, "d"),
            "--cache-dir", Path.Combine(w.dir, "c"), "--script", script, "--dump-state", dump });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var gc = doc.RootElement.GetProperty("gameController");
        Assert.Equal(typeAfter, gc.GetProperty("popupType").GetInt32());
        Assert.Equal(typeAfter == 0 ? "-" : "Locked", gc.GetProperty("popupTitle").GetString());
        // Whatever the answer, the locked mode is not chosen: the difficulty menu stays and the
        // mode remains 0.
        Assert.Equal(6, gc.GetProperty("menu").GetInt32());
        Assert.Equal(0, gc.GetProperty("gamemode").GetInt32());
    }

    [Fact]
    public void AReviveInFogModeBringsTheFogBack()
    {
        var (w, gc) = Start(g => g.playerLevel = 4000);
        using var _ = w;
        gc.setMenu(6);
        gc.setGameMode(3);
        gc.startGame(1);
        w.Frames(2);
        // Writing the state directly skips the death and the fall; the next frames settle the
        // run's end, which stops the fog.
        gc.playerScr.playerState = "dead2";
        w.Frames(2);
        Assert.False(gc.fogPart.isPlaying);
        gc.rewardMessage(1);
        gc.confirmPopup();
        // Read without a frame in between, so the revive itself must start the fog and show the
        // silhouette again.
        Assert.True(gc.fogPart.isPlaying);
        Assert.True(gc.fogSil.enabled);
    }

    [Theory]
    // reset the size, scale the box had: its scale right after opening
    [InlineData(true, 0.7f, 0f)]
    [InlineData(false, 0.7f, 0.7f)]
    public void OnlyAResetOpensTheBoxFromNothing(bool resetSize, float had, float after)
    {
        var (w, gc) = Start();
        using var _ = w;
        // A box caught part way through its animation, at a size that neither opening from nothing
        // nor being fully open would give.
        gc.popupBox.localScale = new System.Numerics.Vector3(had, had, 0);
        gc.showPopup(1, "t", "m", 0, 0, resetSize);
        Assert.Equal(after, gc.popupBox.localScale.X);
    }

    /// <summary>
    /// At 60 frames a second each frame takes off 0.2, so five close the box; at 120 each takes off
    /// 0.1, so ten do.
    /// </summary>
    [Theory]
    // frame rate: frames a closed box takes to shrink from full size (0.2 per sixtieth of a second)
    [InlineData(60, 5)]
    [InlineData(120, 10)]
    public void AClosedBoxShrinksAFifthPerSixtiethAndThenHidesItsButtons(int fps, int frames)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.exitGamePopup();
        // More frames than the opening needs at either rate, so the shrinking is measured from
        // full size.
        w.Frames(120, 1f / fps);
        Assert.True(gc.yesBut.isActiveSelf && gc.noBut.isActiveSelf);
        gc.closePopup();
        int n = 0;
        // The bound of 100 ends the loop if the box never shrinks, and the range check then
        // reports it.
        while (gc.popupBox.localScale.X > 0f && n < 100) { w.engine.Frame(1f / fps); n++; }
        // One frame more is allowed, since repeated subtraction may leave a tiny rest above zero.
        Assert.InRange(n, frames, frames + 1);
        Assert.True(gc.yesBut.isActiveSelf, "the buttons stay until the box is gone");
        // The buttons go in the frame after the one that brought the scale to zero.
        w.engine.Frame(1f / fps);
        Assert.False(gc.okBut.isActiveSelf || gc.yesBut.isActiveSelf || gc.noBut.isActiveSelf);
        Assert.Equal(System.Numerics.Vector3.Zero, gc.popupBox.localScale);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void TheNoticeChimeFollowsTheSoundSetting(bool sound, bool chimes)
    {
        var (w, gc) = Start();
        using var _ = w;
        // settings[1] is the sound switch; it is set before the notice, which decides at once
        // whether to play the chime.
        gc.settings[1] = sound;
        var chime = w.engine.Find("messagesGroup").GetComponent<AudioSource>();
        gc.showAchievement(-1);
        Assert.Equal(chimes, chime.isPlaying);
    }
    [Fact]
    public void TheProgressCopiedDialogNamesTheLoadControlAsItsLabelReads()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.exportData();
        string label = w.engine.Find("aboutMenu/loadProgress/label").GetComponent<UIText>().text;
        // The dialog's text may break a line inside the label's words, so breaks become spaces
        // before searching. The label is read from the scene, which ties the message to what the
        // button really says.
        Assert.Contains("with " + label + ".", gc.popupMessage.Replace("\n", " "));
    }
}
