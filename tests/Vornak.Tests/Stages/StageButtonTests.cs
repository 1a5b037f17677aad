/*
 * Checks how the challenge menu's buttons look for a given progress. Each test starts a game, sets
 * cleared or skipped stages, opens menu 12 and runs frames, since the buttons redraw themselves as
 * frames pass. The look is read from the button's sprite and from the colour of its reward images,
 * and the log is searched for the layout alarm.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Stages;

/// <summary>The challenge menu's buttons: cleared, playable or locked, and the reward shown at full or dimmed.</summary>
public class StageButtonTests
{
    /// <summary>
    /// Objects without a stage button compare as null and are passed over; an id with no button
    /// makes First throw.
    /// </summary>
    static stageButton Button(TestWorld w, int id) =>
        w.engine.objects.First(o => o.GetComponent<stageButton>()?.stageID == id).GetComponent<stageButton>();

    /// <summary>
    /// A stage is playable when it is listed as the first of a pack or when the one before it in
    /// the same pack is cleared or skipped. Stage 16 shows the difference: with 15 cleared it opens
    /// only through its entry in the first stages, and without that entry it stays locked.
    /// </summary>
    [Theory]
    // cleared, skipped, first stages of the packs, the button's stage, its look (0 cleared, 1 playable, 2 locked)
    [InlineData(new int[0], new int[0], new[] { 0, 16, 32 }, 0, 1)]
    [InlineData(new int[0], new int[0], new[] { 0, 16, 32 }, 1, 2)]
    [InlineData(new[] { 0 }, new int[0], new[] { 0, 16, 32 }, 0, 0)]
    [InlineData(new[] { 0 }, new int[0], new[] { 0, 16, 32 }, 1, 1)]
    [InlineData(new[] { 0 }, new int[0], new[] { 0, 16, 32 }, 2, 2)]
    [InlineData(new int[0], new[] { 4 }, new[] { 0, 16, 32 }, 4, 1)]  // a skipped stage stays playable
    [InlineData(new int[0], new[] { 4 }, new[] { 0, 16, 32 }, 5, 1)]  // and opens the next
    [InlineData(new[] { 15 }, new int[0], new[] { 0, 16, 32 }, 16, 1)]
    [InlineData(new[] { 15 }, new int[0], new[] { 0, 32 }, 16, 2)]   // 15 ends its pack
    [InlineData(new int[0], new[] { 15 }, new[] { 0, 32 }, 16, 2)]
    [InlineData(new[] { 16, 17 }, new int[0], new[] { 0, 16, 32 }, 17, 0)]
    public void EachButtonShowsItsStagesState(int[] cleared, int[] skipped, int[] firsts, int id, int look)
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        gc.clearedStages.AddRange(cleared);
        gc.skippedStages.AddRange(skipped);
        gc.stageScr.firstStages = firsts.ToList();
        gc.setMenu(12);
        w.Frames(2);

        var b = Button(w, id);
        Assert.Same(gc.stageButtonSprites[look], b.GetComponent<UIImage>().sprite);
        // Only a cleared stage shows its reward at full; playable and locked ones are both dimmed
        // to 0.3.
        float alpha = look == 0 ? 1f : 0.3f;
        Assert.All(b.rewardImages, img => Assert.Equal(new Color(1, 1, 1, alpha), img.color));
        Assert.DoesNotContain(w.engine.log.lines, l => l.Contains("CODE RED"));
    }

    [Fact]
    public void TheButtonsRedrawOnlyOnTheChallengeMenu()
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        gc.setMenu(12);
        w.Frames(2);
        var b = Button(w, 3);
        Assert.Same(gc.stageButtonSprites[2], b.GetComponent<UIImage>().sprite);
        gc.setMenu(6);
        // Cleared while another menu is open, so the button must keep its locked sprite until menu
        // 12 is back; one frame there is enough to redraw it.
        gc.clearedStages.Add(3);
        w.Frames(2);
        Assert.Same(gc.stageButtonSprites[2], b.GetComponent<UIImage>().sprite);
        gc.setMenu(12);
        w.Frames(1);
        Assert.Same(gc.stageButtonSprites[0], b.GetComponent<UIImage>().sprite);
    }

    [Fact]
    public void ARewardImageHeldAwayFromItsButtonIsFlaggedEveryFrame()
    {
        var (w, gc) = StageLoaderTests.Start();
        using var _ = w;
        gc.setMenu(12);
        w.Frames(2);
        Assert.DoesNotContain(w.engine.log.lines, l => l.Contains("CODE RED"));
        var b = Button(w, 7);
        // A shift of just 0.001 is enough to raise the alarm, and three frames must log it three
        // times.
        b.rewardImages[0].transform.parent.localPosition = new System.Numerics.Vector3(0.001f, 0, 0);
        w.Frames(3);
        Assert.Equal(3, w.engine.log.lines.Count(l => l.Contains("CODE RED CODE RED")));
        Assert.Equal(new Color(1, 1, 1, 0.3f), b.rewardImages[0].color); // the colour is still set
    }
}
