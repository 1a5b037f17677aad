/*
 * Tests the notices that slide in from the top of the screen, and the bookkeeping of a run's
 * unlocks and use counts. showAchievement picks message and icon at once, and the following frames
 * move gc.achievementBox and fill its text. Watch turns those frames into a list of appearances,
 * on which the timing and queue tests rest. The summary and counter tests only fill lists on gc,
 * call one method and compare the result, with no frames between.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

public class NoticeTests
{
    static (TestWorld w, gameController gc) Start(Action<gameController> before = null) => SceneFixture.Started(before);

    static UIText BoxText(gameController gc) => gc.achievementBox.GetComponentInChildren<UIText>();
    /// <summary>
    /// The box waits at 125 above the edge, shows below 0, comes down no further than -100 and
    /// leaves to 200 or more.
    /// </summary>
    static float BoxY(gameController gc) => gc.achievementBox.GetComponent<UIRect>().anchoredPosition.Y;

    /// <summary>
    /// A negative id -n takes achievementMsgs[n] and the common icon. A character id takes that
    /// character's unlock task, except 30, which takes message 0.
    /// </summary>
    [Theory]
    // notice id, expected message ("a<n>" = achievementMsgs[n], "task" = the character's unlock task), icon is a character
    [InlineData(7, "task", true)]
    [InlineData(30, "a0", true)]
    [InlineData(-1, "a1", false)]
    [InlineData(-2, "a2", false)]
    [InlineData(-3, "a3", false)]
    [InlineData(-4, "a4", false)]
    [InlineData(-5, "a5", false)]
    public void EachNoticeHasItsMessageAndIcon(int id, string message, bool characterIcon)
    {
        var (w, gc) = Start();
        using var _ = w;
        // Character 30's task text is just "Shop", which is why its row expects a general message
        // instead of the task.
        Assert.Equal("Shop", gc.charUnlockTasks[30]);
        gc.showAchievement(id);
        string expected = message == "task" ? gc.charUnlockTasks[id] : gc.achievementMsgs[int.Parse(message.Substring(1))];
        Assert.Equal(expected, gc.achieveMessage);
        var icon = gc.achievementChar.GetComponent<UIImage>().sprite;
        // Sprites are indexed by twice the character id, so character 7 has its icon at index 14.
        Assert.Same(characterIcon ? gc.charSprites[2 * id] : gc.noticeIcon, icon);
        Assert.Equal(125f, BoxY(gc));
        w.Frames(1);
        Assert.Equal(expected, BoxText(gc).text);
    }

    [Fact]
    public void APresentNoticeCountsThePresentsFound()
    {
        var (w, gc) = Start(g => g.presentsFound = new List<int> { 0, 1, 2, 3, 4 });
        using var _ = w;
        gc.showAchievement(-6);
        // The count goes straight in front of message 6: five presents found give "5" followed by
        // that text.
        Assert.Equal("5" + gc.achievementMsgs[6], gc.achieveMessage);
    }

    /// <summary>Runs the game for some seconds and lists each notice text the box showed, with when it came into view and left it.</summary>
    static List<(string text, double shown, double gone)> Watch(TestWorld w, gameController gc, int fps, double seconds)
    {
        var seen = new List<(string text, double shown, double gone)>();
        string current = null;
        double shown = 0;
        bool inView = false;
        for (int f = 1; f <= seconds * fps; f++)
        {
            // Frames are stepped directly with their own length, so the same number of seconds can
            // be run at any rate.
            w.engine.Frame(1f / fps);
            double t = f / (double)fps;
            // The box hangs from the top edge by its bottom: below 0 some of it is on screen.
            bool nowInView = BoxY(gc) < 0f;
            string text = BoxText(gc).text;
            // A new entry starts when the box comes into view or its text changes while in view.
            // In the second case the entry before it is closed at the same moment, so a takeover
            // without a slide still counts as two appearances.
            if (text != current && nowInView || nowInView && !inView) { if (inView) seen.Add((current, shown, t)); current = text; shown = t; }
            if (inView && !nowInView) seen.Add((current, shown, t));
            inView = nowInView;
        }
        // A notice still on screen when the watch ends has no leaving time, and infinity makes any
        // upper bound on it fail.
        if (inView) seen.Add((current, shown, double.PositiveInfinity));
        return seen;
    }

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    public void ANoticeStaysFourSecondsAtAnyFrameRate(int fps)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.showAchievement(-4);
        // Eight seconds are about twice one notice's stay, so a second showing of the same notice
        // would be caught by Assert.Single.
        var seen = Watch(w, gc, fps, 8);
        var (text, shown, gone) = Assert.Single(seen);
        Assert.Equal(gc.achievementMsgs[4], text);
        // It slides in from above within a fifth of a second, stays four seconds, and rises out in about a tenth.
        Assert.InRange(shown, 0.1, 0.2);
        Assert.InRange(gone, 4.0, 4.2);
        Assert.True(BoxY(gc) >= 200f);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(120)]
    public void NoticesOfOneMomentShowTheLastFirstThenTheOthersInOrder(int fps)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.showAchievement(-1);
        gc.showAchievement(-3);
        gc.showAchievement(-5);
        gc.showAchievement(-3);
        // Three notices of about 4.4 seconds each take some 13 seconds, so 16 cover them all.
        var seen = Watch(w, gc, fps, 16);
        // The repeated request made -3 the newest and added no second queue entry.
        Assert.Equal(new[] { gc.achievementMsgs[3], gc.achievementMsgs[1], gc.achievementMsgs[5] }, seen.Select(s => s.text));
        for (int i = 1; i < seen.Count; i++)
        {
            // Each waits for the one before it to rise out of view.
            Assert.True(seen[i].shown >= seen[i - 1].gone, $"notice {i} came at {seen[i].shown}, the one before left at {seen[i - 1].gone}");
            // From one appearance to the next is the four-second stay plus the slides out and in.
            Assert.InRange(seen[i].shown - seen[i - 1].shown, 4.3, 4.45);
        }
    }

    [Fact]
    public void ANoticeTakesOverTheBoxAndTheOneItInterruptsIsGone()
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.showAchievement(-1);
        // A full second puts the first notice in view. A later request then replaces it for good,
        // while requests made in the same moment are queued.
        w.Frames(60);
        gc.showAchievement(-2);
        var seen = Watch(w, gc, 60, 10);
        var (text, _, _) = Assert.Single(seen);
        Assert.Equal(gc.achievementMsgs[2], text);
    }

    /// <summary>
    /// Empty lists add no line, and the lines are joined without a trailing break. A count stands
    /// in front only from two entries on.
    /// </summary>
    [Theory]
    // new characters, new themes, new game modes, new difficulties, the summary ({cN} = charNames[N], {tN} = themeNames[N])
    [InlineData(new[] { 7, 12 }, new[] { 3 }, new string[0], new string[0], "2 new characters: {c7}, {c12}\nNew theme: {t3}")]
    [InlineData(new int[0], new int[0], new[] { "Conveyor", "Darkness" }, new string[0], "2 new gamemode: Conveyor, Darkness")]
    [InlineData(new int[0], new int[0], new string[0], new string[0], "")]
    [InlineData(new[] { 5 }, new int[0], new string[0], new string[0], "New character: {c5}")]
    [InlineData(new int[0], new[] { 2, 4, 6 }, new string[0], new[] { "Expert" }, "3 new themes: {t2}, {t4}, {t6}\nNew difficulty: Expert")]
    [InlineData(new[] { 9 }, new[] { 1 }, new[] { "Fog" }, new[] { "Expert" }, "New character: {c9}\nNew theme: {t1}\nNew gamemode: Fog\nNew difficulty: Expert")]
    [InlineData(new int[0], new int[0], new[] { "Darkness" }, new[] { "Expert", "Expert" }, "New gamemode: Darkness\n2 new difficulties: Expert, Expert")]
    public void TheSummaryListsWhatTheRunUnlocked(int[] chars, int[] themes, string[] modes, string[] difficulties, string expected)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.newChars.AddRange(chars);
        gc.newThemes.AddRange(themes);
        gc.newGamemodes.AddRange(modes);
        gc.newDifficulties.AddRange(difficulties);
        // Attribute arguments must be constants, so the names are filled in here from the running
        // game's tables.
        foreach (var c in chars) expected = expected.Replace("{c" + c + "}", gc.charNames[c]);
        foreach (var t in themes) expected = expected.Replace("{t" + t + "}", gc.themeNames[t]);
        Assert.Equal(expected, gc.setNewUnlocks());
        gc.clearNewUnlocks();
        Assert.Equal("", gc.setNewUnlocks());
    }

    /// <summary>
    /// Counts run parallel to the owned lists by position, not by id. In the first row {3} is
    /// padded to {3, 0, 0}; character 63 sits at index 2, giving {3, 0, 1}.
    /// </summary>
    [Theory]
    // owned characters, counts before, character; owned themes, counts before, theme; counts after
    [InlineData(new[] { 0, 62, 63 }, new[] { 3 }, 63, new[] { 0 }, new int[0], 0, new[] { 3, 0, 1 }, new[] { 1 })]
    [InlineData(new[] { 0, 62 }, new[] { 4, 2 }, 0, new[] { 0, 5, 2 }, new[] { 1, 1, 1 }, 2, new[] { 5, 2 }, new[] { 1, 1, 2 })]
    [InlineData(new[] { 0 }, new int[0], 0, new[] { 3, 0 }, new[] { 7 }, 0, new[] { 1 }, new[] { 7, 1 })]
    public void RunCountersGrowWithTheOwnedListsBeforeCounting(int[] owned, int[] played, int character,
        int[] ownedThemes, int[] themesPlayed, int theme, int[] playedAfter, int[] themesAfter)
    {
        var (w, gc) = Start();
        using var _ = w;
        // The lists are copies, so counting does not write into the theory's arrays.
        gc.unlockedChars = owned.ToList();
        gc.charsPlayed = played.ToList();
        gc.character = character;
        gc.unlockedThemes = ownedThemes.ToList();
        gc.themesPlayed = themesPlayed.ToList();
        gc.theme = theme;
        gc.increaseCharThemeUseTotal();
        Assert.Equal(playedAfter, gc.charsPlayed);
        Assert.Equal(themesAfter, gc.themesPlayed);
    }

    [Theory]
    // a real-time hitch in the middle of the slide, in seconds
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void AHitchDoesNotThrowTheNoticeBoxPastWhereItSlidesTo(float hitch)
    {
        var (w, gc) = Start();
        using var _ = w;
        gc.showAchievement(-4);
        // Three frames leave the box partway down, since the slide takes up to a fifth of a
        // second.
        w.Frames(3);
        w.engine.Frame(hitch);
        Assert.InRange(BoxY(gc), -100f, 125f);
        for (int f = 0; f < 60; f++)
        {
            w.Frames(1);
            // The upper bound is above the 125 start because the box rises higher when it leaves,
            // which the three-second hitch brings close.
            Assert.InRange(BoxY(gc), -100.01f, 215f);
        }
    }
}
