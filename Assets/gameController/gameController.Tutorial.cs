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
    /// <summary>How to play's page whose picture shows the default keys.</summary>
    const int keysTutorialPage = 2;

    void showTutorialFor(InputDevice device)
    {
        showKeyControls = device != InputDevice.Pointer;
        tutorialImg.gameObject.SetActive(!showKeyControls);
        tutorialKeys.gameObject.SetActive(showKeyControls);
        if (showKeyControls) tutorialKeys.text = helpFor(device);
    }

    /// <summary>A How to play page: its picture, except that the keys' picture gives way to the words of
    /// the bindings in force when the player is on a pad or has bound the keys anew.</summary>
    string tutorialPage(int page)
    {
        if (page != keysTutorialPage || input.lastDevice != InputDevice.Pad && bindings.isDefault) return "img/tutorial" + Decimal(page);
        return helpFor(input.lastDevice, keyPageHelp, padPageHelp);
    }
}
