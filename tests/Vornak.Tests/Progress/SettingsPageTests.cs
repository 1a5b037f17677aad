/*
 * Clicks the settings page's controls through the UI and checks that the running game, the save
 * file and the icon on screen agree. Each test launches a game, steps through menu 8 to menu 10
 * with sixty frames after each change, and then finds controls by their path under the controls
 * menu. The launched world is disposed at the end of the test, and a test that reads the save file
 * works in its own temporary folder.
 */
using Vornak.Platform;
using Vornak.Tests.Game;

namespace Vornak.Tests.Progress;

/// <summary>The settings page's on/off controls, pressed as a pointer presses them.</summary>
public class SettingsPageTests
{
    [Theory]
    [InlineData("musicToggle", 0, "iconMusic", "iconMusicOff")]
    [InlineData("soundToggle", 1, "iconSound", "iconSoundOff")]
    [InlineData("swapToggle", 2, "iconCheck", "iconCross")]
    [InlineData("fixedToggle", 4, "iconCheck", "iconCross")]
    [InlineData("tutorialToggle", 6, "iconCheck", "iconCross")]
    [InlineData("shakeToggle", 8, "iconCheck", "iconCross")]
    public void EachControlFlipsItsSettingSavesAndShowsIt(string control, int setting, string onIcon, string offIcon)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var (w, gc) = SceneFixture.Launch(dir);
            using var _ = w;
            w.Frames(2);
            gc.setMenu(8);
            w.Frames(60);
            gc.setMenu(10);
            w.Frames(60);
            var obj = w.engine.Find("Canvas/uiArea/controlsMenu/" + control);
            var state = w.engine.Find("Canvas/uiArea/controlsMenu/" + control + "/state").GetComponent<UIImage>();
            bool first = gc.settings[setting];
            Assert.Equal(first ? onIcon : offIcon, state.sprite.name);

            // Two presses cover both directions whatever the setting starts as: the first must
            // give the opposite value, the second the starting one.
            for (int press = 1; press <= 2; press++)
            {
                Assert.Null(w.engine.ui.Click(obj));
                w.Frames(1);
                bool now = press == 1 ? !first : first;
                Assert.Equal(now, gc.settings[setting]);
                // Read waits for pending writes, so this sees the save caused by this press.
                Assert.Equal(now, SaveFixture.Read(dir).newSettings[setting]);
                Assert.Equal(now ? onIcon : offIcon, state.sprite.name);
            }
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void DefaultTouchSidesResetsBothTouchSettings()
    {
        var (w, gc) = SceneFixture.Start();
        using var _ = w;
        w.Frames(2);
        gc.setMenu(8);
        w.Frames(60);
        gc.setMenu(10);
        w.Frames(60);
        // Both start as true, so a reset that clears just one of them fails below.
        gc.settings[2] = gc.settings[4] = true;
        Assert.Null(w.engine.ui.Click(w.engine.Find("Canvas/uiArea/controlsMenu/resetControls")));
        w.Frames(1);
        Assert.False(gc.settings[2] || gc.settings[4]);
        Assert.Equal("iconCross", w.engine.Find("Canvas/uiArea/controlsMenu/swapToggle/state").GetComponent<UIImage>().sprite.name);
    }
}
