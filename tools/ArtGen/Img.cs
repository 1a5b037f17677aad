/*
 * Stores a picture as one row-major array and offers the drawing, copying and export steps the art
 * is made with. Shapes reach the array through Set, which replaces a pixel, or Put, which blends
 * over it; these two do the clipping and the wrapping. Outline, Map and the flipping and resizing
 * methods index the array directly and so ignore the wrap flags. Save turns the pixels into bytes
 * and writes them as a PNG.
 */
namespace Vornak.ArtGen;

/// <summary>An RGBA picture with the few drawing operations the art needs. Origin top left.</summary>
public sealed class Img
{
    public readonly int w, h;
    public readonly Col[] px;
    /// <summary>When set, drawing wraps around so tiles stay seamless.</summary>
    public bool wrapY, wrapX;

    /// <summary>
    /// Array elements are all-zero colours, alpha included, so a new picture is clear; the
    /// constructor's default alpha of 255 plays no part.
    /// </summary>
    public Img(int w, int h) { this.w = w; this.h = h; px = new Col[w * h]; }

    public Col Get(int x, int y)
    {
        // The second modulo handles negative positions: with h = 16, y = -1 becomes 15.
        if (wrapY) y = ((y % h) + h) % h;
        if (wrapX) x = ((x % w) + w) % w;
        return x < 0 || y < 0 || x >= w || y >= h ? Col.Clear : px[y * w + x];
    }

    public void Set(int x, int y, Col c)
    {
        if (wrapY) y = ((y % h) + h) % h;
        if (wrapX) x = ((x % w) + w) % w;
        if (x < 0 || y < 0 || x >= w || y >= h) return;
        // Alpha is replaced too, so setting Col.Clear erases a pixel.
        px[y * w + x] = c;
    }

    /// <summary>Blends over what is there.</summary>
    public void Put(int x, int y, Col c)
    {
        // A clear colour changes nothing here, so holes have to be cut with Set.
        if (c.a == 0) return;
        if (wrapY) y = ((y % h) + h) % h;
        if (wrapX) x = ((x % w) + w) % w;
        if (x < 0 || y < 0 || x >= w || y >= h) return;
        px[y * w + x] = Col.Over(px[y * w + x], c);
    }

    public void Fill(Col c) => Array.Fill(px, c);

    public void Rect(int x, int y, int rw, int rh, Col c, bool blend = false)
    {
        // The far sides are exclusive, and a zero or negative size draws nothing.
        for (int j = y; j < y + rh; j++)
            for (int i = x; i < x + rw; i++)
                if (blend) Put(i, j, c); else Set(i, j, c);
    }

    public void Frame(int x, int y, int rw, int rh, Col c)
    {
        // The corners are written twice, which is harmless only because Rect replaces here;
        // blending would make them denser.
        Rect(x, y, rw, 1, c); Rect(x, y + rh - 1, rw, 1, c);
        Rect(x, y, 1, rh, c); Rect(x + rw - 1, y, 1, rh, c);
    }

