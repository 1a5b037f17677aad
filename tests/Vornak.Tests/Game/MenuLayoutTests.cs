/*
 * Checks menu layout by geometry: a scene is started, resized to a given screen and brought to a
 * menu, and the screen rectangles of its objects are compared. At does the start and the resize, R
 * turns an object's path into a rectangle, and Overlap and Inside judge pairs of them. Layout y
 * grows upward, so y plus height is a top edge. A test that opens a menu or popup runs frames
 * before it reads rectangles, because they show the scene as it stands at that moment. Each test
 * disposes of the world it got from At.
 */
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>What the menus look like on screens of several shapes: nothing covers what it should not.</summary>
public class MenuLayoutTests
{
    /// <summary>
    /// The resize comes after the scene has started, so a layout made for the starting size has to
    /// adapt, and the single frame gives it the chance. The caller owns the returned world and must
    /// dispose of it.
    /// </summary>
    static (TestWorld w, Vornak.Game.gameController gc) At(int width, int height)
    {
        var r = SceneFixture.Started();
        r.w.engine.screen.Resize(width, height);
        r.w.Frames(1);
        return r;
    }

    static ScreenRect R(TestWorld w, string path) => UILayout.RectOf(w.engine.Find(path), w.engine.screen);

    /// <summary>
    /// Strict comparisons let rectangles touch without overlapping: with one spanning 0 to 10 and
    /// the other starting at 10, the test 10 &lt; 10 fails. They must cross on both axes to count.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: against an outer left edge at 10, an
    /// inner one at 9.6 passes and one at 9.4 does not.
    /// </summary>
    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f
        && inner.x + inner.width <= outer.x + outer.width + 0.5f && inner.y + inner.height <= outer.y + outer.height + 0.5f;

