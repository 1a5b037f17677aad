/*
 * Draws pixel-art interface pictures in code and groups them into sprite lists. The public methods
 * create a SpriteList, call the private drawing helpers and add what they return under fixed
 * names, many with border widths. A helper paints a new Img from back to front, so later shapes
 * cover earlier ones and reordering the calls changes the picture. RoundBox supplies the framed
 * shape that buttons, panels and bars share, and StageButtons decorates finished buttons further.
 * Lock numbers come from PixelFont, and the badge on the for-sale lock is a small gem from
 * PickupArt.
 */
namespace Vornak.ArtGen;

/// <summary>Buttons, panels, boxes, icons, locks, stage buttons and presents.</summary>
public static class InterfaceArt
{
    static readonly Col ink = Col.Hex("1c1426"), white = Col.Hex("fbf8ef");

    public static SpriteList Ui()
    {
        var list = new SpriteList("Sprites/ui");
        // Borders of 8 leave a middle of 8 pixels in a 24-pixel picture and stay clear of the
        // rounded corners, which reach 3 pixels in.
        foreach (var (name, c) in new[] { ("buttonBlue", "4a7cf0"), ("buttonGreen", "3fbf62"), ("buttonRed", "e0484f"), ("buttonYellow", "f2b83a"), ("buttonGrey", "8a8fa0"), ("buttonWhite", "eef0f6") })
            list.Add(name, Button(Col.Hex(c)), border: new[] { 8, 8, 8, 8 });
        list.Add("buttonPressed", Button(Col.Hex("4a7cf0"), pressed: true), border: new[] { 8, 8, 8, 8 });
        list.Add("panel", Panel(), border: new[] { 8, 8, 8, 8 });
        // The 18 exceeds the 16-row header that DialogBox paints, so a taller header means
        // revisiting this number.
        list.Add("dialogBox", DialogBox(), border: new[] { 12, 18, 12, 12 });
        list.Add("noticeBox", NoticeBox(), border: new[] { 10, 10, 10, 10 });
        list.Add("levelPanel", LevelPanel(), border: new[] { 8, 8, 8, 8 });
        list.Add("levelBarBack", BarBack(), border: new[] { 5, 5, 5, 5 });
        // Borders of 4 in a 12 by 10 picture leave a 4 by 2 middle, the same as borders of 5 leave
        // in the 14 by 12 levelBarBack.
        list.Add("levelBarFill", BarFill(), border: new[] { 4, 4, 4, 4 });
        foreach (var (name, draw) in Icons.all) list.Add("icon" + name, Icons.Make(draw));
        list.Add("actionOk", Action(Col.Hex("3fbf62"), Icons.Check));
        list.Add("actionYes", Action(Col.Hex("3fbf62"), Icons.Check));
        list.Add("actionNo", Action(Col.Hex("e0484f"), Icons.Cross));
        list.Add("actionNext", Action(Col.Hex("4a7cf0"), Icons.Next));
        list.Add("noticeIcon", NoticeIcon());
        list.Add("newBadge", NewBadge());
        list.Add("tutorialTouch", PopupArt.TouchGuide(swapped: false));
        list.Add("tutorialTouchSwapped", PopupArt.TouchGuide(swapped: true));
        list.Add("focusRing", FocusRing(), border: new[] { 8, 8, 8, 8 });
        return list;
    }

