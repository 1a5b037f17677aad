using System.Collections.Concurrent;

namespace Vornak.Platform;

/// <summary>A rectangle of a sprite, in texels from the sprite's top left.</summary>
public readonly record struct CoverRect(int x, int y, int width, int height);

/// <summary>
/// The parts of big sprites that hold any visible texel. The background layers are mostly empty
/// texels a screen or more in size; drawing them only inside these parts leaves every pixel as it
/// was (a texel with no alpha blends to nothing) and saves the rasteriser most of its fill. The same
/// reading finds each sprite's largest fully opaque rectangle, which hides what lies under it.
/// </summary>
public sealed class SpriteCovers
{
    /// <summary>
    /// Each part costs a draw call of its own (the scissor changes between them): under software
    /// rendering about the fill of a 45-texel square at the background's scale.
    /// </summary>
    public const int texelsPerRect = 2000;
    /// <summary>A cut piece costs only its quad: about the fill of a 16-texel square.</summary>
    public const int texelsPerPiece = 256;
    /// <summary>Parts are made of cells this many texels square.</summary>
    public const int cell = 4;

    /// <summary>
    /// Sprites with fewer texels are always drawn whole, so their parts are never worked out; a thin
    /// strip stretched over the screen (the sky's gradient) is still worth knowing as opaque.
    /// </summary>
    public const int leastTexels = 512;

    sealed class Known
    {
        public CoverRect[] parts, pieces;
        public CoverRect opaque;
    }

    // Learnt on the thread that decodes a sheet, asked for while drawing.
    readonly ConcurrentDictionary<Sprite, Known> bySprite = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The sprite's parts, for drawing each in a scissor or each as a cut piece; false while they are
    /// not known or when the whole sprite is worth drawing.
    /// </summary>
    public bool TryGet(Sprite s, bool scissored, out CoverRect[] rects)
    {
        rects = bySprite.TryGetValue(s, out var known) ? scissored ? known.parts : known.pieces : null;
        return rects != null;
    }

    /// <summary>The sprite's largest rectangle of fully opaque texels; false while not known or when it has none.</summary>
    public bool TryGetOpaque(Sprite s, out CoverRect opaque)
    {
        opaque = bySprite.TryGetValue(s, out var known) ? known.opaque : default;
        return opaque.width > 0;
    }

    /// <summary>What another learnt (on the worker that decoded a sheet), known from now on here.</summary>
    public void Take(SpriteCovers other)
    {
        foreach (var (s, known) in other.bySprite) bySprite.TryAdd(s, known);
    }

    /// <summary>
    /// Works out the parts of the big sprites among <paramref name="sprites"/> from their sheet's
    /// decoded pixels (RGBA rows from the top), once: the sheet is at hand only while it is decoded.
    /// </summary>
    public void Learn(IEnumerable<Sprite> sprites, ReadOnlySpan<byte> rgba, int sheetWidth, int sheetHeight)
    {
        foreach (var s in sprites)
        {
            if ((long)s.width * s.height < leastTexels || bySprite.ContainsKey(s)) continue;
            bySprite[s] = new Known
            {
                parts = Compute(rgba, sheetWidth, sheetHeight, s.x, s.y, s.width, s.height),
                pieces = Compute(rgba, sheetWidth, sheetHeight, s.x, s.y, s.width, s.height, texelsPerPiece),
                opaque = Opaque(rgba, sheetWidth, sheetHeight, s.x, s.y, s.width, s.height),
            };
        }
    }

    /// <summary>The largest rectangle of the region whose texels all have full alpha (empty when none).</summary>
    public static CoverRect Opaque(ReadOnlySpan<byte> rgba, int sheetWidth, int sheetHeight, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > sheetWidth || y + height > sheetHeight) return default;
        // Row by row, the run of opaque texels ending at each column's texel; the largest rectangle under those bars.
        var run = new int[width];
        var stack = new int[width + 1];
        CoverRect best = default;
        long bestArea = 0;
        for (int ty = 0; ty < height; ty++)
        {
            int o = ((y + ty) * sheetWidth + x) * 4 + 3;
            for (int tx = 0; tx < width; tx++, o += 4) run[tx] = rgba[o] == 255 ? run[tx] + 1 : 0;
            int top = 0;
            for (int tx = 0; tx <= width; tx++)
            {
                int h = tx < width ? run[tx] : 0;
                while (top > 0 && run[stack[top - 1]] >= h)
                {
                    int bar = run[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    long area = (long)bar * (tx - left);
                    if (area > bestArea) { bestArea = area; best = new CoverRect(left, ty - bar + 1, tx - left, bar); }
                }
                stack[top++] = tx;
            }
        }
        return best;
    }

