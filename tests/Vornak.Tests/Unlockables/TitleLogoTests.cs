/*
 * Tests the logo on the main menu and the tapping game hidden behind it: growing in, notes,
 * unlocks, contact sounds, physics and the saved record. The first tap on a ready logo only opens
 * the game as menu 7; later taps kick the logo and raise its bounces count, which returns to 0
 * when it lands or the game is left. Tests therefore step about 40 frames, tap once, step a frame,
 * and only then count taps. Several call titleTap repeatedly without stepping frames, so the logo
 * cannot fall between those taps.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

public class TitleLogoTests
{
    // The main menu after the logo is ready, the logo's game opened with the first tap.
    static (TestWorld w, gameController gc, titleAnimate logo) InGame()
    {
        // The world is handed on undisposed, so the calling test has to dispose it.
        var (w, gc) = SceneFixture.Started();
        w.Frames(40);
        var logo = gc.titleLogo;
        logo.titleTap();
        w.Frames(1);
        Assert.Equal(7, gc.menu);
        return (w, gc, logo);
    }

    /// <summary>
    /// Reads the save back from the world's data folder, which shows what was really written and
    /// not just what the controller holds.
    /// </summary>
    static saveData Saved(TestWorld w) => dataManager.loadGameData(w.engine.files.persistentDataPath, out _);

    [Fact]
    public void EachTapPlaysTheNextNoteOfTheTuneAndTheEighthUnlocksTheSecretPairOnce()
    {
        var (w, gc, logo) = InGame();
        using var _ = w;
        // Steps of a major scale above the first note. Each semitone multiplies the pitch by
        // 1.05946, so 12 of them give about 2, an octave higher.
        int[] semitones = { 0, 2, 4, 5, 7, 9, 11, 12 };
        for (int tap = 1; tap <= 10; tap++)
        {
            // Silences the previous note, so that isPlaying below tells only about this tap.
            logo.titleAudio.Stop();
            logo.titleTap();
            Assert.Equal(tap, logo.bounces);
            if (tap <= 8)
            {
                Assert.True(logo.titleAudio.isPlaying, $"tap {tap} played no note");
                Assert.Equal(MathF.Pow(1.05946f, semitones[tap - 1]), logo.titleAudio.pitch, 4);
                if (tap == 8) Assert.Equal(2f, logo.titleAudio.pitch, 3);
            }
            else Assert.False(logo.titleAudio.isPlaying, $"tap {tap} played a note");
            Assert.Equal(tap >= 8, gc.unlockedChars.Contains(55) && gc.unlockedChars.Contains(56));
            Assert.Equal(tap >= 8 ? 1 : 0, gc.secretPhase);
        }
        // Taps nine and ten also had a count of at least 8, yet the pair is listed once.
        Assert.Equal(new[] { 55, 56 }, gc.newChars);
        Assert.Contains(56, Saved(w).unlockedChars);

        // A second flight reaching eight says nothing again.
        gc.goBack();
        // The logo resets on the frame after goBack; the next tap then opens the game again and is
        // not counted, so eight more are needed to reach 8.
        w.Frames(1);
        logo.titleTap();
        w.Frames(1);
        for (int tap = 0; tap < 8; tap++) logo.titleTap();
        Assert.Equal(new[] { 55, 56 }, gc.newChars);
        Assert.Equal(1, gc.unlockedChars.Count(c => c == 55));
        Assert.Equal("8", gc.secretScoreText.text);
    }

    [Fact]
    public void AHundredConsecutiveTapsUnlockTheJugglerAndTheBottomRestartsTheCount()
    {
        var (w, gc, logo) = InGame();
        using var _ = w;
        // No frame passes between these taps, so the logo cannot reach the bottom and lose the
        // count.
        for (int i = 0; i < 99; i++) logo.titleTap();
        Assert.Equal(99, logo.bounces);
        // Steps until the landing clears the count; the limit of 600 frames turns a logo that
        // never lands into a failed assertion instead of an endless loop.
        int frames = 0;
        while (logo.bounces != 0 && frames++ < 600) w.Frames(1);
        Assert.Equal(0, logo.bounces);
        Assert.Equal(99, gc.secretHighScore);
        Assert.Equal(99, Saved(w).secretHighScore);
        Assert.Equal("Top: 99", gc.secretHighScoreText.text);

        // That makes 198 counted taps in total, but only 99 since the landing, so character 69
        // must still be locked; the next tap is the hundredth in a row.
        for (int i = 0; i < 99; i++) logo.titleTap();
        Assert.DoesNotContain(69, gc.unlockedChars);
        logo.titleTap();
        Assert.Contains(69, gc.unlockedChars);
    }

    // Speed of the logo when it meets a side barrier, then whether the thud plays and how loud.
    [Theory]
    [InlineData(100, false, 0f)]
    [InlineData(120, false, 0f)]
    [InlineData(121, true, 121f / 1200f)]
    [InlineData(600, true, 0.5f)]
    [InlineData(1799, true, 1799f / 1200f)]
    [InlineData(1800, false, 0f)]
    [InlineData(2500, false, 0f)]
    public void AContactSoundsByItsSpeed(int speed, bool plays, float volume)
    {
        var (w, gc, logo) = InGame();
        using var _ = w;
        logo.bounceAudio.Stop();
        // A contact that makes no sound leaves the volume alone, so the silent rows expect this 0.
        logo.bounceAudio.volume = 0f;
        // The factors 0.6 and 0.8 give a vector whose length is exactly the speed: 600 becomes
        // (360, -480), length 600, and a volume of 600 / 1200 = 0.5. The thud plays above 120 and
        // below 1800, both bounds excluded.
        logo.rigbod.velocity = new Vector2(0.6f * speed, -0.8f * speed);
        var wall = gc.secretBarrierR;
        logo.OnCollisionContact(new Contact { other = wall.gameObject, otherCollider = wall });
        Assert.Equal(plays, logo.bounceAudio.isPlaying);
        Assert.Equal(volume, logo.bounceAudio.volume, 4);
    }

    [Fact]
    public void WithSoundsOffTheGameStillCountsAndUnlocksSilently()
    {
        var (w, gc, logo) = InGame();
        using var _ = w;
        gc.settings[1] = false;
        // The opening tap came before sounds were switched off, so anything it started is stopped
        // first.
        logo.titleAudio.Stop();
        logo.bounceAudio.Stop();
        for (int i = 0; i < 8; i++) logo.titleTap();
        Assert.False(logo.titleAudio.isPlaying);
        Assert.False(logo.bounceAudio.isPlaying);
        Assert.Contains(55, gc.unlockedChars);
    }

    // Screen size, then the gravity scale and the kick of one tap.
    [Theory]
    [InlineData(1080, 1920, 253.125f, 506.25f, 1687.5f)]
    [InlineData(540, 960, 126.5625f, 253.125f, 843.75f)]
    [InlineData(1920, 1080, 150f, 300f, 1000f)]
    [InlineData(1280, 720, 100f, 200f, 666.6667f)]
    public void GravityAndKickFollowTheScreenShape(int width, int height, float gravity, float kickX, float kickY)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // The resize comes before the logo is ready and before gravity is read. In each row the
        // kick is 2 times the gravity scale sideways and 20/3 times upwards: 150 gives 300 and
        // 1000.
        w.engine.screen.Resize(width, height);
        w.Frames(40);
        var logo = gc.titleLogo;
        Assert.Equal(gravity, logo.rigbod.gravityScale, 3);
        logo.titleTap();
        w.Frames(1);
        logo.titleTap();
        // Read before another frame is stepped, so gravity has not yet slowed the kick.
        Assert.Equal(kickX, logo.rigbod.velocity.X, 2);
        Assert.Equal(kickY, logo.rigbod.velocity.Y, 2);
        Assert.Equal(-180f, logo.rigbod.angularVelocity);
    }

    [Fact]
    public void APopupMakesTheLogoUntappableUntilItCloses()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.Frames(40);
        var logo = gc.titleLogo.gameObject;
        var area = logo.parent.GetComponent<UIGroup>();
        Assert.True(area.interactable);
        gc.specialPopup(1);
        w.Frames(1);
        // The area refuses taps but still blocks raycasts, so the click comes back with a reason
        // and the menu stays 0.
        Assert.False(area.interactable);
        Assert.True(area.blocksRaycasts);
        Assert.NotNull(w.engine.ui.Click(logo));
        Assert.Equal(0, gc.menu);
        gc.closePopup();
        w.Frames(10);
        Assert.True(area.interactable);
        Assert.Null(w.engine.ui.Click(logo));
        Assert.Equal(7, gc.menu);
    }

    [Fact]
    public void TheLogoWaitsHalfASecondThenGrowsInAndLeavingTheGameResetsIt()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var logo = gc.titleLogo;
        Assert.Equal(0f, logo.gameObject.localScale.X);
        w.Frames(25);
        Assert.False(logo.logoReady);
        Assert.Equal(0f, logo.gameObject.localScale.X);
        w.Frames(90);
        Assert.True(logo.logoReady);
        // The size approaches 6 without having to reach it, hence the range.
        Assert.InRange(logo.size, 5.9f, 6f);
        Assert.Equal(logo.size, logo.gameObject.localScale.X);

        logo.titleTap();
        w.Frames(1);
        for (int i = 0; i < 5; i++) logo.titleTap();
        gc.goBack();
        w.Frames(1);
        Assert.Equal(0, gc.menu);
        Assert.Equal(0, logo.bounces);
        Assert.Equal(BodyType.Static, logo.rigbod.bodyType);
        // Leaving in mid-flight also stores the record: six taps were made, and the first only
        // opened the game.
        Assert.Equal(5, Saved(w).secretHighScore);
        Assert.InRange(logo.size, 0f, 1f);
    }

    // The flight on several screen shapes: the logo falls, lands on the screen's bottom edge, stays between
    // the side barriers and comes to rest lying flat.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    [InlineData(320, 480)]
    public void AKickedLogoComesToRestLyingOnTheBottomEdge(int width, int height)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.engine.screen.Resize(width, height);
        w.Frames(40);
        var logo = gc.titleLogo;
        logo.titleTap();
        w.Frames(1);
        for (int i = 0; i < 3; i++)
        {
            logo.titleTap();
            w.Frames(15);
        }
        w.Frames(600);
        Assert.Equal(0, logo.bounces);
        Assert.InRange(logo.rigbod.velocity.Length(), 0f, 20f);
        float turn = logo.gameObject.localEulerAngles.Z;
        // Takes the distance to the nearest half turn, so upside down counts as flat too: 359.5
        // rounds to two half turns, 360, and is 0.5 off.
        Assert.InRange(MathF.Abs(turn - MathF.Round(turn / 180f) * 180f), 0f, 1f);

        // The collider's lower edge, in screen pixels, lies on the screen's bottom.
        var screenRect = UILayout.RectOf(logo.gameObject, w.engine.screen);
        // The collider's size is in canvas units before the logo's own scale, so it is multiplied
        // by logo.size and then by k to get screen pixels.
        float k = UILayout.CanvasScale(w.engine.Find("Canvas").GetComponent<Canvas>(), width, height);
        Assert.InRange(screenRect.center.Y - logo.logoCollider.size.Y * logo.size / 2f * k, -2f, 2f);
        float x = logo.rect.anchoredPosition.X;
        float half = logo.logoCollider.size.X * logo.size / 2f;
        // A barrier's inner edge is its offset plus or minus half its width. Both sides are in
        // canvas units, so k is not needed, and one unit of overlap is allowed.
        Assert.True(x - half >= gc.secretBarrierL.offset.X + gc.secretBarrierL.size.X / 2f - 1f, $"the logo at {x} sits in the left barrier");
        Assert.True(x + half <= gc.secretBarrierR.offset.X - gc.secretBarrierR.size.X / 2f + 1f, $"the logo at {x} sits in the right barrier");
    }

    [Fact]
    public void BackOnTheMainMenuTheLogoGrowsInAgain()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var logo = gc.titleLogo;
        w.Frames(120);
        Assert.InRange(logo.size, 5.9f, 6f);
        // Menu 8 takes the game away from the main menu; one frame after the return the size has
        // started over near 0.
        gc.setMenu(8);
        w.Frames(60);
        gc.goBack();
        w.Frames(1);
        Assert.InRange(logo.size, 0f, 1f);
        w.Frames(120);
        Assert.InRange(logo.size, 5.9f, 6f);
    }

    // Kicked again and again, the logo meets the top edge and stays in sight.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void RepeatedKicksKeepTheLogoInSight(int width, int height)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.engine.screen.Resize(width, height);
        w.Frames(40);
        var logo = gc.titleLogo;
        logo.titleTap();
        w.Frames(1);
        float k = UILayout.CanvasScale(w.engine.Find("Canvas").GetComponent<Canvas>(), width, height);
        for (int f = 0; f < 200; f++)
        {
            // Taps fall on frames 0, 6 and so on up to 198, 34 in all. Ending above 30 means that
            // the count was not restarted by a landing after the first few kicks.
            if (f % 6 == 0) logo.titleTap();
            w.Frames(1);
            // The highest corner of the turned box, in screen pixels.
            var r = UILayout.RectOf(logo.gameObject, w.engine.screen);
            var half = logo.logoCollider.size * logo.gameObject.localScale.X / 2f * k;
            float a = logo.gameObject.localEulerAngles.Z * MathF.PI / 180f;
            // A corner (x, y) turned by a lies x sin a + y cos a above the centre; the largest of
            // the four is the top. At 90 degrees that is half the box's width.
            float top = r.center.Y + new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) }
                .Max(c => c.Item1 * half.X * MathF.Sin(a) + c.Item2 * half.Y * MathF.Cos(a));
            Assert.True(top <= height + 2f, $"frame {f}: the logo's top at {top} is above the screen ({height})");
        }
        Assert.True(logo.bounces > 30);
    }
}
