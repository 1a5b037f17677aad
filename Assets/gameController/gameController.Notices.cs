using System.Numerics;
using System.Text;
using Vornak.Platform;

namespace Vornak.Game;

// The sliding notice box, its queue, the list of what a run unlocked and the runs counted per character and theme.
public sealed partial class gameController
{
    /// <summary>Puts a notice on the box: a character id, or a negative id for levels, themes and presents.</summary>
    public void showAchievement(int id)
    {
        if (!achievementQueue.Contains(id)) achievementQueue.Add(id);
        achievement = id;

        var icon = achievementChar.GetComponent<UIImage>();
        if (id < 0)
        {
            achieveMessage = id == -6 ? Decimal(presentsFound.Count) + achievementMsgs[6] : achievementMsgs[-id];
            icon.sprite = noticeIcon;
        }
        else
        {
            achieveMessage = charUnlockTasks[id] == "Shop" ? achievementMsgs[0] : charUnlockTasks[id];
            icon.sprite = charSprites[2 * id];
        }

        // Above the top edge; the frame step slides it down into view.
        achievementBox.GetComponent<UIRect>().anchoredPosition = new Vector2(0, 125);
        if (settings[SettingIds.SoundEffects]) noticeSound?.Play();
    }

    /// <summary>What the last run unlocked, one line per kind, as shown under its result.</summary>
    public string setNewUnlocks()
    {
        var text = new StringBuilder();
        AppendUnlocks(text, newChars.Select(id => charNames[id]).ToList(), "New character: ", " new characters: ");
        AppendUnlocks(text, newThemes.Select(id => themeNames[id]).ToList(), "New theme: ", " new themes: ");
        AppendUnlocks(text, newGamemodes, "New gamemode: ", " new gamemode: ");
        AppendUnlocks(text, newDifficulties, "New difficulty: ", " new difficulties: ");
        return text.ToString();
    }

    static void AppendUnlocks(StringBuilder text, List<string> names, string single, string several)
    {
        if (names.Count == 0) return;
        if (text.Length > 0) text.Append('\n');
        if (names.Count == 1) text.Append(single);
        else text.Append(Decimal(names.Count)).Append(several);
        text.Append(string.Join(", ", names));
    }

    public void clearNewUnlocks()
    {
        newChars.Clear();
        newThemes.Clear();
        newGamemodes.Clear();
        newDifficulties.Clear();
    }

    /// <summary>One more run for the current character and theme; the counters grow with the owned lists.</summary>
    public void increaseCharThemeUseTotal()
    {
        while (charsPlayed.Count < unlockedChars.Count) charsPlayed.Add(0);
        while (themesPlayed.Count < unlockedThemes.Count) themesPlayed.Add(0);
        charsPlayed[unlockedChars.IndexOf(character)] += 1;
        themesPlayed[unlockedThemes.IndexOf(theme)] += 1;
    }
}
