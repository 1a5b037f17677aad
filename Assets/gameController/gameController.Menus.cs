/*
 * Moves the player between the menu screens, each a UI group picked from menuGroups by its menu
 * number. setMenu records the screen being left, hides it, shows the next one and then fills in
 * the panels and labels that depend on current state. goBack picks a destination from the current
 * screen and goes through setMenu too. Fades run as sequences sharing one stamp, menuFadeTime, so
 * a fade begun later makes the earlier ones finish early. Labels and rects are found by scene path
 * once and then kept.
 */
using System.Collections;
using System.Globalization;
using Vornak.Platform;

namespace Vornak.Game;

public sealed partial class gameController
{
    /// <summary>The play control of the main menu: on to the mode menu.</summary>
    public void playButton() => setMenu(Menus.Modes);

    public void setMenu(int getMenu)
    {
        // Without this return previousMenu would become the current menu, and goBack from
        // Characters, Stats or Themes would then ask for the menu already shown and do nothing.
        if (getMenu == menu) return;
        previousMenu = menu;
        hideMenu(menu);
        menu = getMenu;
        showMenu(getMenu);
        showTitleLogoOn(getMenu);

        if (getMenu == Menus.Characters)
        {
            charPanel.SetActive(true);
            challengePanel.SetActive(false);
        }
        else
        {
            charPanel.SetActive(false);
            if (getMenu == Menus.Challenges)
            {
                challengePanel.SetActive(true);
                updateChallengeMenuText();
            }
            else challengePanel.SetActive(false);
        }

        switch (getMenu)
        {
            case Menus.TitleGame:
                // These labels are switched on here and off in goBack, so both places must name
                // the same ones.
                if (secretPhase > 0)
                {
                    secretScoreText.gameObject.SetActive(true);
                    secretHighScoreText.gameObject.SetActive(true);
                }
                break;
            case Menus.Characters:
                TextOf("charName").text = "Using: " + charNames[character];
                break;
            case Menus.Difficulty:
                // A mode's scores lie side by side from easy upwards: if g were 4, easy reads 4,
                // normal 5, hard 6 and insane 7.
                int g = GameModes.bestScoreIndex(0, gamemode);
                TextOf("easyTop").text = "Top: " + Decimal(highScores[g]);
                TextOf("normalTop").text = "Top: " + Decimal(highScores[g + 1]);
                TextOf("hardTop").text = "Top: " + Decimal(highScores[g + 2]);
                if (insaneText.activeInHierarchy) insaneText.GetComponent<UIText>().text = "Top: " + Decimal(highScores[g + 3]);
                break;
        }
    }

    // The logo is the main menu's and its own game's; anywhere else it shows through the panels and the play field.
    void showTitleLogoOn(int shownMenu) => titleLogo.gameObject.SetActive(shownMenu is Menus.Main or Menus.TitleGame);

    readonly Dictionary<string, UIText> textsFound = new(StringComparer.Ordinal);

    /// <summary>A label by its path, searched for once: a search walks the whole scene, and menus change in frames.</summary>
    internal UIText TextOf(string path)
    {
        if (textsFound.TryGetValue(path, out var found)) return found;
        // Throws before anything is stored, so the dictionary holds found labels only and a failed
        // path is searched again on the next call.
        found = Find(path)?.GetComponent<UIText>() ?? throw new InvalidOperationException($"the scene has no UI text '{path}'");
        textsFound[path] = found;
        return found;
    }

    static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void goBack()
    {
        switch (menu)
        {
            case Menus.Characters: case Menus.Stats: case Menus.Themes:
                setMenu(previousMenu);
                break;
            case Menus.GameOver:
                setMenu(stageScr.currentStage == -1 ? Menus.Difficulty : Menus.Challenges);
                break;
            case Menus.StageResult: case Menus.StageEditor:
                setMenu(Menus.Challenges);
                break;
            case Menus.TitleGame:
                setMenu(Menus.Main);
                titleLogo.resetTitle();
                secretScoreText.gameObject.SetActive(false);
                secretHighScoreText.gameObject.SetActive(false);
                break;
            case Menus.Controls: case Menus.About:
                // With the license panel open, the first back only closes it; a second one leaves
                // for the settings.
                if (licensePanel.activeInHierarchy) licensePanel.SetActive(false);
                else setMenu(Menus.Settings);
                break;
            case Menus.Bindings:
                setMenu(Menus.Controls);
                break;
            case Menus.Challenges:
                musicCon.setMusicType(false);
                gamemode = GameModes.Classic;
                setMenu(Menus.Modes);
                break;
            case Menus.Difficulty:
                gamemode = GameModes.Classic;
                setMenu(Menus.Modes);
                break;
            default:
                setMenu(Menus.Main);
                // Also reached when the main menu is already up: setMenu then returns at once and
                // resetting this count is all that back does.
                secretMsgCount = -1;
                break;
        }
    }

