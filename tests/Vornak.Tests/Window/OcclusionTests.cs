using System.Numerics;
using Vornak.Platform;
using PixelRect = Vornak.Platform.WorldRenderer.PixelRect;

namespace Vornak.Tests.Window;

public class OcclusionTests
{
    [Theory]
    [InlineData(new[] { "####", "####" }, 0, 0, 4, 2)]
    [InlineData(new[] { "....", ".##.", "+##." }, 1, 1, 2, 2)]            // a faint texel is not opaque
    [InlineData(new[] { "........", "..#.....", "########", "########" }, 0, 2, 8, 2)] // the scenery's foot
    [InlineData(new[] { "#..", "#..", "###", "#..", "#..", "#.." }, 0, 0, 1, 6)] // the larger of a column and a row
    [InlineData(new[] { "...", ".+." }, 0, 0, 0, 0)]
    public void TheLargestFullyOpaqueRectangleIsFound(string[] rows, int x, int y, int w, int h)
    {
        int sw = rows[0].Length, sh = rows.Length;
        var rgba = new byte[sw * sh * 4];
        for (int ty = 0; ty < sh; ty++)
            for (int tx = 0; tx < sw; tx++)
                rgba[(ty * sw + tx) * 4 + 3] = rows[ty][tx] switch { '#' => 255, '+' => 254, _ => 0 };
        var o = SpriteCovers.Opaque(rgba, sw, sh, 0, 0, sw, sh);
        if (w == 0) Assert.Equal(0, o.width);
        else Assert.Equal(new CoverRect(x, y, w, h), o);
    }

    static bool[,] Paint(ReadOnlySpan<PixelRect> pieces, int w, int h)
    {
        var on = new bool[w, h];
        foreach (var p in pieces)
            for (int y = p.y0; y < p.y1; y++)
                for (int x = p.x0; x < p.x1; x++)
                {
                    Assert.False(on[x, y], $"pixel ({x}, {y}) in two pieces");
                    on[x, y] = true;
                }
        return on;
    }

    /// <summary>What is hidden leaves the pieces; nothing else does; no pixel ends in two pieces.</summary>
    [Fact]
    public void HiddenPixelsLeaveThePiecesAndNoOthers()
    {
        var rng = new Random(3);
        Span<PixelRect> pieces = stackalloc PixelRect[64];
        for (int round = 0; round < 300; round++)
        {
            int n = 0;
            // Pieces side by side, as a sprite's parts are.
            int x = 0;
            while (x < 40 && n < 6)
            {
                int w = rng.Next(1, 12), y0 = rng.Next(0, 20);
                pieces[n++] = new PixelRect(x, y0, Math.Min(40, x + w), y0 + rng.Next(1, 20));
                x += w + rng.Next(0, 3);
            }
            var before = Paint(pieces[..n], 40, 40);
            int hx = rng.Next(-5, 40), hy = rng.Next(-5, 40);
            var hide = new PixelRect(hx, hy, hx + rng.Next(1, 30), hy + rng.Next(1, 30));
            long least = rng.Next(0, 2) == 0 ? 0 : rng.Next(1, 200);
            bool changed = WorldRenderer.Subtract(pieces, ref n, hide, least);
            var after = Paint(pieces[..n], 40, 40);
            bool anyHidden = false;
            for (int py = 0; py < 40; py++)
                for (int px = 0; px < 40; px++)
                {
                    bool inHide = px >= hide.x0 && px < hide.x1 && py >= hide.y0 && py < hide.y1;
                    if (!inHide) Assert.Equal(before[px, py], after[px, py]);
                    else if (before[px, py] && !after[px, py]) anyHidden = true;
                    if (least == 0 && inHide) Assert.False(after[px, py], $"pixel ({px}, {py}) is hidden but still drawn");
                }
            Assert.Equal(anyHidden, changed);
        }
    }

    [Fact]
    public void AHidingThatSavesLessThanItsPiecesCostIsNotMade()
    {
        // A hole in the middle would make four pieces out of one.
        Span<PixelRect> pieces = stackalloc PixelRect[8];
        pieces[0] = new PixelRect(0, 0, 100, 100);
        int n = 1;
        Assert.False(WorldRenderer.Subtract(pieces, ref n, new PixelRect(40, 40, 60, 60), 200));
        Assert.Equal(1, n);
        Assert.True(WorldRenderer.Subtract(pieces, ref n, new PixelRect(40, 40, 60, 60), 100));
        Assert.Equal(4, n);
        // Hidden whole, a piece goes however small.
        pieces[0] = new PixelRect(0, 0, 2, 2);
        n = 1;
        Assert.True(WorldRenderer.Subtract(pieces, ref n, new PixelRect(-1, -1, 5, 5), 1000));
        Assert.Equal(0, n);
    }

