/*
 * Checks the panel that shows level, progress and gems: its texts, the width of its bar, its
 * fading with the menus and its place on the screen. Panel starts a fresh world and finds the bar;
 * the tests then change points, gems, menu or popup on the gameController and run frames, because
 * the bar only takes over new values in its own frame. Width is proportional to the points within
 * the level, 238 units for 1000 points. The last test lays out every menu listed in lvlBarMenus
 * and measures the panel against its buttons.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

public class LevelBarTests
{
    static (TestWorld w, gameController gc, levelBar bar) Panel()
    {
        var (w, gc) = SceneFixture.Started();
        // First throws if the scene holds no level bar.
        var bar = w.engine.objects.Select(o => o.GetComponent<levelBar>()).First(b => b != null);
        return (w, gc, bar);
    }

    static string Text(SceneObject o) => o.GetComponent<UIText>().text;
    static float Width(levelBar b) => b.GetComponent<UIRect>().sizeDelta.X;

    // Level points, gems, then the level text and the bar's width.
    [Theory]
    [InlineData(0, 0, "Lvl 1", 0f)]
    [InlineData(2350, 7, "Lvl 3", 83.3f)]
    [InlineData(999, 12, "Lvl 1", 237.762f)]
    [InlineData(1000, 0, "Lvl 2", 0f)]
    [InlineData(14998, 3, "Lvl 15", 237.524f)]
    [InlineData(14999, 3, "Lvl 15 (MAX)", 238f)]
    [InlineData(20000, 3, "Lvl 21 (MAX)", 238f)]
    public void ThePanelShowsTheLevelTheBarAndTheGems(int points, int gems, string level, float width)
    {
        var (w, gc, bar) = Panel();
        using var _ = w;
        gc.playerLevel = points;
        gc.gems = gems;
        w.Frames(1);
        Assert.Equal(level, Text(bar.levelText));
        Assert.Equal(gems.ToString(), Text(bar.gemText));
        // Only the points past the last full thousand count: 2350 leaves 350, and 350 x 0.238 =
        // 83.3. From 14999 on the bar stays full, although the level number keeps rising, as 20000
        // shows.
        Assert.Equal(width, Width(bar), 3);
        Assert.Equal(24f, bar.GetComponent<UIRect>().sizeDelta.Y);
    }

    [Fact]
    public void OnTheGameOverMenuALevelUpEasesTheBarTowardItsNewWidth()
    {
        var (w, gc, bar) = Panel();
        using var _ = w;
        gc.playerLevel = 900;
        w.Frames(1);
        Assert.Equal(900 * 0.238f, Width(bar), 3);
        // Menu 5 is the game over menu, where the width moves gradually; on the menus before and
        // after it in this test one frame sets it outright.
        gc.setMenu(5);
        gc.playerLevel = 1100;
        w.Frames(1);
        // A tenth of the way per sixtieth of a second: from 214.2 toward 23.8.
        Assert.Equal(214.2f + (23.8f - 214.2f) / 10f, Width(bar), 2);
        // What is left shrinks by a tenth each frame, so after 120 more the difference of 190 is
        // far below the tolerance.
        w.Frames(120);
        Assert.Equal(23.8f, Width(bar), 1);
        gc.setMenu(0);
        gc.playerLevel = 1500;
        w.Frames(1);
        Assert.Equal(500 * 0.238f, Width(bar), 3);
    }

    [Fact]
    public void LateInARunTheTextsKeepTheirValues()
    {
        var (w, gc, bar) = Panel();
        using var _ = w;
        gc.gameActive = true;
        // 145 is the last distance at which the texts still follow the profile; from 146 on they
        // are frozen while the game is active.
        gc.playerScr.distance = 145;
        gc.gems = 4;
        w.engine.Frame(1f / 60f);
        Assert.Equal("4", Text(bar.gemText));
        gc.playerScr.distance = 146;
        gc.gems = 9;
        gc.playerLevel = 3000;
        // Calling the bar's frame directly keeps the rest of the engine from moving the run on
        // between the checks.
        bar.OnFrame();
        Assert.Equal("4", Text(bar.gemText));
        Assert.Equal("Lvl 1", Text(bar.levelText));
        // Ending the run lifts the freeze, and the values changed meanwhile appear at the next
        // frame.
        gc.gameActive = false;
        bar.OnFrame();
        Assert.Equal("9", Text(bar.gemText));
        Assert.Equal("Lvl 4", Text(bar.levelText));
    }

    [Fact]
    public void ThePanelFadesWithItsMenusAndAPopupOnlyTakesItsInput()
    {
        var (w, gc, bar) = Panel();
        using var _ = w;
        var group = bar.playerLevelCanvas;
        Assert.Equal(1f, group.alpha);
        gc.setMenu(8);
        w.Frames(1);
        // Input goes off in the first frame of the hide, while the fade itself takes several more.
        Assert.False(bar.shown);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);
        w.Frames(12);
        Assert.Equal(0f, group.alpha);

        gc.setMenu(3);
        w.Frames(3);
        // Three frames land in the middle of the fade, which shows that the panel does not jump to
        // full.
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        w.Frames(10);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable);

        gc.specialPopup(1);
        w.Frames(1);
        Assert.True(bar.popupActive);
        // A popup leaves the panel fully visible and only stops it from taking input; closing it
        // gives the input back within a frame.
        Assert.Equal(1f, group.alpha);
        Assert.False(group.interactable);
        Assert.False(group.blocksRaycasts);
        gc.closePopup();
        w.Frames(1);
        Assert.True(group.interactable);
        Assert.True(group.blocksRaycasts);
    }

    [Fact]
    public void ComingBackWithinAFadeShowsThePanelWithoutFlicker()
    {
        var (w, gc, bar) = Panel();
        using var _ = w;
        var group = bar.playerLevelCanvas;
        gc.setMenu(8);
        w.Frames(3);
        float mid = group.alpha;
        Assert.InRange(mid, 0.01f, 0.99f);
        // Back within the tenth of a second: the hide ends at its next frame, so only the show moves it.
        gc.setMenu(0);
        // Starting below any alpha lets the first frame pass whatever the ending hide does; from
        // then on the panel may only grow brighter.
        float last = -1f;
        for (int f = 0; f < 20; f++)
        {
            w.Frames(1);
            Assert.True(group.alpha >= last, $"frame {f}: the panel dimmed again to {group.alpha}");
            last = group.alpha;
        }
        Assert.Equal(1f, group.alpha);
    }

    // The panel sits over no control of the menus that show it, on tall, short and wide screens.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(320, 480)]
    [InlineData(1280, 720)]
    [InlineData(660, 960)]
    public void ThePanelCoversNoControlOfItsMenus(int width, int height)
    {
        var (w, gc, bar) = Panel();
        using var _ = w;
        w.engine.screen.Resize(width, height);
        w.Frames(2);
        var panel = bar.playerLevelCanvas.gameObject;
        var overlaps = new List<string>();
        foreach (int menu in bar.lvlBarMenus)
        {
            // Menu 13 gets its stage chosen before it is opened.
            if (menu == 13) gc.stageScr.currentStage = 0;
            gc.setMenu(menu);
            w.Frames(30);
            var p = UILayout.RectOf(panel, w.engine.screen);
            foreach (var o in w.engine.objects)
            {
                // Only active buttons inside the menu being shown matter; the slash keeps the name
                // from matching a longer one.
                if (!o.activeInHierarchy || o.GetComponent<UIButton>() == null || !o.path.Contains(gc.menuGroups[menu].gameObject.name + "/")) continue;
                if (o.GetComponent<present>() != null) continue;
                var r = UILayout.RectOf(o, w.engine.screen);
                // The overlap on one axis is the nearer right edge minus the farther left edge,
                // negative when the two are apart. Spans 10 to 110 and 105 to 150 give 5.
                float dx = Math.Min(p.x + p.width, r.x + r.width) - Math.Max(p.x, r.x);
                float dy = Math.Min(p.y + p.height, r.y + r.height) - Math.Max(p.y, r.y);
                // Both axes must overlap by more than 2 units, so edges that merely touch pass.
                // Overlaps are collected so that one failure lists them all.
                if (dx > 2f && dy > 2f) overlaps.Add($"menu {menu}: {o.path} {r} under the panel {p}");
            }
        }
        Assert.True(overlaps.Count == 0, string.Join("\n", overlaps));
    }
}