    /// <summary>
    /// Width and height pairs: portrait, small, landscape, narrow and square, so a layout that only
    /// suits one shape fails on another.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 540, 960 }, { 320, 480 }, { 1280, 720 }, { 400, 900 }, { 800, 800 } };

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheDialogsTitleSitsInsideItsHeaderBand(int width, int height)
    {
        var (w, gc) = At(width, height);
        using var _ = w;
        gc.showPopup(1, "Locked", "a message", 0, 0, true);
        // The frames run first so that the window is measured at rest, not partway through
        // opening.
        w.Frames(90);
        var window = w.engine.Find("popupBox/window");
        var box = R(w, "popupBox/window");
        var title = R(w, "popupBox/window/title");
        // The box's picture has a header band 16 of its pixels tall, drawn at its border scale.
        var sprite = window.GetComponent<UIImage>().sprite;
        // Turns the band's 16 picture pixels into screen pixels. At a vertical scale of 2 and 100
        // pixels per unit it is 32 tall; halving the pixels per unit doubles it to 64.
        float band = 16f * UILayout.ScaleOf2(window, w.engine.screen).Y * 100f / sprite.pixelsPerUnit;
        float top = box.y + box.height;
        // Both the title's lower and upper edge must fall in the band, so a title taller than the
        // band fails even when centred on it.
        Assert.InRange(title.y, top - band, top);
        Assert.InRange(title.y + title.height, top - band, top);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheChallengeTabsLeaveThePackNameClearAndMarkTheChosenPack(int width, int height)
    {
        var (w, gc) = At(width, height);
        using var _ = w;
        gc.setMenu(12);
        w.Frames(1);
        for (int chosen = 0; chosen < 3; chosen++)
        {
            // The number before the comma picks the set of tabs, here the challenge packs, and the
            // one after it the tab. No frame runs before the rectangles are read, so the marker
            // has to move within this call.
            gc.setTab("1," + chosen);
            var marker = R(w, "challengeMenu/tabMarker");
            Assert.False(Overlap(R(w, "challengeMenu/packName"), R(w, "challengeMenu/packPercentage")), "the pack's name and share overlap");
            for (int t = 0; t < 3; t++)
            {
                var tab = R(w, "challengeMenu/tab1-" + t);
                Assert.False(Overlap(tab, R(w, "challengeMenu/packName")), $"tab {t} covers the pack name");
                Assert.False(Overlap(tab, R(w, "challengeMenu/packPercentage")), $"tab {t} covers the percentage");
                Assert.False(Overlap(tab, R(w, "challengeMenu/title")), $"tab {t} covers the menu's title");
                Assert.False(Overlap(tab, R(w, "challengeMenu/backButton")), $"tab {t} covers the back control");
                bool under = Math.Abs(marker.center.X - tab.center.X) < 1f && marker.y + marker.height <= tab.y + 1f;
                // Compares in both directions: the marker must be under the chosen tab and must
                // not also count as under either of the other two.
                Assert.Equal(t == chosen, under);
            }
        }
    }

    /// <summary>
    /// The first two rows leave the second argument out and so measure the child named icon; the
    /// toggles name state instead, since that is what sits beside their label.
    /// </summary>
    [Theory]
    [InlineData("settingsMenu/controls")]
    [InlineData("settingsMenu/about")]
    [InlineData("controlsMenu/musicToggle", "state")]
    [InlineData("controlsMenu/tutorialToggle", "state")]
    public void ASettingsButtonsLabelKeepsClearOfItsIcon(string button, string icon = "icon")
    {
        var (w, _) = At(540, 960);
        using var _w = w;
        Assert.False(Overlap(R(w, button + "/label"), R(w, button + "/" + icon)));
        Assert.True(Inside(R(w, button + "/label"), R(w, button)), "the label runs out of its button");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheLicencePanelHidesThePageBehindAndStaysReadable(int width, int height)
    {
        var (w, gc) = At(width, height);
        using var _ = w;
        gc.setMenu(8);
        gc.setMenu(11);
        gc.licensePanel.SetActive(true);
        w.Frames(2);
        var backing = gc.licensePanel.GetComponent<UIImage>();
        // No sprite and full alpha together mean there is no picture with see-through parts and no
        // tint that lets the page show through.
        Assert.Null(backing.sprite);
        Assert.Equal(1f, backing.color.a);
        var panel = R(w, "aboutMenu/licensePanel");
        // Everything else on the page lies under the panel, and is drawn before it.
        var page = gc.licensePanel.parent;
        Assert.Same(gc.licensePanel, page.Children[page.Children.Count - 1]);
        foreach (var name in new[] { "credits", "loadProgress", "licenseButton" })
            Assert.True(Inside(R(w, "aboutMenu/" + name), panel), name + " shows beside the panel");
        // Anything else the page holds is either hidden under the panel or clear of it, never cut in half.
        foreach (var other in page.Children)
        {
            if (other == gc.licensePanel || !other.activeInHierarchy || other.GetComponent<UIRect>() == null) continue;
            // A child counts as seen if its own image is enabled and not fully transparent, or if
            // there is text in it. Plain containers are skipped, since their rectangles may cross
            // the panel's edge without anything showing.
            bool seen = other.GetComponent<UIImage>() is { enabled: true } img && img.color.a > 0f || other.GetComponentInChildren<UIText>() != null;
            if (!seen) continue;
            var r = UILayout.RectOf(other, w.engine.screen);
            Assert.True(Inside(r, panel) || !Overlap(r, panel), other.name + " peeks out from under the panel");
        }
        var text = w.engine.Find("aboutMenu/licensePanel/licenses");
        // The font size is in layout units, so it is scaled to the screen before judging: size 26
        // at a scale of 0.5 gives 13 pixels and just passes.
        float pixels = text.GetComponent<UIText>().fontSize * UILayout.ScaleOf2(text, w.engine.screen).Y;
        Assert.True(pixels >= 13f, $"licence text is {pixels:0.#} pixels tall");
    }
    public static TheoryData<int, int, int> PagesOnScreens()
    {
        var d = new TheoryData<int, int, int>();
        // Pairs the five screens with both pages, ten cases in all. The casts are needed because a
        // row's values come back untyped when the data is enumerated.
        foreach (var size in Screens)
            foreach (var menu in new[] { 10, 11 })
                d.Add((int)size[0], (int)size[1], menu);
        return d;
    }

    /// <summary>The bricks' inner faces on the screen: the edges of the play column; what crosses them is drawn on the wall.</summary>
    internal static (float left, float right) WallFaces(TestWorld w, Vornak.Game.gameController gc)
    {
        var cam = w.engine.mainCamera;
        // Wall positions are centres, so half a width leads to the inner face: centres at -5 and 5
        // with a width of 2 give faces at -4 and 4 before the camera maps them to the screen. The
        // left wall's width serves for both, so the walls must stay equally wide.
        float half = gc.wallL.wallLeft.GetComponent<SpriteRenderer>().tiledSize.X / 2f;
        return (cam.WorldToScreenPoint(gc.wallL.wallLeft.position + new System.Numerics.Vector3(half, 0, 0)).X,
            cam.WorldToScreenPoint(gc.wallL.wallRight.position - new System.Numerics.Vector3(half, 0, 0)).X);
    }

    [Theory]
    [MemberData(nameof(PagesOnScreens))]
    public void TheSettingsPagesKeepTheirContentBetweenTheWalls(int width, int height, int menu)
    {
        var (w, gc) = At(width, height);
        using var _ = w;
        gc.setMenu(8);
        gc.setMenu(menu);
        w.Frames(90);
        var (left, right) = WallFaces(w, gc);
        var page = w.engine.Find(menu == 10 ? "controlsMenu" : "aboutMenu");
        // Counts what was really measured. Without it, a page whose children were all skipped
        // would pass the loop unnoticed.
        int checkedItems = 0;
        foreach (var item in page.Children)
        {
            // The back control sits in the corner on purpose, over the wall's top, and the title beside it;
            // hidden presents hide in the walls.
            if (item.name is "backButton" or "title" || item.name.StartsWith("present") || !item.activeInHierarchy || item.GetComponent<UIRect>() == null) continue;
            var r = UILayout.RectOf(item, w.engine.screen);
            Assert.True(r.x >= left - 0.5f && r.x + r.width <= right + 0.5f,
                $"{item.name} spans {r.x:0}..{r.x + r.width:0}, the walls stand at {left:0} and {right:0}");
            checkedItems++;
        }
        Assert.True(checkedItems >= 4, "the page shows almost nothing");
    }
    [Theory]
    [MemberData(nameof(Screens))]
    public void EachBestScoreReadsAsItsOwnDifficultysAndClearsTheLevelPanel(int width, int height)
    {
        var (w, gc) = At(width, height);
        using var _ = w;
        gc.setMenu(6);
        gc.setMenu(1);
        // Switched on by hand so that the expert row is measured whatever the player's points
        // would show.
        gc.insaneText.SetActive(true);
        w.Frames(90);
        var rows = new[] { ("diffEasy", "easyTop"), ("diffNormal", "normalTop"), ("diffHard", "hardTop"), ("insaneButton", "insaneText") };
        for (int i = 0; i < rows.Length; i++)
        {
            var button = R(w, "diffMenu/" + rows[i].Item1);
            var best = R(w, "diffMenu/" + rows[i].Item2);
            Assert.False(Overlap(best, button), rows[i].Item2 + " covers its button");
            // Layout y grows upward: the score hangs under its button, nearer to it than to the next one.
            float own = button.y - best.center.Y;
            Assert.True(own > 0, rows[i].Item2 + " is not under its button");
            if (i + 1 < rows.Length)
            {
                var below = R(w, "diffMenu/" + rows[i + 1].Item1);
                float next = best.center.Y - (below.y + below.height);
                // The score must be clearly closer to its own button: 15 pixels below it and 25
                // above the next passes, as 15 < 20, but 15 and 17 fails, as 13.6 is the limit.
                // The last row has no next button and is checked against the level panel instead.
                Assert.True(own < next * 0.8f, $"{rows[i].Item2} sits {own:0} px under its button and {next:0} px above the next");
            }
        }
        Assert.False(Overlap(R(w, "diffMenu/insaneText"), R(w, "Canvas/uiArea/levelPanel")), "the expert score runs into the level panel");
    }
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheCharacterPickerMarksTheOpenPagesTab(int width, int height)
    {
        var (w, gc) = At(width, height);
        using var _ = w;
        gc.setMenu(3);
        w.Frames(60);
        var panel = R(w, "charMenu/charPanel");
        for (int chosen = 0; chosen < 7; chosen++)
        {
            gc.setTab("0," + chosen);
            w.Frames(2);
            for (int page = 0; page < 7; page++)
            {
                var pageObj = w.engine.Find("charMenu/charPanel/charPage0-" + page);
                // Closed pages are told apart by their group's alpha, not by being inactive, so
                // one left faintly visible fails too.
                bool seen = pageObj.GetComponent<UIGroup>().alpha > 0f;
                Assert.Equal(page == chosen, seen);
                if (!seen) continue;
                // Each page carries its own marker, so only the open page's is measured, against
                // the tab of the same number.
                var marker = R(w, $"charMenu/charPanel/charPage0-{page}/pageMarker");
                var tab = R(w, "charMenu/charPanel/charTab" + page);
                Assert.True(Math.Abs(marker.center.X - tab.center.X) < 1f, $"page {page}'s marker is not under its tab");
                Assert.True(marker.y + marker.height <= tab.y + 0.5f, $"page {page}'s marker is not below its tab");
                Assert.True(Inside(marker, panel), $"page {page}'s marker falls out of the panel");
            }
        }
    }
}
