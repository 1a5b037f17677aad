using System.Globalization;
using System.Text;

namespace Vornak.Game;

// Transfer codes: all progress as one scrambled line through the clipboard, to move it to another machine.
public sealed partial class gameController
{
    const int codeFields = 30;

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
        string stripped = text.Replace(" ", "").Replace("\n", "");
        string plain = unscramble(stripped);
        if (plain == null)
            log.Warn(stripped.Length == 0 ? "transfer code refused: the clipboard holds no text"
                : "transfer code refused: it holds a character no code uses");
        var code = plain == null ? null : parseTransferCode(plain);
        if (code == null)
        {
            showPopup(PopupKinds.Info, titleText[1], messageText[36], ConfirmActions.None, 0, true);
            return;
        }
        code.applyTo(this);
        dataManager.saveGameData(this);
        showPopup(PopupKinds.Info, titleText[17], messageText[37], ConfirmActions.ReloadAfterImport, 0, true);
        playGemSound();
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
    TransferCode parseTransferCode(string plain)
    {
        var f = plain.Split(':');
        if (f.Length != codeFields)
        {
            log.Warn($"transfer code refused: {f.Length} fields, not {codeFields}");
            return null;
        }
        try
        {
            var c = new TransferCode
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
                settings = stringToListBool(f[9]),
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
            if (c.settings.Count > settings.Count) throw new FormatException($"{c.settings.Count} settings, more than the game's {settings.Count}");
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

    /// <summary>A parsed code, held until every field has parsed.</summary>
    sealed class TransferCode
    {
        public List<int> highScores, unlockedChars, unlockedThemes, unseenOffAdTypes, charsPlayed, themesPlayed,
            clearedStages, skippedStages, presentsFound, seenNoticeIcons;
        public List<bool> settings;
        public int character, theme, playerLevel, gems, revives, gamesPlayed, nextPlaysForReview, secretPhase, adCounter,
            lastOffAd, secretHighScore, smallJumps, longJumps, totalOrbs, spikeDeaths, switchSpikeDeaths, sawbladeDeaths, missileDeaths;
        public float totalPlaytime;

        public void applyTo(gameController g)
        {
            g.highScores = highScores;
            g.character = character;
            g.theme = theme;
            g.playerLevel = playerLevel;
            g.unlockedChars = unlockedChars;
            g.unlockedThemes = unlockedThemes;
            g.gems = gems;
            g.revives = revives;
            g.gamesPlayed = gamesPlayed;
            // The settings list is the scene's; the code only overwrites its first entries.
            for (int i = 0; i < settings.Count; i++) g.settings[i] = settings[i];
            g.nextPlaysForReview = nextPlaysForReview;
            g.secretPhase = secretPhase;
            g.adCounter = adCounter;
            g.unseenOffAdTypes = unseenOffAdTypes;
            g.lastOffAd = lastOffAd;
            g.secretHighScore = secretHighScore;
            g.smallJumps = smallJumps;
            g.longJumps = longJumps;
            g.totalOrbs = totalOrbs;
            g.spikeDeaths = spikeDeaths;
            g.switchSpikeDeaths = switchSpikeDeaths;
            g.sawbladeDeaths = sawbladeDeaths;
            g.missileDeaths = missileDeaths;
            g.totalPlaytime = totalPlaytime;
            g.charsPlayed = charsPlayed;
            g.themesPlayed = themesPlayed;
            g.clearedStages = clearedStages;
            g.skippedStages = skippedStages;
            g.presentsFound = presentsFound;
            g.seenNoticeIcons = seenNoticeIcons;
        }
    }
}
