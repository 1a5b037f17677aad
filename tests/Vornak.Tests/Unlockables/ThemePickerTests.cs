/*
 * Checks the theme picker's buttons in a started game scene: what they show for owned and locked
 * themes, and what a press leads to. A test takes a world and its controller from SceneFixture,
 * finds a themeButton by theme id, changes gems, owned themes or the menu, and reads the result
 * back from the button or the controller. What a button shows follows the state only in menu 9 and
 * after a stepped frame, while the effects of pressTheme are read straight after the call.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

public class ThemePickerTests
{
    /// <summary>
    /// Objects without a themeButton give null and are skipped; First throws when no button has the
    /// id, so a missing button fails the test here.
    /// </summary>
    static themeButton Button(TestWorld w, int id) =>
        w.engine.objects.Select(o => o.GetComponent<themeButton>()).First(b => b != null && b.themeID == id);

    // Theme, owned or not, then what shows: price, lock, secret cover.
    [Theory]
    [InlineData(0, true, false, false, false)]
    [InlineData(2, false, false, true, false)]
    [InlineData(8, false, true, true, false)]
    [InlineData(8, true, false, false, false)]
    [InlineData(11, false, false, true, true)]
    [InlineData(11, true, false, false, false)]
    public void TheButtonShowsPriceLockAndCoverByTypeAndOwnership(int id, bool owned, bool price, bool locked, bool covered)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // The check keeps an id that the profile already holds from entering the list twice.
        if (owned && !gc.unlockedThemes.Contains(id)) gc.unlockedThemes.Add(id);
        gc.setMenu(9);
        w.Frames(2);
        var b = Button(w, id);
        Assert.Equal(owned, b.unlocked);
        Assert.Equal(price, b.priceTxt.enabled);
        Assert.Equal(price, b.priceBack.enabled);
        Assert.Equal(locked, b.lockIcon.enabled);
        Assert.Equal(covered, b.secretImage.enabled);
        // The price text is filled in even while it is hidden, so it is compared for every row.
        Assert.Equal(b.price.ToString(), b.priceTxt.text);
        if (b.type == 1) Assert.Same(w.engine.resources.LoadSprites("Sprites/charLock")[1], b.lockIcon.sprite);
    }

    [Fact]
    public void ButtonsRefreshOnlyWhileTheThemePickerIsShown()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var b = Button(w, 9);
        gc.unlockedThemes.Add(9);
        // Three frames outside menu 9 leave the button locked although its theme is already owned;
        // after setMenu(9) one frame is enough to catch up.
        w.Frames(3);
        Assert.False(b.unlocked);
        Assert.True(b.lockIcon.enabled);
        gc.setMenu(9);
        w.Frames(1);
        Assert.True(b.unlocked);
        Assert.False(b.lockIcon.enabled);
    }

    // Theme (with a type the case may set), gems, then the dialog: type, title, message, confirm type.
    [Theory]
    [InlineData(9, -1, 79, 1, 1, "You need 80 gems for the Autumn Hollow theme.", 0)]
    [InlineData(9, -1, 80, 2, 6, "Get the Autumn Hollow theme for 80 gems?", 5)]
    [InlineData(3, -1, 0, 1, 0, "How to get it: score 200 in one run.\nThen the Sunset Dunes theme is yours!", 0)]
    [InlineData(5, -1, 0, 1, 0, "How to get it: clear stage 16 of Foothills.\nThen the Ember Core theme is yours!", 0)]
    [InlineData(11, -1, 0, 1, 0, "Shh... this one is a secret.", 0)]
    public void PressingALockedThemeExplainsOrOffers(int id, int type, int gems, int popupType, int title, string message, int confirmType)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var b = Button(w, id);
        // A type of -1 keeps the one the scene gave the button.
        if (type >= 0) b.type = type;
        gc.gems = gems;
        b.pressTheme();
        Assert.Equal(popupType, gc.popupType);
        Assert.Equal(gc.titleText[title], gc.popupTitle);
        Assert.Equal(message, gc.popupMessage);
        if (confirmType == 5)
        {
            // Confirming spends the price and also puts the theme in use: 80 gems less 80 leaves
            // 0.
            Assert.Equal(80, gc.priceOfItem);
            gc.confirmPopup();
            Assert.Contains(id, gc.unlockedThemes);
            Assert.Equal(id, gc.theme);
            Assert.Equal(gems - 80, gc.gems);
        }
        else
        {
            gc.confirmPopup();
            Assert.DoesNotContain(id, gc.unlockedThemes);
            Assert.Equal(gems, gc.gems);
        }
    }

    [Fact]
    public void AnOwnedThemeIsAppliedAndAButtonOfAnUnknownTypeDoesNothing()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        Button(w, 1).pressTheme();
        Assert.Equal(1, gc.theme);
        Assert.Equal(0, gc.popupType);
        Assert.Equal("Using: " + gc.themeNames[1], gc.themeNameTxt.text);

        // Theme 1 is still in use from the press above, so a press that wrongly applied theme 4
        // would show.
        var odd = Button(w, 4);
        odd.type = 7;
        odd.pressTheme();
        Assert.Equal(0, gc.popupType);
        Assert.Equal(1, gc.theme);
    }

    [Fact]
    public void TheThemeInUseIsGreyedAndTheGreyFollowsAChoice()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(9);
        w.Frames(2);
        var grey = new Color(0.75f, 0.75f, 0.75f, 1f);
        Assert.Equal(grey, Button(w, 0).GetComponent<UIImage>().color);
        Assert.Equal(Color.white, Button(w, 1).GetComponent<UIImage>().color);
        // Click returns null when the press got through and a reason when it did not; the frame
        // after it lets the buttons redraw.
        Assert.Null(w.engine.ui.Click(Button(w, 1).gameObject));
        w.Frames(1);
        Assert.Equal(Color.white, Button(w, 0).GetComponent<UIImage>().color);
        Assert.Equal(grey, Button(w, 1).GetComponent<UIImage>().color);
    }
}
