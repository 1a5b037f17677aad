using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

// Drawing only what can be seen. A big sprite is drawn whole, or only where it shows: in pieces cut
// at whole pixels (each its own quad, a piece of the source beside it), or as the whole quad confined
// by a scissor to each part. A piece's inner edges lie between pixel centres, so it covers exactly the
// pixels the scissor would; its texels are the whole quad's, but for a pixel centre that falls on a
// texel's edge, where the rounding of the cut quad may pick the neighbour. A scissor costs a flush of
// Raylib's batch (a draw call and an upload each, on the main thread); a piece costs only its quad.
public sealed partial class WorldRenderer
{
    /// <summary>Pixels a scissored piece must save to pay for its draw call, as a part of the screen.</summary>
    const int screenPartsPerPiece = 16;
    /// <summary>Pixels a cut piece must save to pay for its quad (the walk and Raylib's vertices on the main thread).</summary>
    public const int pixelsPerQuad = 1024;
    const int maxPieces = 128;
    // Kept between sprites: a stack buffer this size would be cleared at every big sprite.
    readonly PixelRect[] pieceBuffer = new PixelRect[maxPieces];

    /// <summary>How the visible parts of a big sprite are drawn.</summary>
    public enum Cutting { Pieces, Scissor }

    /// <summary>Pieces, unless a benchmark asks for the scissored parts to compare.</summary>
    public Cutting cutting = Cutting.Pieces;

    /// <summary>A rectangle of whole pixels, ends exclusive, y down.</summary>
    internal readonly record struct PixelRect(int x0, int y0, int x1, int y1)
    {
        public bool empty => x0 >= x1 || y0 >= y1;
        public long area => empty ? 0 : (long)(x1 - x0) * (y1 - y0);
    }

