/*
 * Checks the price and gain labels under the game-over offers, first for what they say after a
 * settled run, then for where they lie on each screen shape. The layout test turns scene paths
 * into screen rectangles through R and compares them with Overlap and Inside, both of which
 * forgive half a unit.
 */
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The game-over offers tell their price, the gems they bring, or that they are free, under their icons.</summary>
public class OfferLabelTests
{
    static ScreenRect R(TestWorld w, string path) => UILayout.RectOf(w.engine.Find("Canvas/uiArea/gameOverMenu/" + path), w.engine.screen);

    /// <summary>
    /// The shared area must be more than half a unit both wide and high. Rectangles that only
    /// touch, or overlap by 0.3 on one axis, do not count.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) =>
        Math.Min(a.x + a.width, b.x + b.width) - Math.Max(a.x, b.x) > 0.5f
        && Math.Min(a.y + a.height, b.y + b.height) - Math.Max(a.y, b.y) > 0.5f;

    static bool Inside(ScreenRect inner, ScreenRect outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f
        && inner.x + inner.width <= outer.x + outer.width + 0.5f && inner.y + inner.height <= outer.y + outer.height + 0.5f;

    [Theory]
    // gems picked up in the run, the doubling's label
    [InlineData(0, "+0")]
    [InlineData(7, "+7")]
    public void ASettledRunShowsThePricesAndTheGemsADoublingWouldAdd(int runGems, string gain)
    {
        var (w, gc) = SceneFixture.Started(g => g.gems = 30);
        using var _ = w;
        gc.startGame(0);
        w.Frames(3);
        gc.tempGems = runGems;
        // The state is set by hand to skip the fall; within two frames the game settles the run
        // and opens menu 5.
        gc.playerScr.playerState = "dead2";
        w.Frames(2);
        Assert.Equal(5, gc.menu);
        string Text(string path) => w.engine.Find("Canvas/uiArea/gameOverMenu/" + path).GetComponent<UIText>().text;
        Assert.Equal(("5", "10", gain), (Text("shieldButton/price"), Text("superShieldButton/price"), Text("doubleGemButton/gain")));

        // The label tells the truth: the shield's dialog asks for the same price.
        gc.powerUpScreen(0);
        Assert.Contains("5", gc.popupMessage);
    }

    [Theory]
    [MemberData(nameof(ScreenShapeLayoutTests.Shapes), MemberType = typeof(ScreenShapeLayoutTests))]
    public void EachLabelSitsInsideItsButtonClearOfTheIcon(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        gc.setMenu(5);
        // Two seconds let the menu come to rest before anything is measured.
        w.Frames(120);
        // Faults are collected instead of asserted one by one, so a failure lists every misplaced
        // label for that screen shape.
        var faults = new List<string>();
        // The revive offer has no gem beside its label, so only its text is measured.
        foreach (var (button, label, gem) in new[] { ("shieldButton", "price", true), ("superShieldButton", "price", true), ("doubleGemButton", "gain", true), ("reviveButton", "price", false) })
        {
            var b = R(w, button);
            var icon = R(w, button + "/icon");
            foreach (var part in gem ? new[] { label, label + "Gem" } : new[] { label })
            {
                var r = R(w, button + "/" + part);
                if (!Inside(r, b)) faults.Add($"{button}/{part} {r} leaves its button {b}");
                if (Overlap(r, icon)) faults.Add($"{button}/{part} {r} covers the icon {icon}");
                if (r.height < 6f) faults.Add($"{button}/{part} {r} is too small to read");
            }
            if (gem && Overlap(R(w, button + "/" + label), R(w, button + "/" + label + "Gem"))) faults.Add($"{button}: the number runs into its gem");
        }
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }
}
