/*
 * Checks the hidden presents: when they show, what finding them records and rewards, and where
 * they sit on the menus. Presents lists them by id, and that order matters, as finding present 0
 * is what reveals the others. A call to presentFound changes the gameController and hides that
 * present at once, while the other presents follow at the next frame, so the tests run a frame
 * between finds. Saved reads the profile back from disk to prove that a find was stored.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

public class PresentTests
{
    /// <summary>
    /// Sorted by id, so index 0 is present 0; the tests rely on this when they index the list.
    /// </summary>
    static List<present> Presents(TestWorld w) =>
        w.engine.objects.Select(o => o.GetComponent<present>()).Where(p => p != null).OrderBy(p => p.presentID).ToList();

    static saveData Saved(TestWorld w) => dataManager.loadGameData(w.engine.files.persistentDataPath, out _);

    /// <summary>
    /// The look of a present that can be found; a hidden one is fully transparent.
    /// </summary>
    static readonly Color faint = new(1f, 1f, 1f, 0.25f);

    [Fact]
    public void OnANewProfileOnlyPresentZeroShowsAndFindingItShowsTheRest()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var all = Presents(w);
        // Twelve different ids are needed to reach the last reward, and copies of one id count
        // once.
        Assert.True(all.Select(p => p.presentID).Distinct().Count() >= 12, "fewer than twelve presents to find");
        foreach (var p in all)
        {
            Assert.Equal(p.presentID == 0, p.visible);
            Assert.Equal(p.presentID == 0 ? faint : Color.clear, p.img.color);
            Assert.Same(gc.presentSprites[p.presentID], p.img.sprite);
        }

        // A hidden present does nothing when tapped.
        all[1].presentFound();
        Assert.Empty(gc.presentsFound);

        all[0].presentFound();
        Assert.Equal(new[] { 0 }, gc.presentsFound);
        // Notice -6 goes with message 6 of achievementMsgs.
        Assert.Equal(-6, gc.achievement);
        Assert.Equal("1" + gc.achievementMsgs[6], gc.achieveMessage);
        // No frame has run since the find, so presentFound itself hides the present.
        Assert.False(all[0].visible);
        Assert.Equal(Color.clear, all[0].img.color);
        w.Frames(1);
        Assert.All(all.Skip(1), p => Assert.True(p.visible));
        Assert.Equal(new[] { 0 }, Saved(w).presentsFound);
    }

    [Fact]
    public void TheSixthGivesACharacterAndTheTwelfthATheme()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var all = Presents(w);
        for (int i = 0; i < 12; i++)
        {
            // Without this frame the second present would still be hidden and its tap would be
            // ignored.
            w.Frames(1);
            all[i].presentFound();
            int n = i + 1;
            Assert.Equal(n, gc.presentsFound.Count);
            Assert.Equal(n >= 6, gc.unlockedChars.Contains(106));
            Assert.Equal(n >= 12, gc.unlockedThemes.Contains(11));
            // The sixth find announces character 106 by its id and the twelfth announces the theme
            // with -4; the others give the plain notice.
            int notice = n switch { 6 => 106, 12 => -4, _ => -6 };
            Assert.Equal(notice, gc.achievement);
        }
        var saved = Saved(w);
        Assert.Equal(12, saved.presentsFound.Count);
        Assert.Contains(106, saved.unlockedChars);
        Assert.Contains(11, saved.unlockedThemes);
    }

    [Fact]
    public void APresentListedTwiceIsFoundOnceAndBothCopiesHide()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var all = Presents(w);
        all[0].presentFound();
        var first = all.First(p => p.presentID == 3);
        var twin = w.engine.Instantiate(first.gameObject, first.gameObject.parent).GetComponent<present>();
        w.Frames(2);
        Assert.True(twin.visible);
        twin.presentFound();
        // No frame runs between the two taps, so the second copy has not been refreshed yet, and
        // the id must still be listed only once.
        first.presentFound();
        w.Frames(1);
        Assert.Equal(new[] { 0, 3 }, gc.presentsFound);
        Assert.False(first.visible);
        Assert.False(twin.visible);
        Assert.Equal(Color.clear, first.img.color);
    }

    [Fact]
    public void APresentIsTappedThroughItsMenu()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        // The menu gets time to grow in before a pointer press is tried on it.
        w.Frames(30);
        var zero = Presents(w)[0];
        // Click returns null when the press reaches its object.
        Assert.Null(w.engine.ui.Click(zero.gameObject));
        Assert.Equal(new[] { 0 }, gc.presentsFound);
    }

    // A present, shown or hidden, takes the pointer: it must sit over no control, and inside the screen.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 900)]
    [InlineData(320, 480)]
    [InlineData(1280, 720)]
    [InlineData(660, 960)]
    public void PresentsSitOnScreenAndOverNoControl(int width, int height)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        w.engine.screen.Resize(width, height);
        w.Frames(2);
        var faults = new List<string>();
        // Gathered once for all menus; whether a control is active is asked later, when its menu
        // is open.
        var controls = w.engine.objects.Where(o => o.GetComponent<UIButton>() != null && o.GetComponent<present>() == null).ToList();
        foreach (var p in Presents(w))
        {
            // Buttons grow in with their menu: look at each present with its menu shown.
            var menu = p.gameObject.parent;
            // A present must be a direct child of its menu group, as its parent is what gets
            // looked up here.
            int index = Array.FindIndex(gc.menuGroups, g => g.gameObject == menu);
            if (index == 13) gc.stageScr.currentStage = 0;
            gc.setMenu(index);
            w.Frames(40);
            var r = UILayout.RectOf(p.gameObject, w.engine.screen);
            if (r.x < 0 || r.y < 0 || r.x + r.width > width || r.y + r.height > height)
                faults.Add($"present {p.presentID} at {r} leaves the screen");
            foreach (var c in controls)
            {
                // Controls of other menus may share the place, since they are not shown together
                // with this present.
                if (!c.activeInHierarchy || !c.path.StartsWith(menu.path + "/")) continue;
                var cr = UILayout.RectOf(c, w.engine.screen);
                float dx = Math.Min(r.x + r.width, cr.x + cr.width) - Math.Max(r.x, cr.x);
                float dy = Math.Min(r.y + r.height, cr.y + cr.height) - Math.Max(r.y, cr.y);
                // Touching edges give 0 and pass, but any real overlap is a fault, with no
                // allowance.
                if (dx > 0f && dy > 0f) faults.Add($"present {p.presentID} {r} over {c.path} {cr}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
