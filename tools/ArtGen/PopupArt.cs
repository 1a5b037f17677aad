/*
 * Composes the explanatory pictures for the dialog and the touch guide from sprites that other art
 * classes draw. Tutorial gets a fresh background with captions from Page for a page, then places
 * characters, hazards and pickups with Put and adds dotted paths, hands and keys. Gems builds its
 * own shorter scene, and TouchGuide leaves the background empty and draws only its marks. Sprites
 * are often picked by fixed index, so reordering the lists they come from changes these pictures
 * without a compile error.
 */
namespace Vornak.ArtGen;

/// <summary>The pictures the dialog shows: six pages of how to play, the gems page, and the in-run touch guide.</summary>
public static class PopupArt
{
    /// <summary>
    /// The scene fills rows 0 to 53, leaving 18 rows for the captions. Text of up to 24 characters
    /// fits the width, since 24 * 4 - 1 = 95.
    /// </summary>
    const int PageW = 96, PageH = 72, SceneH = 54;
    static readonly Col caption = Col.Hex("fbf8ef"), rim = Col.Hex("1c1426"), dots = Col.Hex("ffe27a");

    static Img Char(int id, bool jump) => CharacterArt.Draw(CharacterRoster.all[id], jump);
    /// <summary>
    /// Builds the whole hazard list on each call and keeps one picture. The list is not written out
    /// here, so its path is only a label, but n depends on the order in HazardArt.
    /// </summary>
    static Img Spike(int n) => HazardArt.List("x", false)[n];

    /// <summary>A small stage: theme-0 sky, a wall strip each side, and a caption band below.</summary>
    static Img Page(string line1, string line2)
    {
        var t = Themes.all[0];
        var img = new Img(PageW, PageH);
        for (int y = 0; y < PageH; y++)
            for (int x = 0; x < PageW; x++)
                img.Set(x, y, y < SceneH ? Col.Lerp(t.skyTop, t.skyBottom, y / (double)SceneH) : Col.Hex("221c3a"));
        var far = BackgroundArt.Far(t);
        // Shows a window of the far layer, starting at column 30 and row 40.
        for (int y = 0; y < SceneH; y++) for (int x = 0; x < PageW; x++) img.Put(x, y, far.Get(x + 30, y + 40));
        var wall = WallArt.Wall(t);
        for (int y = 0; y < SceneH; y++)
            for (int x = 0; x < 9; x++)
            {
                // Takes the last nine columns of the wall picture and mirrors them on the right,
                // so its final column faces the middle on both sides, at x 8 and x 87.
                img.Set(x, y, wall.Get(WallArt.Width - 9 + x, y));
                img.Set(PageW - 1 - x, y, wall.Get(WallArt.Width - 9 + x, y));
            }
        img.HLine(0, PageW - 1, SceneH, Col.Hex("e8a444"));
        PixelFont.DrawCentered(img, line1, PageW / 2, SceneH + 3, caption);
        PixelFont.DrawCentered(img, line2, PageW / 2, SceneH + 10, caption);
        return img;
    }

    static void Arc(Img img, double x0, double x1, double y, double height, int step = 3)
    {
        // The dot count follows the horizontal distance: from 24 to 80, n is 89, and a step of 3
        // draws 30 dots. The ends must be at least a pixel apart, because with n = 0 the division
        // below yields NaN.
        int n = (int)(Math.Abs(x1 - x0) * 1.6);
        for (int i = 0; i <= n; i += step)
        {
            double u = i / (double)n;
            // Half a sine wave lifts the path by height at its midpoint and brings it back to y at
            // both ends.
            img.Set((int)Math.Round(x0 + (x1 - x0) * u), (int)Math.Round(y - Math.Sin(u * Math.PI) * height), dots);
        }
    }

    static void Finger(Img img, int x, int y)
    {
        var skin = Col.Hex("ffd0a8");
        img.Rect(x, y, 3, 6, skin); img.Rect(x - 1, y + 4, 7, 6, skin); img.Rect(x + 3, y + 3, 2, 3, skin);
        // The hand is copied out and reduced to its skin pixels, so that Outline follows the hand
        // and not the scenery. The crop leaves at least one free pixel on each side for that
        // outline.
        var hand = img.Crop(x - 2, y - 1, 10, 13);
        var edged = new Img(10, 13);
        for (int j = 0; j < 13; j++) for (int i = 0; i < 10; i++) if (hand.Get(i, j) == skin) edged.Set(i, j, skin);
        edged.Outline(rim);
        img.Blit(edged, x - 2, y - 1);
        img.Ring(x + 1.5, y - 2, 2.5, 3.5, Col.White.WithA(200), blend: true);
    }

    /// <summary>
    /// Centres the picture on (cx, cy), rounding half sizes down.
    /// </summary>
    static void Put(Img img, Img pic, int cx, int cy, bool flip = false) => img.BlitScaled(pic, cx - pic.w / 2, cy - pic.h / 2, 1, flipX: flip);

