/*
 * Pairs icon names with actions that paint a glyph on a 16 × 16 picture. Make supplies the blank
 * picture and the glyph colour, runs the action and then adds the dark rim, so actions draw no rim
 * themselves. Within an action the order matters, because later shapes replace earlier ones:
 * details are painted in ink and holes are cut with Col.Clear after the body. Gem and Shield
 * instead copy pictures from PickupArt.
 */
namespace Vornak.ArtGen;

/// <summary>16 × 16 interface icons: a white glyph (tintable) with a dark rim.</summary>
public static class Icons
{
    static readonly Col ink = Col.Hex("1c1426");

    public static Img Make(Action<Img, Col> glyph)
    {
        var img = new Img(16, 16);
        glyph(img, Col.Hex("fbf8ef"));
        // This must follow the glyph, since the rim is found from the finished alpha. It is
        // clipped to the picture, so a glyph that touches a border has no rim on that side.
        img.Outline(ink, diagonal: true);
        return img;
    }

    /// <summary>
    /// The draw actions run only when an icon is made, whereas Speaker and Magnifier are called
    /// once, as the table is built, to return their variants. Ink details are opaque and count as
    /// solid for the rim; cleared areas do not, so they receive rim pixels along their borders.
    /// </summary>
    public static readonly (string name, Action<Img, Col> draw)[] all =
    {
        ("Pause", (g, c) => { g.Rect(4, 3, 3, 10, c); g.Rect(9, 3, 3, 10, c); }),
        ("Play", (g, c) => g.Poly(c, (4, 2), (13, 8), (4, 14))),
        ("Back", (g, c) => { g.Poly(c, (2, 8), (8, 2), (8, 14)); g.Rect(8, 6, 6, 4, c); }),
        ("Gear", Gear),
        ("Stats", (g, c) => { g.Rect(2, 9, 3, 5, c); g.Rect(6, 5, 3, 9, c); g.Rect(10, 2, 3, 12, c); g.Rect(1, 14, 14, 1, c); }),
        ("Characters", (g, c) => { g.Rect(3, 3, 10, 9, c); g.Rect(5, 13, 2, 1, c); g.Rect(9, 13, 2, 1, c); g.Rect(7, 6, 1, 2, ink); g.Rect(10, 6, 1, 2, ink); g.Rect(8, 9, 2, 1, ink); }),
        ("Themes", (g, c) => { g.Frame(1, 2, 14, 12, c); g.Frame(2, 3, 12, 10, c); g.Poly(c, (3, 12), (7, 6), (10, 10), (11, 8), (14, 12)); g.Disc(11, 6, 1.5, c); }),
        ("Challenges", (g, c) => { g.Rect(3, 1, 2, 14, c); g.Poly(c, (5, 2), (14, 4.5), (5, 8)); }),
        ("Exit", (g, c) => { g.Frame(2, 2, 8, 12, c); g.Frame(3, 3, 6, 10, c); g.Poly(c, (15, 8), (11, 4), (11, 12)); g.Rect(7, 7, 5, 2, c); }),
        ("Sound", Speaker(false)),
        ("SoundOff", Speaker(true)),
        ("Music", (g, c) => { g.Rect(6, 2, 2, 9, c); g.Rect(6, 2, 7, 2, c); g.Rect(12, 2, 1, 8, c); g.Disc(5, 12, 2.5, c); g.Disc(11, 11, 2.2, c); }),
        ("MusicOff", (g, c) => { g.Rect(6, 2, 2, 9, c); g.Rect(6, 2, 7, 2, c); g.Rect(12, 2, 1, 8, c); g.Disc(5, 12, 2.5, c); g.Disc(11, 11, 2.2, c); g.Line(1, 1, 14, 14, Col.Hex("ff5a5a")); g.Line(2, 1, 15, 14, Col.Hex("ff5a5a")); }),
        ("Share", (g, c) => { g.Disc(12, 3.5, 2.5, c); g.Disc(4, 8, 2.5, c); g.Disc(12, 12.5, 2.5, c); g.Line(4, 8, 12, 3, c); g.Line(4, 8, 12, 12, c); g.Line(4, 7, 12, 2, c); g.Line(4, 9, 12, 13, c); }),
        ("Lock", (g, c) => { g.Ring(8, 6, 2.2, 4, c); g.Rect(3, 7, 10, 8, c); g.Rect(7, 9, 2, 3, ink); }),
        ("Gem", (g, c) => g.Blit(PickupArt.Gem(14), 1, 1)),
        ("Shield", (g, c) => g.Blit(PickupArt.ShieldIcon(false), 0, 0)),
        ("ZoomIn", Magnifier(true)),
        ("ZoomOut", Magnifier(false)),
        ("Check", Check),
        ("Cross", Cross),
        ("Next", Next),
        ("Info", (g, c) => { g.Disc(8, 8, 7, c); g.Rect(7, 6, 2, 6, ink); g.Rect(7, 3, 2, 2, ink); }),
        ("Star", (g, c) => g.Poly(c, (8, 1), (10, 6), (15, 6), (11, 9.5), (12.5, 15), (8, 11.5), (3.5, 15), (5, 9.5), (1, 6), (6, 6))),
        ("Home", (g, c) => { g.Poly(c, (1, 8), (8, 1), (15, 8)); g.Rect(3, 8, 10, 7, c); g.Rect(7, 10, 2, 5, ink); }),
        ("Restart", (g, c) => { g.Ring(8, 8.5, 3.5, 6, c); g.Rect(8, 1, 7, 5, Col.Clear); g.Poly(c, (8, 0), (13, 3.5), (8, 7)); }),
        ("Shop", (g, c) => { g.Rect(2, 5, 12, 7, c); g.Line(0, 2, 2, 5, c); g.Rect(0, 2, 2, 1, c); g.Disc(5, 14, 1.5, c); g.Disc(12, 14, 1.5, c); }),
        ("Gift", (g, c) => { g.Rect(2, 6, 12, 9, c); g.Rect(1, 4, 14, 3, c); g.Rect(7, 4, 2, 11, ink); g.Rect(4, 1, 3, 2, c); g.Rect(9, 1, 3, 2, c); }),
        ("Heart", (g, c) => { g.Disc(5, 6, 3.5, c); g.Disc(11, 6, 3.5, c); g.Poly(c, (1.6, 7), (14.4, 7), (8, 14.5)); }),
        ("Trophy", (g, c) => { g.Rect(4, 1, 8, 6, c); g.Disc(8, 6, 4, c); g.Rect(7, 9, 2, 3, c); g.Rect(4, 12, 8, 3, c); g.Frame(1, 2, 3, 4, c); g.Frame(12, 2, 3, 4, c); }),
    };

