/*
 * Polls the controller every frame and redraws the panel from what it finds, keeping no progress
 * of its own. OnFrame measures the frame rate first, because updateBar eases the bar's width with
 * it, then checks the current menu against lvlBarMenus and starts fadeMenu only when the panel has
 * to appear or vanish. OnStart has to run before that, since it looks up the objects these steps
 * read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// On the level panel's bar: the level, the bar's progress toward the next level and the gems, with the
/// bar growing after a run and the panel fading in and out with the menus that show it.
/// </summary>
public sealed class levelBar : Behaviour
{
    public SceneObject levelText;
    public UIGroup playerLevelCanvas;
    public SceneObject gemText;
    public List<int> lvlBarMenus = new();
    /// <summary>
    /// Starts true, so a first menu outside lvlBarMenus fades the panel out, while one inside
    /// starts no fade.
    /// </summary>
    public bool shown = true;
    public Vector2 barSize;
    public float barWidth;
    public float fps = 1f;
    public bool popupActive;
    /// <summary>
    /// Start time of the newest fade, doubling as its token: a running fade that finds another
    /// value here has been replaced.
    /// </summary>
    public float menuFadeTime = -1f;
    public gameController gameCon;
    public playerController playerScr;

    const float fullWidth = 238f;
    UIRect bar;
    UIText levelLabel, gemLabel;
    // The texts are rebuilt only when what they show changes, so a steady frame makes no strings.
    int shownLevel = int.MinValue, shownGems = int.MinValue;
    bool shownMax;

    public override void OnStart()
    {
        gameCon = Find("GameController").GetComponent<gameController>();
        playerScr = Find("player").GetComponent<playerController>();
        bar = gameObject.GetComponent<UIRect>();
        levelLabel = levelText.GetComponent<UIText>();
        gemLabel = gemText.GetComponent<UIText>();
    }

    public override void OnFrame()
    {
        float dt = time.deltaTime;
        if (dt > 0f) fps = 1f / dt;

        // In a run past distance 145 the bar and both labels keep their last values.
        if (!gameCon.gameActive || playerScr.distance <= 145) updateBar();

        var gc = gameCon;
        if (lvlBarMenus.Contains(gc.menu))
        {
            if (!shown) StartSequence(fadeMenu(true, playerLevelCanvas));
            shown = true;
            popupActive = gc.popupType != PopupKinds.None;
            playerLevelCanvas.interactable = !popupActive;
            playerLevelCanvas.blocksRaycasts = !popupActive;
        }
        else
        {
            if (shown) StartSequence(fadeMenu(false, playerLevelCanvas));
            shown = false;
            playerLevelCanvas.interactable = false;
            playerLevelCanvas.blocksRaycasts = false;
        }
    }

    void updateBar()
    {
        var gc = gameCon;
        barSize = bar.sizeDelta;
        bool atMax = gc.playerLevel >= gc.maxLvl;
        // The remainder counts points within the level: 2500 points give 500 * 0.238 = 119, half
        // of fullWidth, beside "Lvl 3". At the maximum the bar is pinned full, whatever the
        // remainder.
        barWidth = atMax ? fullWidth : gc.playerLevel % 1000 * 0.238f;

        int level = gc.playerLevel / 1000 + 1;
        if (level != shownLevel || atMax != shownMax)
        {
            shownLevel = level;
            shownMax = atMax;
            levelLabel.text = "Lvl " + level.ToString(CultureInfo.InvariantCulture) + (atMax ? " (MAX)" : "");
        }
        if (gc.gems != shownGems)
        {
            shownGems = gc.gems;
            gemLabel.text = gc.gems.ToString(CultureInfo.InvariantCulture);
        }

        float width = barSize.X;
        // The result screens close part of the gap each frame: a tenth at 60 fps, a fifth at 30.
        // The 1.01 floor keeps a very slow frame from overshooting.
        if (gc.menu == Menus.GameOver || gc.menu == Menus.StageResult) width += (barWidth - width) / Math.Clamp(fps / 60f * 10f, 1.01f, 9999f);
        else width = barWidth;
        bar.sizeDelta = new Vector2(width, barSize.Y);
    }

    public IEnumerator fadeMenu(bool show, UIGroup menu)
    {
        float start = time.unscaledTime;
        menuFadeTime = start;
        // Starts from the current alpha, so a half-faded panel covers only the rest in the same
        // 0.1 seconds.
        float from = menu.alpha;
        float to = show ? 1f : 0f;
        bool superseded = false;
        while (true)
        {
            float now = time.unscaledTime;
            if (now - start >= 0.1f || superseded)
            {
                menu.alpha = to;
                yield break;
            }
            if (menuFadeTime != start) superseded = true;
            else menu.alpha = from + (to - from) * Math.Clamp((now - start) / 0.1f, 0f, 1f);
            yield return null;
        }
    }
}
