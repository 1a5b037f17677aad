using System.Globalization;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// One page of a paged menu. The page's name says which menu (the digit before the first "-") and which
/// page (its last character): "charPage0-2" is page 2 of the character picker.
/// </summary>
public sealed class tab : Behaviour
{
    public int currentTab;
    public int thisTabType = -1;
    public gameController gameCon;

    UIGroup group;
    char pageDigit;
    int shownTab = int.MinValue;
    bool shown;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        group = gameObject.GetComponent<UIGroup>();
        string name = gameObject.name;
        int dash = name.IndexOf('-');
        string head = dash >= 0 ? name.Substring(0, dash) : name;
        thisTabType = int.Parse(head.Substring(head.Length - 1), NumberStyles.None, CultureInfo.InvariantCulture);
        pageDigit = name[^1];
    }

    public override void OnFrame()
    {
        if (thisTabType == 1) currentTab = gameCon.challengeTab;
        else if (thisTabType == 0) currentTab = gameCon.charTab;

        // The text form of the page number is made only when the page changes, not every frame.
        if (currentTab != shownTab)
        {
            shownTab = currentTab;
            string text = currentTab.ToString(CultureInfo.InvariantCulture);
            shown = text.Length == 1 && text[0] == pageDigit;
        }
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
    }
}
