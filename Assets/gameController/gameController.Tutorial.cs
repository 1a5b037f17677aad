using Vornak.Platform;

namespace Vornak.Game;

// The first help of a run shows the controls of what the player holds: keys, a pad, or the touch picture.
public sealed partial class gameController
{
    public UIText tutorialKeys;
    /// <summary>The help for keys and for a pad, as the scene words them; the % are the bound keys or buttons of hop, the leaps and pause.</summary>
    public string keyHelp = "", padHelp = "";

    void showTutorialFor(InputDevice device)
    {
        showKeyControls = device != InputDevice.Pointer;
        tutorialImg.gameObject.SetActive(!showKeyControls);
        tutorialKeys.gameObject.SetActive(showKeyControls);
        if (showKeyControls) tutorialKeys.text = helpFor(device);
    }
}
