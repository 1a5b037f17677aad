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
            // A tab of 10 or more matches no single last character: no page shows.
            bool current = charTab < 10 && page.name[^1] == (char)('0' + charTab);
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

    // A page's name says which menu's tab it follows: the digit before the first "-".
    [Theory]
    [InlineData("stagePage1-2", 1, 2, 0, true)]
    [InlineData("stagePage1-2", 1, 0, 2, false)]
    [InlineData("charPage0-1", 0, 0, 1, true)]
    [InlineData("oddPage7-1", 7, 1, 1, false)]
    public void APageFollowsTheTabOfItsMenu(string name, int type, int challengeTab, int charTab, bool shown)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var template = w.engine.Find("charPanel/charPage0-0");
        gc.setMenu(3);
        var page = w.engine.Instantiate(template, template.parent);
        page.name = name;
        w.Frames(2);
        gc.challengeTab = challengeTab;
        gc.charTab = charTab;
        w.Frames(1);
        var t = page.GetComponent<tab>();
        Assert.Equal(type, t.thisTabType);
        Assert.Equal(shown ? 1f : 0f, page.GetComponent<UIGroup>().alpha);
    }
}
