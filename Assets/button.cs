using System.Collections;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// A menu button: grows in when its menu starts taking input and flattens when it stops, and shows the
/// state the scene names in <see cref="shows"/> (used power-ups, the skip and double-gems offers, the
/// current tab, level locks).
/// </summary>
public enum ButtonState { None, ShieldOffer, ReviveOffer, SkipOffer, GemDoubleOffer, Back, ModeLock, ExpertLock, PageTab, Fullscreen }

public sealed class button : Behaviour
{
    public bool toggleButton;
    public int settingID;
    /// <summary>Which state the button shows; set in the scene, so the object's name is free.</summary>
    public ButtonState shows;
    /// <summary>For a mode lock: the mode whose level it shows.</summary>
    public int lockMode = -1;
    /// <summary>For a page tab: 0 the character picker's pages, 1 the challenge packs; and the page it selects.</summary>
    public int tabType = -1;
    public int tabPage = -1;
    /// <summary>The page its menu shows now.</summary>
    public int tab = -1;
    public gameController gameCon;
    public UIGroup canGroup;
    public float fps = 1f;
    public Sprite defaultSpr;
    public UIImage buttonImg;
    public Sprite locked;
    /// <summary>A label drawn for a light picture; on the locked (grey) picture it takes lockedLabelColor instead.</summary>
    public UIText lockedLabel;
    /// <summary>The fullscreen control's label, which names the state the window is in.</summary>
    public UIText stateLabel;
    public Color lockedLabelColor = Color.white;
    Color labelColor;
    public UIImage toggleStateImg;
    public Sprite currentToggleSpr;
    public Sprite enableSprite;
    public Sprite disableSprite;
    public playerController playerScr;
    public bool lastActive;
    public float lastSetSizeTime = -1f;

    /// <summary>
    /// The scale the button has in the scene. Sizes of the animation are given on a scale where 6 is
    /// that full size, so (6, 6) shows the button as laid out and (8, 0) is flat and a third wider.
    /// </summary>
    public Vector2 fullScale;
    public const float fullSizeUnits = 6f;
    /// <summary>The size, in those units, the button shows now.</summary>
    public Vector2 size;

    public static readonly Color grey = new(0.5f, 0.5f, 0.5f, 0.75f);
    public static readonly Color tabTint = new(0.75f, 0.75f, 0.75f, 1f);
    public static readonly Color underPopup = new(0.75f, 0.75f, 0.75f, 0.5f);

    public override void OnStart()
    {
        buttonImg = GetComponent<UIImage>();
        defaultSpr = buttonImg?.sprite;
        if (lockedLabel != null) labelColor = lockedLabel.color;
        fullScale = new Vector2(transform.localScale.X, transform.localScale.Y);
        setSize(new Vector2(8f, 0f));
        gameCon = Find("GameController").GetComponent<gameController>();
        playerScr = Find("player").GetComponent<playerController>();
        canGroup = nearestGroup();
        if (toggleButton) applyToggle();
        checkShows();
    }

    UIGroup nearestGroup()
    {
        for (var o = transform.parent; o != null; o = o.parent)
            if (o.GetComponent<UIGroup>() is { } g) return g;
        throw new InvalidOperationException($"button '{transform.path}' has no UI group above it");
    }

    void setSize(Vector2 s)
    {
        size = s;
        transform.localScale = new Vector3(s.X / fullSizeUnits * fullScale.X, s.Y / fullSizeUnits * fullScale.Y, 0f);
    }

    public override void OnFrame()
    {
        fps = 1f / time.deltaTime;
        // Past the first stretch of a run nothing here changes, so the run's frames stay cheap.
        if (gameCon.gameActive && playerScr.distance > 145) return;

        bool active = canGroup.blocksRaycasts;
        if (active && !lastActive) StartSequence(setSizeSmoothly(new Vector2(6f, 6f), 0.6f));
        else if (!active && lastActive) StartSequence(setSizeSmoothly(new Vector2(8f, 0f), 0.2f));
        lastActive = active;

        showState();
        if (toggleButton) applyToggle();
    }

    void showState()
    {
        if (buttonImg == null) return;
        switch (shows)
        {
            case ButtonState.ShieldOffer:
                buttonImg.color = gameCon.extraShield ? grey : Color.white;
                return;
            case ButtonState.ReviveOffer:
                buttonImg.color = gameCon.revived == 1 ? grey : Color.white;
                return;
            case ButtonState.SkipOffer:
                if (gameCon.menu != Menus.StageResult) return;
                var stages = gameCon.stageScr;
                int s = stages.currentStage;
                bool spent = playerScr.stageCleared || gameCon.clearedStages.Contains(s)
                    || gameCon.skippedStages.Contains(s) || stages.finalStages.Contains(s);
                buttonImg.color = spent ? grey : Color.white;
                return;
            case ButtonState.GemDoubleOffer:
                if (gameCon.menu != Menus.GameOver) return;
                buttonImg.color = gameCon.tempGems == 0 || gameCon.usedGemDouble ? grey : Color.white;
                return;
            case ButtonState.Fullscreen:
                if (stateLabel != null) stateLabel.text = screen.fullScreen ? gameCon.fullscreenOnText : gameCon.fullscreenOffText;
                return;
            case ButtonState.Back:
                buttonImg.color = gameCon.popupType != PopupKinds.None ? underPopup : Color.white;
                return;
            case ButtonState.ModeLock: showLock(GameModes.of(lockMode).unlockLevel); return;
            case ButtonState.ExpertLock: showLock(Difficulties.expertUnlockLevel); return;
            case ButtonState.PageTab:
                tab = tabType == 0 ? gameCon.charTab : gameCon.challengeTab;
                buttonImg.color = tabPage == tab ? tabTint : Color.white;
                return;
        }
    }

    /// <summary>What the scene asked for must make sense before the first frame shows it.</summary>
    void checkShows()
    {
        if (shows == ButtonState.ModeLock && GameModes.of(lockMode).unlockLevel <= 0)
            throw new InvalidOperationException($"button '{transform.path}': field 'lockMode' {lockMode} names no mode that opens at a level");
        if (shows == ButtonState.PageTab && (tabType is not (0 or 1) || tabPage < 0))
            throw new InvalidOperationException($"button '{transform.path}': a page tab needs 'tabType' 0 or 1 and a 'tabPage' from 0, not {tabType} and {tabPage}");
    }

    void showLock(int points)
    {
        bool isLocked = gameCon.playerLevel < points;
        buttonImg.sprite = isLocked ? locked : defaultSpr;
        if (lockedLabel != null) lockedLabel.color = isLocked ? lockedLabelColor : labelColor;
    }

    void applyToggle()
    {
        currentToggleSpr = gameCon.settings[settingID] ? enableSprite : disableSprite;
        toggleStateImg.sprite = currentToggleSpr;
    }

    public IEnumerator setSizeSmoothly(Vector2 finalScale, float duration)
    {
        var startSize = size;
        float start = time.unscaledTime;
        lastSetSizeTime = start;
        while (true)
        {
            if (lastSetSizeTime != start) yield break;
            float now = time.unscaledTime;
            if (now - start >= duration)
            {
                setSize(finalScale);
                yield break;
            }
            float u = (now - start) / duration;
            float p = 1f - (1f - u) * (1f - u) * (1f - u);
            setSize(startSize * (1f - p) + finalScale * p);
            yield return null;
        }
    }
}
