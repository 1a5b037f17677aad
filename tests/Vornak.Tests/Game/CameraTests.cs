/*
 * Checks what the player sees of the scene: view size, menu layout, zoom, shake, sprite fades and
 * themes. Each test has SceneFixture build a world and its gameController at a chosen window size,
 * often with a lambda that sets starting values such as settings[7], then calls the controller and
 * moves time on with Frames. The expected numbers rest on sixty frames to a second, so 30 frames
 * are half a second. The world is held in a using variable and disposed when the test ends.
 */
using System.Numerics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

public class CameraTests
{
    static Camera Cam(TestWorld w) => w.engine.mainCamera;

    /// <summary>
    /// The portrait sizes come from a fixed half width of 4.97 / 1.774, about 2.8016, divided by
    /// the aspect: 1080x1920 has aspect 0.5625 and gives 4.9806, 400x900 has 0.4444 and gives
    /// 6.3036. At aspect 0.75 the zoom setting picks 4.97 instead of 3.7354. The landscape and
    /// square rows get 4.74 whichever way the setting is.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, 4.9806, false)]
    [InlineData(1080, 2340, false, 6.0701, false)]
    [InlineData(1536, 2048, true, 4.97, true)]
    [InlineData(1536, 2048, false, 3.7354, true)]
    [InlineData(400, 900, true, 6.3036, false)]
    [InlineData(1920, 1080, true, 4.74, false)]
    [InlineData(800, 800, false, 4.74, false)]
    [InlineData(320, 320, true, 4.74, false)]
    public void CameraSizeFollowsTheScreenShapeAndTheZoomSetting(int width, int height, bool zoom, double size, bool zoomable)
    {
        var (w, gc) = SceneFixture.Start(g => g.settings[7] = zoom, width: width, height: height);
        using var _ = w;
        Assert.Equal(size, Cam(w).orthographicSize, 3);
        Assert.Equal(zoomable, gc.zoomableDevice);
        Assert.All(gc.zoomButtons, b => Assert.Equal(zoomable, b.isActiveSelf));
        // The play field keeps its width on every unzoomed portrait screen.
        if (width < height && !(zoom && zoomable))
            Assert.Equal(2 * 4.97 / 1.774, 2 * Cam(w).orthographicSize * Cam(w).aspect, 3);
        // The background plane stretches with the view's height; the scenery sits 4.3 above the bottom edge.
        Assert.Equal(Cam(w).orthographicSize / 4.97f * 2f, gc.background.localScale.Y, 4);
        Assert.Equal(4.3f - Cam(w).orthographicSize, gc.bgScenery.localPosition.Y, 4);
        Assert.Equal(78f, gc.background.localScale.X);
    }

    /// <summary>
    /// The second row is the hard one: 4000x500 has aspect 8, so at the landscape size of 4.74 the
    /// view is 2 * 4.74 * 8 = 75.84 units wide. The plane's width is its scale times the sprite's
    /// own width, so a smaller scale or a narrower sprite could uncover the edges.
    /// </summary>
    [Theory]
    [InlineData(2400, 700)]
    [InlineData(4000, 500)]
    public void OnAVeryWideWindowTheBackgroundPlaneStillCoversTheView(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(null, width, height);
        using var _ = w;
        float planeWidth = gc.background.localScale.X * gc.background.GetComponent<SpriteRenderer>().sprite.worldSize.X;
        Assert.True(planeWidth >= 2f * Cam(w).orthographicSize * Cam(w).aspect, $"plane {planeWidth} wide");
    }

