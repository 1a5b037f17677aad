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

    // Ahead, the cache is given no sprite lists: only the workers can have learnt the covers.
    [DisplayTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_big_sprites_covers_come_from_its_decoded_sheet_as_it_loads_ahead_or_in_place(bool ahead)
    {
        using var w = new TestWorld();
        var s = w.engine.resources.LoadSprites("Sprites/bgScrollB")[0];
        var (sw, sh, rgba) = PngDecoder.DecodeRgba(File.ReadAllBytes(s.sheetFile));
        var expected = SpriteCovers.Compute(rgba, sw, sh, s.x, s.y, s.width, s.height, SpriteCovers.texelsPerPiece);
        Assert.NotNull(expected);
        InWindow(() =>
        {
            if (ahead) TextureCache.DecodeAhead(w.engine.resources);
            var cache = ahead ? new TextureCache(w.engine.log) : new TextureCache(w.engine.log, w.engine.resources);
            Assert.False(cache.covers.TryGet(s, false, out _));
            Assert.True(cache.TryGet(s, out _));
            Assert.True(cache.covers.TryGet(s, false, out var parts));
            Assert.Equal(expected, parts);
            cache.Dispose();
        });
    }

    [DisplayTheory]
    // made ahead, the font file damaged
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_font_made_ahead_is_the_font_made_in_place_and_a_damaged_file_falls_back_to_the_built_in_one(bool ahead, bool damaged)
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
            var font = new UIFont(content, w.engine.log);
            Assert.Equal(damaged, font.isDefaultFont);
            Assert.Equal(damaged, w.engine.log.lines.Any(l => l.StartsWith("[warn]") && l.Contains("could not be loaded")));
            foreach (var c in "Wi?é€★")
                Assert.Equal(inPlace.Advance(c), font.Advance(c));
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
