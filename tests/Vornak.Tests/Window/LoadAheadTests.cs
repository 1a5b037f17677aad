using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>Sheets and the font atlas made on workers while the game loads, then taken by the first frame.</summary>
[Collection("standard error")]
public class LoadAheadTests
{
    static void InWindow(Action run)
    {
        Assert.True(WindowHost.Open(64, 64));
        try { run(); }
        finally { WindowHost.Close(); }
    }

    [DisplayFact]
    public void A_sheet_decoded_ahead_draws_and_a_damaged_one_is_reported_not_drawn()
    {
        using var w = new TestWorld();
        var good = Path.Combine(w.dir, "good.png");
        var bad = Path.Combine(w.dir, "bad.png");
        File.WriteAllBytes(good, PngEncoder.Encode(3, 2, Enumerable.Repeat((byte)255, 3 * 2 * 4).ToArray()));
        File.WriteAllBytes(bad, new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 });
        InWindow(() =>
        {
            TextureCache.DecodeAhead(new[] { good, bad });
            var cache = new TextureCache(w.engine.log);
            Assert.True(cache.TryGet(new Sprite { sheetFile = good }, out var t));
            Assert.Equal((3, 2), (t.Width, t.Height));
            Assert.False(cache.TryGet(new Sprite { sheetFile = bad }, out _));
            Assert.Contains(w.engine.log.lines, l => l.StartsWith("[error]") && l.Contains("bad.png") && l.Contains("could not be loaded"));
            cache.Dispose();
        });
    }

    public enum Sheet { InPlace, DecodedAhead, UploadedAhead, UploadedInAWindowThatClosed }

    /// <summary>Waits for the workers: what they finish is put on the GPU; false if nothing came in time.</summary>
    static bool Uploaded(Func<bool> upload)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            if (upload()) return true;
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>What the GPU holds for the texture, as a PNG file.</summary>
    static byte[] ReadBack(Raylib_cs.Texture2D t, string dir)
    {
        var img = Raylib_cs.Raylib.LoadImageFromTexture(t);
        var file = Path.Combine(dir, "readback.png");
        try { Assert.True(Raylib_cs.Raylib.ExportImage(img, file)); }
        finally { Raylib_cs.Raylib.UnloadImage(img); }
        return File.ReadAllBytes(file);
    }

    // Ahead, the cache is given no sprite lists: only the workers can have learnt the covers.
    [DisplayTheory]
    [InlineData(Sheet.InPlace)]
    [InlineData(Sheet.DecodedAhead)]
    [InlineData(Sheet.UploadedAhead)]
    [InlineData(Sheet.UploadedInAWindowThatClosed)]
    public void A_big_sprite_draws_its_sheet_with_the_covers_from_its_pixels_however_the_sheet_was_loaded(Sheet how)
    {
        using var w = new TestWorld();
        var s = w.engine.resources.LoadSprites("Sprites/bgScrollB")[0];
        var (sw, sh, rgba) = PngDecoder.DecodeRgba(File.ReadAllBytes(s.sheetFile));
        var expected = SpriteCovers.Compute(rgba, sw, sh, s.x, s.y, s.width, s.height, SpriteCovers.texelsPerPiece);
        Assert.NotNull(expected);
        if (how == Sheet.UploadedInAWindowThatClosed)
            InWindow(() =>
            {
                TextureCache.DecodeAhead(s.sheetFile, new[] { s });
                Assert.True(Uploaded(TextureCache.UploadDecoded));
            });
        InWindow(() =>
        {
            if (how is Sheet.DecodedAhead or Sheet.UploadedAhead) TextureCache.DecodeAhead(s.sheetFile, new[] { s });
            if (how == Sheet.UploadedAhead) Assert.True(Uploaded(TextureCache.UploadDecoded));
            bool learnsHere = how is Sheet.InPlace or Sheet.UploadedInAWindowThatClosed;
            var cache = learnsHere ? new TextureCache(w.engine.log, w.engine.resources) : new TextureCache(w.engine.log);
            Assert.False(cache.covers.TryGet(s, false, out _));
            Assert.True(cache.TryGet(s, out var t));
            Assert.Equal((sw, sh), (t.Width, t.Height));
            Assert.Equal(rgba, PngDecoder.DecodeRgba(ReadBack(t, w.dir)).rgba);
            Assert.True(cache.covers.TryGet(s, false, out var parts));
            Assert.Equal(expected, parts);
            Assert.DoesNotContain(w.engine.log.lines, l => l.StartsWith("[error]"));
            cache.Dispose();
        });
    }

    /// <summary>
    /// The real menu in the window, its sheets all decoded before the first frame (as when the loading
    /// ends before the window opens): the ones the menu does not draw go on the GPU in the frames
    /// after the first, so a run started from it uploads nothing in its frames.
    /// </summary>
    [DisplayFact]
    public void The_sheets_the_menu_does_not_draw_are_on_the_GPU_before_a_run_can_start()
    {
        var (w, _) = Game.SceneFixture.Start();
        using var _w = w;
        var engine = w.engine;
        TextureCache.DecodeAhead(engine.resources);
        int sheets = engine.resources.LoadedSheets().Length;
        Assert.True(Uploaded(() => TextureCache.undrawnAhead.decoded == sheets), "the sheets were not decoded in time");
        (int decoded, int uploaded) beforeRun = (-1, -1);
        WindowHost.afterFrame = s =>
        {
            if (s.frame < 30) return;
            var left = TextureCache.undrawnAhead;
            beforeRun = (left.decoded, left.uploaded);
            engine.Quit();
        };
        int code;
        try { code = WindowHost.Run(new GameSession(engine, new HostOptions { fixedStep = true }, null)); }
        finally { WindowHost.afterFrame = null; }
        Assert.Equal(0, code);
        Assert.Equal(0, beforeRun.decoded);
        // The menu leaves some sheets undrawn: those went up ahead.
        Assert.InRange(beforeRun.uploaded, 1, sheets - 1);
    }

    [DisplayTheory]
    // made ahead, put on the GPU ahead, the font file damaged
    [InlineData(true, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    public void The_font_made_ahead_is_the_font_made_in_place_and_a_damaged_file_falls_back_to_the_built_in_one(bool ahead, bool uploaded, bool damaged)
    {
        using var w = new TestWorld();
        var content = Path.Combine(w.dir, "content");
        var file = Path.Combine(content, UIFont.fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(file));
        if (damaged) File.WriteAllBytes(file, new byte[4096]);
        else File.Copy(Path.Combine(ResourceStore.FindContentRoot(), UIFont.fileName), file);
        InWindow(() =>
        {
            var inPlace = new UIFont(content, w.engine.log);
            if (ahead) UIFont.RasteriseAhead(content);
            if (uploaded) Assert.True(Uploaded(UIFont.UploadAhead));
            var font = new UIFont(content, w.engine.log);
            Assert.Equal(damaged, font.isDefaultFont);
            Assert.Equal(damaged, w.engine.log.lines.Any(l => l.StartsWith("[warn]") && l.Contains("could not be loaded")));
            foreach (var c in "Wi?é€★")
                Assert.Equal(inPlace.Advance(c), font.Advance(c));
            Assert.Equal(ReadBack(inPlace.atlasTexture, w.dir), ReadBack(font.atlasTexture, w.dir));
            inPlace.Dispose();
            font.Dispose();
        });
    }
}

/// <summary>A theory that runs only where a display exists.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run under xvfb-run";
    }
}
