using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>A run's first help shows the controls of the device the player last pressed.</summary>
[Collection("standard error")]
public class TutorialDeviceTests
{
    [Theory]
    // what the player last pressed before the run starts: the help shown (touch, keys, pad)
    [InlineData("", "touch")]
    [InlineData("0 key down space\n1 key up space\n", "keys")]
    [InlineData("0 pad 0 down facedown\n1 pad 0 up facedown\n", "pad")]
    [InlineData("0 pad 0 axis leftx 0.9\n1 pad 0 axis leftx 0\n", "pad")]
    // the last press decides, whatever came before
    [InlineData("0 key down escape\n1 key up escape\n2 pad 0 down start\n3 pad 0 up start\n", "pad")]
    [InlineData("0 pad 0 down facedown\n1 pad 0 up facedown\n2 touch down 30 30\n3 touch up\n", "touch")]
    [InlineData("0 touch down 30 30\n1 touch up\n2 key down p\n3 key up p\n", "keys")]
    public void TheFirstHelpShowsTheLastDevicesControls(string before, string help)
    {
        var (w, gc) = SceneFixture.Started(g => g.playerLevel = 5000);
        using var _ = w;
        RunFlowTests.Play(w, before, 6);
        gc.startGame(0);
        w.Frames(2);
        var picture = w.engine.Find("Canvas/tutorial/tutorialImg");
        var keys = w.engine.Find("Canvas/tutorial/tutorialKeys");
        Assert.Equal(1f, gc.tutorial.GetComponent<UIGroup>().alpha);
        Assert.Equal(help == "touch", picture.activeInHierarchy);
        Assert.Equal(help != "touch", keys.activeInHierarchy);
        if (help == "touch") return;
        var text = keys.GetComponent<UIText>().text;
        // The bound key or button, named as the settings page names it.
        Assert.Contains(help == "keys" ? "HOP</color>  Space" : "HOP</color>  Lower button", text);
        Assert.DoesNotContain("%", text);
    }

    [Theory]
    // the touch settings: what How to play's hop and leap pages say (null: their pictures, drawn for the defaults)
    [InlineData(false, false, null, null)]
    [InlineData(true, false, "tap the other side\nto hop", "tap your own side\nto leap")]
    [InlineData(false, true, "tap the left half\nto hop", "tap the right half\nto leap")]
    [InlineData(true, true, "tap the right half\nto hop", "tap the left half\nto leap")]
    public void HowToPlaysTouchPagesSayWhatTheTouchSettingsMake(bool swapped, bool fixedHalves, string hop, string leap)
    {
        var (w, gc) = SceneFixture.Started(g =>
        {
            g.settings[SettingIds.SwapTouchSides] = swapped;
            g.settings[SettingIds.FixTouchSides] = fixedHalves;
        });
        using var _ = w;
        gc.specialPopup(0);
        foreach (var (page, words) in new[] { (0, hop), (1, leap) })
        {
            Assert.Equal(words == null, gc.popupImg.enabled);
            if (words == null) Assert.Equal("Sprites/PopupImgs/tutorial" + page, gc.popupImg.sprite.listPath);
            else Assert.Contains(words, gc.popupMessage);
            gc.confirmPopup();
        }
        Assert.Equal("Sprites/PopupImgs/tutorial2", gc.popupImg.sprite.listPath);
    }

    [Theory]
    // what the player last pressed, with the default bindings: How to play's controls page
    [InlineData("", "picture")]
    [InlineData("0 key down space\n1 key up space\n", "picture")]
    [InlineData("0 pad 0 down facedown\n1 pad 0 up facedown\n", "<color=#a0461a>HOP</color>  Lower button\n")]
    public void HowToPlaysControlsPageShowsTheLastDevicesControls(string before, string page)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        RunFlowTests.Play(w, before, 6);
        gc.specialPopup(0);
        gc.confirmPopup();
        gc.confirmPopup();
        Assert.Equal(page == "picture", gc.popupImg.enabled);
        if (page == "picture") Assert.Equal("Sprites/PopupImgs/tutorial2", gc.popupImg.sprite.listPath);
        else
        {
            Assert.StartsWith(page, gc.popupMessage);
            Assert.DoesNotContain("%", gc.popupMessage);
        }
        // Only that page depends on the device.
        gc.confirmPopup();
        Assert.Equal("Sprites/PopupImgs/tutorial3", gc.popupImg.sprite.listPath);
    }
}
