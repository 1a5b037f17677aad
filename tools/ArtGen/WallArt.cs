/*
 * Draws the wall and conveyor tile of a theme from its colours. Wall fills the tile, lets one case
 * per style paint its pattern, and Conveyor lays rollers, a belt and ridges; both end with Face,
 * which paints the climbing edge over whatever reached the right columns. The tiles repeat
 * vertically, so most patterns use a period that divides the height. Random details come from a
 * generator seeded by theme id, so a theme gets the same wall at each run.
 */
namespace Vornak.ArtGen;

/// <summary>
/// Wall tiles (44 × 48: one 1.92-unit period) and conveyor tiles (44 × 35: one 1.4-unit period), drawn for the
/// left wall with the climbing face on the right edge; the right wall shows the same picture mirrored.
/// </summary>
public static class WallArt
{
    /// <summary>
    /// 48 divides by the 8, 12, 16 and 24 pixel periods of the wall patterns, and 35 by the belt's
    /// 7. Another height would show a break where one tile meets the next.
    /// </summary>
    public const int Width = 44, WallH = 48, ConveyorH = 35;

    public static Img Wall(Theme t)
    {
        // ThemeScene reads wall rows modulo the height, and some strokes start near the bottom and
        // run past it (an Ice crack reaches y + 7, so up to row 54); wrapY is set for these.
        var img = new Img(Width, WallH) { wrapY = true };
        // The draws form one sequence, so an extra or missing call changes every later detail of
        // that wall.
        var rng = new Rng((ulong)(100 + t.id));
        Col w = t.wall, dark = w.Shade(-0.35), light = w.Shade(0.3), acc = t.wallAccent;
        img.Fill(w);
        switch (t.wallStyle)
        {
            case WallStyle.Bricks:
                // Six rows of 8 fill the 48 pixels, and an even count keeps the half-brick stagger
                // alternating across the seam.
                Bricks(img, rng, w, dark, 11, 8);
                break;
            case WallStyle.Planks:
                for (int y = 0; y < WallH; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        // Integer division numbers the planks 0 to 3; plank * 2.1 shifts the
                        // grain's phase so neighbours differ. Rows 11, 23, 35 and 47 are the
                        // grooves.
                        int plank = y / 12;
                        double grain = Math.Sin(x * 0.5 + plank * 2.1 + Math.Sin(y * 0.9) * 0.6);
                        img.Set(x, y, (y % 12 == 11) ? dark : grain > 0.75 ? w.Shade(-0.12) : grain < -0.85 ? w.Shade(0.1) : w);
                    }
                for (int p = 0; p < 4; p++) { img.Set(6, p * 12 + 5, dark.Shade(-0.3)); img.Set(30, p * 12 + 5, dark.Shade(-0.3)); }
                for (int y = 0; y < WallH; y += 1) if ((y / 6) % 2 == 0) img.Set(37, y, t.wallAccent.Shade(-0.2)); // a creeping vine
                break;
            case WallStyle.Coral:
                // Centres stay within columns 0 to 39, as Range excludes its upper end. Nine of
                // the 26 discs (i = 0, 3, ... 24) are light.
                for (int i = 0; i < 26; i++) img.Disc(rng.Range(0, Width - 4), rng.Range(0, WallH), rng.Float(1.2, 3.2), i % 3 == 0 ? light : dark.WithA(200), blend: true);
                for (int i = 0; i < 18; i++) { int x = rng.Range(2, Width - 5), y = rng.Range(0, WallH); img.Set(x, y, dark.Shade(-0.3)); img.Set(x + 1, y, dark.Shade(-0.2)); }
                break;
            case WallStyle.Sandstone:
                for (int y = 0; y < WallH; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        // One band takes 12 rows, so four fit the tile; the inner sine bends it by
                        // up to 1.5 rows across the width.
                        double band = Math.Sin((y + Math.Sin(x * 0.25) * 1.5) * Math.PI * 2 / 12);
                        img.Set(x, y, band > 0.6 ? light : band < -0.7 ? w.Shade(-0.15) : w);
                    }
                for (int i = 0; i < 6; i++) { int x = rng.Range(2, 34), y = rng.Range(0, WallH); img.Line(x, y, x + rng.Range(-2, 3), y + rng.Range(3, 6), dark); }
                break;
            case WallStyle.Ice:
                for (int y = 0; y < WallH; y++)
                    for (int x = 0; x < Width; x++)
                    {
                        // Stripes slant because x + y is constant along them; of each 24 pixels, 3
                        // are light, 2 half light and 19 plain.
                        int d = ((x + y) % 24 + 24) % 24;
                        img.Set(x, y, d < 3 ? light : d < 5 ? w.Shade(0.15) : w);
                    }
                for (int i = 0; i < 4; i++) { int x = rng.Range(4, 34), y = rng.Range(0, WallH); img.Line(x, y, x + 4, y + 3, dark); img.Line(x + 4, y + 3, x + 3, y + 7, dark); }
                break;
            case WallStyle.Basalt:
                for (int row = 0; row < 4; row++)
                    for (int col = 0; col < 4; col++)
                    {
                        int x0 = col * 11 + (row % 2) * 5, y0 = row * 12;
                        img.Frame(x0, y0, 11, 12, dark);
                        img.Set(x0 + 2, y0 + 2, light);
                    }
                // A glowing vein swings 3 pixels around column 20, with two whole waves of 24
                // rows, so its ends meet at the seam.
                for (int y = 0; y < WallH; y++) { int x = 20 + (int)Math.Round(Math.Sin(y * Math.PI * 2 / 24) * 3); img.Set(x, y, acc); img.Set(x + 1, y, acc.Shade(0.3).WithA(160)); }
                break;
            case WallStyle.Metal:
                for (int py = 0; py < 2; py++)
                    for (int px = 0; px < 2; px++)
                    {
                        int x0 = px * 20, y0 = py * 24;
                        img.Frame(x0, y0, 20, 24, dark);
                        img.HLine(x0 + 1, x0 + 18, y0 + 1, light);
                        foreach (var (rx, ry) in new[] { (2, 3), (17, 3), (2, 20), (17, 20) }) img.Set(x0 + rx, y0 + ry, light.Shade(0.2));
                    }
                // Painted after the plates, whose right-hand pair spans columns 20 to 39, so the
                // strip covers their frames and highlights at 37 and 38.
                img.Rect(37, 0, 2, WallH, acc.Shade(-0.1));
                for (int y = 0; y < WallH; y++) img.Put(36, y, acc.WithA(90));
                break;
            case WallStyle.Candy:
                for (int y = 0; y < WallH; y++)
                    for (int x = 0; x < Width; x++)
                        if (((x + y) % 16 + 16) % 16 < 6) img.Set(x, y, Col.Hex("fff6fa"));
                break;
            case WallStyle.Hull:
                for (int py = 0; py < 3; py++)
                {
                    img.HLine(0, Width - 1, py * 16, dark);
                    for (int x = 3; x < Width - 4; x += 8) img.Set(x, py * 16 + 3, light);
                }
                for (int y = 0; y < WallH; y++)
                    for (int x = 28; x < 34; x++)
                        img.Set(x, y, ((x + y) / 4 % 2 == 0) ? acc : Col.Hex("2a2a36"));
                break;
            case WallStyle.Bark:
                for (int g = 0; g < 7; g++)
                    for (int y = 0; y < WallH; y++)
                    {
                        // Even grooves make one wave over the 48 rows and odd ones two; whole
                        // waves let each groove join itself at the seam, and the added g sets them
                        // out of step.
                        int x = 3 + g * 6 + (int)Math.Round(Math.Sin(y * Math.PI * 2 / 48 * (1 + g % 2) + g) * 1.5);
                        img.Set(x, y, dark); if (y % 7 == g % 7) img.Set(x + 1, y, dark);
                        img.Set(x + 2, y, light.WithA(120));
                    }
                img.Ellipse(16, 24, 3, 4, dark); img.Ellipse(16, 24, 1.5, 2.5, dark.Shade(-0.3));
                break;
            case WallStyle.Cloud:
                img.Fill(Col.Hex("eef4ff"));
                for (int i = 0; i < 9; i++)
                {
                    // Integer division gives 0, 5, 10, 16 ... 42; a tenth puff would fall on 48,
                    // the next tile's start, so the spacing carries on over the seam.
                    int cx = rng.Range(4, 34), cy = i * 16 / 3;
                    img.Disc(cx, cy, rng.Float(5, 8), Col.Hex("d6e4fa"), blend: true);
                    img.Disc(cx - 1, cy - 1, rng.Float(3, 5), Col.Hex("ffffff"), blend: true);
                }
                break;
            case WallStyle.Ribbon:
                for (int y = 0; y < WallH; y++)
                    for (int x = 0; x < Width; x++)
                        if ((x % 12 == 5 && y % 12 == 5) || (x % 12 == 11 && y % 12 == 11)) img.Set(x, y, acc.WithA(220));
                // Comes after the dots, so the ribbon hides those in column 17.
                img.Rect(14, 0, 6, WallH, acc);
                img.VLine(14, 0, WallH - 1, acc.Shade(-0.3)); img.VLine(19, 0, WallH - 1, acc.Shade(0.3));
                break;
        }
        // Has to run last: it mixes its lip with the finished pattern and overwrites the two
        // outermost columns.
        Face(img, t.light ? w.Shade(-0.45) : Col.Hex("120e1c"), light.Shade(0.2));
        return img;
    }

