using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

// Drawing only what can be seen. The quads themselves are never cut: a cut quad's corners move, and
// a pixel centre on a texel's edge can then take the neighbouring texel. The scissor confines the
// unchanged quad instead, so every pixel it fills gets exactly what the whole quad gives it.
public sealed partial class WorldRenderer
{
    /// <summary>Pixels a scissored piece must save to pay for its draw call, as a part of the screen.</summary>
    const int screenPartsPerPiece = 16;
    const int maxPieces = 64;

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
        // Small sprites are not worth reading back or a draw call each.
        if (w * h * screenPartsPerPiece < (float)sw * sh) { quads.DrawTexturePro(tex, src, dest, origin, 0f, tint); return true; }
        target.covers.TryGet(s, out var rects);
        Span<PixelRect> pieces = stackalloc PixelRect[maxPieces];
        int n = 0;
        if (rects == null) n = AddPiece(pieces, n, rx, rx + rw, ry, ry + rh, rx, ry, rw, rh, flipX, flipY, x0, y0, w, h, sw, sh);
        else
            for (int i = 0; i < rects.Length && n < maxPieces; i++)
            {
                var c = rects[i];
                n = AddPiece(pieces, n, c.x, c.x + c.width, c.y, c.y + c.height, rx, ry, rw, rh, flipX, flipY, x0, y0, w, h, sw, sh);
            }
        bool cut = rects != null;
        cut |= Occlude(pieces, ref n, (long)sw * sh / screenPartsPerPiece);
        if (!cut) { quads.DrawTexturePro(tex, src, dest, origin, 0f, tint); return true; }
        for (int i = 0; i < n; i++)
        {
            var p = pieces[i];
            quads.BeginScissor(p.x0, p.y0, p.x1 - p.x0, p.y1 - p.y0);
            quads.DrawTexturePro(tex, src, dest, origin, 0f, tint);
        }
        if (n > 0) quads.EndScissor();
        return true;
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