    public void HLine(int x0, int x1, int y, Col c) { for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++) Set(x, y, c); }
    public void VLine(int x, int y0, int y1, Col c) { for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++) Set(x, y, c); }

    public void Line(int x0, int y0, int x1, int y1, Col c, bool blend = false)
    {
        // Bresenham's line, with dy kept negative so that one error term serves both axes. Both
        // ends are drawn: (0,0) to (3,1) gives (0,0), (1,0), (2,1), (3,1).
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            if (blend) Put(x0, y0, c); else Set(x0, y0, c);
            if (x0 == x1 && y0 == y1) break;
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    /// <summary>Filled ellipse centred on a pixel-grid point (cx, cy may be halves).</summary>
    public void Ellipse(double cx, double cy, double rx, double ry, Col c, bool blend = false)
    {
        for (int y = (int)Math.Floor(cy - ry); y <= (int)Math.Ceiling(cy + ry); y++)
            for (int x = (int)Math.Floor(cx - rx); x <= (int)Math.Ceiling(cx + rx); x++)
            {
                // The test uses pixel centres, so the fraction of the centre shapes the result:
                // radius 1 at (8, 8) fills four pixels in a square, while at (8.5, 8.5) it fills
                // five in a plus.
                double dx = (x + 0.5 - cx) / rx, dy = (y + 0.5 - cy) / ry;
                if (dx * dx + dy * dy <= 1.0) { if (blend) Put(x, y, c); else Set(x, y, c); }
            }
    }

    public void Disc(double cx, double cy, double r, Col c, bool blend = false) => Ellipse(cx, cy, r, r, c, blend);

    public void Ring(double cx, double cy, double r0, double r1, Col c, bool blend = false)
    {
        for (int y = (int)Math.Floor(cy - r1); y <= (int)Math.Ceiling(cy + r1); y++)
            for (int x = (int)Math.Floor(cx - r1); x <= (int)Math.Ceiling(cx + r1); x++)
            {
                double d = Math.Sqrt(Math.Pow(x + 0.5 - cx, 2) + Math.Pow(y + 0.5 - cy, 2));
                if (d >= r0 && d <= r1) { if (blend) Put(x, y, c); else Set(x, y, c); }
            }
    }

    /// <summary>Filled convex or concave polygon by even-odd scanlines through pixel centres.</summary>
    public void Poly(Col c, params (double x, double y)[] pts)
    {
        double minY = pts.Min(p => p.y), maxY = pts.Max(p => p.y);
        for (int y = (int)Math.Floor(minY); y <= (int)Math.Ceiling(maxY); y++)
        {
            double sy = y + 0.5;
            var xs = new List<double>();
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i]; var b = pts[(i + 1) % pts.Length];
                // One end of an edge is inclusive and the other exclusive, so a corner lying on
                // the scanline is not counted twice along a side and level edges are skipped. This
                // keeps the number of crossings even, as the pairing below needs.
                if ((a.y <= sy && b.y > sy) || (b.y <= sy && a.y > sy))
                    xs.Add(a.x + (sy - a.y) / (b.y - a.y) * (b.x - a.x));
            }
            xs.Sort();
            // Each pair of crossings bounds a filled span, and a pixel is in it when its centre
            // is. A span from 2 to 5 fills pixels 2, 3 and 4.
            for (int k = 0; k + 1 < xs.Count; k += 2)
                for (int x = (int)Math.Ceiling(xs[k] - 0.5); x <= (int)Math.Floor(xs[k + 1] - 0.5); x++) Set(x, y, c);
        }
    }

    /// <summary>
    /// Blending is on by default here, unlike in the shape methods. With it off, clear source
    /// pixels erase what lies under them.
    /// </summary>
    public void Blit(Img src, int dx, int dy, bool blend = true)
    {
        for (int y = 0; y < src.h; y++)
            for (int x = 0; x < src.w; x++)
            {
                var c = src.px[y * src.w + x];
                if (blend) Put(dx + x, dy + y, c); else Set(dx + x, dy + y, c);
            }
    }

    /// <summary>Nearest-neighbour scaled copy drawn at (dx, dy), optionally tinted.</summary>
    public void BlitScaled(Img src, double dx, double dy, double scale, Col? tint = null, bool flipX = false)
    {
        int w1 = (int)Math.Round(src.w * scale), h1 = (int)Math.Round(src.h * scale);
        int ox = (int)Math.Round(dx), oy = (int)Math.Round(dy);
        for (int y = 0; y < h1; y++)
            for (int x = 0; x < w1; x++)
            {
                // Each target pixel looks up its source, so enlarging leaves no gaps; Min keeps
                // rounding from stepping past the last pixel.
                int sx = Math.Min(src.w - 1, (int)(x / scale)), sy = Math.Min(src.h - 1, (int)(y / scale));
                if (flipX) sx = src.w - 1 - sx;
                var c = src.px[sy * src.w + sx];
                // The tint multiplies each channel: white leaves the colour as it is, and the
                // tint's alpha scales opacity. 200 tinted by 128 gives 25600 / 255 = 100.
                if (tint is Col t) c = new Col((byte)(c.r * t.r / 255), (byte)(c.g * t.g / 255), (byte)(c.b * t.b / 255), (byte)(c.a * t.a / 255));
                Put(ox + x, oy + y, c);
            }
    }

    /// <summary>Adds a one-pixel outline (4-neighbour) around every opaque pixel.</summary>
    public void Outline(Col c, bool diagonal = false)
    {
        // Neighbours are read from a copy; otherwise fresh outline pixels would count as solid and
        // the line would keep growing. Pixels of alpha 100 or less count as empty and can be
        // covered by the outline.
        var copy = (Col[])px.Clone();
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && copy[y * w + x].a > 100;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (copy[y * w + x].a > 100) continue;
                bool n = Solid(x - 1, y) || Solid(x + 1, y) || Solid(x, y - 1) || Solid(x, y + 1);
                if (!n && diagonal) n = Solid(x - 1, y - 1) || Solid(x + 1, y - 1) || Solid(x - 1, y + 1) || Solid(x + 1, y + 1);
                if (n) px[y * w + x] = Col.Over(copy[y * w + x], c);
            }
    }

    /// <summary>Replaces every opaque pixel's colour by f(x, y, colour).</summary>
    public void Map(Func<int, int, Col, Col> f)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                px[y * w + x] = f(x, y, px[y * w + x]);
    }

    public Img Clone()
    {
        var c = new Img(w, h) { wrapY = wrapY, wrapX = wrapX };
        Array.Copy(px, c.px, px.Length);
        return c;
    }

    public Img FlipX()
    {
        var c = new Img(w, h);
        // The result starts with both wrap flags off, whereas Clone carries them over.
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) c.px[y * w + x] = px[y * w + (w - 1 - x)];
        return c;
    }

    /// <summary>Area-averaged reduction by an integer factor, alpha-weighted.</summary>
    public Img Downscale(int f)
    {
        // Integer division drops what does not fill a whole block: 17 wide at f = 4 gives 4
        // columns and ignores the last.
        var o = new Img(w / f, h / f);
        for (int y = 0; y < o.h; y++)
            for (int x = 0; x < o.w; x++)
            {
                double r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < f; j++) for (int i = 0; i < f; i++)
                {
                    var c = px[(y * f + j) * w + x * f + i];
                    // Weighting by alpha keeps the colour stored in clear pixels from bleeding in.
                    // One opaque white and three clear pixels average to white at alpha 255 / 4 =
                    // 63, not to a grey.
                    r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                }
                o.px[y * o.w + x] = a == 0 ? Col.Clear : new Col((byte)(r / a), (byte)(g / a), (byte)(b / a), (byte)(a / (f * f)));
            }
        return o;
    }

    /// <summary>Nearest-neighbour enlargement by an integer factor.</summary>
    public Img Scaled(int f)
    {
        var o = new Img(w * f, h * f);
        for (int y = 0; y < o.h; y++) for (int x = 0; x < o.w; x++) o.px[y * o.w + x] = px[(y / f) * w + x / f];
        return o;
    }

    public Img Crop(int x0, int y0, int cw, int ch)
    {
        var o = new Img(cw, ch);
        // Reading through Get lets the area reach outside the picture: those pixels come out
        // clear, or repeat the picture where wrapping is on.
        for (int y = 0; y < ch; y++) for (int x = 0; x < cw; x++) o.px[y * cw + x] = Get(x0 + x, y0 + y);
        return o;
    }

    public byte[] ToRgba()
    {
        var b = new byte[w * h * 4];
        for (int i = 0; i < px.Length; i++)
        {
            b[i * 4] = px[i].r; b[i * 4 + 1] = px[i].g; b[i * 4 + 2] = px[i].b; b[i * 4 + 3] = px[i].a;
        }
        return b;
    }

    public void Save(string file)
    {
        // GetFullPath gives a bare file name a folder, without which CreateDirectory would be
        // handed an empty path and throw.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file)));
        File.WriteAllBytes(file, Vornak.Platform.PngEncoder.Encode(w, h, ToRgba()));
    }
}