    /// <summary>
    /// An unturned quad showing a region of a sprite (texels from its top left) at (x0, y0, w, h) on
    /// screen (y down): nothing when it is off screen; for a big sprite, only inside its parts with
    /// visible texels and outside the opaque sprites drawn over it later.
    /// </summary>
    bool DrawCulled(Texture2D tex, Sprite s, float rx, float ry, float rw, float rh, bool flipX, bool flipY,
        float x0, float y0, float w, float h, ScreenInfo screen, RColor tint, in Rectangle src, in Rectangle dest, Vector2 origin)
    {
        int sw = screen.width, sh = screen.height;
        if (x0 >= sw || y0 >= sh || x0 + w <= 0f || y0 + h <= 0f) return false;
        bool scissor = cutting == Cutting.Scissor;
        long least = scissor ? (long)sw * sh / screenPartsPerPiece : pixelsPerQuad;
        // Small sprites are not worth a piece or a draw call each.
        if (w * h < least * (scissor ? 1 : 4)) { quads.DrawTexturePro(tex, src, dest, origin, 0f, tint); return true; }
        target.covers.TryGet(s, scissor, out var rects);
        Span<PixelRect> pieces = pieceBuffer;
        int n = 0;
        if (rects == null) n = AddPiece(pieces, n, rx, rx + rw, ry, ry + rh, rx, ry, rw, rh, flipX, flipY, x0, y0, w, h, sw, sh);
        else
            for (int i = 0; i < rects.Length && n < maxPieces; i++)
            {
                var c = rects[i];
                n = AddPiece(pieces, n, c.x, c.x + c.width, c.y, c.y + c.height, rx, ry, rw, rh, flipX, flipY, x0, y0, w, h, sw, sh);
            }
        bool cut = rects != null;
        cut |= Occlude(pieces, ref n, least);
        if (cut && !scissor)
        {
            // Pieces must save more than their quads cost over the whole sprite's one.
            long shown = 0;
            for (int i = 0; i < n; i++) shown += pieces[i].area;
            var whole = new PixelRect((int)MathF.Max(0f, x0), (int)MathF.Max(0f, y0), (int)MathF.Min(sw, x0 + w), (int)MathF.Min(sh, y0 + h));
            cut = shown + (n - 1L) * least < whole.area;
        }
        if (!cut) { quads.DrawTexturePro(tex, src, dest, origin, 0f, tint); return true; }
        if (scissor)
        {
            for (int i = 0; i < n; i++)
            {
                var p = pieces[i];
                quads.BeginScissor(p.x0, p.y0, p.x1 - p.x0, p.y1 - p.y0);
                quads.DrawTexturePro(tex, src, dest, origin, 0f, tint);
            }
            if (n > 0) quads.EndScissor();
            return true;
        }
        float srcW = MathF.Abs(src.Width), srcH = MathF.Abs(src.Height);
        bool scissored = false;
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            // At the quad's own edges the piece keeps the quad's edge, so the same pixels are covered.
            float px0 = MathF.Max(p.x0, x0), px1 = MathF.Min(p.x1, x0 + w), py0 = MathF.Max(p.y0, y0), py1 = MathF.Min(p.y1, y0 + h);
            if (px0 >= px1 || py0 >= py1) continue;
            if (OnTexelEdge(px0, px1, x0, w, src.X, srcW, flipX) || OnTexelEdge(py0, py1, y0, h, src.Y, srcH, flipY))
            {
                // Where a pixel centre falls on a texel's edge only the whole quad knows which texel it takes.
                quads.BeginScissor(p.x0, p.y0, p.x1 - p.x0, p.y1 - p.y0);
                quads.DrawTexturePro(tex, src, dest, origin, 0f, tint);
                scissored = true;
                continue;
            }
            if (scissored) { quads.EndScissor(); scissored = false; }
            float f0 = (px0 - x0) / w, f1 = (px1 - x0) / w, g0 = (py0 - y0) / h, g1 = (py1 - y0) / h;
            float cw = (f1 - f0) * srcW, ch = (g1 - g0) * srcH;
            var piece = new Rectangle(src.X + (flipX ? 1f - f1 : f0) * srcW, src.Y + (flipY ? 1f - g1 : g0) * srcH, flipX ? -cw : cw, flipY ? -ch : ch);
            quads.DrawTexturePro(tex, piece, new Rectangle(px0, py0, px1 - px0, py1 - py0), Vector2.Zero, 0f, tint);
        }
        if (scissored) quads.EndScissor();
        return true;
    }

    /// <summary>How near a texel's edge a pixel centre may fall before a cut quad's rounding could pick the other texel.</summary>
    internal const double tieTexels = 1e-4;
    /// <summary>
    /// Whether a pixel centre in [p0, p1) on one axis lands within <see cref="tieTexels"/> of a texel's
    /// edge of the quad at [at, at + len) showing [start, start + length) of its sheet.
    /// </summary>
    internal static bool OnTexelEdge(float p0, float p1, float at, float len, float start, float length, bool flip)
    {
        // Walked texel edge by texel edge (fewer than pixels where a texel spans several): edge n lies
        // at screen position c, and a pixel centre j + 0.5 that close to it samples n to within the
        // distance times the texels a pixel spans.
        double k = (double)length / len;
        double t0 = start + ((flip ? at + len - p1 : p0 - at) * k), t1 = start + ((flip ? at + len - p0 : p1 - at) * k);
        for (double n = Math.Ceiling(t0 - tieTexels); n <= t1 + tieTexels; n++)
        {
            double c = flip ? at + len - (n - start) / k : at + (n - start) / k;
            double j = Math.Round(c - 0.5);
            if (j + 0.5 < p0 || j + 0.5 >= p1) continue;
            if (Math.Abs(c - 0.5 - j) * k < tieTexels) return true;
        }
        return false;
    }

    static int AddPiece(Span<PixelRect> pieces, int n, float cx0, float cx1, float cy0, float cy1, float rx, float ry, float rw, float rh,
        bool flipX, bool flipY, float x0, float y0, float w, float h, int sw, int sh)
    {
        if (!Span(cx0, cx1, rx, rw, flipX, x0, w, sw, out int px0, out int px1)) return n;
        if (!Span(cy0, cy1, ry, rh, flipY, y0, h, sh, out int py0, out int py1)) return n;
        pieces[n] = new PixelRect(px0, py0, px1, py1);
        return n + 1;
    }

    /// <summary>
    /// One axis of a part: texels [c0, c1] of the region [r, r + rl] that lands on [at, at + len] on
    /// screen, to the pixels [p0, p1) whose centres fall in it, cut to the screen. Parts that meet share
    /// their boundary pixel exactly, so none is drawn twice; at the quad's own edges one pixel more is
    /// allowed, where the quad itself decides which pixels it covers.
    /// </summary>
    internal static bool Span(float c0, float c1, float r, float rl, bool flip, float at, float len, int limit, out int p0, out int p1)
    {
        float t0 = MathF.Max(c0, r), t1 = MathF.Min(c1, r + rl);
        p0 = p1 = 0;
        if (t0 >= t1) return false;
        bool edge0 = t0 <= r, edge1 = t1 >= r + rl;
        float f0 = edge0 ? 0f : (t0 - r) / rl, f1 = edge1 ? 1f : (t1 - r) / rl;
        if (flip) { (f0, f1) = (1f - f1, 1f - f0); (edge0, edge1) = (edge1, edge0); }
        float a = at + len * f0, b = at + len * f1;
        float s0 = edge0 ? MathF.Floor(a) - 1f : MathF.Ceiling(a - 0.5f);
        float s1 = edge1 ? MathF.Ceiling(b) + 1f : MathF.Ceiling(b - 0.5f);
        p0 = (int)Math.Clamp(s0, 0f, limit);
        p1 = (int)Math.Clamp(s1, 0f, limit);
        return p0 < p1;
    }

    /// <summary>Whether a quad turned about (x, y), its top left at (dx, dy) from there before turning, touches the screen.</summary>
    static bool TurnedOnScreen(float x, float y, float dx, float dy, float w, float h, float cos, float sin, ScreenInfo screen)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            float px = dx + ((i & 1) != 0 ? w : 0f), py = dy + ((i & 2) != 0 ? h : 0f);
            float qx = x + px * cos - py * sin, qy = y + px * sin + py * cos;
            minX = MathF.Min(minX, qx); maxX = MathF.Max(maxX, qx);
            minY = MathF.Min(minY, qy); maxY = MathF.Max(maxY, qy);
        }
        return maxX > 0f && maxY > 0f && minX < screen.width && minY < screen.height;
    }
}
