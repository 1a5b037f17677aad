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
}
