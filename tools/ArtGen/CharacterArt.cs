/*
 * Turns a CharSpec into a 16×16 sprite: the shape's letter rows are stamped into a char grid, each
 * letter is coloured, then limbs or streaks, accessories, outline and special effects follow. Draw
 * runs that whole path. The grid holds body cells alone, with '\0' for empty, and Top, Bottom and
 * RowEdge measure it so that limbs and highlights fit shapes of different sizes. The passes depend
 * on their order, because the outline must come after what it encloses, while fading and glow work
 * on the outlined result.
 */
namespace Vornak.ArtGen;

/// <summary>Draws a character in its wall pose or its jump pose on a 16×16 canvas, facing right.</summary>
public static class CharacterArt
{
    public const int Size = 16;
    public static readonly Col outline = Col.Hex("1c1426");

    static readonly Dictionary<string, Col> named = new()
    {
        ["red"] = Col.Hex("e8434a"), ["orange"] = Col.Hex("f28b30"), ["yellow"] = Col.Hex("f5d23a"), ["lime"] = Col.Hex("a6e04a"),
        ["green"] = Col.Hex("4cbf5a"), ["teal"] = Col.Hex("2fb8a6"), ["cyan"] = Col.Hex("45d3ea"), ["sky"] = Col.Hex("6fb7ff"),
        ["blue"] = Col.Hex("3d6fe0"), ["indigo"] = Col.Hex("5b4bc4"), ["purple"] = Col.Hex("9a55d6"), ["magenta"] = Col.Hex("d64fb8"),
        ["pink"] = Col.Hex("ff8fc0"), ["brown"] = Col.Hex("9a6340"), ["tan"] = Col.Hex("d9b07a"), ["cream"] = Col.Hex("f3e6c4"),
        ["white"] = Col.Hex("f4f4f0"), ["grey"] = Col.Hex("9aa0ad"), ["black"] = Col.Hex("3a3548"), ["gold"] = Col.Hex("f5c242"),
        ["silver"] = Col.Hex("c8d0dc"), ["bronze"] = Col.Hex("c27a3e"), ["mint"] = Col.Hex("8fe8c0"), ["peach"] = Col.Hex("ffb38a"),
        ["lavender"] = Col.Hex("c0a8f0"), ["crimson"] = Col.Hex("b82848"), ["navy"] = Col.Hex("34448f"), ["olive"] = Col.Hex("8a9a3a"),
        ["coral"] = Col.Hex("ff7a6a"), ["ice"] = Col.Hex("cfeeff"), ["bone"] = Col.Hex("e8e0cc"),
    };

    /// <summary>Shapes that float or slither: no hands or feet.</summary>
    static readonly HashSet<string> limbless = new()
    {
        "blob", "fish", "ghost", "octopus", "skull", "star", "flame", "droplet", "eyeball", "note", "gift", "crystal", "bat", "trophy", "snowman", "cactus", "bee",
    };

    /// <summary>
    /// Draw looks up body, accent and accent2 for every character, even if its shape uses no accent
    /// letters, so each must be a key of named or the drawing stops with this exception.
    /// </summary>
    public static Col Named(string name) =>
        named.TryGetValue(name, out var c) ? c : throw new KeyNotFoundException($"no colour named {name}");