    /// <summary>The lit lip and dark edge of the climbing face, on the right.</summary>
    static void Face(Img img, Col edge, Col lip)
    {
        // Takes its rows from the image, so it serves both tile heights, but its columns from
        // Width: edge at 43, lip at 42, a half mix at 41 and a faint dark line at 39.
        for (int y = 0; y < img.h; y++)
        {
            img.Set(Width - 1, y, edge);
            img.Set(Width - 2, y, lip);
            img.Set(Width - 3, y, Col.Lerp(img.Get(Width - 3, y), lip, 0.5));
            img.Put(Width - 5, y, Col.Black.WithA(40));
        }
    }

    static void Bricks(Img img, Rng rng, Col w, Col mortar, int bw, int bh)
    {
        for (int row = 0; row < WallH / bh; row++)
        {
            int off = row % 2 == 0 ? 0 : bw / 2;
            // Starts at -1 so that odd rows, shifted by 5, get a cut brick at the left: it begins
            // at x = -6 and shows columns 0 to 4. Bricks wholly outside still use up random draws.
            for (int col = -1; col < Width / bw + 1; col++)
            {
                int x0 = col * bw + off, y0 = row * bh;
                var c = w.Shade(rng.Float(-0.12, 0.1));
                img.Rect(x0, y0, bw - 1, bh - 1, c);
                img.HLine(x0, x0 + bw - 2, y0, c.Shade(0.2));
                img.HLine(x0, x0 + bw - 1, y0 + bh - 1, mortar);
                img.VLine(x0 + bw - 1, y0, y0 + bh - 1, mortar);
                // The position is drawn just when the chance hits, so the 0.25 also affects the
                // shades of all later bricks.
                if (rng.Chance(0.25)) img.Set(x0 + rng.Range(2, bw - 3), y0 + rng.Range(2, bh - 2), c.Shade(-0.25));
            }
        }
    }