    // Input switches at once; only the picture fades.
    public void showMenu(int i)
    {
        var group = menuGroups[i];
        group.blocksRaycasts = true;
        group.interactable = true;
        StartSequence(fadeMenu(true, group));
    }

    public void hideMenu(int i)
    {
        var group = menuGroups[i];
        group.blocksRaycasts = false;
        group.interactable = false;
        StartSequence(fadeMenu(false, group));
    }

    /// <summary>
    /// Starts from the group's present alpha, so a menu reversed halfway does not jump. Hiding from
    /// 0.6 gives 0.6 - 0.6 × 0.5 = 0.3 after 0.05 s.
    /// </summary>
    public IEnumerator fadeMenu(bool show, UIGroup group)
    {
        float stamp = time.unscaledTime;
        // The hide and the show that setMenu starts together read the same time, so they share a
        // stamp and neither cuts the other short.
        menuFadeTime = stamp;
        float start = stamp;
        const float duration = 0.1f;
        float initial = group.alpha;
        float final = show ? 1f : 0f;
        bool ended = false;
        while (true)
        {
            float now = time.unscaledTime;
            if (now >= start + duration || ended)
            {
                group.alpha = final;
                yield break;
            }
            // A later fade, even of another group, has taken the stamp: this one goes straight to
            // its final alpha on its next step.
            if (menuFadeTime != stamp) ended = true;
            else group.alpha = initial + (final - initial) * Math.Clamp((now - start) / duration, 0f, 1f);
            yield return null;
        }
    }

    /// <summary>
    /// Takes "type,index": "1,2" shows challenge pack 2 and "0,2" picks character tab 2. Another
    /// type changes nothing, and text without two whole numbers throws.
    /// </summary>
    public void setTab(string tab)
    {
        var parts = tab.Split(',');
        int type = int.Parse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture);
        int index = int.Parse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture);
        if (type == 1)
        {
            challengeTab = index;
            updateChallengeMenuText();
        }
        else if (type == 0)
        {
            charTab = index;
            if (index == 2 && seenNoticeIcons[0] == 0) setSeenNoticeIcon(0);
        }
    }

    public void setSeenNoticeIcon(int id)
    {
        seenNoticeIcons[id] = 1;
        noticeIconObjs[id].SetActive(false);
    }

    public void updateChallengeMenuText()
    {
        int first = stageScr.firstStages[challengeTab];
        int last = stageScr.finalStages[challengeTab];
        TextOf("challengeMenu/packName").text = challengePackNames[challengeTab];
        int count = 0;
        foreach (var id in clearedStages)
            if (id >= first && id <= last) count++;
        // Both end stages belong to the pack, hence the + 1. Rounding in thousandths leaves one
        // decimal: 7 of 30 gives 233.3, then 233, then 23.3 %.
        float p = MathF.Round(count / (float)(last - first + 1) * 1000f, MidpointRounding.ToEven) / 10f;
        TextOf("challengeMenu/packPercentage").text = p.ToString(CultureInfo.InvariantCulture) + "%";
        markChallengeTab();
    }

    readonly Dictionary<string, UIRect> rectsFound = new(StringComparer.Ordinal);

    UIRect RectOf(string path)
    {
        if (rectsFound.TryGetValue(path, out var found)) return found;
        found = Find(path)?.GetComponent<UIRect>() ?? throw new InvalidOperationException($"the scene has no '{path}'");
        rectsFound[path] = found;
        return found;
    }

    // The chosen pack's tab carries the marker, so the player sees which pack the page shows.
    void markChallengeTab()
    {
        var chosen = RectOf("challengeMenu/tab1-" + Decimal(challengeTab));
        var marker = RectOf("challengeMenu/tabMarker");
        // Only the horizontal place comes from the tab; the marker keeps its own height.
        marker.anchoredPosition = new System.Numerics.Vector2(chosen.anchoredPosition.X, marker.anchoredPosition.Y);
    }
}