    /// <summary>
    /// Portrait rows anchor the interface from 0 to 1 with no extra width, so it fills its parent;
    /// the other two pin both anchors to 0.5 and give the column its own width of 1164. The
    /// barriers stand at plus and minus the same offset, for the column 632, which is half of 1164
    /// plus 50.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0f, 1f, 0f, 450f)]
    [InlineData(400, 900, 0f, 0f, 1f, 0f, 450f)]
    // Portrait but wider than the layout: the height decides, so no menu runs off the screen.
    [InlineData(320, 480, 1f, 0f, 1f, 0f, 450f)]
    [InlineData(1536, 2048, 1f, 0f, 1f, 0f, 450f)]
    [InlineData(1280, 720, 1f, 0.5f, 0.5f, 1164f, 632f)]
    [InlineData(800, 800, 1f, 0.5f, 0.5f, 1164f, 632f)]
    public void InterfaceFillsPortraitScreensAndIsACentredColumnOnLandscapeOnes(int width, int height,
        float match, float anchorMinX, float anchorMaxX, float uiWidth, float barrier)
    {
        var (w, gc) = SceneFixture.Start(null, width: width, height: height);
        using var _ = w;
        Assert.Equal(match, gc.canvasScaler.matchWidthOrHeight);
        Assert.Equal(new Vector2(anchorMinX, 0f), gc.uiArea.anchorMin);
        Assert.Equal(new Vector2(anchorMaxX, 1f), gc.uiArea.anchorMax);
        Assert.Equal(uiWidth, gc.uiArea.sizeDelta.X);
        Assert.Equal(new Vector2(-barrier, 0f), gc.secretBarrierL.offset);
        Assert.Equal(new Vector2(barrier, 0f), gc.secretBarrierR.offset);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(320, 480)]
    [InlineData(320, 320)]
    [InlineData(1536, 2048)]
    [InlineData(2560, 720)]
    public void EveryControlOfTheMainAndGameOverMenusIsWhollyOnScreen(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(null, width, height);
        using var _ = w;
        void AllOnScreen(SceneObject menu)
        {
            // A second for the menu to come to rest, since a control measured while still moving
            // could be off the screen.
            w.Frames(60);
            var controls = menu.Children.Where(c => c.activeInHierarchy && c.GetComponent<UIButton>() != null).ToList();
            // Without this the loop below would pass on a menu that shows no buttons.
            Assert.NotEmpty(controls);
            foreach (var c in controls)
            {
                var r = UILayout.RectOf(c, w.engine.screen);
                Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.x + r.width <= width + 0.5f && r.y + r.height <= height + 0.5f,
                    $"{c.path} at {r} leaves the {width}x{height} screen");
            }
        }
        AllOnScreen(gc.mainMenu);
        gc.setMenu(5);
        AllOnScreen(w.engine.Find("Canvas/uiArea/gameOverMenu"));
    }

    [Fact]
    public void ResizingRefitsCameraLayoutAndWallsAtOnce()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.engine.screen.Resize(1280, 720);
        w.Frames(1);
        Assert.Equal(4.74f, Cam(w).orthographicSize, 4);
        Assert.Equal(1f, gc.canvasScaler.matchWidthOrHeight);
        Assert.Equal(4.901578f, gc.wallL.hideXPos, 4);
        w.engine.screen.Resize(400, 900);
        w.Frames(1);
        Assert.Equal(6.3036f, Cam(w).orthographicSize, 3);
        Assert.Equal(0f, gc.canvasScaler.matchWidthOrHeight);
        // Unzoomed portrait: the camera's right edge is at 4.97 / 1.774.
        Assert.Equal(4.97f / 1.774f + 0.32f, gc.wallL.menuXPos, 3);
        Assert.Equal(-gc.wallL.menuXPos, gc.wallL.wallLeft.localPosition.X, 3);
        Assert.Empty(w.engine.log.lines);
    }

    /// <summary>
    /// The sequence enters and leaves the zoomable shape twice, so the buttons must both appear and
    /// vanish in one world. 768x1024 and 540x960 are both portrait, with aspects 0.75 and 0.5625,
    /// so being portrait does not decide it alone.
    /// </summary>
    [Fact]
    public void TheZoomControlsFollowEveryResize()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // landscape, a zoomable portrait (aspect 0.75), a narrow portrait, zoomable again, landscape
        foreach (var (width, height, zoomable) in new[] { (1280, 720, false), (768, 1024, true), (540, 960, false), (768, 1024, true), (1280, 720, false) })
        {
            w.engine.screen.Resize(width, height);
            w.Frames(1);
            Assert.All(gc.zoomButtons, b => Assert.Equal(zoomable, b.isActiveSelf));
        }
    }

    [Fact]
    public void ZoomToggledAgainWithinTheAnimationEndsAtTheSecondTarget()
    {
        var (w, gc) = SceneFixture.Started(g => g.settings[7] = false, 1536, 2048);
        using var _ = w;
        Assert.Equal(3.7354f, Cam(w).orthographicSize, 3);

        gc.toggleZoom();
        Assert.True(gc.settings[7]);
        // Six frames are 0.1 s of the 0.4 s zoom, so the size lies between its two ends, 3.7354
        // and 4.97.
        w.Frames(6);
        float partWay = Cam(w).orthographicSize;
        Assert.InRange(partWay, 3.8f, 4.9f);

        gc.toggleZoom();
        // Past the first animation's end the second still runs: the first has stopped, not finished.
        w.Frames(20);
        // 26 frames have passed since the first toggle, more than the 24 it needs, but only 20
        // since the second. Had the first run on to its own end, it could have cleared the flag or
        // pulled the size back up.
        Assert.True(gc.zoomingAniActive);
        Assert.InRange(Cam(w).orthographicSize, 3.74f, partWay);
        w.Frames(10);
        Assert.False(gc.zoomingAniActive);
        Assert.Equal(3.7354f, Cam(w).orthographicSize, 3);
    }

    [Fact]
    public void ZoomEasesOutOverFourTenthsOfASecond()
    {
        var (w, gc) = SceneFixture.Started(g => g.settings[7] = false, 1536, 2048);
        using var _ = w;
        float from = Cam(w).orthographicSize;
        gc.toggleZoom();
        var sizes = new List<float>();
        // Thirty frames outlast the animation, which takes 24, so the last samples rest at the
        // target.
        for (int i = 0; i < 30; i++)
        {
            w.Frames(1);
            sizes.Add(Cam(w).orthographicSize);
        }
        // Each frame moves less than the one before, and the end is exact.
        for (int i = 2; i < 23; i++) Assert.True(sizes[i] - sizes[i - 1] <= sizes[i - 1] - sizes[Math.Max(0, i - 2)] + 1e-5f);
        Assert.True(sizes[1] - sizes[0] > 0.05f);
        Assert.Equal(4.97f, sizes[^1], 4);
        Assert.True(from < sizes[0]);
        // The walls' menu distance followed the camera's edge while it zoomed, and the walls follow it.
        Assert.Equal(4.97f * 0.75f + 0.32f, gc.wallL.menuXPos, 2);
        w.Frames(60);
        Assert.Equal(-gc.wallL.menuXPos, gc.wallL.wallLeft.localPosition.X, 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ScreenShakeFadesAndEndsAtTheCentreOnlyWhenTheSettingIsOn(bool shakeOn)
    {
        var (w, gc) = SceneFixture.Started(g => g.settings[8] = shakeOn);
        using var _ = w;
        var cam = Cam(w).gameObject;
        // The arguments act as the largest offset and the length in seconds: each axis stays
        // within 0.15, and the loop's 15 frames are 0.25 s, still inside the 0.3 s.
        gc.screenShake(0.15f, 0.3f);
        float largest = 0f;
        for (int i = 0; i < 15; i++)
        {
            w.Frames(1);
            var p = cam.localPosition;
            Assert.InRange(MathF.Abs(p.X), 0f, 0.15f);
            Assert.InRange(MathF.Abs(p.Y), 0f, 0.15f);
            Assert.Equal(-10f, p.Z);
            largest = MathF.Max(largest, MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)));
        }
        // One comparison serves both rows: with the setting on, some frame must have moved the
        // camera; with it off, none may have.
        Assert.Equal(shakeOn, largest > 0.01f);
        w.Frames(10);
        Assert.Equal(new Vector3(0f, 0f, -10f), cam.localPosition);
    }

    static SpriteRenderer Sprite(TestWorld w, string path) => w.engine.Find(path).GetComponent<SpriteRenderer>();

    [Fact]
    public void ANewerFadeOfTheSameSpriteEndsTheOlderOne()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var fog = gc.fogSpr;
        gc.StartSequence(gc.fadeSprite(true, fog, 2f));
        // After 30 frames a two-second fade-in is a quarter done, so alpha is about 0.25.
        w.Frames(30);
        Assert.InRange(fog.color.a, 0.2f, 0.3f);
        gc.StartSequence(gc.fadeSprite(false, fog, 0.5f));
        w.Frames(60);
        // Had the two-second fade gone on, it would be bringing the fog back by now.
        Assert.Equal(0f, fog.color.a);
        w.Frames(90);
        Assert.Equal(0f, fog.color.a);
    }

    [Fact]
    public void AFadeOfAnotherSpriteLeavesARunningFadeAlone()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var fog = gc.fogSpr;
        var dark = Sprite(w, "bgScenery");
        // An uneven colour shows whether the fade touches more than alpha: the last check expects
        // red, green and blue as set here.
        dark.color = new Color(0.2f, 0.4f, 0.6f, 0f);
        gc.StartSequence(gc.fadeSprite(true, fog, 1f));
        w.Frames(1);
        gc.StartSequence(gc.fadeSprite(true, dark, 1f));
        // The fog has now had 30 frames and the other sprite 29, so both are about half way.
        // Starting the second fade a frame late puts it in the middle of the first.
        w.Frames(29);
        Assert.InRange(fog.color.a, 0.4f, 0.6f);
        Assert.InRange(dark.color.a, 0.4f, 0.6f);
        w.Frames(40);
        Assert.Equal(1f, fog.color.a);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), dark.color);
    }

    [Fact]
    public void FogRunsFadeTheFogLayerIn()
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 4000);
        using var _ = w;
        gc.setGameMode(3);
        gc.startGame(0);
        w.Frames(30);
        Assert.InRange(gc.fogSpr.color.a, 0.3f, 0.7f);
        w.Frames(40);
        Assert.Equal(1f, gc.fogSpr.color.a);
    }

    /// <summary>
    /// themeableSprs is laid out by position: 0 and 1 are the walls, 2 to 5 the conveyors, 6
    /// bgGradient, 7 bgScrollF, 8 bgScenery and 9 bgScrollB. The theme id is the index into each
    /// sprite list, so reordering either side means changing these checks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void AnOwnedThemeReskinsEveryThemeableElement(int id)
    {
        var (w, gc) = SceneFixture.Started(g => g.unlockedThemes = new List<int> { 0, id });
        using var _ = w;
        gc.setTheme(id);
        var r = w.engine.resources;
        Sprite L(string list) => r.LoadSprites(list)[id];
        Assert.Equal(id, gc.theme);
        Assert.All(gc.themeableSprs[0..2], s => Assert.Same(L("Sprites/walls"), s.sprite));
        Assert.All(gc.themeableSprs[2..6], s => Assert.Same(L("Sprites/conveyor"), s.sprite));
        Assert.Same(L("Sprites/bgGradient"), gc.themeableSprs[6].sprite);
        Assert.All(gc.themeableImgs, s => Assert.Same(L("Sprites/bgGradient"), s.sprite));
        Assert.Same(L("Sprites/bgScrollF"), gc.themeableSprs[7].sprite);
        Assert.All(gc.themeableMasks, s => Assert.Same(L("Sprites/bgScrollF"), s.sprite));
        Assert.Same(L("Sprites/bgScenery"), gc.themeableSprs[8].sprite);
        Assert.Same(L("Sprites/bgScrollB"), gc.themeableSprs[9].sprite);
        Assert.Equal("Using: " + gc.themeNames[id], gc.themeNameTxt.text);
        // The renderers are the scene's walls and layers, not loose copies.
        Assert.Same(L("Sprites/walls"), Sprite(w, "wallRight").sprite);
        Assert.Same(L("Sprites/bgScrollB"), Sprite(w, "bgScrollB").sprite);
        Assert.Same(L("Sprites/conveyor"), Sprite(w, "wallLeft/convFront").sprite);
    }

    [Fact]
    public void StartUpAppliesTheSavedTheme()
    {
        var (w, gc) = SceneFixture.Started(g => { g.unlockedThemes = new List<int> { 0, 4 }; g.theme = 4; });
        using var _ = w;
        Assert.Same(w.engine.resources.LoadSprites("Sprites/walls")[4], Sprite(w, "wallLeft").sprite);
    }

    /// <summary>
    /// Theme 3 is not owned and setTheme returns quietly; theme 12 is owned but lies beyond the
    /// pictures, so the call throws. The checks after it hold only if the throw comes before the
    /// first sprite or the theme number is assigned.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(12, true)]
    public void AThemeNotOwnedOrWithoutPicturesChangesNothing(int id, bool owned)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // Owned after the load: a file that owns a theme without pictures is repaired at the load.
        if (owned) gc.unlockedThemes.Add(id);
        // ToArray takes the sprites now; a lazy query would be read only at the comparison and see
        // the later state.
        var before = gc.themeableSprs.Select(s => s.sprite).ToArray();
        if (owned) Assert.Throws<IndexOutOfRangeException>(() => gc.setTheme(id));
        else gc.setTheme(id);
        Assert.Equal(0, gc.theme);
        Assert.Equal(before, gc.themeableSprs.Select(s => s.sprite));
    }

    [Fact]
    public void BuyingAThemeAppliesIt()
    {
        var (w, gc) = SceneFixture.Started(g => g.gems = 500);
        using var _ = w;
        // The price has to be in place before the popup is confirmed; the 8 given to showPopup is
        // the theme that confirmPopup then applies.
        gc.priceOfItem = 50;
        gc.showPopup(2, "t", "m", 5, 8, false);
        gc.confirmPopup();
        Assert.Equal(8, gc.theme);
        Assert.Same(w.engine.resources.LoadSprites("Sprites/bgScrollF")[8], Sprite(w, "bgScrollF").sprite);
    }

    [Fact]
    public void ApplyingAThemeAndTogglingTheZoomWriteTheSaveFile()
    {
        var (w, gc) = SceneFixture.Started(g => g.unlockedThemes = new List<int> { 0, 6 }, 1536, 2048);
        using var _ = w;
        string dir = w.engine.files.persistentDataPath;
        File.Delete(dataManager.pathIn(dir));
        // The theme in use, applied again, is saved again.
        gc.setTheme(0);
        Assert.Equal(0, dataManager.loadGameData(dir, out string _).theme);
        gc.setTheme(6);
        // Read back from disk, not from the running game, so a theme changed only in memory would
        // not pass.
        Assert.Equal(6, dataManager.loadGameData(dir, out string _).theme);
        bool zoom = gc.settings[7];
        gc.toggleZoom();
        Assert.Equal(!zoom, dataManager.loadGameData(dir, out string _).newSettings[7]);
    }
}
