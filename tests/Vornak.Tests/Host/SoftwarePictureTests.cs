/*
 * Checks the PNG encoders against the decoder, and the software renderer's pixels against colours
 * worked out by hand. The codec tests encode seeded noise and decode it again. The picture tests
 * build a small world, render it to an RgbImage without a window and probe single pixels, or
 * compare whole frames between two ways of drawing. The last class takes the full path: the
 * program runs headless, a script asks for a screenshot, and the file it writes is decoded.
 */
using System.IO.Compression;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Tests.Host;

public class PngCodecTests
{
    /// <summary>
    /// A fixed seed gives the same bytes on every run, so a failing size or filter can be
    /// reproduced.
    /// </summary>
    static byte[] Noise(int n, int seed)
    {
        var r = new Random(seed);
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 5)]
    [InlineData(64, 3)]
    public void WhatIsEncodedDecodesToTheSamePixels(int w, int h)
    {
        var rgba = Noise(w * h * 4, w * 31 + h);
        Assert.Equal(rgba, PngDecoder.DecodeRgba(PngEncoder.Encode(w, h, rgba)).rgba);

        // Three-channel input has no alpha, so the decoder has to fill it in: source pixel i at 3
        // * i comes back at 4 * i with 255 as its fourth byte.
        var rgb = Noise(w * h * 3, w + h);
        var (dw, dh, back) = PngDecoder.DecodeRgba(PngEncoder.EncodeRgb(w, h, rgb));
        Assert.Equal((w, h), (dw, dh));
        for (int i = 0; i < w * h; i++)
            Assert.Equal((rgb[3 * i], rgb[3 * i + 1], rgb[3 * i + 2], (byte)255), (back[4 * i], back[4 * i + 1], back[4 * i + 2], back[4 * i + 3]));
    }

    // Widths whose rows end past a whole number of vector lanes, and one narrower than a lane.
    [Theory]
    [InlineData(PngFilters.Up, 3, 1, 2)]
    [InlineData(PngFilters.Up, 3, 37, 9)]
    [InlineData(PngFilters.Up, 4, 100, 6)]
    [InlineData(PngFilters.Adaptive, 3, 37, 9)]
    public void EachFilterChoiceDecodesToTheSamePixels(PngFilters filters, int channels, int w, int h)
    {
        // Seeded from the size, so each case gets its own pixels.
        var pixels = Noise(w * h * channels, w * 7 + h);
        // Flat stretches too, where a filter's output is mostly zeros.
        Array.Clear(pixels, 0, pixels.Length / 3);
        var png = new PngRowEncoder(w, h, pixels, channels, CompressionLevel.Fastest, filters);
        // Step returns true once the last row is encoded. Asking for all h rows at once must
        // therefore finish in one call, and only then is result read.
        Assert.True(png.Step(h));
        var (dw, dh, back) = PngDecoder.DecodeRgba(png.result);
        Assert.Equal((w, h), (dw, dh));
        // The decoder returns four bytes a pixel whatever went in, so the source index steps by
        // channels and the decoded one by 4. Alpha is compared only in the four-channel case.
        for (int i = 0; i < w * h; i++)
            for (int c = 0; c < channels; c++)
                Assert.Equal(pixels[channels * i + c], back[4 * i + c]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(1000)]
    public void RowsInSlicesMakeTheSameFile(int rowsPerStep)
    {
        var img = new RgbImage(9, 11, Noise(9 * 11 * 3, 5));
        var sliced = new PngRowEncoder(img, CompressionLevel.Optimal);
        // Starts at 1 because the call that returns true ends the loop without running its body.
        int steps = 1;
        while (!sliced.Step(rowsPerStep)) steps++;
        // Eleven rows divided by the slice, rounded up: 1 row a step takes 11 steps, 4 take (11 +
        // 3) / 4 = 3, and 1000 take 1, so a slice larger than the picture is allowed.
        Assert.Equal((11 + rowsPerStep - 1) / rowsPerStep, steps);
        var whole = new PngRowEncoder(img, CompressionLevel.Optimal);
        whole.Step(11);
        // Byte equality, not just equal pixels: where the slices fall must not affect the
        // compressed stream.
        Assert.Equal(whole.result, sliced.result);
        Assert.Equal(2, sliced.result[25]);   // RGB
    }

    [Fact]
    public void FilesItCannotReadAreRefused()
    {
        var good = PngEncoder.Encode(4, 4, Noise(64, 1));
        var palette = (byte[])good.Clone();
        // Byte 25 of a PNG is the colour type in its header: 8 signature bytes, 8 of chunk length
        // and name, 8 of width and height, 1 of bit depth. Type 3 means palette.
        palette[25] = 3;
        // The closing IEND chunk takes 12 bytes, so cutting 20 also removes the end of the chunk
        // before it.
        var cut = good.AsSpan(0, good.Length - 20).ToArray();
        foreach (var bad in new[] { new byte[] { 1, 2, 3 }, palette, cut, Array.Empty<byte>() })
            Assert.Throws<InvalidDataException>(() => PngDecoder.DecodeRgba(bad));
    }
}

