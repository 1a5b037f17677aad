/*
 * Checks the character picker's buttons from both sides: how a button looks for a given item and
 * profile, and what a press on it does. Picker opens the menu in a fresh world and hands back one
 * button, whose fields a test may overwrite before running a frame, since the look is refreshed by
 * frames while setChar acts at once. Presses are followed through the shared popup fields of
 * gameController, and then through closePopup or confirmPopup to the owned characters, the gems
 * and the character in use. The secret character's walk through its messages, with its single
 * gift, is tested last.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

public class CharPickerTests
{
    // The picker open on a new profile, and one of its buttons; the tests give it the fields of the case.
    static (TestWorld w, gameController gc, charButton b) Picker(int id)
    {
        var (w, gc) = SceneFixture.Started();
        gc.setMenu(3);
        w.Frames(2);
        // First throws when no button carries the id, so a wrong id stops the test here.
        var b = w.engine.objects.Select(o => o.GetComponent<charButton>()).First(x => x != null && x.buttonID == id);
        return (w, gc, b);
    }

    static Color Col(UIImage i) => i.color;
    /// <summary>
    /// Tints of the button itself: grey while its character is in use, white otherwise.
    /// </summary>
    static readonly Color white = Color.white, grey = new(0.75f, 0.75f, 0.75f, 1f);

    // Button fields (buyable, price, secret, requiredLevel), the profile (owned, in use, level), then the
    // look: the price text and its alpha, the lock sprite (-1: whatever it had) and alpha, the picture.
    [Theory]
    [InlineData(true, 10, false, 1, true, true, 1, "10", 0f, 1, 0f, "white")]
    [InlineData(true, 10, false, 1, true, false, 1, "10", 0f, 1, 0f, "white")]
    [InlineData(true, 10, false, 1, false, false, 1, "10", 1f, 1, 1f, "white 0.75")]
    [InlineData(true, 0, false, 1, false, false, 1, "0", 1f, 1, 1f, "white 0.75")]
    [InlineData(true, -1, false, 1, false, false, 1, "", 1f, -1, 1f, "white 0.75")]
    [InlineData(true, -3, false, 1, true, false, 1, "", 0f, -1, 0f, "white")]
    [InlineData(false, 0, false, 4, false, false, 3, "0", 0f, 4, 1f, "white 0.5")]
    [InlineData(false, 0, false, 4, false, false, 4, "0", 0f, 0, 1f, "white 0.5")]
    [InlineData(false, 0, false, 12, false, false, 11, "0", 0f, 12, 1f, "white 0.5")]
    [InlineData(false, 0, true, 1, false, false, 1, "0", 0f, 0, 1f, "black 0.25")]
    [InlineData(false, 0, true, 1, true, false, 1, "0", 0f, 0, 0f, "white")]
    public void TheButtonShowsWhatTheItemIs(bool buyable, int price, bool secret, int requiredLevel,
        bool owned, bool inUse, int level, string priceText, float priceAlpha, int lockSprite, float lockAlpha, string picture)
    {
        var (w, gc, b) = Picker(40);
        using var _ = w;
        b.buyable = buyable;
        b.price = price;
        b.secret = secret;
        b.requiredLevel = requiredLevel;
        // The price label is made at start, as the scene's price never changes while the game runs.
        b.OnStart();
        var lockImg = b.charLock.GetComponent<UIImage>();
        // No case expects sprite 7, so finding it afterwards proves that the lock's sprite was
        // left alone, as the negative prices require. Otherwise gems give sprite 1, a level not
        // yet reached gives the sprite numbered like that level, and a reached level or a secret
        // gives 0.
        var marker = b.lockSprites[7];
        lockImg.sprite = marker;
        if (owned) gc.unlockedChars.Add(40);
        if (inUse) gc.character = 40;
        // The last point of the level, to test the lock right at its edge: level 3 gives 2999,
        // still locked for a required level of 4, and level 4 gives 3999, which opens it.
        gc.playerLevel = (level - 1) * 1000 + 999;
        w.Frames(1);

        var text = b.charPrice.GetComponent<UIText>();
        Assert.Equal(priceText, text.text);
        Assert.Equal(priceAlpha, text.color.a);
        Assert.Same(lockSprite < 0 ? marker : b.lockSprites[lockSprite], lockImg.sprite);
        Assert.Equal(lockAlpha, lockImg.color.a);
        var expected = picture switch
        {
            "white" => white,
            "white 0.75" => white.WithAlpha(0.75f),
            "white 0.5" => white.WithAlpha(0.5f),
            "black 0.25" => Color.black.WithAlpha(0.25f),
            _ => throw new ArgumentException(picture),
        };
        Assert.Equal(expected, Col(b.charImage.GetComponent<UIImage>()));
        // The button's own tint follows use alone, while the picture's colour above follows
        // ownership and the kind of item.
        Assert.Equal(inUse ? grey : white, Col(b.GetComponent<UIImage>()));
        // Character 40 has its picture at 2 x 40.
        Assert.Same(gc.charSprites[80], b.charImage.GetComponent<UIImage>().sprite);
    }

    // A press on a locked character: the button (id, and price where the case sets one), the gems, then the dialog.
    [Theory]
    [InlineData(36, null, 24, 1, "t1", "You need 25 gems to get Fennel.", 0)]
    [InlineData(36, null, 25, 2, "t6", "Get Fennel for 25 gems?", 1)]
    [InlineData(36, 0, 0, 2, "t6", "Get Fennel for 0 gems?", 1)]
    [InlineData(52, null, 0, 2, "t11", "Visit the Vornak news page and come back to get this character.\nOpen it now?", 1)]
    [InlineData(53, null, 0, 2, "t12", "Visit the Vornak gallery and come back to get this character.\nOpen it now?", 1)]
    [InlineData(54, null, 0, 2, "t6", "Visit the Vornak community board and come back to get this character.\nOpen it now?", 1)]
    [InlineData(54, -7, 0, 2, "t6", "Visit the Vornak community board and come back to get this character.\nOpen it now?", 1)]
    [InlineData(57, null, 0, 1, "t0", "This one opens at level 6.\nKeep playing!", 0)]
    [InlineData(1, null, 0, 1, "t0", "How to get it: score 10 on Easy.\nThen Pebble joins you!", 0)]
    public void PressingALockedButtonExplainsOrOffers(int id, int? price, int gems, int type, string title, string message, int confirmType)
    {
        var (w, gc, b) = Picker(id);
        using var _ = w;
        // Without a price in the case, the button keeps the one set in the scene.
        if (price is int p) b.price = p;
        gc.gems = gems;
        b.setChar();
        Assert.Equal(type, gc.popupType);
        // The case names the title by its index, so "t6" stands for titleText[6].
        Assert.Equal(gc.titleText[int.Parse(title.Substring(1))], gc.popupTitle);
        Assert.Equal(message, gc.popupMessage);
        // A question also stores the price in the controller, negative ones included.
        if (type == 2) Assert.Equal(b.price, gc.priceOfItem);

        // Only a question confirmed with yes changes anything: closing it leaves everything as it was.
        gc.closePopup();
        Assert.DoesNotContain(id, gc.unlockedChars);
        Assert.Equal(gems, gc.gems);
        // Cases with a negative price stop at the dialog; only gem prices are carried through to
        // yes.
        if (confirmType == 1 && b.price >= 0)
        {
            // Closing the popup dropped the question, so it has to be asked again before it can be
            // confirmed.
            b.setChar();
            gc.confirmPopup();
            Assert.Contains(id, gc.unlockedChars);
            Assert.Equal(id, gc.character);
            // With 25 gems and a price of 25 this leaves 0, so having exactly the price is enough.
            Assert.Equal(gems - b.price, gc.gems);
        }
    }

    [Fact]
    public void PressingAnOwnedCharacterSelectsAndSavesItWithoutADialog()
    {
        var (w, gc, b) = Picker(63);
        using var _ = w;
        b.setChar();
        Assert.Equal(0, gc.popupType);
        Assert.Equal(63, gc.character);
        Assert.Equal("Using: Bristle", w.engine.Find("charName").GetComponent<UIText>().text);
        // Read back from disk before any frame has run, so the press itself must have saved. The
        // out value needs a name of its own because a bare _ would mean the world's variable here.
        Assert.Equal(63, dataManager.loadGameData(w.engine.files.persistentDataPath, out string _problem).character);
        w.Frames(1);
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 1f), b.GetComponent<UIImage>().color);
    }

    [Fact]
    public void TheLevelLockGivesWayToTheTaskAtItsLevel()
    {
        var (w, gc, b) = Picker(57);
        using var _ = w;
        var lockImg = b.charLock.GetComponent<UIImage>();
        // A level is 1000 points, counted from level 1: 4999 is still level 5 and 5000 is level 6,
        // the one this character requires.
        gc.playerLevel = 4999;
        w.Frames(1);
        Assert.Same(b.lockSprites[6], lockImg.sprite);
        gc.playerLevel = 5000;
        w.Frames(1);
        Assert.Same(b.lockSprites[0], lockImg.sprite);
        // Below level 6 the same press only tells at which level the character opens; now it gives
        // the task.
        b.setChar();
        Assert.Equal("How to get it: reach level 6, then score 50 on Expert.\nThen Ironhide joins you!", gc.popupMessage);
    }

    [Fact]
    public void SecretPressesWalkTheMessagesAndPayFiveGemsOncePerSave()
    {
        var (w, gc, b) = Picker(55);
        using var _ = w;
        // Two full rounds and one press more show both the wrap to the first message and that the
        // second round pays nothing. With 4 messages that is 9 presses, and the gems read 0 three
        // times and then 5 six times.
        int n = gc.secretMessages.Length;
        var shown = new List<string>();
        var gems = new List<int>();
        for (int press = 0; press < 2 * n + 1; press++)
        {
            b.setChar();
            shown.Add(gc.popupMessage);
            gems.Add(gc.gems);
            gc.closePopup();
        }
        var expected = Enumerable.Range(0, 2 * n + 1).Select(i => gc.secretMessages[i % n]);
        Assert.Equal(expected, shown);
        // Gems appear with the last message the first time round only.
        Assert.Equal(Enumerable.Repeat(0, n - 1).Concat(Enumerable.Repeat(5, n + 2)), gems);
        // This setting is saved with the profile's others and marks the gift as given.
        Assert.True(gc.settings[5]);
    }

    [Theory]
    // Messages, whether the gift was given before, then the messages shown by successive presses.
    [InlineData("a|b|c", false, "a|b|c|a|b|c|a")]
    [InlineData("a|b|a", true, "a|b|a|b|a")]
    [InlineData("only", false, "only|only|only")]
    public void TheSecretWalkWrapsAndSkipsARepeatOfTheFirstMessage(string messages, bool gifted, string shown)
    {
        var (w, gc, b) = Picker(55);
        using var _ = w;
        gc.secretMessages = messages.Split('|');
        // With the flag already set, reaching the last message pays nothing.
        gc.settings[5] = gifted;
        int presses = shown.Split('|').Length;
        var seen = new List<string>();
        for (int i = 0; i < presses; i++)
        {
            // The popup stays open between presses here, so the walk must not depend on its being
            // closed.
            b.setChar();
            Assert.Equal(gc.titleText[0], gc.popupTitle);
            seen.Add(gc.popupMessage);
        }
        // In "a|b|a" the last message equals the first, so the wrap goes on to "b" instead of
        // showing "a" twice running. A single message has nothing to move on to and simply
        // repeats.
        Assert.Equal(shown.Split('|'), seen);
        // Seven presses over three messages reach the last one twice and still pay 5 once; a
        // single message is also the last, so its first press pays.
        Assert.Equal(gifted ? 0 : 5, gc.gems);
    }
}
