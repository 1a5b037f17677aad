using System.Collections;
using System.Globalization;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// A menu button: grows in when its menu starts taking input and flattens when it stops, and by its
/// object's name shows state (used power-ups, the skip and double-gems offers, the current tab, level locks).
/// </summary>
public sealed class button : Behaviour
{
    public bool toggleButton;
    public int settingID;
    public int tab = -1;
    public int tabType = -1;
    public gameController gameCon;
    public UIGroup canGroup;
    public float fps = 1f;
    public Sprite defaultSpr;
    public UIImage buttonImg;
    public Sprite locked;
    /// <summary>A label drawn for a light picture; on the locked (grey) picture it takes lockedLabelColor instead.</summary>
    public UIText lockedLabel;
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
        string n = transform.name;
        if (buttonImg == null) return;
        switch (n)
        {
            case "shieldButton":
            case "superShieldButton":
                buttonImg.color = gameCon.extraShield ? grey : Color.white;
                return;
            case "reviveButton":
                buttonImg.color = gameCon.revived == 1 ? grey : Color.white;
                return;
            case "skipButton":
                if (gameCon.menu != Menus.StageResult) return;
                var stages = gameCon.stageScr;
                int s = stages.currentStage;
                bool spent = playerScr.stageCleared || gameCon.clearedStages.Contains(s)
                    || gameCon.skippedStages.Contains(s) || stages.finalStages.Contains(s);
                buttonImg.color = spent ? grey : Color.white;
                return;
            case "doubleGemButton":
                if (gameCon.menu != Menus.GameOver) return;
                buttonImg.color = gameCon.tempGems == 0 || gameCon.usedGemDouble ? grey : Color.white;
                return;
            case "backButton":
                buttonImg.color = gameCon.popupType != PopupKinds.None ? underPopup : Color.white;
                return;
            case "conveyorButton": showLock(GameModes.all[GameModes.Conveyor].unlockLevel); return;
            case "darknessButton": showLock(GameModes.all[GameModes.Darkness].unlockLevel); return;
            case "fogButton": showLock(GameModes.all[GameModes.Fog].unlockLevel); return;
            case "insaneButton": showLock(Difficulties.expertUnlockLevel); return;
        }
        if (n.StartsWith("tab", StringComparison.Ordinal)) showTab(n);
    }

    void showLock(int points)
    {
        bool isLocked = gameCon.playerLevel < points;
        buttonImg.sprite = isLocked ? locked : defaultSpr;
        if (lockedLabel != null) lockedLabel.color = isLocked ? lockedLabelColor : labelColor;
    }

    void showTab(string n)
    {
        if (n.StartsWith("tab0", StringComparison.Ordinal))
        {
            tab = gameCon.charTab;
            tabType = 0;
        }
        else if (n.StartsWith("tab1", StringComparison.Ordinal))
        {
            tab = gameCon.challengeTab;
            tabType = 1;
        }
        buttonImg.color = isCurrentTab(n) ? tabTint : Color.white;
    }

    // Compared piece by piece so that no name is built every frame.
    bool isCurrentTab(string n)
    {
        if (tabType < 0 || n.Length < 5 || n[3] != (char)('0' + tabType) || n[4] != '-') return false;
        return int.TryParse(n.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int t) && t == tab
            && n.Length == 5 + DigitCount(tab);
    }

    static int DigitCount(int v)
    {
        if (v < 0) return int.MaxValue;
        int d = 1;
        while (v >= 10) { v /= 10; d++; }
        return d;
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
