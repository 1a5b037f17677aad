/*
 * Checks characters that are paid for by visiting a page: confirming the purchase opens a link,
 * and the character is granted only once the window has lost focus and regained it. Confirmed
 * raises and answers the purchase popup, and the tests then play the player's leaving and
 * returning with SetFocus. Frames must run after each change of focus for the waiting sequence to
 * see it.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

public class SocialUnlockTests
{
    const int socialChar = 53;   // priced −2 in the catalogue

    // The purchase question of a social character, answered yes, as the picker raises it.
    static (TestWorld w, gameController gc, RecordingOpener opener) Confirmed(bool focusedAtStart = true)
    {
        var (w, gc) = SceneFixture.Started();
        var opener = new RecordingOpener();
        w.engine.webOpener = opener;
        if (!focusedAtStart) { w.engine.SetFocus(false); w.Frames(1); }
        gc.gems = 9;
        // The negative price picks the link at index -price - 1, so -2 leads to socialLinks[1].
        gc.priceOfItem = -2;
        gc.showPopup(2, "t", "m", 1, socialChar, false);
        gc.confirmPopup();
        return (w, gc, opener);
    }

    /// <summary>
    /// Reads the save from disk, so it shows what was really written. The result can be null while
    /// nothing has been saved, which is why the check made while away uses ?. and an empty list.
    /// </summary>
    static saveData Saved(TestWorld w) => dataManager.loadGameData(w.engine.files.persistentDataPath, out _);

    static string CharName(TestWorld w) => w.engine.Find("charName").GetComponent<UIText>().text;

    [Fact]
    public void LeavingForThePageAndComingBackGrantsTheCharacter()
    {
        var (w, gc, opener) = Confirmed();
        using var _ = w;
        w.Frames(10);
        Assert.Equal(new[] { gc.socialLinks[1] }, opener.opened);
        Assert.DoesNotContain(socialChar, gc.unlockedChars);

        w.engine.SetFocus(false);
        w.Frames(10);
        Assert.DoesNotContain(socialChar, gc.unlockedChars);
        Assert.DoesNotContain(socialChar, Saved(w)?.unlockedChars ?? new List<int>());
        w.engine.SetFocus(true);
        w.Frames(2);

        // Single with a value asks for exactly one such entry, so granting the character twice
        // would fail.
        Assert.Single(gc.unlockedChars, socialChar);
        Assert.Contains(socialChar, Saved(w).unlockedChars);
        Assert.Equal(socialChar, Saved(w).character);
        Assert.Equal(socialChar, gc.character);
        Assert.Equal("Using: " + gc.charNames[socialChar], CharName(w));
        // The 9 gems set before the purchase are untouched: a negative price is not charged or
        // refunded.
        Assert.Equal(9, gc.gems);
        Assert.Equal(new[] { gc.socialLinks[1] }, opener.opened);

        // The sequence has ended: another round trip grants and opens nothing more.
        w.engine.SetFocus(false); w.Frames(2); w.engine.SetFocus(true); w.Frames(2);
        Assert.Single(gc.unlockedChars, socialChar);
        Assert.Single(opener.opened);
    }

    [Fact]
    public void StayingInTheGameGrantsNothing()
    {
        var (w, gc, opener) = Confirmed();
        using var _ = w;
        // Time alone must not grant anything; the window keeps its focus through all 600 frames.
        w.Frames(600);
        Assert.Single(opener.opened);
        Assert.DoesNotContain(socialChar, gc.unlockedChars);
        Assert.NotEqual(socialChar, gc.character);
    }

    [Fact]
    public void AlreadyAwayGrantsOnReturnWithoutOpening()
    {
        var (w, gc, opener) = Confirmed(focusedAtStart: false);
        using var _ = w;
        w.Frames(5);
        Assert.DoesNotContain(socialChar, gc.unlockedChars);
        w.engine.SetFocus(true);
        w.Frames(2);
        // With the focus already gone at confirmation no page is opened, and the return alone
        // completes the purchase.
        Assert.Empty(opener.opened);
        Assert.Contains(socialChar, gc.unlockedChars);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(-3, 2)]
    public void EachNegativePriceHasItsOwnLink(int price, int link)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var opener = new RecordingOpener();
        w.engine.webOpener = opener;
        gc.priceOfItem = price;
        gc.showPopup(2, "t", "m", 1, 52, false);
        gc.confirmPopup();
        w.Frames(2);
        // With -price - 1 as the index, -1 gives link 0 and -3 gives link 2; -2 is covered by the
        // tests above.
        Assert.Equal(new[] { gc.socialLinks[link] }, opener.opened);
    }
}
