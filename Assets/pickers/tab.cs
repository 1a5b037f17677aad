using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// One page of a paged menu. The scene says which menu (<see cref="thisTabType"/>: 0 the character
/// picker, 1 the challenge packs) and which page (<see cref="page"/>); the object's name is free.
/// </summary>
public sealed class tab : Behaviour
{
    public int currentTab;
    public int thisTabType = -1;
    public int page = -1;
    public gameController gameCon;
    /// <summary>The tab that opens this page: keys and pads start on it while the page holds nothing in use.</summary>
    public UIButton pageTab;

    UIGroup group;
    bool shown;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        group = gameObject.GetComponent<UIGroup>();
        if (thisTabType is not (0 or 1) || page < 0)
            throw new InvalidOperationException($"page '{transform.path}' needs 'thisTabType' 0 or 1 and a 'page' from 0, not {thisTabType} and {page}");
    }

    public override void OnFrame()
    {
        if (thisTabType == 1) currentTab = gameCon.challengeTab;
        else if (thisTabType == 0) currentTab = gameCon.charTab;

        shown = currentTab == page;
        group.alpha = shown ? 1f : 0f;
        group.interactable = shown;
        group.blocksRaycasts = shown;
        // The pages come before the tabs in the scene, so a marked button on the page wins.
        if (pageTab != null) pageTab.mainControl = shown;
    }
}
