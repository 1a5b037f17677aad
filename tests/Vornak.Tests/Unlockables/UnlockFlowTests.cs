/*
 * Plays whole journeys by clicking scene objects by path: earning a character during a run, buying
 * a theme, and finding the secret pair in the logo game. Each click goes through the engine's UI,
 * so a covered or disabled control fails the test, and is followed by frames in which menus and
 * popups change. Results are checked on the controller, on what the scene shows, and in the save
 * read back from the data folder. The steps depend on each other, since a control can be clicked
 * only once the click before it has brought up its menu.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

// The real game played through its controls: what a new player earns, buys and finds, and that it lasts.
public class UnlockFlowTests
{
    static saveData Saved(TestWorld w) => dataManager.loadGameData(w.engine.files.persistentDataPath, out _);

    static void Click(TestWorld w, string path, int frames = 3)
    {
        // Click gives null on success and otherwise the reason, which goes into the failure
        // message together with the path.
        var why = w.engine.ui.Click(w.engine.Find(path));
        Assert.True(why == null, $"{path}: {why}");
        w.Frames(frames);
    }

    /// <summary>
    /// Both the name and the component have to match, so another object that shares the name is
    /// passed over.
    /// </summary>
    static charButton CharButton(TestWorld w, int id) =>
        w.engine.objects.First(o => o.name == "char" + id && o.GetComponent<charButton>() != null).GetComponent<charButton>();

    [Fact]
    public void ANewPlayerEarnsCharacterOneMidRunOnEasyAndFindsItInThePicker()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        Click(w, "mainMenu/play");
        Click(w, "modeMenu/modeClassic");
        Click(w, "diffMenu/diffEasy");

        // The player stands still, so the spikes are cleared away as they come: only the score matters here.
        int frame = 0;
        while (gc.playerScr.score < 10 && frame++ < 3000)
        {
            // ToList takes a snapshot first, because destroying objects while the query still
            // walks the engine's list could break the enumeration.
            foreach (var spike in w.engine.objects.Where(o => o.name == "spike(Clone)").ToList()) w.engine.Destroy(spike);
            w.Frames(1);
        }
        Assert.True(gc.playerScr.score >= 10, "the run never reached 10");
        // The rules may read the player's score of the frame before: one frame of lag at most.
        if (!gc.unlockedChars.Contains(1)) w.Frames(1);
        Assert.Contains(1, gc.unlockedChars);
        Assert.True(gc.gameActive, "the unlock waited for the run's end");
        Assert.Equal(1, gc.achievement);
        // The save is read while the run is still on, so the unlock has to be written at once and
        // not at the run's end.
        Assert.Contains(1, Saved(w).unlockedChars);

        // The score still meets the goal during these frames, so a rule that ignored ownership
        // would add the character again.
        w.Frames(120);
        Assert.Single(gc.newChars, 1);
        Assert.Equal(1, gc.unlockedChars.Count(c => c == 1));

        Click(w, "gameOverlay/pause");
        Click(w, "endRun", 30);
        Assert.Equal(5, gc.menu);
        Assert.Contains("Pebble", gc.newUnlocksText.text);
        // Goes back one menu at a time, from the result through difficulty and mode to the main
        // menu, where the character picker is opened.
        Click(w, "gameOverMenu/backButton", 10);
        Click(w, "diffMenu/backButton", 10);
        Click(w, "modeMenu/backButton", 10);
        Click(w, "mainMenu/characters", 10);

        var button = CharButton(w, 1);
        // Full alpha on the portrait and none on the lock is how the picker shows an owned
        // character.
        Assert.Equal(1f, button.charImage.GetComponent<UIImage>().color.a);
        Assert.Equal(0f, button.charLock.GetComponent<UIImage>().color.a);
        Click(w, button.gameObject.path);
        Assert.Equal(1, gc.character);
        Assert.Equal("Using: Pebble", w.engine.Find("charName").GetComponent<UIText>().text);
        Assert.Equal(1, Saved(w).character);

        // The next run is played as the chosen character.
        Click(w, "charMenu/backButton", 10);
        Click(w, "mainMenu/play");
        Click(w, "modeMenu/modeClassic");
        Click(w, "diffMenu/diffEasy", 30);
        var look = w.engine.Find("player").GetComponent<SpriteRenderer>().sprite;
        // Character 1 may be drawn with sprite 2 or 3, depending on the moment the frame is taken,
        // so either is accepted.
        Assert.Contains(look, new[] { gc.charSprites[2], gc.charSprites[3] });
    }

    [Fact]
    public void ABoughtThemeIsAppliedAndDressesTheNextRun()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // Theme 8 costs 50, so 60 gems are enough for the offer and leave 10 after the purchase.
        gc.gems = 60;
        Click(w, "mainMenu/themes", 10);
        Click(w, "themePanel/theme8");
        Assert.Equal(2, gc.popupType);
        Click(w, "popupBox/window/yesBut", 10);

        Assert.Equal(10, gc.gems);
        Assert.Contains(8, gc.unlockedThemes);
        Assert.Equal(8, gc.theme);
        var saved = Saved(w);
        Assert.Contains(8, saved.unlockedThemes);
        Assert.Equal(8, saved.theme);
        var button = w.engine.Find("themePanel/theme8").GetComponent<themeButton>();
        // The picker is still the current menu here, so its button has already refreshed to the
        // owned look.
        Assert.False(button.lockIcon.enabled);
        Assert.False(button.priceTxt.enabled);

        Click(w, "themeMenu/backButton", 10);
        Click(w, "mainMenu/play");
        Click(w, "modeMenu/modeClassic");
        Click(w, "diffMenu/diffNormal", 30);
        Assert.True(gc.gameActive);
        var walls = w.engine.resources.LoadSprites("Sprites/walls");
        // The wall sprite is picked by theme id, and both walls must use the same one.
        Assert.Same(walls[8], w.engine.Find("wallLeft").GetComponent<SpriteRenderer>().sprite);
        Assert.Same(walls[8], w.engine.Find("wallRight").GetComponent<SpriteRenderer>().sprite);
    }

    [Fact]
    public void EightTapsOfTheLogoGameUnlockTheTwoSecretCharactersAndAreSaved()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.Frames(40);
        // This click opens the logo game and is not one of the eight counted below.
        Click(w, "Canvas/titleArea/title", 2);
        Assert.Equal(7, gc.menu);
        for (int tap = 1; tap <= 8; tap++)
        {
            // Checked before each tap, so the pair cannot come early and the eighth tap has to be
            // the one that unlocks it. Only two frames pass between taps, which keeps the logo in
            // the air and the count running.
            Assert.DoesNotContain(55, gc.unlockedChars);
            Click(w, "Canvas/titleArea/title", 2);
        }
        Assert.Contains(55, gc.unlockedChars);
        Assert.Contains(56, gc.unlockedChars);
        Assert.Equal(1, gc.secretPhase);
        var saved = Saved(w);
        Assert.Contains(55, saved.unlockedChars);
        Assert.Contains(56, saved.unlockedChars);
    }
}
