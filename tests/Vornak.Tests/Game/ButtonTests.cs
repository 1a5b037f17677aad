/*
 * Tests the buttons of the game's menus: how they grow and flatten, which picture or tint they
 * show for locks, tabs, toggles and spent offers, and how impossible states are reported. It also
 * covers the dialogs that clicks open and the anchors of the safe area. A typical test takes a
 * world and its controller from SceneFixture, changes controller fields or opens a menu, steps
 * frames so that the buttons refresh, and reads size, sprite or colour. Changes to the controller
 * do not reach a button until such a frame has run.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

public class ButtonTests
{
    /// <summary>
    /// Find gives null for an unknown path, so a mistyped one fails here and not in a later
    /// assertion.
    /// </summary>
    static button Btn(TestWorld w, string path) => w.engine.Find(path).GetComponent<button>();

    [Fact]
    public void AButtonGrowsInWithItsMenuAndFlattensWhenTheMenuGoes()
    {
        var (w, gc) = SceneFixture.Start();
        using var _ = w;
        w.Frames(1);
        var play = Btn(w, "Canvas/uiArea/mainMenu/play");
        // The animation begins flat and too wide, at (8, 0). The local scale is that size divided
        // by the resting size of 6, hence 8/6 and 0.
        Assert.Equal(new Vector2(8f, 0f), play.size);
        Assert.Equal(new Vector3(8f / 6f, 0f, 0f), play.transform.localScale);

        // Half way through the 0.6 s the cubic ease has covered seven eighths.
        w.Frames(18);
        // With half the time left the ease stands at 1 - 0.5 cubed = 0.875. Width shrinks from 8
        // towards 6 and is at 6.25; height grows from 0 towards 6 and is at 5.25.
        Assert.Equal(8f - 2f * 0.875f, play.size.X, 1);
        Assert.Equal(6f * 0.875f, play.size.Y, 1);
        // 18 + 20 frames pass the 36 that 0.6 s takes, so the size must now be exactly the resting
        // one, with no remainder of the ease.
        w.Frames(20);
        Assert.Equal(new Vector2(6f, 6f), play.size);
        Assert.Equal(Vector3.UnitX + Vector3.UnitY, play.transform.localScale);

        gc.setMenu(6);
        // Flattening is quicker than growing: 13 frames, about 0.22 s, are enough to be back at
        // (8, 0).
        w.Frames(13);
        Assert.Equal(new Vector2(8f, 0f), play.size);
        Assert.Empty(w.engine.log.lines);
    }

    [Fact]
    public void ReopeningAMenuWhileItsButtonsFlattenGrowsThemFromWhereTheyAre()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var play = Btn(w, "Canvas/uiArea/mainMenu/play");
        w.Frames(40);
        gc.setMenu(6);
        // Five frames stop the flattening part way; the height range below makes sure it is
        // neither finished nor barely begun.
        w.Frames(5);
        var part = play.size;
        Assert.InRange(part.Y, 0.5f, 5.5f);
        gc.goBack();
        // The first frame after going back leaves the size as it was, and growth shows from the
        // second one on.
        w.Frames(1);
        Assert.Equal(part, play.size);
        w.Frames(1);
        Assert.True(play.size.Y > part.Y);
        // A restart from the flat state would put the width back to 8; staying below shows that
        // the growth continues from the partial size.
        Assert.True(play.size.X < 8f);
        w.Frames(40);
        Assert.Equal(new Vector2(6f, 6f), play.size);
    }

    [Fact]
    public void AMenuShownAndHiddenWithinOneFrameStartsNoAnimation()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var retry = Btn(w, "Canvas/uiArea/gameOverMenu/retry");
        w.Frames(5);
        // A started animation would move this time stamp, so finding it unchanged later means that
        // none began.
        float stamp = retry.lastSetSizeTime;
        var group = gc.menuGroups[5];
        // Both writes fall between two frames, so by the next refresh the menu is hidden as
        // before.
        group.blocksRaycasts = true;
        group.blocksRaycasts = false;
        w.Frames(3);
        Assert.Equal(stamp, retry.lastSetSizeTime);
        Assert.Equal(new Vector2(8f, 0f), retry.size);
    }

    /// <summary>
    /// Each lock opens exactly at its threshold: 999 is still locked and 1000 is open for the
    /// conveyor, with 3000, 4000 and 5000 for darkness, fog and insane. The two cases at 2999 show
    /// that one level can open one lock and leave another shut.
    /// </summary>
    [Theory]
    [InlineData(999, "modeMenu/conveyorButton", true)]
    [InlineData(1000, "modeMenu/conveyorButton", false)]
    [InlineData(2999, "modeMenu/darknessButton", true)]
    [InlineData(2999, "modeMenu/conveyorButton", false)]
    [InlineData(3000, "modeMenu/darknessButton", false)]
    [InlineData(3999, "modeMenu/fogButton", true)]
    [InlineData(4000, "modeMenu/fogButton", false)]
    [InlineData(4999, "diffMenu/insaneButton", true)]
    [InlineData(5000, "diffMenu/insaneButton", false)]
    public void LevelLockedChoicesShowTheLockedPictureBelowTheirThreshold(int level, string path, bool locked)
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = level);
        using var _ = w;
        var b = Btn(w, "Canvas/uiArea/" + path);
        // Were both pictures the same sprite, the next check would hold for locked and open alike.
        Assert.NotSame(b.locked, b.defaultSpr);
        Assert.Same(locked ? b.locked : b.defaultSpr, b.buttonImg.sprite);
    }

    [Fact]
    public void WhatAButtonShowsIsItsFieldNotItsName()
    {
        var (w, gc) = SceneFixture.Start(g => g.playerLevel = 999);
        using var _ = w;
        // A lock renamed keeps its lock; a plain button given a back control's name stays plain.
        var lockButton = Btn(w, "Canvas/uiArea/modeMenu/conveyorButton");
        // Renamed through the transform, while the field that selects the button's state is left
        // alone.
        lockButton.transform.name = "anyName";
        var play = Btn(w, "Canvas/uiArea/mainMenu/play");
        play.transform.name = "backButton";
        var back = Btn(w, "Canvas/uiArea/modeMenu/backButton");
        w.Frames(2);
        Assert.Same(lockButton.locked, lockButton.buttonImg.sprite);

        gc.setMenu(6);
        gc.showPopup(PopupKinds.Info, "t", "m", ConfirmActions.None, 0, false);
        w.Frames(1);
        // The real back control is dimmed by the popup, which shows that the tint is in force in
        // this scene.
        Assert.Equal(button.underPopup, back.buttonImg.color);
        gc.setMenu(0);
        w.Frames(1);
        // The play button bears the back control's name by now, and a tint chosen by name would
        // have coloured it.
        Assert.Equal(Color.white, play.buttonImg.color);
    }

    [Theory]
    [InlineData("shows = Shield", "main.scene:3: object 'b': field 'button.shows': needs one of None, ShieldOffer")]
    [InlineData("shows = 3", "field 'button.shows'")]
    public void AnUnknownButtonStateIsALoadErrorNamingFileObjectAndField(string field, string expected)
    {
        // A new directory for each run keeps parallel cases apart, and the finally block removes
        // it even when an assertion fails.
        var root = Path.Combine(Path.GetTempPath(), "vornak-buttons-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Scene"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Scene", "main.scene"), "object b\n  button\n    " + field + "\n");
            // The loader is given the assembly that holds the button component, since the scene
            // text refers to it by name.
            var e = Assert.Throws<SceneException>(() => new SceneLoader(new ResourceStore(root), typeof(button).Assembly).Load("Scene/main"));
            Assert.Contains(expected, e.Message);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// A mode lock refuses 0 and 9 as modes. A page tab needs two valid fields: the third case
    /// breaks only its type (2) and the fourth only its page (-1).
    /// </summary>
    [Theory]
    [InlineData(ButtonState.ModeLock, 0, -1, -1, "field 'lockMode' 0 names no mode")]
    [InlineData(ButtonState.ModeLock, 9, -1, -1, "field 'lockMode' 9 names no mode")]
    [InlineData(ButtonState.PageTab, -1, 2, 0, "a page tab needs 'tabType' 0 or 1")]
    [InlineData(ButtonState.PageTab, -1, 1, -1, "a 'tabPage' from 0")]
    public void AStateThatCannotBeShownIsReportedWithTheButtonsPath(ButtonState shows, int mode, int tabType, int page, string expected)
    {
        var (w, gc) = SceneFixture.Start();
        using var _ = w;
        var b = Btn(w, "Canvas/uiArea/mainMenu/play");
        (b.shows, b.lockMode, b.tabType, b.tabPage) = (shows, mode, tabType, page);
        w.Frames(1);
        // Exactly one line may carry the message, and it must also name the path so that the
        // faulty button can be found in the scene.
        var line = Assert.Single(w.engine.log.lines, l => l.Contains(expected));
        Assert.Contains("Canvas/uiArea/mainMenu/play", line);
    }

    [Theory]
    [InlineData(3999, true)]
    [InlineData(4000, false)]
    public void ALockedModesLabelReadsLikeItsLockedNeighbours(int level, bool locked)
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = level);
        using var _ = w;
        w.Frames(2);
        Color Label(string b) => w.engine.Find("Canvas/uiArea/modeMenu/" + b + "/label").GetComponent<UIText>().color;
        // Darkness is locked below 3000 and carries a light label on the grey picture.
        var lockedLook = SceneFixture.Started(g => g.playerLevel = 0);
        using var _l = lockedLook.w;
        lockedLook.w.Frames(2);
        // The expected colour is read from a second world at level 0, where darkness is sure to be
        // locked, so the test holds even if the locked look is changed for all labels together.
        var neighbour = lockedLook.w.engine.Find("Canvas/uiArea/modeMenu/darknessButton/label").GetComponent<UIText>().color;
        if (locked) Assert.Equal(neighbour, Label("fogButton"));
        else Assert.Equal(new Color(0x2a / 255f, 0x33 / 255f, 0x50 / 255f, 1f), Label("fogButton"));
    }

    [Fact]
    public void OnlyTheTabOfTheCurrentPageIsTinted()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // The field holds the current page, and the number after the dash in a tab's name is the
        // page it stands for.
        gc.challengeTab = 1;
        w.Frames(1);
        Color Tint(int page) => Btn(w, "Canvas/uiArea/challengeMenu/tab1-" + page).buttonImg.color;
        Assert.Equal(Color.white, Tint(0));
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), Tint(1));
        Assert.Equal(Color.white, Tint(2));
        gc.challengeTab = 2;
        w.Frames(1);
        // Moving on must also clear the old tint: tab 1 returns to white as tab 2 takes the grey.
        Assert.Equal(Color.white, Tint(1));
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), Tint(2));
    }

    /// <summary>
    /// The look of a spent offer, distinct from the lighter 0.75 tint of the current tab and of
    /// controls under a dialog.
    /// </summary>
    static readonly Color grey = new(0.5f, 0.5f, 0.5f, 0.75f);

    [Theory]
    // what happened, the button, its colour after
    [InlineData("nothing", "gameOverMenu/reviveButton", false)]
    [InlineData("revived", "gameOverMenu/reviveButton", true)]
    [InlineData("shield bought", "gameOverMenu/shieldButton", true)]
    [InlineData("shield bought", "gameOverMenu/superShieldButton", true)]
    [InlineData("nothing", "gameOverMenu/shieldButton", false)]
    [InlineData("game over, no gems", "gameOverMenu/doubleGemButton", true)]
    [InlineData("game over, 3 gems", "gameOverMenu/doubleGemButton", false)]
    [InlineData("game over, 3 gems doubled", "gameOverMenu/doubleGemButton", true)]
    [InlineData("stage result, stage 4 open", "challengeMidLvlMenu/skipButton", false)]
    [InlineData("stage result, stage 4 cleared", "challengeMidLvlMenu/skipButton", true)]
    [InlineData("stage result, stage 4 skipped", "challengeMidLvlMenu/skipButton", true)]
    [InlineData("stage result, final stage", "challengeMidLvlMenu/skipButton", true)]
    public void SpentOffersLookGrey(string situation, string path, bool isGrey)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // "nothing" matches no case and leaves the scene as it started. The menu number is written
        // straight to the field, without setMenu, because the gem and skip offers depend on which
        // menu is current.
        switch (situation)
        {
            case "revived": gc.revived = 1; break;
            case "shield bought": gc.extraShield = true; break;
            case "game over, no gems": gc.menu = 5; break;
            case "game over, 3 gems": gc.menu = 5; gc.tempGems = 3; break;
            case "game over, 3 gems doubled": gc.menu = 5; gc.tempGems = 3; gc.usedGemDouble = true; break;
            case "stage result, stage 4 open": gc.menu = 13; gc.stageScr.currentStage = 4; break;
            case "stage result, stage 4 cleared": gc.menu = 13; gc.stageScr.currentStage = 4; gc.clearedStages.Add(4); break;
            case "stage result, stage 4 skipped": gc.menu = 13; gc.stageScr.currentStage = 4; gc.skippedStages.Add(4); break;
            // Stage 15 counts as the final one: skip is grey there though the test adds it to
            // neither the cleared nor the skipped set.
            case "stage result, final stage": gc.menu = 13; gc.stageScr.currentStage = 15; break;
        }
        w.Frames(1);
        Assert.Equal(isGrey ? grey : Color.white, Btn(w, "Canvas/uiArea/" + path).buttonImg.color);
    }

    [Fact]
    public void OffersOutsideTheirMenuKeepTheirColour()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var skip = Btn(w, "Canvas/uiArea/challengeMidLvlMenu/skipButton");
        var gem = Btn(w, "Canvas/uiArea/gameOverMenu/doubleGemButton");
        // Each button gets a marker colour. Both must survive two frames, since the gem and skip
        // offers are only refreshed while their own menu, 5 or 13, is current.
        skip.buttonImg.color = grey;
        gem.buttonImg.color = Color.clear;
        w.Frames(2);
        Assert.Equal(grey, skip.buttonImg.color);
        Assert.Equal(Color.clear, gem.buttonImg.color);
    }

    [Fact]
    public void BackButtonsDimUnderAnOpenDialog()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var back = Btn(w, "Canvas/uiArea/modeMenu/backButton");
        gc.showPopup(1, "t", "m", 0, 0, false);
        w.Frames(1);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 0.5f), back.buttonImg.color);
        gc.closePopup();
        // One frame is enough in either direction: the dimming is worked out again at each
        // refresh, not left behind by the dialog.
        w.Frames(1);
        Assert.Equal(Color.white, back.buttonImg.color);
    }

    [Fact]
    public void PastTheOpeningStretchOfARunButtonsStandStill()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var revive = Btn(w, "Canvas/uiArea/gameOverMenu/reviveButton");
        gc.gameActive = true;
        // At 146 the run is past the stretch in which buttons refresh, so even a used revive does
        // not turn the button grey. At 145 the refresh still happens, which makes that distance
        // the last one included.
        gc.playerScr.distance = 146;
        gc.revived = 1;
        w.Frames(1);
        Assert.Equal(Color.white, revive.buttonImg.color);
        gc.playerScr.distance = 145;
        w.Frames(1);
        Assert.Equal(grey, revive.buttonImg.color);
    }

    [Theory]
    [InlineData(true, "iconZoomOut")]
    [InlineData(false, "iconZoomIn")]
    public void AToggleShowsItsSettingsPicture(bool zoom, string picture)
    {
        var (w, gc) = SceneFixture.Started(g => g.settings[7] = zoom, 1536, 2048);
        using var _ = w;
        var toggle = Btn(w, "Canvas/uiArea/mainMenu/zoomButton");
        // The sprite's name may have parts in front, set off by ':' or '#'; only the last part is
        // the picture's name.
        Assert.Equal(picture, toggle.toggleStateImg.sprite.name.Split(':', '#').Last());
        // Click gives null when it went through; the flipped setting below confirms that the
        // button's action ran.
        Assert.Null(w.engine.ui.Click(w.engine.Find("Canvas/uiArea/mainMenu/zoomButton")));
        w.Frames(1);
        Assert.Equal(!zoom, gc.settings[7]);
        Assert.NotEqual(picture, toggle.toggleStateImg.sprite.name.Split(':', '#').Last());
    }

    [Fact]
    public void TheOffersCallTheControllersDialogs()
    {
        var (w, gc) = SceneFixture.Started(g => g.gems = 0);
        using var _ = w;
        gc.setMenu(5);
        // Growing takes 36 frames, so after 40 the buttons stand at full size when they are
        // clicked.
        w.Frames(40);
        Assert.Null(w.engine.ui.Click(w.engine.Find("Canvas/uiArea/gameOverMenu/shieldButton")));
        // The title tells which dialog opened: entry 1 for the shield, 2 for the revive and 9 for
        // the gem information.
        Assert.Equal(gc.titleText[1], gc.popupTitle);
        gc.closePopup();
        w.Frames(30);
        Assert.Null(w.engine.ui.Click(w.engine.Find("Canvas/uiArea/gameOverMenu/reviveButton")));
        Assert.Equal(gc.titleText[2], gc.popupTitle);
        gc.closePopup();
        w.Frames(30);
        Assert.Null(w.engine.ui.Click(w.engine.Find("Canvas/uiArea/gameOverMenu/gemInfoButton")));
        Assert.Equal(gc.titleText[9], gc.popupTitle);
    }

    [Fact]
    public void WithoutANotchTheSafeAreaIsTheWholeScreen()
    {
        var (w, gc) = SceneFixture.Started(null, 1280, 720);
        using var _ = w;
        var area = w.engine.Find("Canvas/tutorial").GetComponent<safeArea>();
        // With no inset the safe rectangle equals the screen, so the anchors run from (0, 0) to
        // (1, 1), both in the component's own fields and on the rectangle it drives.
        Assert.Equal(Vector2.Zero, area.minAn);
        Assert.Equal(Vector2.One, area.maxAn);
        Assert.Equal(Vector2.One, area.rectTran.anchorMax);
    }

    [Fact]
    public void TheSafeAreaAnchorsAreItsShareOfTheScreen()
    {
        using var w = new TestWorld();
        w.engine.screen.Resize(1000, 2000);
        w.engine.screen.safeX = 100;
        w.engine.screen.safeY = 200;
        w.engine.screen.safeWidth = 800;
        w.engine.screen.safeHeight = 1500;
        var rect = new UIRect();
        w.engine.AddRoots(TestWorld.Obj("area", rect, new safeArea { rectTran = rect }));
        w.Frames(1);
        // The lower corner is 100/1000 and 200/2000, so 0.1 each. The upper one adds the safe size
        // first: (100 + 800)/1000 = 0.9 and (200 + 1500)/2000 = 0.85.
        Assert.Equal(new Vector2(0.1f, 0.1f), rect.anchorMin);
        Assert.Equal(new Vector2(0.9f, 0.85f), rect.anchorMax);
    }
}
