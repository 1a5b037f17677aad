using System.Numerics;
using Vornak.Platform;
using Vornak.Tests.Game.Player;

namespace Vornak.Tests.Game;

public class ScreenshotTests
{
    static string ShotPath(TestWorld w) => Path.Combine(w.engine.files.temporaryCachePath, "screenshot.png");

    static PlayerRig DeadInRun(int theme = 0, int character = 0)
    {
        var r = PlayerRig.InRun(before: g =>
        {
            g.theme = theme;
            g.character = character;
            // Owned, or the load would give the first owned ones instead.
            if (!g.unlockedThemes.Contains(theme)) g.unlockedThemes.Add(theme);
            if (!g.unlockedChars.Contains(character)) g.unlockedChars.Add(character);
        });
        r.SettleOnWall();
        r.pc.setPlayerPos(1.98f, 2f);
        r.pc.OnTriggerContact(r.ContactWith(r.Obstacle(0, false, new Vector3(1.98f, 2f, 0f))));
        Assert.Equal("dead", r.pc.playerState);
        return r;
    }

    static void FramesUntilTheOverlayIsGone(PlayerRig r)
    {
        r.FramesUntil(() => r.gc.menu != 2, limit: 2000);
        // The sequence sees the menu change in the frame after.
        r.Frame();
    }

    static string[] Copies(TestWorld w) =>
        Directory.Exists(w.engine.files.picturesPath) ? Directory.GetFiles(w.engine.files.picturesPath, "Vornak *.png") : [];

    static void AssertADrawnScreen(byte[] png)
    {
        Assert.Equal(2, png[25]);   // colour type in the header: RGB, no alpha
        var (width, height, rgba) = PngDecoder.DecodeRgba(png);
        Assert.Equal((540, 960), (width, height));
        // A drawn frame: the walls, the background and the overlay give many colours, not one fill.
        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4) colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        Assert.True(colours.Count > 20, $"{colours.Count} colours");
    }

    [Fact]
    public void ADeathIsPhotographedAndTheShareAfterItSendsThatPicture()
    {
        using var r = DeadInRun();
        var path = ShotPath(r.w);
        int frames = 0;
        // The fall keeps the run's overlay up well past the photograph's moment.
        while (r.gc.menu == 2)
        {
            r.Frame();
            Assert.False(File.Exists(path), $"written at frame {frames} while the overlay is shown");
            Assert.True(++frames < 2000, "the run never ended");
        }
        Assert.True(frames > 12, $"the overlay left after {frames} frames; the test needs it to outlast the delay");
        r.Frame();
        Assert.Equal(5, r.gc.menu);

        r.gc.socialShare();
        // A second press while the picture is being written shares it once.
        r.gc.socialShare();
        r.FramesUntil(() => Copies(r.w).Length > 0, limit: 60);
        for (int i = 0; i < 5; i++) r.Frame();
        var copy = Assert.Single(Copies(r.w));
        var png = File.ReadAllBytes(path);
        Assert.Equal(png, File.ReadAllBytes(copy));
        AssertADrawnScreen(png);
        Assert.False(File.Exists(path + ".part"));
        Assert.Equal(r.gc.shareSavedTitle, r.gc.popupTitle);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 30)]
    public void TheSharePreviewShowsTheThemeAndTheFallenCharacter(int theme, int character)
    {
        using var r = DeadInRun(theme, character);
        r.gc.unlockedThemes.Add(theme);
        var previews = r.w.engine.resources.LoadSprites("Sprites/themePreviews");
        FramesUntilTheOverlayIsGone(r);
        Assert.Equal(previews[theme].name, r.gc.sharePreview.sprite.name);
        Assert.Same(r.gc.charSprites[2 * character + 1], r.gc.sharePreviewChar.sprite);
    }

    // The picture outlives the launch: closing the game writes the one no share has written yet.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClosingTheGameWritesTheLastDeathsPictureOverTheOlderOne(bool died)
    {
        using var r = died ? DeadInRun() : PlayerRig.InRun();
        var path = ShotPath(r.w);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllBytes(path, new byte[] { 1, 2, 3 });
        if (died) FramesUntilTheOverlayIsGone(r);
        else for (int i = 0; i < 30; i++) r.Frame();
        Assert.Equal(3, new FileInfo(path).Length);

        r.w.engine.RunQuit();
        if (died) AssertADrawnScreen(File.ReadAllBytes(path));
        else Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.Empty(Copies(r.w));
    }
}
