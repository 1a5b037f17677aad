/*
 * Drives the menu controller through its public calls and checks the state it leaves behind:
 * current menu, fades, panels, texts, music and counters. Start builds a scene, with an optional
 * hook to set up the controller, and Go walks a path of menu numbers. Walks begin at menu 0, the
 * main menu, and the order of the steps matters because where back leads can depend on it. Most
 * checks follow a call directly, while the fade test counts frames. Each test disposes of its
 * world when it ends.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

public class MenuTests
{
    /// <summary>
    /// The hook lets a test give the controller saved values, such as cleared stages or best
    /// scores, as part of the set-up instead of after it.
    /// </summary>
    static (TestWorld w, gameController gc) Start(Action<gameController> before = null) => SceneFixture.Started(before);

    /// <summary>
    /// Runs a frame after each change, so the scene takes a step in one menu before the next is
    /// asked for. An empty path leaves the starting menu open.
    /// </summary>
    static void Go(TestWorld w, gameController gc, params int[] menus)
    {
        foreach (var m in menus) { gc.setMenu(m); w.Frames(1); }
    }

    /// <summary>
    /// The last number in a path is the menu being left. Back is not plain history: from 12, opened
    /// straight from menu 0, it leads to 6, which was never visited.
    /// </summary>
    [Theory]
    // path of menus taken, then the menu back leads to
    [InlineData(new[] { 6, 1 }, 6)]
    [InlineData(new[] { 6 }, 0)]
    [InlineData(new[] { 8 }, 0)]
    [InlineData(new[] { 8, 10 }, 8)]
    [InlineData(new[] { 8, 11 }, 8)]
    [InlineData(new[] { 6, 3 }, 6)]
    [InlineData(new[] { 8, 4 }, 8)]
    [InlineData(new[] { 12, 9 }, 12)]
    [InlineData(new[] { 12 }, 6)]
    [InlineData(new[] { 12, 13 }, 12)]
    [InlineData(new[] { 12, 14 }, 12)]
    [InlineData(new[] { 7 }, 0)]
    [InlineData(new[] { 2 }, 0)]
    public void BackGoesWhereTheMenuTableSays(int[] path, int expected)
    {
        var (w, gc) = Start();
        using var _ = w;
        Go(w, gc, path);
        gc.goBack();
        Assert.Equal(expected, gc.menu);
    }

    [Theory]
    [InlineData(-1, 1)]
    [InlineData(4, 12)]
    public void BackFromGameOverDependsOnTheStage(int stage, int expected)
    {
        var (w, gc) = Start();
        using var _ = w;
        // The stage is set before the walk to menu 5 and decides the way out: -1 leads back to the
        // difficulty menu, 4 to the challenge menu.
        gc.stageScr.currentStage = stage;
        gc.gamemode = 2;
        Go(w, gc, 6, 1, 5);
        gc.goBack();
        Assert.Equal(expected, gc.menu);
        // Returning to the difficulty menu must keep the chosen mode, since its scores depend on
        // it. Only the second step back clears the mode to 0, on both routes.
        if (expected == 1) Assert.Equal(2, gc.gamemode);
        gc.goBack();
        Assert.Equal(0, gc.gamemode);
    }

    [Fact]
    public void BackFromASubPageClosesTheLicencePanelFirst()
    {
        var (w, gc) = Start();
        using var _ = w;
        Go(w, gc, 8, 11);
        gc.licensePanel.SetActive(true);
        // The open panel uses up the first back, so the menu stays at 11; only the second one
        // leaves the page.
        gc.goBack();
        Assert.Equal(11, gc.menu);
        Assert.False(gc.licensePanel.isActiveSelf);
        gc.goBack();
        Assert.Equal(8, gc.menu);
    }

    [Fact]
    public void BackFromTheTitleGameHidesTheSecretCountersEvenInPhaseZero()
    {
        var (w, gc) = Start();
        using var _ = w;
        Go(w, gc, 7);
        // Turned on by hand, because in phase zero the title game leaves the counters off and
        // hiding them would otherwise prove nothing.
        gc.secretScoreText.gameObject.SetActive(true);
        gc.goBack();
        Assert.False(gc.secretScoreText.gameObject.isActiveSelf);
        Assert.False(gc.secretHighScoreText.gameObject.isActiveSelf);
        Assert.Equal(-1, gc.secretMsgCount);
    }

    [Fact]
    public void SameMenuChangesNothing()
    {
        var (w, gc) = Start();
        using var _ = w;
        Go(w, gc, 3);
        // Fades may still be running here, so the count is compared with itself and not with zero.
        // No frame passes between the two readings, so a difference can only come from the
        // repeated call.
        int before = w.engine.sequencer.count;
        gc.setMenu(3);
        Assert.Equal(before, w.engine.sequencer.count);
        // Had the repeat been taken as a change, the previous menu would now be 3 and the way back
        // to 0 would be lost.
        Assert.Equal(0, gc.previousMenu);
    }

    [Fact]
    public void MenuFadesCrossOverATenthOfASecondAndANewerChangeCutsOlderOnesShort()
    {
        var (w, gc) = Start();
        using var _ = w;
        var main = gc.menuGroups[0];
        var mode = gc.menuGroups[6];
        var diff = gc.menuGroups[1];
        gc.setMenu(6);
        // Input switches over within the call, before the fade has moved, so a press during the
        // fade cannot reach the menu that is leaving.
        Assert.False(main.interactable);
        Assert.True(mode.interactable && mode.blocksRaycasts);
        // Three frames are about half of the fade, hence an alpha around 0.5; the wide range
        // allows for how the first step is counted.
        w.Frames(3);
        Assert.InRange(mode.alpha, 0.3f, 0.7f);
        gc.setMenu(1);
        // The older fades find the newer stamp in the next frame and end; a frame later they jump.
        w.Frames(1);
        Assert.InRange(main.alpha, 0.3f, 0.7f);
        w.Frames(1);
        Assert.Equal(0f, main.alpha);
        // The mode menu's own newer fade, out from where it stood, is the one that goes on.
        Assert.InRange(mode.alpha, 0.2f, 0.45f);
        Assert.InRange(diff.alpha, 0.1f, 0.4f);
        // More frames than a whole fade needs, so the end values can be compared exactly.
        w.Frames(10);
        Assert.Equal(0f, mode.alpha);
        Assert.Equal(1f, diff.alpha);
    }

    /// <summary>
    /// A pack holds 16 stages, so 5 cleared is 31.25 and 1 is 6.25 percent. The expected texts keep
    /// one decimal and drop the final 5, so a format that rounds halves up would fail, and whole
    /// numbers show no decimal.
    /// </summary>
    [Theory]
    [InlineData(0, "0%")]
    [InlineData(5, "31.2%")]
    [InlineData(16, "100%")]
    [InlineData(1, "6.2%")]
    public void ChallengeMenuShowsThePacksShareOfClearedStages(int cleared, string expected)
    {
        // Stage 20 is added in each case but lies outside the first pack's 0 to 15, so it must not
        // raise the share: with none of its own stages cleared the pack still reads 0%.
        var (w, gc) = Start(g => g.clearedStages = Enumerable.Range(0, cleared).Append(20).ToList());
        using var _ = w;
        Go(w, gc, 12);
        Assert.Equal(expected, w.engine.Find("challengeMenu/packPercentage").GetComponent<UIText>().text);
        Assert.Equal(gc.challengePackNames[0], w.engine.Find("challengeMenu/packName").GetComponent<UIText>().text);
        Assert.True(gc.challengePanel.activeInHierarchy);
        Assert.False(gc.charPanel.activeInHierarchy);
    }

    [Fact]
    public void CharacterTabTwoMarksItsBadgeSeenOnce()
    {
        var badge = new SceneObject("badge");
        var (w, gc) = Start(g => { g.seenNoticeIcons = new List<int> { 0 }; g.noticeIconObjs = new List<SceneObject> { badge }; });
        using var _ = w;
        gc.setTab("0,2");
        Assert.Equal(1, gc.seenNoticeIcons[0]);
        Assert.False(badge.isActiveSelf);
        // The badge is shown again by hand to see whether a second visit hides it. It stays on,
        // because its entry is already 1 and the tab no longer touches it.
        badge.SetActive(true);
        gc.setTab("0,1");
        gc.setTab("0,2");
        Assert.True(badge.isActiveSelf);
        Assert.Equal(2, gc.charTab);
        // A malformed tab text throws, and it must do so before the current tab has been changed.
        Assert.NotNull(Record.Exception(() => gc.setTab("nonsense")));
        Assert.Equal(2, gc.charTab);
    }

    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void DifficultyMenuShowsBestScoresOfTheModeAndExpertOnlyWhenShown(int points, bool expertShown)
    {
        // Score i is i times 10, so a text reveals which index was read. Each mode has four scores
        // in a row, so mode 1 reads indexes 4 to 7, and expert shows 70 only from 5000 points.
        var (w, gc) = Start(g => { g.playerLevel = points; g.highScores = Enumerable.Range(0, 16).Select(i => i * 10).ToList(); });
        using var _ = w;
        gc.gamemode = 1;
        Go(w, gc, 1);
        string Text(string n) => w.engine.Find(n).GetComponent<UIText>().text;
        Assert.Equal(("Top: 40", "Top: 50", "Top: 60"), (Text("easyTop"), Text("normalTop"), Text("hardTop")));
        Assert.Equal(expertShown ? "Top: 70" : "Top: 0", gc.insaneText.GetComponent<UIText>().text);
    }

    [Theory]
    // menus walked: whether the title logo is shown on the last
    [InlineData(new[] { 3 }, false)]
    [InlineData(new[] { 9 }, false)]
    [InlineData(new[] { 12 }, false)]
    [InlineData(new[] { 6, 1, 2 }, false)]
    [InlineData(new[] { 8, 11 }, false)]
    [InlineData(new[] { 7 }, true)]
    [InlineData(new[] { 12, 0 }, true)]
    [InlineData(new int[0], true)]
    public void TheTitleLogoBelongsToTheMainMenuAndItsGame(int[] path, bool shown)
    {
        var (w, gc) = Start();
        using var _ = w;
        Go(w, gc, path);
        Assert.Equal(shown, gc.titleLogo.gameObject.activeInHierarchy);
    }

    /// <summary>Every control drawn as a button on any menu does something when pressed.</summary>
    [Fact]
    public void NoMenuShowsAButtonThatDoesNothing()
    {
        var (w, gc) = Start();
        using var _ = w;
        var dead = new List<string>();
        void Walk(SceneObject o)
        {
            // An inactive object ends its branch, so controls that are switched off at the start
            // are not judged.
            if (!o.activeInHierarchy) return;
            var img = o.GetComponent<UIImage>();
            // A missing button component makes the count null, and null > 0 is false, so a button
            // picture without any component is reported just like one without a listener.
            if (img?.sprite != null && img.sprite.name.StartsWith("button") && !(o.GetComponent<UIButton>()?.onClick.Count > 0))
                dead.Add(o.path);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var g in gc.menuGroups) Walk(g.gameObject);
        Assert.Empty(dead);
    }

    /// <summary>
    /// Pack p owns stages 16p to 16p + 15. Stages 16 and 32 are the first of packs 1 and 2, so an
    /// index off by one would credit the wrong pack: for tab 2 only 32 counts, which is 1 of 16.
    /// </summary>
    [Theory]
    // tab, cleared stages: the pack name and share the challenge menu shows
    [InlineData(1, new[] { 16, 17 }, 1, "12.5%")]
    [InlineData(2, new[] { 16, 32 }, 2, "6.2%")]
    [InlineData(0, new[] { 16 }, 0, "0%")]
    public void AChallengeTabShowsItsPacksNameAndShare(int tab, int[] cleared, int pack, string share)
    {
        var (w, gc) = Start(g => g.clearedStages = cleared.ToList());
        using var _ = w;
        Go(w, gc, 12);
        gc.setTab("1," + tab);
        Assert.Equal(tab, gc.challengeTab);
        Assert.Equal(gc.challengePackNames[pack], w.engine.Find("challengeMenu/packName").GetComponent<UIText>().text);
        Assert.Equal(share, w.engine.Find("challengeMenu/packPercentage").GetComponent<UIText>().text);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheTitleGameShowsItsCountersOnlyOnceTheSecretIsFound(int phase, bool shown)
    {
        var (w, gc) = Start(g => g.secretPhase = phase);
        using var _ = w;
        Go(w, gc, 7);
        Assert.Equal(shown, gc.secretScoreText.gameObject.isActiveSelf);
        Assert.Equal(shown, gc.secretHighScoreText.gameObject.isActiveSelf);
    }

    [Fact]
    public void TheCharacterPickerNamesTheCharacterInUseAndShowsOnlyItsPanel()
    {
        var (w, gc) = Start(g => { g.character = 5; g.unlockedChars.Add(5); });
        using var _ = w;
        // Coming by way of the challenge menu means its panel was on before, so this also proves
        // that the picker turns it off.
        Go(w, gc, 12, 3);
        Assert.Equal("Using: " + gc.charNames[5], w.engine.Find("charName").GetComponent<UIText>().text);
        Assert.True(gc.charPanel.isActiveSelf);
        Assert.False(gc.challengePanel.isActiveSelf);
        Go(w, gc, 9);
        Assert.False(gc.charPanel.isActiveSelf);
    }

    [Fact]
    public void BackFromTheChallengeMenuReturnsToTheMenuMusic()
    {
        var (w, gc) = Start();
        using var _ = w;
        Go(w, gc, 6, 12);
        gc.musicCon.setMusicType(true);
        w.Frames(2);
        // Confirms that stage music is really on first; otherwise the check after going back would
        // pass without anything having changed.
        Assert.True(gc.musicCon.playingStageMusic);
        gc.goBack();
        Assert.False(gc.musicCon.playingStageMusic);
        Assert.Equal(6, gc.menu);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(6)]
    [InlineData(2)]
    public void TheDefaultBackForgetsTheSecretPresses(int from)
    {
        var (w, gc) = Start();
        using var _ = w;
        Go(w, gc, from);
        // Set after the walk, so that only the step back can be what resets it.
        gc.secretMsgCount = 3;
        gc.goBack();
        Assert.Equal(-1, gc.secretMsgCount);
        Assert.Equal(0, gc.menu);
    }
}
