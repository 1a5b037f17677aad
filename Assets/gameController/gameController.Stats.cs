/*
 * Writes the statistics page in one pass of updateStatsText, which has to run again before later
 * progress shows. lifetimeFigure supplies the numbered figures by label position, favouriteName
 * picks the most played character and theme, and FloatText formats figures independently of the
 * machine's culture. Names and modes that the player's level has not opened appear as "???".
 */
using System.Globalization;
using Vornak.Platform;

namespace Vornak.Game;

// The statistics page: every label rewritten from the current progress, nothing changed or saved.
public sealed partial class gameController
{
    public void updateStatsText()
    {
        string expertName = Difficulties.isOpenAt(Difficulties.Expert, playerLevel) ? "Expert" : "???";
        for (int m = 0; m < highscoreTextUI.Count; m++)
        {
            // Each mode owns four neighbouring scores, easy to expert: mode 2 reads entries 8 to
            // 11.
            int k = 4 * m;
            highscoreTextUI[m].text = "Easy: " + Decimal(highScores[k]) + "\nNormal: " + Decimal(highScores[k + 1])
                + "\nHard: " + Decimal(highScores[k + 2]) + "\n" + expertName + ": " + Decimal(highScores[k + 3]);
        }

        showBestReplayButtons();
        // The bound matches the cases 0 to 18 of lifetimeFigure, which throws beyond them; a new
        // figure needs a case, a label and a higher bound.
        for (int i = 0; i < 19; i++)
            statTextUI[i].text = FloatText(lifetimeFigure(i)) + (i == 2 ? "%" : i == 10 ? "/12" : "");

        favSkinTextUI.text = favouriteName(charsPlayed, unlockedChars, charNames);
        favThemeTextUI.text = favouriteName(themesPlayed, unlockedThemes, themeNames);

        float t = totalPlaytime;
        string unit = "s";
        if (t >= 3600f) { t /= 3600f; unit = "h"; }
        else if (t >= 60f) { t /= 60f; unit = "m"; }
        // Cuts to one decimal instead of rounding, so time is not overstated: 5399 seconds are
        // 1.4997 hours and show as 1.4h.
        t = MathF.Floor(t * 10f) / 10f;
        totalPlaytimeTextUI.text = "Total playtime: <color=#ffffff>" + FloatText(t) + unit + "</color>";

        // The first mode's title is the scene's own.
        for (int m = 1; m < GameModes.count; m++)
        {
            // The name is found by the mode's nameKey, not by its position m.
            var mode = GameModes.all[m];
            gamemodeTitlesTextUI[m].text = mode.isOpenAt(playerLevel) ? gamemodeNames[mode.nameKey] + " mode" : "???";
        }
    }

    /// <summary>
    /// Figure 2 is the share of 48 stages to one decimal: 7 cleared give 145.83, rounded to 146,
    /// then 14.6. Figure 6 uses whole division, so level 2500 gives 3.
    /// </summary>
    float lifetimeFigure(int index) => index switch
    {
        0 => clearedStages.Count,
        1 => skippedStages.Count,
        2 => MathF.Round(clearedStages.Count / 48f * 1000f, MidpointRounding.ToEven) / 10f,
        3 => unlockedChars.Count,
        4 => unlockedThemes.Count,
        5 => gems,
        6 => playerLevel / 1000 + 1,
        7 => playerLevel,
        8 => gamesPlayed,
        9 => revives,
        10 => presentsFound.Count,
        11 => secretHighScore,
        12 => smallJumps,
        13 => longJumps,
        14 => totalOrbs,
        15 => spikeDeaths,
        16 => switchSpikeDeaths,
        17 => sawbladeDeaths,
        18 => missileDeaths,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    // The most played entry; a tie at the top reads "Multiple" until a strictly larger count comes.
    static string favouriteName(List<int> played, List<int> owned, string[] names)
    {
        // Negative, so neither mark can equal an id that indexes names.
        const int none = -1, several = -2;
        int best = 0, favourite = none;
        // The two lists run in parallel, so owned needs at least as many entries as played.
        for (int i = 0; i < played.Count; i++)
        {
            int n = played[i];
            // Counts 5, 5, 6 name the third entry, 3, 5, 5 give "Multiple", and all zeros leave
            // "-".
            if (n > best) { best = n; favourite = owned[i]; }
            else if (n == best && best > 0) favourite = several;
        }
        return favourite == several ? "Multiple" : favourite == none ? "-" : names[favourite];
    }

    /// <summary>A figure as the statistics show it: at most 7 significant digits, exponent form from 10^7.</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);
}
