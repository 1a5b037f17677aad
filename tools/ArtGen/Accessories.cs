/*
 * Paints one named accessory onto a character's picture, measuring from the character grid so that
 * no body needs numbers of its own. Draw first finds the top, bottom and eye rows and the edges of
 * the row under the top, then the chosen case sets pixels relative to them. EyeRow and EyeX find
 * the eyes by looking for 'K' in the grid and fall back to fixed places. Rows count downwards, so
 * top - 3 lies above the head, and where strokes overlap the later one shows.
 */
namespace Vornak.ArtGen;

/// <summary>Hats, glasses and the like, placed from the body's outline so they fit every shape.</summary>
public static class Accessories
{
    static readonly Col gold = Col.Hex("f7c948"), goldDark = Col.Hex("c9892a"), black = Col.Hex("2e2a3a"),
        white = Col.Hex("f8f8f2"), red = Col.Hex("e04050"), glass = Col.Hex("9fe3ff");

    /// <summary>
    /// The case decides which colour counts: cap, beanie, partyhat, propeller and headphones use
    /// accent, flower and bow use second, and the others have fixed colours.
    /// </summary>
    public static void Draw(Img img, char[,] kind, string wear, Col accent, Col second, CharFlags flags)
    {
        if (wear == "-") return;
        int top = CharacterArt.Top(kind), bottom = CharacterArt.Bottom(kind);
        int eye = EyeRow(kind, top);
        int l = CharacterArt.RowEdge(kind, top + 1, false), r = CharacterArt.RowEdge(kind, top + 1, true);
        // With l = 4 and r = 11 this gives 8, so a six-wide hat from cx - 3 covers 5..10, one
        // pixel in from both edges. Over an odd width it leans one pixel to the front.
        int cx = (l + r) / 2 + 1;
        switch (wear)
        {
            case "headband":
                for (int x = CharacterArt.RowEdge(kind, top + 2, false); x <= CharacterArt.RowEdge(kind, top + 2, true); x++) img.Set(x, top + 2, red);
                // The loose end sits in fixed columns 0 and 1; only its row follows the body.
                img.Set(1, top + 2, red); img.Set(0, top + 3, red); img.Set(1, top + 3, red.Shade(-0.3));
                break;
            case "tophat":
                img.Rect(cx - 4, top - 1, 8, 1, black);
                img.Rect(cx - 3, top - 5, 6, 4, black);
                // The ribbon repaints the lowest row of the block above, so it has to come after
                // it.
                img.Rect(cx - 3, top - 2, 6, 1, red);
                img.Set(cx - 2, top - 5, Col.Hex("5a5470"));
                break;
            case "crown":
                img.Rect(cx - 3, top - 2, 6, 2, gold);
                img.Set(cx - 3, top - 3, gold); img.Set(cx, top - 3, gold); img.Set(cx + 2, top - 3, gold);
                img.Set(cx - 1, top - 2, red); img.Set(cx + 1, top - 1, goldDark); img.Set(cx - 2, top - 1, goldDark);
                break;
            case "tiara":
                img.Rect(cx - 2, top - 1, 5, 1, gold); img.Set(cx, top - 2, glass);
                break;
            case "cap":
                img.Rect(cx - 3, top - 2, 6, 2, accent);
                img.Rect(cx + 2, top - 1, 4, 1, accent.Shade(-0.3));
                img.Set(cx - 2, top - 2, accent.Shade(0.35));
                break;
            case "beanie":
                img.Rect(cx - 4, top - 1, 8, 2, accent);
                img.Rect(cx - 3, top - 2, 6, 1, accent);
                for (int x = cx - 4; x < cx + 4; x += 2) img.Set(x, top, accent.Shade(-0.3));
                img.Set(cx, top - 3, white);
                break;
            case "partyhat":
                img.Poly(accent, (cx - 3, top), (cx + 3, top), (cx, top - 6));
                img.Set(cx - 1, top - 2, white); img.Set(cx + 1, top - 1, white); img.Set(cx, top - 4, white);
                // The bobble sits one pixel above the tip, seven rows over the head: the highest
                // any accessory here reaches.
                img.Set(cx, top - 7, gold);
                break;
            case "propeller":
                img.Rect(cx - 3, top - 1, 6, 1, accent); img.Rect(cx - 2, top - 2, 4, 1, red);
                img.Set(cx, top - 3, black); img.Rect(cx - 3, top - 4, 3, 1, accent.Shade(0.3)); img.Rect(cx + 1, top - 4, 3, 1, red);
                break;
            case "halo":
                img.Rect(cx - 3, top - 3, 6, 1, gold); img.Set(cx - 4, top - 2, gold.WithA(150)); img.Set(cx + 3, top - 2, gold.WithA(150));
                break;
            case "horns":
                img.Set(cx - 3, top - 1, white); img.Set(cx - 4, top - 2, white);
                img.Set(cx + 2, top - 1, white); img.Set(cx + 3, top - 2, white);
                break;
            case "flower":
                img.Set(cx - 2, top - 2, second); img.Set(cx - 3, top - 1, second); img.Set(cx - 1, top - 1, second); img.Set(cx - 2, top, second);
                img.Set(cx - 2, top - 1, gold);
                break;
            case "leaf":
                img.Set(cx + 1, top - 2, Col.Hex("5ccf5a")); img.Set(cx + 2, top - 2, Col.Hex("5ccf5a")); img.Set(cx + 2, top - 3, Col.Hex("3a9a46"));
                break;
            case "antenna":
                img.Set(cx + 1, top - 1, Col.Hex("8a90a0")); img.Set(cx + 1, top - 2, Col.Hex("8a90a0")); img.Set(cx + 1, top - 3, red); img.Set(cx + 2, top - 3, red);
                break;
            case "bow":
                img.Set(l, top, second); img.Set(l - 1, top - 1, second); img.Set(l - 1, top + 1, second);
                // The red knot falls on (l, top), which the bow's first stroke has already
                // painted, so it must stay last.
                img.Set(l + 1, top - 1, second); img.Set(l + 1, top + 1, second); img.Set(l, top, red);
                break;
            case "headphones":
                for (int x = l; x <= r; x++) img.Set(x, top - 1, black);
                // The cups take their height from the eye row but their columns from row top + 1,
                // and straddle the head's edge by one pixel on each side.
                img.Rect(l - 1, eye - 1, 2, 3, accent); img.Rect(r, eye - 1, 2, 3, accent);
                break;
            case "glasses":
                // A body with a single eye pixel gets both rings in the same place.
                Ring(img, EyeX(kind, eye, 0), eye, black); Ring(img, EyeX(kind, eye, 1), eye, black);
                break;
            case "monocle":
                Ring(img, EyeX(kind, eye, 1), eye, gold); img.Set(EyeX(kind, eye, 1), eye + 2, gold); img.Set(EyeX(kind, eye, 1) - 1, eye + 3, gold);
                break;
            case "shades":
            {
                int x0 = EyeX(kind, eye, 0) - 1, x1 = EyeX(kind, eye, 1) + 1;
                for (int x = x0; x <= x1; x++) { img.Set(x, eye, black); img.Set(x, eye + 1, black); }
                img.Set(x0 + 1, eye, Col.Hex("7a7aa0")); img.Set(x1 - 1, eye, Col.Hex("7a7aa0"));
                // The arm runs from the body's back edge to the lens; if the edge is already at x0
                // the loop draws nothing.
                for (int x = CharacterArt.RowEdge(kind, eye, false); x < x0; x++) img.Set(x, eye, black);
                break;
            }
            case "eyepatch":
            {
                int ex = EyeX(kind, eye, 1);
                img.Rect(ex - 1, eye, 2, 2, black);
                // The strap runs one row above the patch, from the back edge to ex - 1.
                for (int x = CharacterArt.RowEdge(kind, eye - 1, false); x < ex; x++) img.Set(x, eye - 1, black);
                break;
            }
            case "mustache":
            {
                int ex = EyeX(kind, eye, 1);
                img.Rect(ex - 3, eye + 3, 4, 1, black); img.Set(ex - 4, eye + 4, black); img.Set(ex + 1, eye + 4, black);
                break;
            }
            case "scarf":
            {
                int y = bottom - 3;
                for (int x = CharacterArt.RowEdge(kind, y, false); x <= CharacterArt.RowEdge(kind, y, true); x++) img.Set(x, y, red);
                int back = CharacterArt.RowEdge(kind, y, false);
                // The hanging end is one column behind the body, in rows bottom - 3 to bottom - 1.
                img.Set(back - 1, y, red); img.Set(back - 1, y + 1, red.Shade(-0.25)); img.Set(back - 1, y + 2, red);
                break;
            }
            case "bowtie":
            {
                int y = bottom - 2, x = CharacterArt.RowEdge(kind, y, true) - 3;
                img.Set(x - 1, y - 1, red); img.Set(x - 1, y, red); img.Set(x - 1, y + 1, red); img.Set(x, y, red.Shade(-0.3));
                img.Set(x + 1, y - 1, red); img.Set(x + 1, y, red); img.Set(x + 1, y + 1, red);
                break;
            }
            default:
                // A misspelt name stops the run before any pixel is set.
                throw new ArgumentException($"unknown accessory '{wear}'");
        }
    }