    public static Img Draw(CharSpec c, bool jump)
    {
        var rows = CharacterShapes.shapes[c.shape];
        var img = new Img(Size, Size);
        var kind = new char[Size, Size];
        int n = rows.Length;
        // Anchors the last row at y 13, or 12 in a jump, which leaves rows below for feet or
        // trailing legs. With 12 rows the wall pose fills y 2 to 13 and the jump y 1 to 12; a
        // shape of more than 14 rows loses its top ones to the y >= 0 test.
        int top = 13 - (n - 1) - (jump ? 1 : 0);
        for (int j = 0; j < n; j++)
            for (int i = 0; i < rows[j].Length; i++)
            {
                char k = rows[j][i];
                // G and g are fixed greys in the colour switch below; as B and b the knight's
                // armour takes its body colour instead, so the roster can hold gold or bronze
                // knights.
                if (c.shape is "knight") k = k switch { 'G' => 'B', 'g' => 'b', _ => k };
                // Mid-leap the upper body leans one pixel into the jump.
                int x = 2 + i + (jump && j < n / 2 ? 1 : 0), y = top + j;
                if (k != '.' && x < Size - 1 && y >= 0) kind[x, y] = k;
            }

        // The scan runs downward and edits the grid in place, so a vertical run of K shrinks to
        // its lowest cell: K at y 6 and 7 leaves K at y 7. The freed cell becomes B and is shaded
        // as body.
        if (jump && c.shape != "knight")
        {
            // Mid-leap the eyes narrow to a determined squint.
            for (int y = 0; y < Size - 1; y++)
                for (int x = 0; x < Size; x++)
                    if (kind[x, y] == 'K' && kind[x, y + 1] == 'K' && (y == 0 || kind[x, y - 1] != 'K')) kind[x, y] = 'B';
        }

        Col body = Named(c.body), accent = Named(c.accent), second = Named(c.accent2);
        bool Solid(int x, int y) => x >= 0 && y >= 0 && x < Size && y < Size && kind[x, y] != '\0';
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                char k = kind[x, y];
                if (k == '\0') continue;
                // Each row moves the hue by 28, so y 2 gives 356 and y 3 gives 384; Col.Hsv
                // therefore has to accept hues past 360.
                Col b = c.flags.HasFlag(CharFlags.Rainbow) && k == 'B' ? Col.Hsv(300 + y * 28, 0.55, 0.95) : body;
                // B cells are lit from the upper left. The dark test comes first, so a cell open
                // both above and to the right is dark, not light. Letters without a case fall back
                // to the plain body colour.
                Col col = k switch
                {
                    'B' => !Solid(x, y + 1) || !Solid(x + 1, y) ? b.Shade(-0.28) : !Solid(x, y - 1) || !Solid(x - 1, y) ? b.Shade(0.3) : b,
                    'l' => b.Shade(0.4),
                    'b' => b.Shade(-0.35),
                    'A' => accent,
                    'a' => accent.Shade(-0.35),
                    'C' => second,
                    'W' => Col.Hex("fbfbf4"),
                    'K' => outline,
                    'M' => Col.Hex("7a2233"),
                    'P' => Col.Lerp(body, Col.Hex("ff5f87"), 0.55),
                    'Y' => Col.Hex("f7c648"),
                    'y' => Col.Hex("e0782a"),
                    'G' => Col.Hex("c8ced8"),
                    'g' => Col.Hex("59607a"),
                    'H' => Col.Hex("ffffff"),
                    'R' => Col.Hex("e8434a"),
                    _ => body,
                };
                img.Set(x, y, col);
            }

        var limb = body.Shade(-0.3);
        if (!limbless.Contains(c.shape)) DrawLimbs(img, kind, limb, jump);
        else if (jump)
        {
            // Floaters show the leap with two short streaks under them.
            int bottom = Bottom(kind);
            for (int s = 1; s <= 2; s++) { img.Put(5, bottom + s, Col.White.WithA(110 - s * 30)); img.Put(10, bottom + s, Col.White.WithA(110 - s * 30)); }
        }

        Accessories.Draw(img, kind, c.wear, Named(c.accent), Named(c.accent2), c.flags);

        if (c.flags.HasFlag(CharFlags.Shiny))
        {
            img.Set(4, Top(kind) + 1, Col.White);
        }

        img.Outline(outline);

