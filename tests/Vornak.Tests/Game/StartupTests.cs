/*
 * Checks what the game controller has ready once the scene is started: its content tables, the
 * saved progress brought up to date and the labels and buttons set from it. Start hands a callback
 * to the scene fixture to put progress in place before the creation step reads it, and the tests
 * then look at the controller, mostly without running a frame. Only the test of the black cover
 * advances time.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

public class StartupTests
{
    /// <summary>
    /// Text is split at line feeds first, and each piece then ends at its first carriage return, so
    /// "one\rtwo" loses "two". Blanks are kept, a final line feed leaves an empty last entry, and
    /// empty text gives one empty entry rather than none.
    /// </summary>
    [Theory]
    [InlineData("a\r\nb\r\n", new[] { "a", "b", "" })]
    [InlineData("one\rtwo", new[] { "one" })]
    [InlineData("  spaced\t \nx", new[] { "  spaced\t ", "x" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    public void ContentTablesSplitAtLineFeedsAndCutAtCarriageReturns(string text, string[] expected)
    {
        Assert.Equal(expected, gameController.SplitEntries(text));
    }

    static (TestWorld w, gameController gc) Start(Action<gameController> before = null) => SceneFixture.Start(before);

    /// <summary>
    /// 62 stands for the group 62 to 65 and 67 for 67 and 68: owning it means the group is left
    /// alone, as { 0, 62 } shows by not gaining 63. Otherwise the missing members are appended
    /// without duplicates. Existing entries must keep their places, because the play counts are
    /// matched to characters by position.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 62 }, new[] { 0, 62, 67, 68 })]
    [InlineData(new[] { 0 }, new[] { 0, 62, 63, 64, 65, 67, 68 })]
    [InlineData(new[] { 0, 67 }, new[] { 0, 67, 62, 63, 64, 65 })]
    [InlineData(new[] { 0, 62, 63, 64, 65, 67, 68 }, new[] { 0, 62, 63, 64, 65, 67, 68 })]
    [InlineData(new[] { 0, 63, 64, 65 }, new[] { 0, 63, 64, 65, 62, 67, 68 })]
    [InlineData(new[] { 68, 0, 64 }, new[] { 68, 0, 64, 62, 63, 65, 67 })]
    public void MigrationsOnlyAppendTheCharactersEveryPlayerOwns(int[] owned, int[] expected)
    {
        var (w, gc) = Start(g => g.unlockedChars = owned.ToList());
        using var _ = w;
        Assert.Equal(expected, gc.unlockedChars);
        Assert.Empty(w.engine.log.lines);
    }

    [Theory]
    [InlineData(4999, false)]
    [InlineData(5000, true)]
    public void ExpertLabelShowsAboveLevelPoints4999(int points, bool shown)
    {
        var (w, gc) = Start(g => g.playerLevel = points);
        using var _ = w;
        Assert.Equal(shown, gc.insaneText.isActiveSelf);
    }

    /// <summary>
    /// Owning character 55 lifts phase 0 to 1 but must not pull a later phase back, hence the row
    /// that stays at 2.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(2, true, 2)]
    public void SecretPhaseOpensWhenCharacter55IsOwned(int phase, bool owns55, int expected)
    {
        var (w, gc) = Start(g => { g.secretPhase = phase; if (owns55) g.unlockedChars.Add(55); });
        using var _ = w;
        Assert.Equal(expected, gc.secretPhase);
    }

    [Fact]
    public void CreationStepFillsTheRecordBeforeAnyFrame()
    {
        var (w, gc) = Start(g => g.secretHighScore = 42);
        using var _ = w;
        Assert.NotNull(gc.playerScr);
        Assert.NotNull(gc.stageScr);
        // One stage per line of the table, so a line dropped or added in parsing shows up here.
        Assert.Equal(gc.stageScr.stages.Length, w.engine.resources.LoadText("Text/stages").Split('\n').Length);
        Assert.Equal(2 * 108, gc.charSprites.Length);
        Assert.Equal("Top: 42", gc.secretHighScoreText.text);
        Assert.Equal("Version " + w.engine.version, gc.versionTxt.text);
        Assert.Equal(300, w.engine.time.targetFrameRate);
        Assert.Equal(gc.challengePackNames[0], w.engine.Find("challengeMenu/packName").GetComponent<UIText>().text);
        // The web-link control shows once the scene gives it something to open.
        Assert.Equal(gc.linkButton.GetComponent<UIButton>()?.onClick.Count > 0, gc.linkButton.isActiveSelf);
        var chime = w.engine.Find("messagesGroup").GetComponent<AudioSource>().clip;
        Assert.Contains("notice", chime.name);
        Assert.True(chime.samples > 1000);
        Assert.All(gc.debugButtons, b => Assert.False(b.isActiveSelf));
        Assert.All(gc.zoomButtons, b => Assert.Equal(gc.zoomableDevice, b.isActiveSelf));
        Assert.Empty(w.engine.log.lines);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void BlackCoverFadesInTheFirstFrameAfterHalfASecondOfRealTime(int fps)
    {
        var (w, gc) = Start();
        using var _ = w;
        // With game time stopped, only a timer that runs on real time can reach the fade.
        w.engine.time.timeScale = 0f;
        int fadedAt = -1;
        for (int f = 1; f <= fps && fadedAt < 0; f++)
        {
            w.engine.Frame(1f / fps);
            if (gc.blackFadeAni.currentState == "blackFadeOut") fadedAt = f;
        }
        // Half a second is 30 frames at 60 a second and 72 at 144. The small subtraction keeps a
        // rounding error in the product from pushing the ceiling up by one frame.
        Assert.Equal((int)Math.Ceiling(fps * 0.5 - 1e-6), fadedAt);
    }
}