public class SoftwarePictureTests
{
    static readonly Color bg = new(0f, 0.2f, 0f, 1f);

    // A 100 × 100 screen at one pixel per world unit, and a two-pixel sheet: red on the left, blue on the right.
    static (TestWorld w, Sprite s) World()
    {
        // The camera shows 2 * 50 = 100 units of height on 100 pixels, hence one pixel a unit. The
        // sheet's 2 × 1 pixels at 0.1 pixels per unit become a sprite 20 × 10 units in size, large
        // enough to probe well inside each colour.
        var w = new TestWorld();
        w.engine.screen.Resize(100, 100);
        var sheet = Path.Combine(w.dir, "sheet.png");
        File.WriteAllBytes(sheet, PngEncoder.Encode(2, 1, new byte[] { 255, 0, 0, 255, 0, 0, 255, 255 }));
        var s = new Sprite { sheetFile = sheet, width = 2, height = 1, pixelsPerUnit = 0.1f };
        w.engine.AddRoots(TestWorld.Obj("cam", new Camera { orthographicSize = 50f, backgroundColor = bg }));
        return (w, s);
    }

    static (byte, byte, byte) At(RgbImage img, int x, int yFromTop) => img[x, yFromTop];

    /// <summary>
    /// The background's green of 0.2 becomes 0.2 * 255 = 51. Change this value together with bg.
    /// </summary>
    static readonly (byte, byte, byte) red = (255, 0, 0), blue = (0, 0, 255), green = (0, 51, 0);

    [Theory]
    // rotation, flipped, then the colour at four probes: left, right, top, bottom of the centre
    [InlineData(0f, false, "red", "blue", "bg", "bg")]
    [InlineData(0f, true, "blue", "red", "bg", "bg")]
    [InlineData(90f, false, "bg", "bg", "blue", "red")]
    [InlineData(180f, false, "blue", "red", "bg", "bg")]
    public void SpritesAreDrawnTurnedAndMirroredAboutTheirPivot(float rotation, bool flip, string left, string right, string top, string bottom)
    {
        // The caller owns the world from the tuple; the using discard below disposes it when the
        // test ends.
        var (w, s) = World();
        using var _ = w;
        var o = TestWorld.Obj("spr", new SpriteRenderer { sprite = s });
        o.localEulerAngles = new Vector3(0, 0, rotation);
        if (flip) o.localScale = new Vector3(-1, 1, 1);
        w.engine.AddRoots(o);
        var img = new SoftwarePicture(w.engine.log).Render(w.engine);
        (byte, byte, byte) C(string n) => n switch { "red" => red, "blue" => blue, _ => green };
        // The sprite is 20 × 10 pixels about the centre (50, 50).
        Assert.Equal(C(left), At(img, 43, 50));
        Assert.Equal(C(right), At(img, 56, 50));
        Assert.Equal(C(top), At(img, 50, 43));
        Assert.Equal(C(bottom), At(img, 50, 56));
        Assert.Equal(green, At(img, 5, 5));
    }

    [Theory]
    // rotation, then where red (next to the pivot) and blue fall, from the top left
    [InlineData(90f, 45, 45, 45, 35)]
    [InlineData(-90f, 55, 55, 55, 65)]
    [InlineData(180f, 45, 55, 35, 55)]
    public void ASpriteTurnsAboutAPivotAtItsCorner(float rotation, int redX, int redY, int blueX, int blueY)
    {
        var (w, s) = World();
        using var _ = w;
        // Puts the sprite's lower left corner at the screen's centre. Red's middle is then 5 right
        // and 5 up of the pivot, blue's 15 right and 5 up. Turned by 90 degrees, red goes to 5
        // left and 5 up, pixel (45, 45), and blue to 5 left and 15 up, pixel (45, 35).
        s.pivot = Vector2.Zero;
        var o = TestWorld.Obj("spr", new SpriteRenderer { sprite = s });
        o.localEulerAngles = new Vector3(0, 0, rotation);
        w.engine.AddRoots(o);
        var img = new SoftwarePicture(w.engine.log).Render(w.engine);
        Assert.Equal(red, At(img, redX, redY));
        Assert.Equal(blue, At(img, blueX, blueY));
        // Mirrored through the pivot, where the loose box reached and the sprite does not.
        Assert.Equal(green, At(img, 100 - redX, 100 - redY));
    }