    public static Img Conveyor(Theme t)
    {
        var img = new Img(Width, ConveyorH) { wrapY = true };
        Col frame = t.wall.Shade(-0.25), belt = Col.Lerp(Col.Hex("2b2a33"), t.wall, 0.25), tread = belt.Shade(0.35), acc = t.wallAccent;
        img.Fill(frame);
        // Outer frame with rollers, inner belt with ridges every 7 pixels (five per period).
        for (int y = 0; y < ConveyorH; y += 7)
        {
            img.Disc(10, y + 3.5, 3, frame.Shade(-0.3));
            img.Disc(10, y + 3.5, 1.2, acc);
        }
        // The belt takes columns 18 to 41; Face later mixes its lip into the last of them.
        img.Rect(18, 0, 24, ConveyorH, belt);
        for (int y = 0; y < ConveyorH; y += 7)
        {
            // A ridge is a bright row with a darker one below, and the studs sit three rows
            // further down, so each 7-pixel step looks alike and the belt repeats without a break.
            img.HLine(19, 40, y, tread);
            img.HLine(19, 40, y + 1, tread.Shade(-0.2));
            img.Set(23, y + 4, acc); img.Set(36, y + 4, acc);
        }
        img.VLine(17, 0, ConveyorH - 1, frame.Shade(-0.45));
        Face(img, Col.Hex("120e1c"), tread.Shade(0.3));
        return img;
    }
}
