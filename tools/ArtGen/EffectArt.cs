/*
 * Draws the particle and effect pictures from formulas and small shapes, and gathers them into two
 * sprite lists. Particles and Effects are the entry points; each calls one private painter per
 * picture, with SoftDisc shared by several of them. The large fades round their alpha to a few
 * steps, which gives visible bands in place of a smooth gradient. Painters rely on a new Img being
 * clear and on later shapes overwriting earlier ones.
 */
namespace Vornak.ArtGen;

/// <summary>Particle pictures and the full-screen shapes of the Darkness and Fog modes.</summary>
public static class EffectArt
{
    public static SpriteList Particles()
    {
        var list = new SpriteList("Sprites/particles");
        list.Add("softDot", SoftDisc(8, Col.White, 1.4));
        list.Add("spark", Spark());
        list.Add("fogPuff", FogPuff(24));
        list.Add("dust", Dust());
        list.Add("shard", Shard());
        list.Add("flame", Flame(Col.Hex("fff3a0"), Col.Hex("ff7a1f")));
        list.Add("flameBlue", Flame(Col.Hex("e0fbff"), Col.Hex("2f8bff")));
        list.Add("star", Star());
        list.Add("confetti", Confetti());
        list.Add("ring", Ring());
        return list;
    }

    public static SpriteList Effects()
    {
        var list = new SpriteList("Sprites/effects");
        // The last two arguments put the pivot on the clear edge. That is the bottom row of
        // darkTop, so 0 means the bottom and 1 the top.
        list.Add("darkTop", DarkHalf(top: true), 0.5, 0);
        list.Add("darkBottom", DarkHalf(top: false), 0.5, 1);
        list.Add("darkHole", DarkHole());
        list.Add("softCircle", SoftDisc(64, Col.White, 1.2));
        list.Add("fogLayer", FogLayer());
        list.Add("fogSilhouette", FogSilhouette());
        return list;
    }

    public static Img SoftDisc(int s, Col c, double power)
    {
        var img = new Img(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // The distance is taken from the pixel's centre and scaled so that 1 is the rim.
                // With s = 8 and power 1.4 the four middle pixels have r = 0.177 and alpha 194, so
                // even the middle is not fully opaque. A power below 1 keeps the disc dense until
                // near the rim.
                double dx = x + 0.5 - s / 2.0, dy = y + 0.5 - s / 2.0, r = Math.Sqrt(dx * dx + dy * dy) / (s / 2.0);
                if (r < 1) img.Set(x, y, c.WithA((int)(255 * Math.Pow(1 - r, power))));
            }
        return img;
    }

    static Img Spark()
    {
        var img = new Img(5, 5);
        img.Set(2, 2, Col.White);
        foreach (var (x, y) in new[] { (1, 2), (3, 2), (2, 1), (2, 3) }) img.Set(x, y, Col.White.WithA(180));
        foreach (var (x, y) in new[] { (0, 2), (4, 2), (2, 0), (2, 4) }) img.Set(x, y, Col.White.WithA(70));
        return img;
    }

