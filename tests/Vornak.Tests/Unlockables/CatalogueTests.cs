/*
 * Plays the game's own unlocking code and compares what it gives with what the picker buttons,
 * task texts and prices claim. Discover runs a world of its own and returns the ids a new profile
 * owns, the lowest level that earns an id by a goal, and the ids that come from the logo game and
 * the presents. The two catalogue tests then start a second, untouched world, read its buttons and
 * count the ways into each id, which must come to exactly one. The last test needs no discovery
 * and checks how the character buttons are spread over pages.
 */
using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

// Every character and theme can be had in exactly one way, and its picker button says which.
public class CatalogueTests
{
    /// <summary>
    /// Adding an item means raising these too: button ids, names and tasks are all compared with
    /// them before any single item is judged.
    /// </summary>
    const int characters = 108, themes = 12;

    /// <summary>What the game really unlocks by itself: the rules driven over a grid of runs, per level.</summary>
    sealed class Earned
    {
        /// <summary>
        /// Id to the lowest level at which a goal gave it; starting ids are taken out again before
        /// Discover returns.
        /// </summary>
        public readonly Dictionary<int, int> charLevel = new(), themeLevel = new();
        public readonly HashSet<int> startChars = new(), startThemes = new();
        public readonly HashSet<int> secretChars = new(), secretThemes = new();
    }

    static Earned Discover()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var e = new Earned();
        e.startChars.UnionWith(gc.unlockedChars);
        e.startThemes.UnionWith(gc.unlockedThemes);
        var unlocker = w.engine.Find("unlocker").GetComponent<unlock>();

        // Each level tries 8 x 2 x 4 x 4 x 2 = 512 runs. An item whose goal none of them meets
        // ends with no way in and fails its catalogue test, so a new goal may need a new value in
        // this grid.
        int[] scores = { 1, 15, 30, 49, 60, 99, 150, 300 };
        for (int lvl = 1; lvl <= 15; lvl++)
        {
            foreach (var score in scores)
            foreach (var small in new[] { 0, 40 })
            for (int diff = 0; diff < 4; diff++)
            for (int mode = 0; mode < 4; mode++)
            foreach (var ch in new[] { 0, 56 })
            {
                UnlockState.Apply(gc, $"lvl={lvl} score={score} small={small} diff={diff} mode={mode} char={ch} orbs=6 streak=8 games=750 menu=13 cleared=48");
                unlocker.OnFrame();
            }
            // Levels rise and TryAdd keeps the first entry, so an id earned at level 3 and again
            // at 4 stays at 3.
            foreach (var id in gc.unlockedChars) e.charLevel.TryAdd(id, lvl);
            foreach (var id in gc.unlockedThemes) e.themeLevel.TryAdd(id, lvl);
            // Going back to the starting set makes the next level earn its items afresh, and after
            // level 15 it leaves no goal item that could be mistaken for a secret one below.
            gc.unlockedChars.RemoveAll(id => !e.startChars.Contains(id));
            gc.unlockedThemes.RemoveAll(id => !e.startThemes.Contains(id));
        }
        // Starting ids were in the lists at level 1 and got recorded with it, which would count as
        // a second way in.
        foreach (var id in e.startChars) e.charLevel.Remove(id);
        foreach (var id in e.startThemes) e.themeLevel.Remove(id);

