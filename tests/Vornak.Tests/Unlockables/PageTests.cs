using Vornak.Game;
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

public class PageTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(13)]
    public void OnlyThePageNamedByTheCurrentTabShows(int charTab)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(3);
        w.Frames(2);
        gc.charTab = charTab;
        w.Frames(1);
        var pages = w.engine.objects.Where(o => o.GetComponent<tab>() != null && o.name.StartsWith("charPage")).ToList();
        Assert.NotEmpty(pages);
        foreach (var page in pages)
        {
            // There are fewer pages than 10, so a tab of 10 or more shows none.
            bool current = page.GetComponent<tab>().page == charTab;
            var g = page.GetComponent<UIGroup>();
            Assert.Equal(current ? 1f : 0f, g.alpha);
            Assert.Equal(current, g.interactable);
            Assert.Equal(current, g.blocksRaycasts);
        }
    }

    [Fact]
    public void ThePagesTabButtonsTurnThePages()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.setMenu(3);
        w.Frames(10);
        Assert.Null(w.engine.ui.Click(w.engine.Find("charPanel/charTab4")));
        w.Frames(1);
        Assert.Equal(4, gc.charTab);
        Assert.Equal(1f, w.engine.Find("charPanel/charPage0-4").GetComponent<UIGroup>().alpha);
        Assert.Equal(0f, w.engine.Find("charPanel/charPage0-0").GetComponent<UIGroup>().alpha);
        // A button on the page now shown takes the pointer; one on a hidden page does not.
        Assert.Null(w.engine.ui.Click(w.engine.Find("charPage0-4/char64")));
        Assert.Equal(64, gc.character);
        Assert.NotNull(w.engine.ui.Click(w.engine.Find("charPage0-0/char62")));
    }

    /// <summary>A copy of the first character page, named and numbered as given, on the open character picker.</summary>
    static SceneObject NewPage(TestWorld w, gameController gc, string name, int type, int pageNumber)
    {
        var template = w.engine.Find("charPanel/charPage0-0");
        gc.setMenu(3);
        var page = w.engine.Instantiate(template, template.parent);
        page.name = name;
        var t = page.GetComponent<tab>();
        (t.thisTabType, t.page) = (type, pageNumber);
        return page;
    }

    // A page follows the tab of the menu its fields name; its name, made misleading here, plays no part.
    [Theory]
    [InlineData(1, 2, 2, 0, true)]
    [InlineData(1, 2, 0, 2, false)]
    [InlineData(0, 1, 0, 1, true)]
    [InlineData(0, 1, 1, 0, false)]
    public void APageFollowsTheTabOfItsMenu(int type, int pageNumber, int challengeTab, int charTab, bool shown)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var page = NewPage(w, gc, "charPage0-0", type, pageNumber);
        w.Frames(2);
        gc.challengeTab = challengeTab;
        gc.charTab = charTab;
        w.Frames(1);
        Assert.Equal(shown ? 1f : 0f, page.GetComponent<UIGroup>().alpha);
        Assert.Empty(w.engine.log.lines);
    }

    [Theory]
    [InlineData(7, 1)]
    [InlineData(0, -1)]
    public void APageWithoutAMenuOrNumberIsReportedWithItsPath(int type, int pageNumber)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        NewPage(w, gc, "oddPage", type, pageNumber);
        w.Frames(1);
        var line = Assert.Single(w.engine.log.lines, l => l.Contains("needs 'thisTabType' 0 or 1 and a 'page' from 0"));
        Assert.Contains("charPanel/oddPage", line);
    }
}