    /// <summary>
    /// Rectangles that together hold every texel of the region with alpha above 0 and its neighbours
    /// (a pixel on a texel's edge may take either texel), none overlapping; an empty array for a region
    /// with nothing visible, null when parts would save little over the whole region.
    /// </summary>
    public static CoverRect[] Compute(ReadOnlySpan<byte> rgba, int sheetWidth, int sheetHeight, int x, int y, int width, int height, int perRect = texelsPerRect)
    {
        // Past the sheet's edge the sampler repeats the edge texels: leave such a sprite whole.
        if (width <= 0 || height <= 0 || x < 0 || y < 0 || x + width > sheetWidth || y + height > sheetHeight) return null;
        var grid = new Grid((width + cell - 1) / cell, (height + cell - 1) / cell, width, height, perRect);
        for (int ty = 0; ty < height; ty++)
        {
            int o = ((y + ty) * sheetWidth + x) * 4 + 3;
            for (int tx = 0; tx < width; tx++, o += 4)
            {
                if (rgba[o] == 0) continue;
                for (int ny = Math.Max(ty - 1, 0); ny <= Math.Min(ty + 1, height - 1); ny++)
                    for (int nx = Math.Max(tx - 1, 0); nx <= Math.Min(tx + 1, width - 1); nx++)
                        grid.on[ny / cell * grid.cols + nx / cell] = true;
            }
        }
        grid.Count();
        var rects = new List<CoverRect>();
        var all = grid.Tight(0, grid.cols, 0, grid.rows);
        if (all.empty) return Array.Empty<CoverRect>();
        long cost = grid.Split(all, rects);
        // A small saving is not worth the extra draw calls.
        if (cost * 10 > ((long)width * height + perRect) * 9) return null;
        return rects.ToArray();
    }

    /// <summary>Cells that must be drawn; boxes in cells, ends exclusive.</summary>
    sealed class Grid
    {
        public readonly int cols, rows, width, height, perRect;
        public readonly bool[] on;
        // Cells on before each column of a row, and before each row of a column.
        int[] rowPre, colPre;

        public Grid(int cols, int rows, int width, int height, int perRect)
        {
            this.perRect = perRect;
            this.cols = cols;
            this.rows = rows;
            this.width = width;
            this.height = height;
            on = new bool[cols * rows];
        }

        public readonly record struct Box(int c0, int c1, int r0, int r1)
        {
            public bool empty => c0 >= c1;
        }

        public long Cost(Box b) => b.empty ? 0 : (long)(Math.Min(b.c1 * cell, width) - b.c0 * cell) * (Math.Min(b.r1 * cell, height) - b.r0 * cell) + perRect;

        public void Count()
        {
            rowPre = new int[rows * (cols + 1)];
            colPre = new int[cols * (rows + 1)];
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    int v = on[r * cols + c] ? 1 : 0;
                    rowPre[r * (cols + 1) + c + 1] = rowPre[r * (cols + 1) + c] + v;
                    colPre[c * (rows + 1) + r + 1] = colPre[c * (rows + 1) + r] + v;
                }
        }

        bool RowHas(int r, int c0, int c1) => rowPre[r * (cols + 1) + c1] > rowPre[r * (cols + 1) + c0];
        bool ColHas(int c, int r0, int r1) => colPre[c * (rows + 1) + r1] > colPre[c * (rows + 1) + r0];

        /// <summary>The smallest box holding every cell that is on in the given one.</summary>
        public Box Tight(int c0, int c1, int r0, int r1)
        {
            int minR = r0, maxR = r1, minC = c0, maxC = c1;
            while (minR < maxR && !RowHas(minR, c0, c1)) minR++;
            if (minR == maxR) return default;
            while (!RowHas(maxR - 1, c0, c1)) maxR--;
            while (!ColHas(minC, minR, maxR)) minC++;
            while (!ColHas(maxC - 1, minR, maxR)) maxC--;
            return new Box(minC, maxC, minR, maxR);
        }

        /// <summary>
        /// Cuts the box in two along the line that costs least, each side shrunk to what it holds, for as
        /// long as cutting costs less than keeping; adds the boxes kept and returns their cost.
        /// </summary>
        public long Split(Box b, List<CoverRect> into)
        {
            long keep = Cost(b), best = keep;
            Box bestA = default, bestB = default;
            for (int c = b.c0 + 1; c < b.c1; c++)
                Try(Tight(b.c0, c, b.r0, b.r1), Tight(c, b.c1, b.r0, b.r1), ref best, ref bestA, ref bestB);
            for (int r = b.r0 + 1; r < b.r1; r++)
                Try(Tight(b.c0, b.c1, b.r0, r), Tight(b.c0, b.c1, r, b.r1), ref best, ref bestA, ref bestB);
            if (best >= keep)
            {
                int x0 = b.c0 * cell, y0 = b.r0 * cell;
                into.Add(new CoverRect(x0, y0, Math.Min(b.c1 * cell, width) - x0, Math.Min(b.r1 * cell, height) - y0));
                return keep;
            }
            return (bestA.empty ? 0 : Split(bestA, into)) + (bestB.empty ? 0 : Split(bestB, into));
        }

        void Try(Box a, Box b, ref long best, ref Box bestA, ref Box bestB)
        {
            long cost = Cost(a) + Cost(b);
            if (cost < best) { best = cost; bestA = a; bestB = b; }
        }
    }

}
