using Vornak.Platform;

namespace Vornak.Tests.Window;

public class SpriteCoverTests
{
    /// <summary>A sheet from rows of text: '#' an opaque texel, '+' a faint one, anything else empty.</summary>
    static (byte[] rgba, int w, int h) Sheet(params string[] rows)
    {
        int w = rows[0].Length, h = rows.Length;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                rgba[(y * w + x) * 4 + 3] = rows[y][x] switch { '#' => 255, '+' => 1, _ => 0 };
        return (rgba, w, h);
    }

    /// <summary>Every visible texel of the region and its neighbours in exactly one part; parts inside the region.</summary>
    static void AssertCovers(CoverRect[] rects, byte[] rgba, int sheetW, int x, int y, int w, int h)
    {
        var count = new int[w * h];
        foreach (var r in rects)
        {
            Assert.True(r.x >= 0 && r.y >= 0 && r.width > 0 && r.height > 0 && r.x + r.width <= w && r.y + r.height <= h, $"{r} outside {w}x{h}");
            for (int ty = r.y; ty < r.y + r.height; ty++)
                for (int tx = r.x; tx < r.x + r.width; tx++)
                    count[ty * w + tx]++;
        }
        Assert.True(count.All(c => c <= 1), "parts overlap");
        for (int ty = 0; ty < h; ty++)
            for (int tx = 0; tx < w; tx++)
            {
                if (rgba[((y + ty) * sheetW + x + tx) * 4 + 3] == 0) continue;
                for (int ny = Math.Max(0, ty - 1); ny <= Math.Min(h - 1, ty + 1); ny++)
                    for (int nx = Math.Max(0, tx - 1); nx <= Math.Min(w - 1, tx + 1); nx++)
                        Assert.True(count[ny * w + nx] == 1, $"texel ({nx}, {ny}) beside visible ({tx}, {ty}) is in no part");
            }
    }

    static readonly string[] pillars =
    {
        "..........................................",
        "...##..............................+......",
        "...##..............................#......",
        "...##.............................###.....",
        "...##..............................#......",
        "...##..............................#......",
        "...##..............................#......",
        "...##..............................#......",
        "...##..............................#......",
        "...##..............................#......",
        "...##..............................#......",
        "..####.............................#......",
    };

    [Fact]
    public void PartsHoldEveryVisibleTexelAndItsNeighboursAndLeaveTheEmptyMiddleOut()
    {
        var (rgba, w, h) = Sheet(pillars);
        var rects = SpriteCovers.Compute(rgba, w, h, 0, 0, w, h, perRect: 8);
        Assert.NotNull(rects);
        AssertCovers(rects, rgba, w, 0, 0, w, h);
        // Columns 8 to 31 are three texels or more from anything visible.
        Assert.DoesNotContain(rects, r => r.x < 31 && r.x + r.width > 8);
        Assert.True(rects.Sum(r => r.width * r.height) < w * h / 2);
    }

    [Theory]
    [InlineData(0, 0, 42, 12)]   // the whole sheet
    [InlineData(30, 1, 12, 11)]  // a sprite inside it, off the cell grid
    [InlineData(2, 0, 5, 12)]    // a sprite narrower than a cell's worth of margin
    public void ASpriteInsideASheetIsCoveredInItsOwnTexels(int x, int y, int w, int h)
    {
        var (rgba, sw, sh) = Sheet(pillars);
        var rects = SpriteCovers.Compute(rgba, sw, sh, x, y, w, h, perRect: 4);
        if (rects != null) AssertCovers(rects, rgba, sw, x, y, w, h);
    }

    [Fact]
    public void WholeEmptyAndUnreadableSpritesAreToldApart()
    {
        var (solid, w, h) = Sheet("########", "########", "########", "########", "########", "########", "########", "########");
        Assert.Null(SpriteCovers.Compute(solid, w, h, 0, 0, w, h, perRect: 1));
        var (empty, ew, eh) = Sheet("........", "........", "........");
        Assert.Empty(SpriteCovers.Compute(empty, ew, eh, 0, 0, ew, eh));
        // A region past the sheet's edge would sample repeated edge texels: drawn whole.
        var (rgba, sw, sh) = Sheet(pillars);
        Assert.Null(SpriteCovers.Compute(rgba, sw, sh, 30, 0, 20, 12, perRect: 1));
        // Splitting that saves little is not worth its draw calls.
        var (nearly, nw, nh) = Sheet("########.", "########.", "########.", "########.", "########.", "########.", "########.", "########.");
        Assert.Null(SpriteCovers.Compute(nearly, nw, nh, 0, 0, nw, nh, perRect: 1));
    }

    [Fact]
    public void EverySpriteOfTheContentIsCoveredWhole()
    {
        var root = Path.Combine(ResourceStore.FindContentRoot(), "Sprites");
        int covered = 0;
        foreach (var atlas in Directory.GetFiles(root, "*.atlas"))
        {
            var (sw, sh, rgba) = PngDecoder.DecodeRgba(File.ReadAllBytes(Path.ChangeExtension(atlas, ".png")));
            foreach (var s in AtlasReader.Read(atlas, "Sprites/" + Path.GetFileNameWithoutExtension(atlas)))
            {
                var rects = SpriteCovers.Compute(rgba, sw, sh, s.x, s.y, s.width, s.height);
                if (rects == null) continue;
                AssertCovers(rects, rgba, sw, s.x, s.y, s.width, s.height);
                covered++;
            }
        }
        Assert.True(covered > 0, "no sprite of the content has parts worth drawing alone");
    }

    /// <summary>
    /// Parts of one quad split its pixels among them: a pixel whose centre shows a part's texels is in
    /// that part's span, and no pixel is in two spans (it would be blended twice).
    /// </summary>
    [Theory]
    [InlineData(10.3f, 32f, 8f, false, 0f)]
    [InlineData(10.3f, 32f, 8f, true, 0f)]
    [InlineData(-50.77f, 617.1f, 160f, false, 0f)]   // wider than the screen, cut at both ends
    [InlineData(412.5f, 96.25f, 20f, true, 0f)]
    [InlineData(3.999f, 1095.3f, 56.5f, false, 227.5f)] // the top of a tile cut short
    public void PartsShareTheirPixelsOutExactly(float at, float len, float regionLength, bool flip, float regionStart)
    {
        const int limit = 540;
        var rng = new Random((int)(at * 100));
        for (int round = 0; round < 50; round++)
        {
            int lo = (int)MathF.Floor(regionStart), hi = (int)MathF.Ceiling(regionStart + regionLength);
            var cuts = Enumerable.Range(0, 4).Select(_ => (float)rng.Next(lo, hi + 1)).Append(lo).Append(hi).Distinct().OrderBy(c => c).ToArray();
            var owner = new int[limit];
            for (int i = 0; i + 1 < cuts.Length; i++)
            {
                if (!WorldRenderer.Span(cuts[i], cuts[i + 1], regionStart, regionLength, flip, at, len, limit, out int p0, out int p1)) continue;
                for (int p = p0; p < p1; p++) Assert.True(owner[p]++ == 0, $"pixel {p} in two parts");
            }
            for (int p = 0; p < limit; p++)
            {
                float centre = p + 0.5f;
                if (centre < at || centre >= at + len) continue;
                float f = (centre - at) / len;
                float t = regionStart + regionLength * (flip ? 1f - f : f);
                Assert.True(owner[p] == 1, $"pixel {p} shows texel {t} but no part has it");
            }
        }
    }
}