        if (c.flags.HasFlag(CharFlags.Ghostly) || c.flags.HasFlag(CharFlags.Fading))
        {
            // Fading wins when both flags are set. Either value keeps an opaque pixel above the
            // 120 that Halo needs to count it as solid, so a faded sprite can still glow.
            int alpha = c.flags.HasFlag(CharFlags.Fading) ? 150 : 195;
            img.Map((x, y, p) => p.a == 0 ? p : p.WithA(p.a * alpha / 255));
        }
        if (c.flags.HasFlag(CharFlags.Glow)) Halo(img, c.flags.HasFlag(CharFlags.Rainbow) ? Col.Hex("ff9af0") : Col.Hex("ffe27a"));
        return img;
    }

    /// <summary>A soft fringe just outside the outline.</summary>
    public static void Halo(Img img, Col glow, int reach = 2)
    {
        // Reads come from a copy because fringe pixels get alpha up to 160, which would pass the
        // solid test and make the glow spread from itself.
        var copy = img.Clone();
        for (int y = 0; y < img.h; y++)
            for (int x = 0; x < img.w; x++)
            {
                if (copy.Get(x, y).a > 0) continue;
                // 99 means no solid pixel within reach. Distances are rounded, which trims the
                // square's corners: offset (1,1) gives 1, (2,1) gives 2, and (2,2) gives 3,
                // outside a reach of 2.
                int d = 99;
                for (int dy = -reach; dy <= reach; dy++)
                    for (int dx = -reach; dx <= reach; dx++)
                        if (copy.Get(x + dx, y + dy).a > 120) d = Math.Min(d, (int)Math.Round(Math.Sqrt(dx * dx + dy * dy)));
                if (d <= reach) img.Set(x, y, glow.WithA(d <= 1 ? 160 : d == 2 ? 80 : 35));
            }
    }

    public static int Top(char[,] kind)
    {
        for (int y = 0; y < Size; y++) for (int x = 0; x < Size; x++) if (kind[x, y] != '\0') return y;
        return 0;
    }

    public static int Bottom(char[,] kind)
    {
        for (int y = Size - 1; y >= 0; y--) for (int x = 0; x < Size; x++) if (kind[x, y] != '\0') return y;
        return Size - 1;
    }

    public static int RowEdge(char[,] kind, int y, bool right)
    {
        // -1 stands for both a row off the grid and an empty row; DrawLimbs tests for it before
        // placing a hand.
        if (y < 0 || y >= Size) return -1;
        if (right) { for (int x = Size - 1; x >= 0; x--) if (kind[x, y] != '\0') return x; }
        else for (int x = 0; x < Size; x++) if (kind[x, y] != '\0') return x;
        return -1;
    }

    static void DrawLimbs(Img img, char[,] kind, Col limb, bool jump)
    {
        int top = Top(kind), bottom = Bottom(kind);
        // One row below the middle: top 2 and bottom 13 give 8. Limbs go to the image and not into
        // kind, so later measurements still see the body alone.
        int mid = (top + bottom) / 2 + 1;
        int l = RowEdge(kind, bottom, false), r = RowEdge(kind, bottom, true);
        if (!jump)
        {
            // Hand pressed to the wall behind, feet hanging.
            int back = RowEdge(kind, mid, false);
            if (back > 0) { img.Set(back - 1, mid, limb); img.Set(back - 1, mid + 1, limb); }
            img.Set(l + 1, bottom + 1, limb); img.Set(l + 2, bottom + 1, limb);
            img.Set(r - 2, bottom + 1, limb); img.Set(r - 1, bottom + 1, limb);
        }
        else
        {
            // Arm thrown forward, legs trailing behind.
            int front = RowEdge(kind, mid - 1, true);
            // The limit keeps front + 2 within column 15, as the arm takes two pixels, rising to
            // the right.
            if (front >= 0 && front < Size - 2) { img.Set(front + 1, mid - 1, limb); img.Set(front + 2, mid - 2, limb); }
            img.Set(l + 1, bottom + 1, limb); img.Set(l, bottom + 2, limb);
            img.Set(l + 4, bottom + 1, limb); img.Set(l + 3, bottom + 2, limb);
        }
    }
}