        // The logo game's hundred taps and every present found.
        UnlockState.Apply(gc, "active=false");
        gc.setMenu(0);
        w.Frames(40);
        var logo = w.engine.Find("title").GetComponent<titleAnimate>();
        // This tap only opens the logo game; the hundred after the frame are the ones that play
        // it.
        logo.titleTap();
        w.Frames(1);
        for (int i = 0; i < 100; i++) logo.titleTap();
        var presents = w.engine.objects.Select(o => o.GetComponent<present>()).Where(p => p != null).OrderBy(p => p.presentID).ToList();
        // Order and frames matter: a new profile shows only present 0, the others appear a frame
        // after it is found, and a hidden present ignores the tap.
        foreach (var p in presents)
        {
            w.Frames(1);
            p.presentFound();
        }
        e.secretChars.UnionWith(gc.unlockedChars.Where(id => !e.startChars.Contains(id)));
        e.secretThemes.UnionWith(gc.unlockedThemes.Where(id => !e.startThemes.Contains(id)));
        return e;
    }

    [Fact]
    public void EveryCharacterHasOneWayInAndItsButtonSaysIt()
    {
        var e = Discover();
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var buttons = w.engine.objects.Select(o => o.GetComponent<charButton>()).Where(b => b != null).ToList();
        // The sorted ids must be exactly 0 to 107, so a gap, a duplicate or an extra button fails.
        Assert.Equal(Enumerable.Range(0, characters), buttons.Select(b => b.buttonID).OrderBy(i => i));
        Assert.Equal(characters, gc.charNames.Length);
        Assert.Equal(characters, gc.charUnlockTasks.Length);
        // Two sprites per character; the button's picture is the one at twice the id.
        Assert.Equal(2 * characters, gc.charSprites.Length);

        foreach (var b in buttons)
        {
            int id = b.buttonID;
            string task = gc.charUnlockTasks[id];
            var ways = new List<string>();
            if (e.startChars.Contains(id)) ways.Add("start");
            if (e.charLevel.ContainsKey(id)) ways.Add("goal");
            if (e.secretChars.Contains(id)) ways.Add("secret");
            // The sign of the price splits buyable characters: zero and up is paid in gems, below
            // zero picks a social link counted from -1, so -3 means index 2 of socialLinks.
            if (b.buyable && b.price >= 0) ways.Add("gems");
            if (b.buyable && b.price < 0) ways.Add("social");
            Assert.True(ways.Count == 1, $"character {id} ({gc.charNames[id]}): ways in [{string.Join(", ", ways)}]");

            switch (ways[0])
            {
                case "start":
                    Assert.Equal("Yours from the start", task);
                    Assert.False(b.secret);
                    Assert.Equal(1, b.requiredLevel);
                    break;
                case "goal":
                    Assert.False(b.secret, $"character {id} is earned by a goal but shown as secret");
                    Assert.NotEqual("Shop", task);
                    // The level lock opens exactly where the goal can first be met.
                    Assert.True(e.charLevel[id] == b.requiredLevel, $"character {id}: lock at level {b.requiredLevel}, goal from level {e.charLevel[id]}");
                    break;
                case "secret":
                    Assert.True(b.secret, $"character {id} is found in secret but its button does not hide it");
                    Assert.NotEqual("Shop", task);
                    break;
                case "gems":
                    Assert.Equal("Shop", task);
                    Assert.False(b.secret);
                    break;
                case "social":
                    Assert.NotEqual("Shop", task);
                    Assert.InRange(-b.price - 1, 0, gc.socialLinks.Count - 1);
                    break;
            }
        }
    }

    [Fact]
    public void EveryThemeHasOneWayInAndItsButtonSaysIt()
    {
        var e = Discover();
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var buttons = w.engine.objects.Select(o => o.GetComponent<themeButton>()).Where(b => b != null).ToList();
        Assert.Equal(Enumerable.Range(0, themes), buttons.Select(b => b.themeID).OrderBy(i => i));
        Assert.Equal(themes, gc.themeNames.Length);
        Assert.Equal(themes, gc.themeUnlockTasks.Length);

        foreach (var b in buttons)
        {
            int id = b.themeID;
            string task = gc.themeUnlockTasks[id];
            var ways = new List<string>();
            if (e.startThemes.Contains(id)) ways.Add("start");
            // Only the presence of a level counts here; its value is not compared with anything on
            // the theme's button.
            if (e.themeLevel.ContainsKey(id)) ways.Add("goal");
            if (e.secretThemes.Contains(id)) ways.Add("secret");
            if (b.type == 1) ways.Add("gems");
            Assert.True(ways.Count == 1, $"theme {id} ({gc.themeNames[id]}): ways in [{string.Join(", ", ways)}]");
            Assert.Equal(gc.themeNames[id], w.engine.Find(b.gameObject.path + "/name").GetComponent<UIText>().text);

            // Themes owned from the start and themes earned by a goal both use type 0.
            int expectedType = ways[0] switch { "gems" => 1, "secret" => 2, _ => 0 };
            Assert.True(expectedType == b.type, $"theme {id} is had by {ways[0]} but its button has type {b.type}");
            if (ways[0] == "gems")
            {
                Assert.Equal("Shop", task);
                Assert.True(b.price > 0, $"theme {id} is sold for {b.price}");
            }
            else Assert.NotEqual("Shop", task);
            if (ways[0] == "start") Assert.Equal("Yours from the start", task);
        }
    }

    [Fact]
    public void ThePickerHasAtMostTenPagesAndEveryCharacterIsOnOne()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(3);
        w.Frames(2);
        var pages = w.engine.objects.Where(o => o.GetComponent<tab>() is { thisTabType: 0 }).ToList();
        Assert.InRange(pages.Count, 1, 10);
        // A page's number is the last character of its name, a single digit, which is what limits
        // the picker to ten pages. Sorted, the digits must run from 0 without gap or repeat.
        Assert.Equal(Enumerable.Range(0, pages.Count).Select(i => (char)('0' + i)), pages.Select(p => p.name[^1]).OrderBy(c => c));
        // Only direct children of a page are searched, so a button nested deeper would count as
        // missing.
        var onPages = pages.SelectMany(p => p.Children).Select(c => c.GetComponent<charButton>()).Where(b => b != null).Select(b => b.buttonID);
        Assert.Equal(Enumerable.Range(0, characters), onPages.OrderBy(i => i));
    }
}
