using Vornak.Platform;

namespace Vornak.Game;

/// <summary>One button of the theme picker: applies an owned theme, or explains, sells or hints at a locked one.</summary>
public sealed class themeButton : Behaviour
{
    public int themeID;
    public int price;
    public int type;
    public UIText priceTxt;
    /// <summary>A dark chip under the price, so it reads on the light previews too; shown with it.</summary>
    public UIImage priceBack;
    public UIImage lockIcon;
    public UIImage secretImage;
    public gameController gameCon;
    public bool unlocked;

    // Like the character picker, the button of the theme in use is greyed so the player sees which it is.
    static readonly Color inUseTint = new(0.75f, 0.75f, 0.75f, 1f);
    UIImage ownImage;
    UIButton control;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        ownImage = gameObject.GetComponent<UIImage>();
        control = gameObject.GetComponent<UIButton>();
        priceTxt.text = charButton.Decimal(price);
        unlocked = gameCon.unlockedThemes.Contains(themeID);
        setButtonLook();
        if (type == 1) lockIcon.sprite = resources.LoadSprites("Sprites/charLock")[1];
    }

    public void setButtonLook()
    {
        priceTxt.enabled = !unlocked && type == 1;
        if (priceBack != null) priceBack.enabled = priceTxt.enabled;
        lockIcon.enabled = !unlocked;
        if (type == 2) secretImage.enabled = !unlocked;
    }

    public override void OnFrame()
    {
        // Keys and pads start on the theme in use.
        if (control != null) control.mainControl = gameCon.theme == themeID;
        // Only the open picker needs a fresh look; elsewhere the buttons wait until it opens again.
        if (gameCon.menu != Menus.Themes) return;
        unlocked = gameCon.unlockedThemes.Contains(themeID);
        setButtonLook();
        if (ownImage != null) ownImage.color = gameCon.theme == themeID ? inUseTint : Color.white;
    }

    public void pressTheme()
    {
        if (unlocked)
        {
            gameCon.setTheme(themeID);
            return;
        }
        var gc = gameCon;
        string name = gc.themeNames[themeID];
        switch (type)
        {
            case 2:
                SecretMessages.ShowNext(gc);
                break;
            case 1:
                if (gc.gems < price)
                    gc.showPopup(PopupKinds.Info, gc.titleText[1], charButton.Fill(gc.messageText[25], charButton.Decimal(price), name), ConfirmActions.None, 0, false);
                else
                {
                    gc.priceOfItem = price;
                    gc.showPopup(PopupKinds.Question, gc.titleText[6], charButton.Fill(gc.messageText[17], name, charButton.Decimal(price)), ConfirmActions.BuyTheme, themeID, false);
                }
                break;
            case 0:
                gc.showPopup(PopupKinds.Info, gc.titleText[0], charButton.Fill(gc.messageText[18], charButton.LowerFirst(gc.themeUnlockTasks[themeID]), name), ConfirmActions.None, 0, false);
                break;
        }
    }
}
