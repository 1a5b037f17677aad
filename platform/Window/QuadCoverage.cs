using System.Numerics;
using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// How many pixels a frame's quads cover: each quad's whole area, and the part of it that the
/// rasteriser fills (inside the screen and the scissor rectangle of the moment; the rest is clipped
/// away before any pixel is touched). Summed over quads, so overdraw counts every time.
/// </summary>
public static class QuadCoverage
{
    public static (double drawn, double filled) Measure(ReadOnlySpan<QuadLog.Quad> quads, int width, int height)
    {
        double drawn = 0, filled = 0;
        var screen = new Rectangle(0, 0, width, height);
        var clip = screen;
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (ref readonly var q in quads)
        {
            if (q.kind == QuadLog.Kind.Scissor) { clip = Intersect(screen, q.dest); continue; }
            if (q.kind == QuadLog.Kind.ScissorEnd) { clip = screen; continue; }
            Corners(q, corners);
            drawn += MathF.Abs(q.dest.Width * q.dest.Height);
            filled += ClippedArea(corners, clip);
        }
        return (drawn, filled);
    }

    /// <summary>Drawing entries, scissor changes left out.</summary>
    public static int CountQuads(ReadOnlySpan<QuadLog.Quad> quads)
    {
        int n = 0;
        foreach (ref readonly var q in quads) if (q.kind is not (QuadLog.Kind.Scissor or QuadLog.Kind.ScissorEnd)) n++;
        return n;
    }

    /// <summary>
    /// The draw calls the quads cost as Raylib batches them: quads in a row on one texture share a
    /// call; a scissor, mask or shader change sends the whole batch to the GPU (a flush) and starts
    /// the next. Rectangles are drawn on Raylib's shapes texture.
    /// </summary>
    public static (int draws, int flushes) DrawCalls(ReadOnlySpan<QuadLog.Quad> quads)
    {
        const uint shapes = uint.MaxValue - 1, none = uint.MaxValue;
        int draws = 0, flushes = 0;
        uint texture = none;
        foreach (ref readonly var q in quads)
        {
            if (q.kind is QuadLog.Kind.Texture or QuadLog.Kind.Rect or QuadLog.Kind.RectTurned)
            {
                uint id = q.kind == QuadLog.Kind.Texture ? q.texture.Id : shapes;
                if (id != texture) { draws++; texture = id; }
                continue;
            }
            if (texture != none) flushes++;
            texture = none;
        }
        if (texture != none) flushes++;
        return (draws, flushes);
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>The quad's corners on screen, as Raylib places them: the origin at the destination's point, turned about it.</summary>
    public static void Corners(in QuadLog.Quad q, Span<Vector2> c)
    {
        float w = MathF.Abs(q.dest.Width), h = MathF.Abs(q.dest.Height);
        if (q.kind == QuadLog.Kind.Rect)
        {
            c[0] = new(q.dest.X, q.dest.Y); c[1] = new(q.dest.X + w, q.dest.Y);
            c[2] = new(q.dest.X + w, q.dest.Y + h); c[3] = new(q.dest.X, q.dest.Y + h);
            return;
        }
        float a = q.rotation * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var at = new Vector2(q.dest.X, q.dest.Y);
        ReadOnlySpan<Vector2> local = stackalloc Vector2[] { new(0, 0), new(w, 0), new(w, h), new(0, h) };
        for (int i = 0; i < 4; i++)
        {
            var p = local[i] - q.origin;
            c[i] = at + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
        }
    }

    /// <summary>Area of a convex polygon after clipping it to a rectangle.</summary>
    public static double ClippedArea(ReadOnlySpan<Vector2> polygon, Rectangle clip)
    {
        Span<Vector2> a = stackalloc Vector2[12], b = stackalloc Vector2[12];
        polygon.CopyTo(a);
        int n = polygon.Length;
        n = Clip(a, n, b, 0, 1, clip.X);
        n = Clip(b, n, a, 0, -1, -(clip.X + clip.Width));
        n = Clip(a, n, b, 1, 1, clip.Y);
        n = Clip(b, n, a, 1, -1, -(clip.Y + clip.Height));
        double area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = a[i]; var q = a[(i + 1) % n];
            area += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return Math.Abs(area) / 2;
    }

    // Keeps the side where sign * coordinate >= bound.
    static int Clip(Span<Vector2> src, int n, Span<Vector2> dst, int axis, float sign, float bound)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var p = src[i]; var q = src[(i + 1) % n];
            float dp = sign * (axis == 0 ? p.X : p.Y) - bound, dq = sign * (axis == 0 ? q.X : q.Y) - bound;
            if (dp >= 0) dst[m++] = p;
            if ((dp >= 0) != (dq >= 0)) dst[m++] = p + (q - p) * (dp / (dp - dq));
        }
        return m;
    }
}
