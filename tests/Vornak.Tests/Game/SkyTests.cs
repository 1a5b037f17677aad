/*
 * Renders the scene in software and counts patches of the moon's colour, to show that the sky
 * holds one moon at rest and never two in the looks taken during a run. A second test checks that
 * the sky's sprite is the one at the theme's index. The counting relies on an exact colour match,
 * so a change to the moon's lit colour must be made here as well.
 */
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The theme's moon: once on screen whatever the window's shape, in menus and while a run scrolls the sky.</summary>
public class SkyTests
{
    static readonly (byte, byte, byte) moonLight = (0xff, 0xf2, 0xc8);

    /// <summary>Separate patches of the moon's lit colour in the world as drawn, without the interface over it.</summary>
    static int Moons(TestWorld w)
    {
        var img = new SoftwarePicture(w.engine.log).Render(w.engine);
        // One flag per pixel, row by row: pixel (x, y) is at y * width + x, which the % and /
        // below undo.
        var seen = new bool[img.width * img.height];
        int patches = 0;
        var stack = new Stack<int>();
        for (int i = 0; i < seen.Length; i++)
        {
            if (seen[i] || img[i % img.width, i / img.width] != moonLight) continue;
            patches++;
            stack.Push(i);
            // Pixels are marked when pushed, not when popped, so none goes on the stack twice and
            // each patch is counted once.
            seen[i] = true;
            while (stack.Count > 0)
            {
                // A reach of 3 bridges gaps of up to two pixels of another colour; two moons
                // closer than that would count as one.
                int p = stack.Pop(), x = p % img.width, y = p / img.width;
                // Neighbours a few pixels off still count, so the crescent's horns make one patch.
                for (int dy = -3; dy <= 3; dy++)
                    for (int dx = -3; dx <= 3; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= img.width || ny >= img.height) continue;
                        int n = ny * img.width + nx;
                        if (seen[n] || img[nx, ny] != moonLight) continue;
                        seen[n] = true;
                        stack.Push(n);
                    }
            }
        }
        return patches;
    }

    [Theory]
    [MemberData(nameof(ScreenShapeLayoutTests.Shapes), MemberType = typeof(ScreenShapeLayoutTests))]
    public void OneMoonShowsOnEveryShapeAndARunNeverShowsTwo(int width, int height)
    {
        var (w, gc) = SceneFixture.Started(width: width, height: height);
        using var _ = w;
        w.engine.Find("Canvas").SetActive(false);
        w.Frames(2);
        Assert.Equal(1, Moons(w));
        // Obstacles are defused so that the character outlives the 24 × 75 = 1800 frames.
        SceneFixture.DefuseObstacles(gc);
        gc.setGameMode(0);
        gc.startGame(3);
        int framesWithAMoon = 0;
        for (int look = 0; look < 24; look++)
        {
            w.Frames(75);
            int moons = Moons(w);
            // No moon is allowed at a single look, since scrolling can carry it out of view; the
            // check after the loop stops a sky that never shows one from passing.
            Assert.True(moons <= 1, $"{moons} moons at frame {look * 75}");
            if (moons == 1) framesWithAMoon++;
        }
        Assert.True(framesWithAMoon > 0, "the moon never came by");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(11)]
    public void TheSkyFollowsTheTheme(int theme)
    {
        var (w, gc) = SceneFixture.Started(g => { if (!g.unlockedThemes.Contains(theme)) g.unlockedThemes.Add(theme); });
        using var _ = w;
        gc.setTheme(theme);
        w.Frames(1);
        var body = w.engine.Find("bgSky").GetComponent<SpriteRenderer>();
        Assert.True(body.enabled);
        // Same asks for the identical object, so this also relies on LoadSprites returning the
        // sprites it has already loaded.
        Assert.Same(w.engine.resources.LoadSprites("Sprites/bgSky")[theme], body.sprite);
    }
}
