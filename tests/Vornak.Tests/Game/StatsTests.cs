/*
 * Checks the statistics page: how its figures are formatted, which field feeds which text, and
 * what a player's level opens. Shown starts a scene, writes progress straight into the controller
 * and calls updateStatsText, which turns those fields into the page's texts; Stat reads one of the
 * 19 numbered figures back. The last test goes through the real button instead, to cover its
 * wiring and to show that opening the page alters no progress and adds no save file.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

public class StatsTests
{
    /// <summary>
    /// Seven significant digits are kept, and from ten million on the exponent form takes over. So
    /// 1234567.5 loses its fraction to become 1234568, and 9999999 is the last whole number shown
    /// in full.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(7f, "7")]
    [InlineData(2.1f, "2.1")]
    [InlineData(59.9f, "59.9")]
    [InlineData(-3f, "-3")]
    [InlineData(1234567.5f, "1234568")]
    [InlineData(9999999f, "9999999")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(2147483647f, "2.147484E+09")]
    public void FiguresUseTheShortFloatForm(float value, string shown)
    {
        Assert.Equal(shown, gameController.FloatText(value));
    }

    /// <summary>
    /// Progress is written after the start, so the start's own adjustments do not touch it, and the
    /// texts stay stale until updateStatsText runs.
    /// </summary>
    static (TestWorld w, gameController gc) Shown(Action<gameController> progress)
    {
        var (w, gc) = SceneFixture.Started();
        progress(gc);
        gc.updateStatsText();
        return (w, gc);
    }

    static string Stat(gameController gc, int i) => gc.statTextUI[i].text;

    [Fact]
    public void ANewProfileShowsZerosLevelOneAndNothingOpen()
    {
        var (w, gc) = Shown(_ => { });
        using var _ = w;
        // Only the figures that are not a plain "0" are listed. The 7 characters are character 0
        // and the six that the start gives to everyone.
        var expected = new Dictionary<int, string> { [2] = "0%", [3] = "7", [4] = "2", [6] = "1", [10] = "0/12" };
        for (int i = 0; i < 19; i++)
            Assert.True((expected.TryGetValue(i, out var e) ? e : "0") == Stat(gc, i), $"figure {i}: \"{Stat(gc, i)}\"");
        Assert.Equal("-", gc.favSkinTextUI.text);
        Assert.Equal("-", gc.favThemeTextUI.text);
        Assert.Equal("Total playtime: <color=#ffffff>0s</color>", gc.totalPlaytimeTextUI.text);
        for (int m = 1; m < 4; m++) Assert.Equal("???", gc.gamemodeTitlesTextUI[m].text);
        Assert.Equal("Classic mode", gc.gamemodeTitlesTextUI[0].text);
        Assert.Equal("Easy: 0\nNormal: 0\nHard: 0\n???: 0", gc.highscoreTextUI[0].text);
    }

    /// <summary>
    /// The share is out of 48 stages, rounded to whole thousandths with halves going to the even
    /// number, then shown as a percentage: 1 of 48 is 20.8 thousandths, so 21 and "2.1%". A zero
    /// decimal is left off.
    /// </summary>
    [Theory]
    [InlineData(1, "2.1%")]
    [InlineData(3, "6.2%")]   // 62.5 rounds to the even 62
    [InlineData(9, "18.8%")]  // 187.5 rounds to the even 188
    [InlineData(24, "50%")]
    [InlineData(47, "97.9%")]
    [InlineData(48, "100%")]
    public void TheClearedShareHasOneDecimal(int cleared, string shown)
    {
        var (w, gc) = Shown(g => g.clearedStages = Enumerable.Range(0, cleared).ToList());
        using var _ = w;
        Assert.Equal(shown, Stat(gc, 2));
        Assert.Equal(cleared.ToString(), Stat(gc, 0));
    }

    [Fact]
    public void EachFigureComesFromItsOwnField()
    {
        // Distinct values, so a figure wired to the wrong field shows the wrong number.
        var (w, gc) = Shown(g =>
        {
            g.clearedStages = new List<int> { 1, 2 };
            g.skippedStages = new List<int> { 3, 4, 5 };
            g.unlockedThemes = new List<int> { 0, 1, 2, 3 };
            g.gems = 105;
            g.playerLevel = 6010;
            g.gamesPlayed = 108;
            g.revives = 109;
            g.presentsFound = new List<int> { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };
            g.secretHighScore = 111;
            g.smallJumps = 112;
            g.longJumps = 113;
            g.totalOrbs = 114;
            g.spikeDeaths = 115;
            g.switchSpikeDeaths = 116;
            g.sawbladeDeaths = 117;
            g.missileDeaths = 118;
        });
        using var _ = w;
        // Worked figures: 2 of 48 stages is 4.2%, and 6010 points make level 7. The null skips the
        // character count, which this test does not set and compares with the list itself at the
        // end.
        string[] expected = { "2", "3", "4.2%", null, "4", "105", "7", "6010", "108", "109", "11/12",
            "111", "112", "113", "114", "115", "116", "117", "118" };
        for (int i = 0; i < 19; i++)
            if (expected[i] != null) Assert.True(expected[i] == Stat(gc, i), $"figure {i}: \"{Stat(gc, i)}\", expected \"{expected[i]}\"");
        Assert.Equal(gc.unlockedChars.Count.ToString(), Stat(gc, 3));
    }

    /// <summary>
    /// The expected number is a position in the owned list, not an id: position 2 means character
    /// 12 and theme 9. A tie for the top shows "Multiple", and when nothing has been played a dash
    /// appears. The last two rows have fewer counts than owned items, which must not fail.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 5, 5 }, "multiple")]
    [InlineData(new[] { 3, 3, 5 }, "2")]
    [InlineData(new[] { 5, 3, 3 }, "0")]
    [InlineData(new[] { 5, 5, 7 }, "2")]   // a later, larger count replaces a tie
    [InlineData(new[] { 0, 0 }, "none")]
    [InlineData(new[] { 0, 4 }, "1")]
    public void TheFavouriteIsTheMostPlayed(int[] played, string favourite)
    {
        var chars = new List<int> { 0, 30, 12 };
        var themes = new List<int> { 0, 5, 9 };
        var (w, gc) = Shown(g =>
        {
            g.unlockedChars = chars;
            g.charsPlayed = played.ToList();
            g.unlockedThemes = themes;
            g.themesPlayed = played.ToList();
        });
        using var _ = w;
        string Expect(string[] names, List<int> owned) => favourite switch
        {
            "multiple" => "Multiple",
            "none" => "-",
            _ => names[owned[int.Parse(favourite)]],
        };
        Assert.Equal(Expect(gc.charNames, chars), gc.favSkinTextUI.text);
        Assert.Equal(Expect(gc.themeNames, themes), gc.favThemeTextUI.text);
    }

    /// <summary>
    /// 60 and 3600 seconds already belong to the larger unit, and hours are the largest. The
    /// decimal is cut, not rounded: 5000 seconds is 1.388 hours and shows 1.3h, and 3599 seconds
    /// stays at 59.9m instead of reaching 60m.
    /// </summary>
    [Theory]
    [InlineData(0f, "0s")]
    [InlineData(59.95f, "59.9s")]
    [InlineData(60f, "1m")]
    [InlineData(90f, "1.5m")]
    [InlineData(3599f, "59.9m")]
    [InlineData(3600f, "1h")]
    [InlineData(5000f, "1.3h")]
    [InlineData(360000f * 100f, "10000h")]
    public void PlayTimeTakesTheLargestUnitAndCutsToOneDecimal(float seconds, string shown)
    {
        var (w, gc) = Shown(g => g.totalPlaytime = seconds);
        using var _ = w;
        Assert.Equal("Total playtime: <color=#ffffff>" + shown + "</color>", gc.totalPlaytimeTextUI.text);
    }

    /// <summary>
    /// The level is the whole thousands of points plus one. The rows sit on either side of the
    /// thresholds: Conveyor opens at 1000, Darkness at 3000, Fog at 4000 and the Expert name at
    /// 5000, while level 3 opens nothing new.
    /// </summary>
    [Theory]
    // level points, level shown, the three mode titles, the name on the fourth best score
    [InlineData(999, "1", "???", "???", "???", "???")]
    [InlineData(1000, "2", "Conveyor mode", "???", "???", "???")]
    [InlineData(2999, "3", "Conveyor mode", "???", "???", "???")]
    [InlineData(3000, "4", "Conveyor mode", "Darkness mode", "???", "???")]
    [InlineData(4000, "5", "Conveyor mode", "Darkness mode", "Fog mode", "???")]
    [InlineData(4999, "5", "Conveyor mode", "Darkness mode", "Fog mode", "???")]
    [InlineData(5000, "6", "Conveyor mode", "Darkness mode", "Fog mode", "Expert")]
    public void LevelsOpenModesAndNameExpert(int level, string shownLevel, string conveyor, string darkness, string fog, string expert)
    {
        var (w, gc) = Shown(g => g.playerLevel = level);
        using var _ = w;
        Assert.Equal(shownLevel, Stat(gc, 6));
        Assert.Equal(new[] { conveyor, darkness, fog }, gc.gamemodeTitlesTextUI.Skip(1).Select(t => t.text));
        Assert.EndsWith("\n" + expert + ": 0", gc.highscoreTextUI[3].text);
    }

    // A mode added to the table without its box on the page would show no best scores, or fail on its title.
    [Fact]
    public void EveryModeHasItsOwnBoxOnThePage()
    {
        var (w, gc) = Shown(_ => { });
        using var _ = w;
        Assert.Equal(GameModes.count, gc.highscoreTextUI.Count);
        Assert.Equal(GameModes.count, gc.gamemodeTitlesTextUI.Count);
        // The counts alone would pass if one text were wired in for two modes, so the entries must
        // also be distinct.
        Assert.Equal(GameModes.count, gc.highscoreTextUI.Distinct().Count());
        Assert.Equal(GameModes.count, gc.gamemodeTitlesTextUI.Distinct().Count());
    }

    /// <summary>
    /// The scores lie in one flat list, four to a mode, at 4 × mode + difficulty: mode 2 reads
    /// entries 8 to 11, here 108 to 111. The fourth name stays hidden because the level is still
    /// below Expert's.
    /// </summary>
    [Fact]
    public void EachModeShowsItsOwnFourBestScores()
    {
        var (w, gc) = Shown(g => g.highScores = Enumerable.Range(0, 16).Select(i => 100 + i).ToList());
        using var _ = w;
        for (int m = 0; m < 4; m++)
        {
            int k = 100 + 4 * m;
            Assert.Equal($"Easy: {k}\nNormal: {k + 1}\nHard: {k + 2}\n???: {k + 3}", gc.highscoreTextUI[m].text);
        }
    }

    [Fact]
    public void TheStatisticsButtonFillsThePageAndChangesNothing()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.gems = 42;
        gc.playerLevel = 3500;
        var saveDir = w.engine.files.persistentDataPath;
        // The start's saves have landed (they are written on their own thread): no half-written file is counted.
        dataManager.waitForWrites(saveDir, TimeSpan.FromSeconds(30));
        var filesBefore = Directory.Exists(saveDir) ? Directory.GetFiles(saveDir).Length : 0;
        var button = w.engine.Find("Canvas/uiArea/mainMenu/stats").GetComponent<UIButton>();
        // Calling the handlers bound to the button tests the scene's wiring, which a direct call
        // to updateStatsText would bypass.
        foreach (var h in button.onClick) HandlerBinder.Call(h);
        w.Frames(30);
        Assert.Equal(4, gc.menu);
        Assert.Equal("42", Stat(gc, 5));
        Assert.Equal("Darkness mode", gc.gamemodeTitlesTextUI[2].text);
        Assert.Equal(42, gc.gems);
        Assert.Equal(3500, gc.playerLevel);
        // A save caused by opening the page would also be written on another thread, so it has to
        // land before the files are counted again.
        dataManager.waitForWrites(saveDir, TimeSpan.FromSeconds(30));
        Assert.Equal(filesBefore, Directory.Exists(saveDir) ? Directory.GetFiles(saveDir).Length : 0);
    }
}