    /// <summary>Unturned sprites take a shorter path; on a real run's frame it must draw the very same pixels.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheUprightPathDrawsARunsFrameExactlyAsTheTurnedOne(int width, int height)
    {
        var (w, gc) = Vornak.Tests.Game.SceneFixture.Started(width: width, height: height);
        using var _ = w;
        gc.setGameMode(0);
        gc.startGame(2);
        // Into the sets, with the walls, backgrounds, spikes and pickups on screen; some of them turned.
        w.Frames(900);
        // Guards the comparison: a run that never got going would compare some other screen.
        Assert.True(gc.gameActive || gc.menu == 5, $"menu {gc.menu}");
        var upright = new SoftwarePicture(w.engine.log).Render(w.engine);
        // Same engine state as the line above, with no frame run in between, so a difference can
        // only come from the drawing path.
        var turned = new SoftwarePicture(w.engine.log) { alwaysTurned = true }.Render(w.engine);
        Assert.Equal(turned.pixels, upright.pixels);
        // Without an unturned sprite in the frame, the equality above would say nothing about the
        // shorter path.
        Assert.Contains(w.engine.spriteRenderers, r => r.isActiveAndEnabled && r.gameObject.rotationZ == 0f);
    }

    [Fact]
    public void ANotedFrameIsPaintedAsItWasWhateverTheSceneDoesAfter()
    {
        var (w, gc) = Vornak.Tests.Game.SceneFixture.Started(width: 540, height: 960);
        using var _ = w;
        gc.setGameMode(0);
        gc.startGame(2);
        w.Frames(600);
        var picture = new SoftwarePicture(w.engine.log);
        // Render and Record must see the same state, so no frame may run between them; this
        // picture is the reference for the painted one.
        var then = picture.Render(w.engine);
        var noted = picture.Record(w.engine);

        // Alters what a late read of the live scene would pick up: positions, the menu and the
        // screen size.
        w.Frames(90);
        gc.setMenu(gc.menu == 2 ? 5 : 0);
        w.engine.screen.Resize(320, 480);
        w.Frames(2);
        var now = picture.Render(w.engine);
        // Proves the scene really changed, and draws with the same SoftwarePicture before the note
        // is painted, so the note must also survive a later Render.
        Assert.NotEqual((then.width, then.height), (now.width, now.height));

        var painted = noted.Paint();
        Assert.Equal((540, 960), (painted.width, painted.height));
        Assert.Equal(then.pixels, painted.pixels);
    }

    [Fact]
    public void UIImagesFadeWithTheirGroupAndHiddenOnesAreLeftOut()
    {
        var (w, _) = World();
        using var __ = w;
        var canvas = TestWorld.Obj("ui", new Canvas { referenceResolution = new Vector2(100, 100) });
        // Anchors from 0 to 0.5 across and 0 to 1 up, with no extra size, cover exactly the left
        // half of the canvas; the hidden image takes the right half.
        var half = TestWorld.Obj("half", new UIRect { anchorMin = Vector2.Zero, anchorMax = new Vector2(0.5f, 1f), sizeDelta = Vector2.Zero },
            new UIGroup { alpha = 0.5f }, new UIImage { color = new Color(1f, 1f, 1f, 1f) });
        var hidden = TestWorld.Obj("hidden", new UIRect { anchorMin = new Vector2(0.5f, 0f), anchorMax = Vector2.One, sizeDelta = Vector2.Zero },
            new UIImage { color = new Color(1f, 0f, 0f, 1f) });
        hidden.SetActive(false);
        half.SetParent(canvas);
        hidden.SetParent(canvas);
        w.engine.AddRoots(canvas);
        var img = new SoftwarePicture(w.engine.log).Render(w.engine);
        // Half white over the (0, 51, 0) background: 127.5 rounds to 128 in red and blue, and
        // green is 127.5 + 25.5 = 153.
        Assert.Equal(((byte)128, (byte)153, (byte)128), At(img, 20, 50));
        Assert.Equal(green, At(img, 80, 50));
    }
}

// The program writes its log to standard error, which other tests capture.
[Collection("standard error")]
public class HeadlessScreenshotTests
{
    [Fact]
    public void TheDriversScreenshotIsDrawnWithoutAWindow()
    {
        using var w = new TestWorld();
        // The shots folder is not made here, so the program has to create it for the screenshot.
        var shot = Path.Combine(w.dir, "shots", "menu.png");
        var script = Path.Combine(w.dir, "s.txt");
        // Frame 30 lies within the 40 frames run below; a later one would never be reached.
        File.WriteAllText(script, $"30 screenshot {shot}\n");
        Assert.Equal(0, Vornak.App.Program.Main(new[] { "--headless", "--frames", "40", "--size", "300x500", "--script", script,
            "--data-dir", Path.Combine(w.dir, "data"), "--cache-dir", Path.Combine(w.dir, "cache") }));
        var png = File.ReadAllBytes(shot);
        Assert.Equal(2, png[25]);
        var (width, height, rgba) = PngDecoder.DecodeRgba(png);
        Assert.Equal((300, 500), (width, height));
        // A blank or nearly flat picture would have the right size too; more than 20 distinct
        // colours shows that a scene was drawn.
        Assert.True(rgba.Chunk(4).Select(p => (p[0], p[1], p[2])).Distinct().Count() > 20);
    }
}