    /// <summary>
    /// Ten pixels around a hole one wide and two tall: x = 10, y = 6 frames columns 9..11 and rows
    /// 5..8, and leaves (10, 6) and (10, 7) as they were.
    /// </summary>
    static void Ring(Img img, int x, int y, Col c)
    {
        img.Set(x - 1, y - 1, c); img.Set(x, y - 1, c); img.Set(x + 1, y - 1, c);
        img.Set(x - 1, y + 2, c); img.Set(x, y + 2, c); img.Set(x + 1, y + 2, c);
        img.Set(x - 1, y, c); img.Set(x - 1, y + 1, c); img.Set(x + 1, y, c); img.Set(x + 1, y + 1, c);
    }

    /// <summary>The first row below the top that holds a black eye pixel.</summary>
    static int EyeRow(char[,] kind, int top)
    {
        // Rows are the outer loop, so the uppermost row with a 'K' wins at whatever column; the
        // top row itself is searched too.
        for (int y = top; y < CharacterArt.Size; y++)
            for (int x = 0; x < CharacterArt.Size; x++)
                if (kind[x, y] == 'K') return y;
        return top + 3;
    }

    /// <summary>x of the back (which = 0) or front (which = 1) eye on the eye row.</summary>
    static int EyeX(char[,] kind, int eye, int which)
    {
        var xs = new List<int>();
        for (int x = 0; x < CharacterArt.Size; x++) if (kind[x, eye] == 'K') xs.Add(x);
        // Reached when EyeRow found no eye and returned its fallback row, as a row it finds holds
        // at least one 'K'.
        if (xs.Count == 0) return which == 0 ? 7 : 11;
        // The scan runs left to right, so the list is ascending: its first entry is the back eye
        // and its last the front one, and a single entry serves as both.
        return which == 0 ? xs[0] : xs[^1];
    }
}
