/*
 * Keeps one character button in step with the game controller and answers its press. OnFrame
 * copies the unlocked list, the character in use and the level from the controller and sets tints,
 * price and lock from them, so a change shows on the next frame without any notice. setChar tests
 * owned, buyable, secret, then level or task, in that order, and the first match decides between
 * selecting with a save and a popup. The static text helpers at the end also serve the theme
 * buttons.
 */
using System.Globalization;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// One button of the character picker: shows whether its character is owned, in use, for sale, behind a
/// level or secret, and on a press selects it or explains how to get it.
/// </summary>
public sealed class charButton : Behaviour
{
    public SceneObject charImage;
    public SceneObject charLock;
    public SceneObject charPrice;
    public int buttonID;
    public int requiredLevel;
    public bool buyable;
    public int price;
    public bool secret;
    public Sprite[] lockSprites = new Sprite[0];
    public List<int> unlockedChars = new();
    public int character;
    public int playerLevel;
    public gameController gameCon;

    static readonly Color inUseTint = new(0.75f, 0.75f, 0.75f, 1f);
    UIImage ownImage, picture, lockImage;
    UIButton control;
    UIText priceText;
    string priceLabel;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        ownImage = gameObject.GetComponent<UIImage>();
        control = gameObject.GetComponent<UIButton>();
        picture = charImage.GetComponent<UIImage>();
        lockImage = charLock.GetComponent<UIImage>();
        priceText = charPrice.GetComponent<UIText>();
        // Sprites come in pairs per character: the even index is the wall pose, the odd one is
        // used in jumps and death, so button 3 shows sprite 6.
        picture.sprite = gameCon.charSprites[2 * buttonID];
        lockSprites = resources.LoadSprites("Sprites/charLock");
        // Made once: the look is refreshed every frame and must not build a string each time.
        priceLabel = price < 0 ? "" : price.ToString(CultureInfo.InvariantCulture);
    }

    public override void OnFrame()
    {
        unlockedChars = gameCon.unlockedChars;
        character = gameCon.character;
        playerLevel = gameCon.playerLevel;
        bool owned = unlockedChars.Contains(buttonID);

        if (ownImage != null) ownImage.color = buttonID == character ? inUseTint : Color.white;
        // Keys and pads start on the character in use when its page is the one shown.
        if (control != null) control.mainControl = buttonID == character;

        priceText.text = priceLabel;
        priceText.color = Color.white.WithAlpha(buyable && !owned ? 1f : 0f);

        // Sprite 1 marks a gem sale, sprite 0 a level already reached; otherwise the required
        // level is itself the index, so level 10 needs lockSprites[10] to exist. A buyable
        // character with a negative price leaves the sprite as it is.
        if (buyable)
        {
            if (price >= 0) lockImage.sprite = lockSprites[1];
        }
        else lockImage.sprite = lockSprites[shownLevel < requiredLevel ? requiredLevel : 0];

        if (owned)
        {
            lockImage.color = Color.white.WithAlpha(0f);
            picture.color = Color.white;
        }
        else
        {
            lockImage.color = Color.white;
            picture.color = secret ? Color.black.WithAlpha(0.25f) : Color.white.WithAlpha(buyable ? 0.75f : 0.5f);
        }
    }

    /// <summary>
    /// Integer division makes each 1000 of playerLevel one level, counted from 1: 0 to 999 gives 1,
    /// 2500 gives 3.
    /// </summary>
    int shownLevel => playerLevel / 1000 + 1;

    public void setChar()
    {
        playerLevel = gameCon.playerLevel;
        string name = gameCon.charNames[buttonID];

        if (gameCon.unlockedChars.Contains(buttonID))
        {
            gameCon.character = buttonID;
            gameCon.TextOf("charName").text = "Using: " + name;
            gameCon.saveData();
            return;
        }

        if (buyable)
        {
            // A negative price passes this test with any gem count from 0 up, so it reaches the
            // question below, which names the unlock task instead of an amount.
            if (gameCon.gems < price)
            {
                gameCon.showPopup(PopupKinds.Info, gameCon.titleText[1], Fill(gameCon.messageText[24], Decimal(price), name), ConfirmActions.None, 0, false);
                return;
            }
            // The popup call carries the action and the button's ID but no price, so the price is
            // left on the controller first.
            gameCon.priceOfItem = price;
            if (price < 0)
            {
                string title = price == -1 ? gameCon.titleText[11] : price == -2 ? gameCon.titleText[12] : gameCon.titleText[6];
                gameCon.showPopup(PopupKinds.Question, title, Fill(gameCon.messageText[23], gameCon.charUnlockTasks[buttonID]), ConfirmActions.BuyCharacter, buttonID, false);
            }
            else gameCon.showPopup(PopupKinds.Question, gameCon.titleText[6], Fill(gameCon.messageText[14], name, Decimal(price)), ConfirmActions.BuyCharacter, buttonID, false);
            return;
        }

        if (secret)
        {
            SecretMessages.ShowNext(gameCon);
            return;
        }

        // A character still locked at a sufficient level depends on its task, so the last branch
        // names that task instead of a level.
        if (shownLevel < requiredLevel)
            gameCon.showPopup(PopupKinds.Info, gameCon.titleText[0], Fill(gameCon.messageText[16], Decimal(requiredLevel)), ConfirmActions.None, 0, false);
        else
            gameCon.showPopup(PopupKinds.Info, gameCon.titleText[0], Fill(gameCon.messageText[15], LowerFirst(gameCon.charUnlockTasks[buttonID]), name), ConfirmActions.None, 0, false);
    }

    internal static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The length test comes first because s[0] would throw on an empty string.
    /// </summary>
    internal static string LowerFirst(string s) => s.Length == 0 ? s : char.ToLowerInvariant(s[0]) + s.Substring(1);

    /// <summary>A template cut at its "%" marks with the values between the pieces; pieces beyond the values are dropped.</summary>
    internal static string Fill(string template, params string[] values)
    {
        // "Buy % for % gems" with "Rex" and "50" gives "Buy Rex for 50 gems"; with "Rex" alone it
        // stops at "Buy Rex for ". Values beyond the marks are ignored.
        var pieces = template.Split('%');
        var text = new System.Text.StringBuilder(pieces[0]);
        for (int i = 1; i < pieces.Length && i <= values.Length; i++)
            text.Append(values[i - 1]).Append(pieces[i]);
        return text.ToString();
    }
}
