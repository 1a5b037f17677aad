/*
 * Clicks through the character menu as a player would, then quits and launches again from the same
 * directory, to check that seenNoticeIcons and the badge's active state agree in both sessions.
 */
using Vornak.Game;

namespace Vornak.Tests.Game;

/// <summary>The badge on the third character page: shown until that page is opened, and gone for good after.</summary>
public class NoticeBadgeTests
{
    [Fact]
    public void OpeningTheMarkedPageHidesItsBadgeAndTheNextLaunchKeepsItHidden()
    {
        var (w, gc) = SceneFixture.Started();
        var badge = w.engine.Find("Canvas/uiArea/charMenu/charPanel/charTab2/newBadge");
        Assert.NotNull(badge);
        // One flag belongs to each badge object; opening the page turns its flag to 1.
        Assert.Equal(gc.seenNoticeIcons.Count, gc.noticeIconObjs.Count);
        gc.setMenu(3);
        w.Frames(30);
        Assert.True(badge.activeInHierarchy);
        foreach (var tab in new[] { "charTab1", "charTab2" })
        {
            Assert.Null(w.engine.ui.Click(w.engine.Find($"Canvas/uiArea/charMenu/charPanel/{tab}")));
            w.Frames(2);
        }
        Assert.DoesNotContain(w.engine.log.lines, l => l.StartsWith("[error]"));
        Assert.False(badge.activeSelf);
        Assert.Equal(new[] { 1 }, gc.seenNoticeIcons);
        // Quitting must come before the relaunch, which reads its state from w.dir.
        w.engine.RunQuit();

        var (again, gc2) = SceneFixture.Launch(w.dir);
        // The worlds share a directory, so the first is disposed last.
        using (w)
        using (again)
        {
            again.Frames(2);
            Assert.Equal(new[] { 1 }, gc2.seenNoticeIcons);
            Assert.False(again.engine.Find("Canvas/uiArea/charMenu/charPanel/charTab2/newBadge").activeSelf);
        }
    }
}
