using Vornak.Platform;

namespace Vornak.Game;

/// <summary>A faint present hidden in a menu. Present 0 comes first; the rest show once one has been found.</summary>
public sealed class present : Behaviour
{
    public int presentID;
    public UIImage img;
    public bool visible;
    public gameController gameCon;

    static readonly Color faint = new(1f, 1f, 1f, 0.25f);
    UIButton control;
    /// <summary>Found when first needed, not at every present's start: a search walks the whole scene.</summary>
    unlock unlocker;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        control = img.gameObject.GetComponent<UIButton>()
            ?? throw new InvalidOperationException($"present '{transform.path}' needs a button on its picture");
        img.sprite = gameCon.presentSprites[presentID];
        setVisibility();
    }

    public override void OnFrame() => setVisibility();

    void setVisibility()
    {
        var found = gameCon.presentsFound;
        visible = !((found.Count == 0 && presentID != 0) || found.Contains(presentID));
        img.color = visible ? faint : Color.clear;
        // A present that does not show is not there for keys and pads either.
        control.interactable = visible;
    }

    public void presentFound()
    {
        if (!visible) return;
        var found = gameCon.presentsFound;
        if (!found.Contains(presentID))
        {
            found.Add(presentID);
            unlocker ??= Find("unlocker").GetComponent<unlock>();
            switch (found.Count)
            {
                case 6: unlocker.unlockChar(106); break;
                case 12: unlocker.unlockTheme(11); break;
                default:
                    gameCon.showAchievement(-6);
                    gameCon.saveData();
                    break;
            }
        }
        setVisibility();
    }
}
