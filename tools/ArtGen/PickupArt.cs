/*
 * Draws the collectable orb and gem, their sparkles, and the shield icons and glows, using shapes
 * and per-pixel formulas. List gathers them into one sprite list in a fixed order, while Orb, Gem
 * and ShieldIcon can also be called on their own for a fresh picture. The green and cyan base
 * colours are shared, and most shades are derived from them, so changing one recolours several
 * pictures.
 */
namespace Vornak.ArtGen;

/// <summary>Orb, gem, their sparkles, the shield icons and the glows drawn around a shielded character.</summary>
public static class PickupArt
{
    /// <summary>Pickups and the character's glow are drawn on objects of scale 4.</summary>
    public const int Ppu = 100;

    public static readonly Col gemGreen = Col.Hex("3ee89a"), orbCyan = Col.Hex("5fe3ff");

    public static SpriteList List()
    {
        var list = new SpriteList("Sprites/pickups", Ppu);
        // Order matters: PopupArt.Tutorial takes the shield glow by position, [6], so new sprites
        // belong at the end.
        list.Add("orb", Orb());
        list.Add("gem", Gem(10));
        list.Add("sparkle", Sparkle(Col.Hex("fffbe0")));
        list.Add("gemSparkle", Sparkle(gemGreen.Shade(0.4)));
        list.Add("shieldIcon", ShieldIcon(false));
        list.Add("superShieldIcon", ShieldIcon(true));
        list.Add("shieldGlow", Glow(false));
        list.Add("superShieldGlow", Glow(true));
        list.Add("gemBig", Gem(16));
        return list;
    }

    public static Img Orb()
    {
        var img = new Img(12, 12);
        img.Disc(6, 6, 6, orbCyan.Shade(-0.45));
        img.Disc(6, 6, 5, orbCyan);
        img.Disc(6.5, 6.5, 3.5, orbCyan.Shade(0.35));
        img.Disc(6, 6, 2, Col.White);
        img.Set(3, 3, Col.White); img.Set(4, 3, Col.White); img.Set(3, 4, Col.White);
        // Painted last and without blending, so the dark rim replaces the outer band of the discs
        // beneath it.
        img.Ring(6, 6, 5.2, 6, Col.Hex("0c3a52"), blend: false);
        return img;
    }

    public static Img Gem(int s)
    {
        var img = new Img(s, s);
        // Corner positions scale with s, while the insets of 1.2, 1.3 and 1.6 below are fixed
        // pixels, which keeps the dark rim about equally thick at sizes 7, 10 and 16.
        double c = s / 2.0, top = s * 0.3;
        var dark = gemGreen.Shade(-0.45);
        img.Poly(dark, (0, top), (s * 0.25, 0.5), (s * 0.75, 0.5), (s, top), (c, s));
        img.Poly(gemGreen, (1.2, top), (s * 0.3, 1.3), (s * 0.7, 1.3), (s - 1.2, top), (c, s - 1.6));
        img.Poly(gemGreen.Shade(0.45), (s * 0.3, 1.3), (s * 0.7, 1.3), (s * 0.62, top), (s * 0.38, top));
        img.Poly(gemGreen.Shade(-0.2), (c, top), (s - 1.2, top), (c, s - 1.6));
        // The glint sits on row 2 at x 3 and 4 for size 10, and at x 5 and 6 for size 16.
        img.Set((int)(s * 0.35), 2, Col.White);
        img.Set((int)(s * 0.35) + 1, 2, Col.White.WithA(180));
        return img;
    }

    static Img Sparkle(Col c)
    {
        var img = new Img(7, 7);
        img.Set(3, 3, Col.White);
        for (int k = 1; k <= 3; k++)
        {
            // Alpha falls from 195 to 135 to 75 along the arms, and k = 3 reaches the edge of the
            // 7-pixel picture.
            var a = c.WithA(255 - k * 60);
            img.Set(3 - k, 3, a); img.Set(3 + k, 3, a); img.Set(3, 3 - k, a); img.Set(3, 3 + k, a);
        }
        img.Set(2, 2, c.WithA(120)); img.Set(4, 2, c.WithA(120)); img.Set(2, 4, c.WithA(120)); img.Set(4, 4, c.WithA(120));
        return img;
    }

    public static Img ShieldIcon(bool super)
    {
        var img = new Img(16, 16);
        var rim = Col.Hex("13243a");
        img.Poly(rim, (1, 1), (15, 1), (15, 8), (8, 15.5), (1, 8));
        for (int y = 2; y < 15; y++)
            for (int x = 2; x < 14; x++)
            {
                // Recolours a pixel only if it and its lower, right and left neighbours are
                // painted, so the outermost pixels keep the rim colour. The top is not tested;
                // starting at y 2 preserves the rim on row 1.
                if (img.Get(x, y).a == 0 || img.Get(x, y + 1).a == 0 || img.Get(x + 1, y).a == 0 || img.Get(x - 1, y).a == 0) continue;
                var c = super ? Col.Hsv(y * 26 + x * 6, 0.6, 1) : (x < 8 ? orbCyan.Shade(0.2) : orbCyan.Shade(-0.1));
                img.Set(x, y, c);
            }
        img.Rect(7, 4, 2, 8, Col.White.WithA(220)); img.Rect(4, 6, 8, 2, Col.White.WithA(220));
        if (super) { img.Set(3, 3, Col.White); img.Set(12, 3, Col.White); }
        return img;
    }

    /// <summary>A soft radial glow; the game sets its opacity.</summary>
    static Img Glow(bool rainbow)
    {
        const int s = 32;
        var img = new Img(s, s);
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                // The half pixel measures from pixel centres, which keeps the glow symmetric in an
                // even-sized picture. r is 0 at the centre and 1 at the edge.
                double dx = x + 0.5 - s / 2.0, dy = y + 0.5 - s / 2.0, r = Math.Sqrt(dx * dx + dy * dy) / (s / 2.0);
                if (r >= 1) continue;
                double a = Math.Pow(1 - r, 1.6);
                // Quantised to a few steps so it stays pixel art.
                a = Math.Round(a * 6) / 6;
                // Atan2 gives -180 to 180 degrees; adding 180 turns that into a hue running once
                // round the circle.
                Col c = rainbow ? Col.Hsv(Math.Atan2(dy, dx) * 180 / Math.PI + 180, 0.55, 1) : Col.Hex("bff6ff");
                img.Set(x, y, c.WithA((int)(a * 235)));
            }
        return img;
    }
}