    /// <summary>Rounded box with a one-pixel ink rim; radius 3 corners.</summary>
    static void RoundBox(Img img, int x0, int y0, int w, int h, Col fill, Col rim)
    {
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                // dx and dy count how far a pixel reaches into the three columns or rows beside an
                // edge, and are 0 elsewhere. Both exceed 0 only near a corner, where the squared
                // sum measures distance from the corner's centre.
                int dx = Math.Max(Math.Max(x0 + 3 - x, x - (x0 + w - 4)), 0), dy = Math.Max(Math.Max(y0 + 3 - y, y - (y0 + h - 4)), 0);
                int d2 = dx * dx + dy * dy;
                // Pixels past 10 stay untouched, which cuts three from a corner: offsets (0,0),
                // (1,0) and (0,1) give 18, 13 and 13. Offset (1,1) gives 8, so it takes the rim
                // colour and closes the rim round the bend, while (1,2) gives 5 and is fill.
                if (d2 > 10) continue;
                img.Set(x, y, d2 > 5 || x == x0 || y == y0 || x == x0 + w - 1 || y == y0 + h - 1 ? rim : fill);
            }
    }

    static Img Button(Col c, bool pressed = false)
    {
        var img = new Img(24, 24);
        int lip = pressed ? 1 : 3;
        // The dark box must go down first; the face then covers it except for the bottom rows,
        // which remain as the lip.
        RoundBox(img, 0, pressed ? 2 : 0, 24, 24 - (pressed ? 2 : 0), c.Shade(-0.45), ink);
        // The face is 21 rows tall in both states: 24 - 3 normally and 24 - 1 - 2 when pressed.
        // Pressing moves it down two rows and shrinks the lip from three rows to one.
        RoundBox(img, 0, pressed ? 2 : 0, 24, 24 - lip - (pressed ? 2 : 0), c, ink);
        int top = pressed ? 3 : 1;
        img.HLine(3, 20, top, c.Shade(0.45));
        img.HLine(2, 21, top + 1, c.Shade(0.2));
        return img;
    }

    static Img Panel()
    {
        var img = new Img(24, 24);
        RoundBox(img, 0, 0, 24, 24, Col.Hex("1e1a34").WithA(230), Col.Hex("0c0a16"));
        // Nested one pixel inside the first box, so the dark outer edge and this violet rim read
        // as a double frame.
        RoundBox(img, 1, 1, 22, 22, Col.Hex("262046").WithA(230), Col.Hex("6a5fa8"));
        return img;
    }

    static Img DialogBox()
    {
        var img = new Img(40, 40);
        RoundBox(img, 0, 0, 40, 40, Col.Hex("f6ecd6"), ink);
        // The header is a second box over the top 16 rows of the body. Its bottom rim on row 15, x
        // 2 to 37, is then covered by the brown line, which must therefore come later.
        RoundBox(img, 0, 0, 40, 16, Col.Hex("e8a444"), ink);
        img.HLine(3, 36, 1, Col.Hex("ffd58a"));
        img.HLine(1, 38, 15, Col.Hex("b06a22"));
        img.Rect(1, 37, 38, 2, Col.Hex("d8c8a4"));
        img.VLine(1, 17, 36, Col.Hex("fffaf0"));
        return img;
    }

    static Img NoticeBox()
    {
        var img = new Img(28, 28);
        RoundBox(img, 0, 0, 28, 28, Col.Hex("2a2244"), ink);
        RoundBox(img, 1, 1, 26, 26, Col.Hex("2a2244"), Col.Hex("f2c14a"));
        img.HLine(4, 23, 2, Col.Hex("fff0b0"));
        return img;
    }

    /// <summary>The frame around the control that keys act on: a gold band between ink rims, open in the middle.</summary>
    static Img FocusRing()
    {
        var img = new Img(24, 24);
        RoundBox(img, 0, 0, 24, 24, Col.Hex("ffd23a"), ink);
        // Painting with Col.Clear opens the middle only because Set replaces the gold instead of
        // blending over it. The inset of 3 leaves one ink column, two gold ones and then this
        // box's own ink rim.
        RoundBox(img, 3, 3, 18, 18, Col.Clear, ink);
        img.HLine(3, 20, 1, Col.Hex("fff0b0"));
        return img;
    }

    static Img LevelPanel()
    {
        var img = new Img(24, 24);
        RoundBox(img, 0, 0, 24, 24, Col.Hex("221c3a").WithA(235), ink);
        img.HLine(3, 20, 1, Col.Hex("4a3f7a"));
        return img;
    }

    static Img BarBack()
    {
        var img = new Img(14, 12);
        RoundBox(img, 0, 0, 14, 12, Col.Hex("120e1e"), ink);
        img.HLine(2, 11, 1, Col.Hex("07050c"));
        return img;
    }

    static Img BarFill()
    {
        // Two pixels smaller than BarBack in both directions, so at native size it fits inside
        // that bar's one-pixel rim.
        var img = new Img(12, 10);
        RoundBox(img, 0, 0, 12, 10, Col.Hex("58d66a"), Col.Hex("2a7a3a"));
        // Line ends follow the rounded corners: on row 1 the fill runs from x 2 to 9, on row 2
        // from 1 to 10. Longer lines would paint over the rim.
        img.HLine(2, 9, 1, Col.Hex("b8ffb0")); img.HLine(1, 10, 2, Col.Hex("8af08a"));
        img.HLine(1, 10, 7, Col.Hex("3fae52"));
        return img;
    }

    static Img Action(Col c, Action<Img, Col> glyph)
    {
        var img = new Img(24, 24);
        img.Disc(12, 12.5, 12, ink);
        // The same radius as the face but centred one pixel lower, so a thin dark crescent stays
        // visible under it as a lip.
        img.Disc(12, 13, 10.8, c.Shade(-0.4));
        img.Disc(12, 12, 10.8, c);
        img.Ring(12, 11.5, 8.5, 9.5, c.Shade(0.3).WithA(150), blend: true);
        var g = new Img(16, 16);
        glyph(g, white);
        img.Blit(Icons.Make(glyph), 4, 4);
        return img;
    }

    static Img NoticeIcon()
    {
        var img = new Img(16, 16);
        // The ten points alternate between tips and notches of a five-pointed star. The gold star
        // repeats them slightly further in, leaving ink as its outline.
        img.Poly(ink, (8, 0), (10.3, 5), (16, 5.6), (11.8, 9.4), (13, 15.5), (8, 12.5), (3, 15.5), (4.2, 9.4), (0, 5.6), (5.7, 5));
        img.Poly(Col.Hex("ffd23a"), (8, 1.8), (9.7, 5.9), (14, 6.4), (10.8, 9.3), (11.7, 13.8), (8, 11.5), (4.3, 13.8), (5.2, 9.3), (2, 6.4), (6.3, 5.9));
        img.Rect(7, 5, 2, 4, ink); img.Rect(7, 10, 2, 1, ink);
        return img;
    }

    static Img NewBadge()
    {
        var img = new Img(10, 10);
        img.Disc(5, 5, 5, ink);
        img.Disc(5, 5, 4, Col.Hex("ff3b4a"));
        img.Set(3, 2, Col.Hex("ff9aa0"));
        img.Rect(4, 2, 2, 4, white); img.Rect(4, 7, 2, 1, white);
        return img;
    }

    public static SpriteList StageButtons()
    {
        var list = new SpriteList("Sprites/stageButtons");
        // Button returns a new image, so the disc and tick drawn here do not show up on the other
        // stage buttons.
        var cleared = Button(Col.Hex("3fbf62"));
        cleared.Disc(20, 19, 4.5, ink); cleared.Disc(20, 19, 3.5, Col.Hex("ffd23a"));
        cleared.Line(18, 19, 19, 20, ink); cleared.Line(19, 20, 22, 17, ink);
        list.Add("stageCleared", cleared, border: new[] { 8, 8, 8, 8 });
        list.Add("stagePlayable", Button(Col.Hex("4a7cf0")), border: new[] { 8, 8, 8, 8 });
        var locked = Button(Col.Hex("6a6e80"));
        // The 9 by 10 lock lands on columns 15 to 23 and rows 13 to 22, which ends exactly at the
        // button's right edge.
        locked.Blit(SmallLock(), 15, 13);
        list.Add("stageLocked", locked, border: new[] { 8, 8, 8, 8 });
        return list;
    }

    static Img SmallLock()
    {
        var img = new Img(9, 10);
        img.Ring(4.5, 4, 2, 3.5, Col.Hex("d0d4e0"));
        // The body covers the lower half of the ring, leaving an arch as the shackle, so it has to
        // be drawn after it.
        img.Rect(0, 4, 9, 6, ink); img.Rect(1, 5, 7, 4, Col.Hex("f2c14a")); img.Set(4, 6, ink); img.Set(4, 7, ink);
        return img;
    }

    /// <summary>0 plain lock, 1 the lock of an item for sale, 2..12 the lock that shows the level it opens at.</summary>
    public static SpriteList Locks()
    {
        var list = new SpriteList("Sprites/charLock");
        list.Add("lock", Lock(null, null));
        list.Add("lockForSale", Lock(null, PickupArt.Gem(7)));
        // With two locks already added, level n lands at index n; another lock added before this
        // loop would shift them.
        for (int level = 2; level <= 12; level++) list.Add($"lockLevel{level}", Lock(level.ToString(), null));
        return list;
    }

    /// <summary>
    /// A number takes precedence over a badge, and with neither the lock gets a keyhole. The number
    /// also decides the body colour.
    /// </summary>
    static Img Lock(string number, Img badge)
    {
        var img = new Img(16, 18);
        var steel = Col.Hex("c8cedc");
        img.Ring(8, 7, 3, 5.6, ink);
        img.Ring(8, 7, 3.9, 4.8, steel);
        var body = number != null ? Col.Hex("7a6ad8") : badge != null ? Col.Hex("f2c14a") : Col.Hex("f2c14a");
        img.Rect(1, 7, 14, 11, ink);
        img.Rect(2, 8, 12, 9, body);
        img.HLine(2, 13, 8, body.Shade(0.4));
        img.HLine(2, 13, 16, body.Shade(-0.3));
        // A two-digit number is 7 pixels wide and covers columns 5 to 11, within the body's 2 to
        // 13.
        if (number != null) PixelFont.DrawCentered(img, number, 8, 10, white);
        else if (badge != null) img.Blit(badge, 5, 9);
        else { img.Rect(7, 10, 2, 3, ink); img.Set(7, 13, ink); img.Set(8, 13, ink); img.Rect(7, 14, 2, 1, ink); }
        return img;
    }

    public static SpriteList Presents()
    {
        var list = new SpriteList("Sprites/presents");
        var wraps = new[] { "e8434a", "3d6fe0", "4cbf5a", "f5c242", "9a55d6", "ff8fc0", "2fb8a6", "f28b30", "f4f4f0", "34448f", "b82848", "a6e04a", "45d3ea", "d64fb8" };
        var ribbons = new[] { "f5c242", "f4f4f0", "e8434a", "9a55d6", "f5c242", "f4f4f0", "f28b30", "3d6fe0", "e8434a", "f5c242", "f4f4f0", "9a55d6", "f4f4f0", "f5c242" };
        // Wrap and ribbon are paired by index, so the ribbon array must be at least as long as the
        // wraps. The index also sets name and pattern, so inserting a colour in the middle changes
        // later presents.
        for (int i = 0; i < wraps.Length; i++) list.Add($"present{i}", Present(Col.Hex(wraps[i]), Col.Hex(ribbons[i]), i));
        return list;
    }

    static Img Present(Col wrap, Col ribbon, int pattern)
    {
        var img = new Img(14, 14);
        img.Rect(1, 5, 12, 9, ink);
        img.Rect(2, 6, 10, 7, wrap);
        // The lid's ink covers rows 3 to 6 and hides the top of the wrap, which is why the pattern
        // below starts at row 7.
        img.Rect(0, 3, 14, 4, ink);
        img.Rect(1, 4, 12, 2, wrap.Shade(0.2));
        for (int y = 7; y < 13; y++)
            for (int x = 2; x < 12; x++)
                if ((pattern % 3 == 1 && (x + y) % 4 == 0) || (pattern % 3 == 2 && x % 3 == 0 && y % 3 == 0)) img.Set(x, y, wrap.Shade(0.35));
        // Drawn after the pattern so that the ribbon stays unbroken; it hides the dots in column
        // 6.
        img.Rect(6, 4, 2, 9, ribbon);
        img.Set(4, 1, ink); img.Set(5, 2, ribbon); img.Set(4, 2, ribbon); img.Set(3, 2, ink);
        img.Set(9, 1, ink); img.Set(8, 2, ribbon); img.Set(9, 2, ribbon); img.Set(10, 2, ink);
        img.Set(6, 3, ribbon); img.Set(7, 3, ribbon);
        img.Outline(ink);
        return img;
    }
}
