using System.Globalization;
using System.Text;

namespace Vornak.Game;

// Transfer codes: all progress as one scrambled line through the clipboard, to move it to another machine.
public sealed partial class gameController
{
    const int codeFields = 30;
    /// <summary>Far above any profile's code (a few kilobytes), and short enough to read at once.</summary>
    public const int maxCodeLength = 1 << 16;

    /// <summary>Puts the scrambled code on the clipboard, or says which character cannot be coded.</summary>
    public void exportData()
    {
        string plain = transferCode();
        var code = new StringBuilder(plain.Length);
        for (int i = 0; i < plain.Length; i++)
        {
            int p = decryptedChars.IndexOf(plain[i]);
            if (p < 0)
            {
                showPopup(PopupKinds.Info, titleText[1], messageText[35] + plain[i], ConfirmActions.None, 0, false);
                return;
            }
            code.Append(codeAlphabet(i)[(i + p) % 14]);
        }
        clipboard.SetText(code.ToString());
        showPopup(PopupKinds.Info, titleText[15], messageText[33], ConfirmActions.None, 0, false);
    }

    /// <summary>The plain code: the progress fields in their code order, joined by ":".</summary>
    public string transferCode()
    {
        var f = new string[codeFields];
        f[0] = listToString(highScores);
        f[1] = Decimal(character);
        f[2] = Decimal(theme);
        f[3] = Decimal(playerLevel);
        f[4] = listToString(unlockedChars);
        f[5] = listToString(unlockedThemes);
        f[6] = Decimal(gems);
        f[7] = Decimal(revives);
        f[8] = Decimal(gamesPlayed);
        f[9] = listToString(settings);
        f[10] = Decimal(nextPlaysForReview);
        f[11] = Decimal(secretPhase);
        f[12] = Decimal(adCounter);
        f[13] = listToString(unseenOffAdTypes);
        f[14] = Decimal(lastOffAd);
        f[15] = Decimal(secretHighScore);
        f[16] = Decimal(smallJumps);
        f[17] = Decimal(longJumps);
        f[18] = Decimal(totalOrbs);
        f[19] = Decimal(spikeDeaths);
        f[20] = Decimal(switchSpikeDeaths);
        f[21] = Decimal(sawbladeDeaths);
        f[22] = Decimal(missileDeaths);
        f[23] = totalPlaytime.ToString("G7", CultureInfo.InvariantCulture);
        f[24] = listToString(charsPlayed);
        f[25] = listToString(themesPlayed);
        f[26] = listToString(clearedStages);
        f[27] = listToString(skippedStages);
        f[28] = listToString(presentsFound);
        f[29] = listToString(seenNoticeIcons);
        return string.Join(":", f);
    }

    string codeAlphabet(int position) => position % 3 == 0 ? encryptedCharsA : encryptedCharsB;

    /// <summary>Replaces the progress with the code on the clipboard and saves, or refuses the code and changes nothing.</summary>
    public void importData()
    {
        string text = clipboard.GetText() ?? "";
        var code = readTransferCode(text);
        if (code == null)
        {
            showPopup(PopupKinds.Info, titleText[1], messageText[36], ConfirmActions.None, 0, true);
            return;
        }
        applyCode(code);
        dataManager.saveGameData(this);
        showPopup(PopupKinds.Info, titleText[17], messageText[37], ConfirmActions.ReloadAfterImport, 0, true);
        playGemSound();
    }

    /// <summary>The checked progress of a code, or null (with the reason in the log) when any of it cannot be used.</summary>
    saveData readTransferCode(string text)
    {
        if (text.Length > maxCodeLength)
        {
            log.Warn($"transfer code refused: the clipboard holds {text.Length} characters, far more than a code");
            return null;
        }
        string stripped = text.Replace(" ", "").Replace("\n", "");
        string plain = unscramble(stripped);
        if (plain == null)
        {
            log.Warn(stripped.Length == 0 ? "transfer code refused: the clipboard holds no text"
                : "transfer code refused: it holds a character no code uses");
            return null;
        }
        var code = parseTransferCode(plain);
        if (code == null) return null;
        var faults = progressCheck.repair(code, progressLimits.of(this));
        if (faults.Count == 0) return code;
        // A code is taken whole or not at all: one that needs repair is refused.
        foreach (var f in faults) log.Warn("transfer code refused: " + f);
        return null;
    }

    /// <summary>The plain text of a code, or null when a character is not in its position's alphabet.</summary>
    string unscramble(string code)
    {
        if (code.Length == 0) return null;
        var plain = new StringBuilder(code.Length);
        for (int i = 0; i < code.Length; i++)
        {
            int q = codeAlphabet(i).IndexOf(code[i]);
            if (q < 0) return null;
            plain.Append(decryptedChars[((q - i) % 14 + 14) % 14]);
        }
        return plain.ToString();
    }