    /// <summary>
    /// Where an opaque rectangle lands on screen. At 540 x 960 with a half-height of 5 a world unit is
    /// 96 pixels; the sprite is 8 x 4 texels at 4 a unit (2 x 1 units, 192 x 96 pixels), centred on the
    /// screen unless tiled. Expected: x0, y0, x1, y1, or nothing.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0, 0, 2, 4, 174, 432, 222, 528)]       // a column at the left
    [InlineData(-1f, 0f, 0f, 0, 0, 2, 4, 318, 432, 366, 528)]      // flipped: at the right
    [InlineData(1f, 5f, 1f, 0, 1, 8, 2, 30, 456, 510, 504)]         // a band across 2.5 tiles
    [InlineData(1f, 4f, 0.5f, 0, 1, 8, 2, 78, 456, 462, 480)]       // tiles cut to their bottom half keep its top row
    [InlineData(1f, 4f, 0.5f, 0, 0, 8, 2, 0, 0, 0, 0)]              // ...and show nothing of the rows above
    [InlineData(1f, 5f, 1f, 0, 0, 2, 4, 0, 0, 0, 0)]                // a column repeats across tiles: not one rectangle
    [InlineData(1f, 2f, 3f, 0, 0, 8, 4, 174, 336, 366, 624)]        // whole tiles, whole area
    public void AnOpaqueRectangleLandsWhereTheSpriteDrawsIt(float scaleX, float tiledW, float tiledH, int ox, int oy, int ow, int oh,
        int x0, int y0, int x1, int y1)
    {
        var s = new Sprite { width = 8, height = 4, pixelsPerUnit = 4, pivot = new Vector2(0.5f, 0.5f) };
        var o = new SceneObject("layer") { localScale = new Vector3(scaleX, 1, 1) };
        var r = new SpriteRenderer { sprite = s, tiledSize = new Vector2(tiledW, tiledH) };
        o.AddComponent(r);
        var camObj = new SceneObject("cam") { localPosition = new Vector3(0, 0, -10) };
        var cam = new Camera { orthographicSize = 5 };
        camObj.AddComponent(cam);
        bool found = WorldRenderer.OpaqueOnScreen(r, new CoverRect(ox, oy, ow, oh), cam, new ScreenInfo(), out var rect);
        if (x1 == 0) Assert.False(found, $"found {rect}");
        else Assert.Equal(new PixelRect(x0, y0, x1, y1), rect);
    }

    // A piece of a quad at [at, at + len) showing texels [start, start + length): the scales and offsets of the
    // layers, the UI's whole scales at half pixels (where every third pixel centre sits on a texel's edge), flipped or not.
    [Theory]
    [InlineData(0.5f, 24f, 106f, 8f, false, true)]
    [InlineData(0.5f, 24f, 106f, 8f, true, true)]
    [InlineData(0f, 30f, 110f, 10f, false, false)]
    [InlineData(-7.3f, 541.7f, 2f, 160f, false, false)]
    [InlineData(-12.37f, 617.19f, 2f, 160f, false, true)]
    [InlineData(-12.37f, 617.19f, 2f, 160f, true, true)]
    [InlineData(3.25f, 6f, 0f, 8f, false, true)]
    public void A_pixel_centre_on_a_texels_edge_is_found_wherever_it_falls_in_the_piece(float at, float len, float start, float length, bool flip, bool tied)
    {
        // Each pixel centre of the piece, as the sampler would see it.
        bool Brute(int p0, int p1)
        {
            for (int j = p0; j < p1; j++)
            {
                double along = flip ? at + len - (j + 0.5) : j + 0.5 - at;
                double t = start + along * length / len;
                if (Math.Abs(t - Math.Round(t)) < WorldRenderer.tieTexels) return true;
            }
            return false;
        }
        int first = (int)MathF.Ceiling(at - 0.5f), last = (int)MathF.Floor(at + len - 0.5f) + 1;
        Assert.Equal(tied, Brute(first, last));
        for (int p0 = first; p0 < last; p0 += 3)
            for (int p1 = p0 + 1; p1 <= last; p1 += 2)
                Assert.True(Brute(p0, p1) == WorldRenderer.OnTexelEdge(p0, p1, at, len, start, length, flip), $"pixels {p0}-{p1}");
    }
}