    public static Img[] Tutorial()
    {
        var pages = new Img[6];

        var p = Page("TAP YOUR OWN SIDE", "TO HOP OFF AND BACK");
        Put(p, Char(0, false), 17, 40);
        // The path swings 12 pixels out from the wall and back while rising from row 38 to 20,
        // where the arrowhead sits.
        for (int i = 0; i <= 12; i++) p.Set(25 + (int)Math.Round(Math.Sin(i / 12.0 * Math.PI) * 12), 38 - (int)Math.Round(i * 1.5), dots);
        p.Poly(dots, (22, 20), (27, 18), (26, 23));
        Finger(p, 36, 30);
        // The faint line at half width separates the two touch sides.
        p.Rect(PageW / 2, 4, 1, SceneH - 8, Col.White.WithA(60), blend: true);
        pages[0] = p;

        p = Page("TAP THE OTHER SIDE", "TO LEAP ACROSS");
        Put(p, Char(0, false), 17, 40);
        // The second, jumping figure is the same character shown in mid-leap along the arc below.
        Put(p, Char(0, true), 60, 18);
        Arc(p, 24, 80, 36, 24);
        Finger(p, 66, 34);
        p.Rect(PageW / 2, 4, 1, SceneH - 8, Col.White.WithA(60), blend: true);
        pages[1] = p;

        p = Page("KEYS: SPACE HOPS,", "LEFT OR RIGHT LEAPS");
        Key(p, 16, 10, 64, "SPACE");
        Key(p, 26, 30, 18, "<"); Key(p, 52, 30, 18, ">");
        pages[2] = p;

        p = Page("DODGE SPIKES, SAWS", "AND MISSILES");
        Put(p, Spike(0), 15, 12); Put(p, Spike(0), 15, 20); Put(p, Spike(1), 15, 36);
        Put(p, Spike(3), 48, 40);
        Put(p, Spike(12), 44, 17);
        Put(p, Spike(13), 76, 26);
        pages[3] = p;

        p = Page("RED AND YELLOW SPIKES", "SWAP AT EVERY JUMP");
        Put(p, Spike(5), 17, 16); Put(p, Spike(10), 17, 38);
        // Flipped because these spikes sit on the right wall.
        Put(p, Spike(9), 79, 16, true); Put(p, Spike(6), 79, 38, true);
        Arc(p, 30, 66, 30, 10, 2);
        p.Poly(dots, (66, 26), (70, 30), (63, 32));
        pages[4] = p;

        p = Page("ORBS GIVE A SHIELD,", "GEMS BUY NEW LOOKS");
        var orb = PickupArt.Orb();
        Put(p, orb, 30, 20);
        // Position 6 is the shield glow in PickupArt.List.
        var glow = PickupArt.List()[6];
        // The 32-pixel glow placed at (1, 18) has its centre at (17, 34), the same point as the
        // character, and is drawn first to lie behind it.
        p.BlitScaled(glow, 1, 18, 1);
        Put(p, Char(0, false), 17, 34);
        Put(p, PickupArt.Gem(10), 60, 20); Put(p, PickupArt.Gem(10), 70, 30); Put(p, PickupArt.Gem(10), 58, 38);
        pages[5] = p;
        return pages;
    }

    static void Key(Img img, int x, int y, int w, string label)
    {
        img.Rect(x, y, w, 16, rim);
        img.Rect(x + 1, y + 1, w - 2, 13, Col.Hex("e8e4f0"));
        // The darker strip overlaps the last two rows of the key's face and adds one more, giving
        // the key a front edge.
        img.Rect(x + 1, y + 12, w - 2, 3, Col.Hex("a8a0c0"));
        PixelFont.DrawCentered(img, label, x + w / 2, y + 5, rim);
    }

    public static Img Gems()
    {
        var img = new Img(PageW, 64);
        img.Fill(Col.Hex("221c3a"));
        for (int y = 0; y < 40; y++) for (int x = 0; x < PageW; x++) img.Set(x, y, Col.Lerp(Col.Hex("1b1838"), Col.Hex("3a2d5c"), y / 40.0));
        var big = PickupArt.Gem(16);
        Put(img, big, 48, 14);
        // The small gems come after the big one, so they overlap it as a pile.
        foreach (var (x, y) in new[] { (34, 24), (62, 24), (41, 30), (55, 30), (48, 32) }) Put(img, PickupArt.Gem(10), x, y);
        Put(img, Char(3, false), 16, 24);
        Put(img, Char(36, false), 80, 24, true);
        img.HLine(0, PageW - 1, 40, Col.Hex("e8a444"));
        PixelFont.DrawCentered(img, "COLLECT GEMS IN RUNS,", PageW / 2, 44, caption);
        PixelFont.DrawCentered(img, "SPEND THEM ON NEW", PageW / 2, 51, caption);
        PixelFont.DrawCentered(img, "CHARACTERS AND THEMES", PageW / 2, 58, caption);
        return img.Crop(0, 0, PageW, 64);
    }

    /// <summary>Over the start of a run: which half of the screen hops and which leaps.</summary>
    public static Img TouchGuide(bool swapped)
    {
        const int w = 90, h = 160;
        var img = new Img(w, h);
        for (int y = 8; y < h - 8; y += 4) img.Rect(w / 2, y, 1, 2, Col.White.WithA(150));
        string left = swapped ? "LEAP" : "HOP", right = swapped ? "HOP" : "LEAP";
        // At scale 2 "LEAP" is 30 wide, so centred on a quarter of the width it stays within its
        // own half of the 90 pixels.
        PixelFont.DrawOutlined(img, left, w / 4, 96, Col.White, rim, 2);
        PixelFont.DrawOutlined(img, right, 3 * w / 4, 96, Col.White, rim, 2);
        // The fingertip is 3 pixels wide, so starting one pixel to the left centres it on the
        // quarter line.
        Finger(img, w / 4 - 1, 70);
        Finger(img, 3 * w / 4 - 1, 70);
        // The arcs: a hop back to the wall on the hop side, a leap across on the other.
        int hopX = swapped ? 3 * w / 4 : w / 4, leapX = swapped ? w / 4 : 3 * w / 4;
        for (int i = 0; i <= 10; i++) img.Set(hopX - 8 + (int)Math.Round(Math.Sin(i / 10.0 * Math.PI) * 8), 52 - i * 2, dots);
        for (int i = 0; i <= 14; i += 1) img.Set(leapX - 14 + i * 2, 52 - (int)Math.Round(Math.Sin(i / 14.0 * Math.PI) * 12), dots);
        return img;
    }
}