    static void Gear(Img g, Col c)
    {
        for (int k = 0; k < 8; k++)
        {
            double a = k * Math.PI / 4;
            // A tooth reaches 5.5 + 1.8 = 7.3 from the middle, which leaves the outermost pixels
            // free for the rim.
            g.Disc(8 + Math.Cos(a) * 5.5, 8 + Math.Sin(a) * 5.5, 1.8, c);
        }
        g.Disc(8, 8, 5, c);
        // Cutting the hole works because Disc overwrites by default; blending would ignore a clear
        // colour. The hole is so small that the diagonal rim then fills it with ink.
        g.Disc(8, 8, 2, Col.Clear);
    }

    static Action<Img, Col> Speaker(bool off) => (g, c) =>
    {
        g.Rect(1, 6, 4, 4, c);
        g.Poly(c, (4, 6), (9, 2), (9, 14), (4, 10));
        // The rings are full circles, so the left ten columns are wiped to keep only the arcs on
        // the right. The wipe also removes the speaker, which is why it is drawn again. The false
        // argument matters: a blended clear colour would erase nothing.
        if (off) { g.Line(11, 5, 15, 11, Col.Hex("ff5a5a")); g.Line(15, 5, 11, 11, Col.Hex("ff5a5a")); }
        else { g.Ring(8, 8, 3.5, 4.5, c); g.Ring(8, 8, 6, 7, c); g.Rect(0, 0, 10, 16, Col.Clear, false); g.Rect(1, 6, 4, 4, c); g.Poly(c, (4, 6), (9, 2), (9, 14), (4, 10)); }
    };

    static Action<Img, Col> Magnifier(bool plus) => (g, c) =>
    {
        // The lens centre 6.5 is the middle of pixel 6, so the five-pixel bars of the minus and
        // plus sit evenly inside it.
        g.Ring(6.5, 6.5, 3.5, 5.5, c);
        g.Line(10, 10, 14, 14, c); g.Line(11, 10, 15, 14, c); g.Line(10, 11, 14, 15, c);
        g.Rect(4, 6, 5, 1, c);
        if (plus) g.Rect(6, 4, 1, 5, c);
    };

    public static void Check(Img g, Col c)
    {
        // Each stroke is three lines shifted by a pixel, because a single diagonal line has pixels
        // that touch only at their corners.
        g.Line(2, 8, 6, 12, c); g.Line(2, 9, 6, 13, c); g.Line(3, 8, 6, 11, c);
        g.Line(6, 12, 13, 4, c); g.Line(6, 13, 14, 4, c); g.Line(6, 11, 13, 3, c);
    }

    public static void Cross(Img g, Col c)
    {
        g.Line(3, 3, 12, 12, c); g.Line(4, 3, 13, 12, c); g.Line(3, 4, 12, 13, c);
        g.Line(12, 3, 3, 12, c); g.Line(13, 3, 4, 12, c); g.Line(12, 4, 3, 13, c);
    }

    public static void Next(Img g, Col c)
    {
        // The "Back" arrow is this shape mirrored about x = 8, so change the two together to keep
        // them a pair.
        g.Poly(c, (14, 8), (8, 2), (8, 14)); g.Rect(2, 6, 6, 4, c);
    }
}