    static Img FogPuff(int s)
    {
        var img = new Img(s, s);
        var rng = new Rng(501);
        for (int i = 0; i < 6; i++)
        {
            // The three draws come in a fixed order; swapping them or adding another changes the
            // picture. With s = 24 the furthest reach is 12 + 4 + 8 = 24, just inside the edge.
            double cx = s / 2.0 + rng.Float(-4, 4), cy = s / 2.0 + rng.Float(-3, 3), r = rng.Float(5, 8);
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    double d = Math.Sqrt(Math.Pow(x + 0.5 - cx, 2) + Math.Pow(y + 0.5 - cy, 2)) / r;
                    // Put lets the puffs build up where they overlap. Each adds at most alpha 70,
                    // so six together stay near 218 and the fog remains translucent.
                    if (d < 1) img.Put(x, y, Col.Hex("f0f4f8").WithA((int)(70 * (1 - d))));
                }
        }
        return img;
    }

    static Img Dust()
    {
        var img = new Img(4, 4);
        // The two bars cross and leave the four corners clear. Rect overwrites here, so the
        // crossing does not grow denser, and the solid middle has to come last.
        img.Rect(1, 0, 2, 4, Col.White.WithA(200)); img.Rect(0, 1, 4, 2, Col.White.WithA(200)); img.Rect(1, 1, 2, 2, Col.White);
        return img;
    }

    static Img Shard()
    {
        var img = new Img(4, 4);
        img.Set(0, 0, Col.White); img.Set(1, 0, Col.White); img.Set(0, 1, Col.White); img.Set(1, 1, Col.White.WithA(200));
        img.Set(2, 1, Col.White.WithA(140)); img.Set(1, 2, Col.White.WithA(140)); img.Set(3, 3, Col.White.WithA(60));
        return img;
    }

    static Img Flame(Col core, Col edge)
    {
        var img = new Img(8, 8);
        // The discs go from largest to smallest because each replaces what it covers. Their
        // centres rise from 4 to 3.3, which puts the hot core above the middle.
        img.Disc(4, 4, 4, edge.WithA(160));
        img.Disc(4, 3.6, 2.6, Col.Lerp(core, edge, 0.4));
        img.Disc(4, 3.3, 1.4, core);
        return img;
    }

    static Img Star()
    {
        var img = new Img(7, 7);
        img.Poly(Col.Hex("ffe680"), (3.5, 0), (4.5, 2.5), (7, 2.7), (5, 4.3), (5.7, 7), (3.5, 5.5), (1.3, 7), (2, 4.3), (0, 2.7), (2.5, 2.5));
        img.Set(3, 2, Col.White);
        return img;
    }

    static Img Confetti()
    {
        var img = new Img(2, 4);
        img.Fill(Col.White); img.Set(1, 3, Col.Hex("d0d0d0"));
        return img;
    }

    static Img Ring()
    {
        var img = new Img(16, 16);
        img.Ring(8, 8, 6, 7.5, Col.White.WithA(220));
        img.Ring(8, 8, 5, 6, Col.White.WithA(80), blend: true);
        return img;
    }

    /// <summary>Black fading to clear toward the character's band: the top half fades downward, the bottom half upward.</summary>
    static Img DarkHalf(bool top)
    {
        const int w = 16, h = 128;
        var img = new Img(w, h);
        for (int y = 0; y < h; y++)
        {
            double u = top ? y / (double)(h - 1) : 1 - y / (double)(h - 1);  // 0 at the far edge, 1 at the band
            // Solid for the first 55 percent, then a straight fall to zero at the band. At u =
            // 0.775 a is 0.5, which the next line keeps as four eighths.
            double a = u < 0.55 ? 1 : 1 - (u - 0.55) / 0.45;
            a = Math.Round(a * 8) / 8;
            for (int x = 0; x < w; x++) img.Set(x, y, Col.Hex("05040a").WithA((int)(a * 255)));
        }
        return img;
    }

    static Img DarkHole()
    {
        const int s = 128;
        var img = new Img(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                double dx = x + 0.5 - s / 2.0, dy = y + 0.5 - s / 2.0, r = Math.Sqrt(dx * dx + dy * dy) / (s / 2.0);
                // Clear up to r = 0.45 and solid from 0.95, so the hole closes before the
                // picture's sides; the corners lie beyond 1 and are clamped. At r = 0.7 the alpha
                // is half.
                double a = Math.Clamp((r - 0.45) / 0.5, 0, 1);
                img.Set(x, y, Col.Hex("05040a").WithA((int)(Math.Round(a * 8) / 8 * 255)));
            }
        return img;
    }

    /// <summary>A band of fog, opaque below a soft wavy top edge, seamless sideways.</summary>
    static Img FogLayer()
    {
        const int w = 160, h = 128;
        var img = new Img(w, h);
        for (int x = 0; x < w; x++)
        {
            // Two and five whole waves fit the width, which is what makes the sides meet; a
            // fractional count would leave a seam. The edge stays between 21 and 39.
            double edge = 30 + 6 * Math.Sin(x * Math.PI * 2 * 2 / w) + 3 * Math.Sin(x * Math.PI * 2 * 5 / w + 1);
            for (int y = 0; y < h; y++)
            {
                // The ramp runs from 20 pixels above the edge to 20 below it. With the edge at 21
                // or lower down, the top row is clear in each column, and from row 59 on the fog
                // has its full alpha of 235.
                double a = Math.Clamp((y - edge + 20) / 40.0, 0, 1);
                a = Math.Round(a * 10) / 10;
                img.Set(x, y, Col.Hex("dfe6ee").WithA((int)(a * 235)));
            }
        }
        return img;
    }

    /// <summary>A dark rounded figure the fog lets through, where the character hides in it.</summary>
    static Img FogSilhouette()
    {
        var img = SoftDisc(24, Col.Hex("1a1a2a"), 0.6);
        return img;
    }
}