    /// <summary>Every field of a plain code, parsed; null if any field does not parse, so a bad code changes nothing.</summary>
    saveData parseTransferCode(string plain)
    {
        var f = plain.Split(':');
        if (f.Length != codeFields)
        {
            log.Warn($"transfer code refused: {f.Length} fields, not {codeFields}");
            return null;
        }
        try
        {
            var c = new saveData
            {
                highScores = stringToListInt(f[0]),
                character = Int(f[1]),
                theme = Int(f[2]),
                playerLevel = Int(f[3]),
                unlockedChars = stringToListInt(f[4]),
                unlockedThemes = stringToListInt(f[5]),
                gems = Int(f[6]),
                revives = Int(f[7]),
                gamesPlayed = Int(f[8]),
                newSettings = stringToListBool(f[9]),
                nextPlaysForReview = Int(f[10]),
                secretPhase = Int(f[11]),
                adCounter = Int(f[12]),
                unseenOffAdTypes = stringToListInt(f[13]),
                lastOffAd = Int(f[14]),
                secretHighScore = Int(f[15]),
                smallJumps = Int(f[16]),
                longJumps = Int(f[17]),
                totalOrbs = Int(f[18]),
                spikeDeaths = Int(f[19]),
                switchSpikeDeaths = Int(f[20]),
                sawbladeDeaths = Int(f[21]),
                missileDeaths = Int(f[22]),
                totalPlaytime = Float(f[23]),
                charsPlayed = stringToListInt(f[24]),
                themesPlayed = stringToListInt(f[25]),
                clearedStages = stringToListInt(f[26]),
                skippedStages = stringToListInt(f[27]),
                presentsFound = stringToListInt(f[28]),
                seenNoticeIcons = stringToListInt(f[29]),
            };
            if (c.newSettings.Count > settings.Count) throw new FormatException($"{c.newSettings.Count} settings, more than the game's {settings.Count}");
            return c;
        }
        catch (FormatException e)
        {
            log.Warn($"transfer code refused: {e.Message}");
            return null;
        }
    }

    static int Int(string s) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v
            : throw new FormatException($"'{s}' is not a whole number");

    static float Float(string s) =>
        float.TryParse(s, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v
            : throw new FormatException($"'{s}' is not a number");

    public static string listToString(List<int> list)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i].ToString(CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    public static string listToString(List<bool> list)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < list.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(list[i] ? '1' : '0');
        }
        return sb.ToString();
    }

    /// <summary>Whole numbers between commas; the empty text is the empty list. A piece that is not a number throws.</summary>
    public static List<int> stringToListInt(string s)
    {
        var list = new List<int>();
        if (s.Length == 0) return list;
        foreach (var piece in s.Split(',')) list.Add(Int(piece));
        return list;
    }

    /// <summary>One entry per piece between commas, true exactly for "1"; the empty text is the empty list.</summary>
    public static List<bool> stringToListBool(string s)
    {
        var list = new List<bool>();
        if (s.Length == 0) return list;
        foreach (var piece in s.Split(',')) list.Add(piece == "1");
        return list;
    }

    /// <summary>Replaces the progress with a parsed and checked code.</summary>
    void applyCode(saveData c)
    {
        highScores = c.highScores;
        character = c.character;
        theme = c.theme;
        playerLevel = c.playerLevel;
        unlockedChars = c.unlockedChars;
        unlockedThemes = c.unlockedThemes;
        gems = c.gems;
        revives = c.revives;
        gamesPlayed = c.gamesPlayed;
        // The settings list is the scene's; the code only overwrites its first entries.
        for (int i = 0; i < c.newSettings.Count; i++) settings[i] = c.newSettings[i];
        nextPlaysForReview = c.nextPlaysForReview;
        secretPhase = c.secretPhase;
        adCounter = c.adCounter;
        unseenOffAdTypes = c.unseenOffAdTypes;
        lastOffAd = c.lastOffAd;
        secretHighScore = c.secretHighScore;
        smallJumps = c.smallJumps;
        longJumps = c.longJumps;
        totalOrbs = c.totalOrbs;
        spikeDeaths = c.spikeDeaths;
        switchSpikeDeaths = c.switchSpikeDeaths;
        sawbladeDeaths = c.sawbladeDeaths;
        missileDeaths = c.missileDeaths;
        totalPlaytime = c.totalPlaytime;
        charsPlayed = c.charsPlayed;
        themesPlayed = c.themesPlayed;
        clearedStages = c.clearedStages;
        skippedStages = c.skippedStages;
        presentsFound = c.presentsFound;
        // One entry per badge, as at a load: a code from a game with other badges cannot leave one without its entry.
        takeSeenNoticeIcons(c.seenNoticeIcons);
    }
}
