using Vornak.Platform;

namespace Vornak.Game;

// The first help of a run shows the controls of what the player holds: keys, a pad, or the touch picture.
public sealed partial class gameController
{
    public UIText tutorialKeys;
    /// <summary>The help for keys and for a pad, as the scene words them; the % are the bound keys or buttons of hop, the leaps and pause.</summary>
    public string keyHelp = "", padHelp = "";
    /// <summary>The same for How to play's controls page, in the dialog's colours.</summary>
    public string keyPageHelp = "", padPageHelp = "";
    /// <summary>How to play's touch pages (hop, leap) in words, and the four ways to name a half of the screen.</summary>
    public string[] touchPageHelp = new string[0], touchSideWords = new string[0];
    /// <summary>How to play's pages whose pictures show the default touch halves (hop, leap) and the default keys.</summary>
    const int hopTutorialPage = 0, leapTutorialPage = 1, keysTutorialPage = 2;
    const int ownSide = 0, otherSide = 1, leftHalf = 2, rightHalf = 3;

    void showTutorialFor(InputDevice device)
    {
        showKeyControls = device != InputDevice.Pointer;
        tutorialImg.gameObject.SetActive(!showKeyControls);
        tutorialKeys.gameObject.SetActive(showKeyControls);
        if (showKeyControls) tutorialKeys.text = helpFor(device);
    }

    /// <summary>A How to play page: its picture, except where the picture would be wrong: the touch pages
    /// when the halves are fixed or swapped, and the keys' page when the player is on a pad or has bound
    /// the keys anew. Those give the same in words.</summary>
    string tutorialPage(int page)
    {
        bool swapped = settings[SettingIds.SwapTouchSides], fixedHalves = settings[SettingIds.FixTouchSides];
        if (page is hopTutorialPage or leapTutorialPage && (swapped || fixedHalves))
        {
            int hop = fixedHalves ? (swapped ? rightHalf : leftHalf) : (swapped ? otherSide : ownSide);
            // The leap is on the hop's other half: own and other, left and right, differ in the last bit.
            int side = page == hopTutorialPage ? hop : hop ^ 1;
            return charButton.Fill(touchPageHelp[page], touchSideWords[side]);
        }
        if (page != keysTutorialPage || input.lastDevice != InputDevice.Pad && bindings.isDefault) return "img/tutorial" + Decimal(page);
        return helpFor(input.lastDevice, keyPageHelp, padPageHelp);
    }
}
