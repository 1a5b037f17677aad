/*
 * Draws short capital texts into pictures from a built-in table of 3 by 5 glyphs. Draw does the
 * painting: it looks up a glyph for each character and stamps a square for each marked cell.
 * DrawCentered uses Width to find the left edge and passes on to Draw, and DrawOutlined stacks
 * several centred copies. Text is a single line, so callers place further lines themselves.
 */
namespace Vornak.ArtGen;

/// <summary>Our 3×5 capital font for captions, numbers and labels inside pictures.</summary>
public static class PixelFont
{
    /// <summary>
    /// Advance is the glyph width plus one blank column, and LineH the glyph height plus two blank
    /// rows. Width and Draw both rely on Advance, so spacing changes belong here.
    /// </summary>
    public const int GlyphW = 3, GlyphH = 5, Advance = 4, LineH = 7;

    // Five rows of three columns each, top to bottom.
    static readonly Dictionary<char, string[]> glyphs = new()
    {
        ['A'] = new[] { ".#.", "#.#", "###", "#.#", "#.#" }, ['B'] = new[] { "##.", "#.#", "##.", "#.#", "##." },
        ['C'] = new[] { ".##", "#..", "#..", "#..", ".##" }, ['D'] = new[] { "##.", "#.#", "#.#", "#.#", "##." },
        ['E'] = new[] { "###", "#..", "##.", "#..", "###" }, ['F'] = new[] { "###", "#..", "##.", "#..", "#.." },
        ['G'] = new[] { ".##", "#..", "#.#", "#.#", ".##" }, ['H'] = new[] { "#.#", "#.#", "###", "#.#", "#.#" },
        ['I'] = new[] { "###", ".#.", ".#.", ".#.", "###" }, ['J'] = new[] { "..#", "..#", "..#", "#.#", ".#." },
        ['K'] = new[] { "#.#", "#.#", "##.", "#.#", "#.#" }, ['L'] = new[] { "#..", "#..", "#..", "#..", "###" },
        ['M'] = new[] { "#.#", "###", "###", "#.#", "#.#" }, ['N'] = new[] { "##.", "#.#", "#.#", "#.#", "#.#" },
        ['O'] = new[] { ".#.", "#.#", "#.#", "#.#", ".#." }, ['P'] = new[] { "##.", "#.#", "##.", "#..", "#.." },
        ['Q'] = new[] { ".#.", "#.#", "#.#", "##.", ".##" }, ['R'] = new[] { "##.", "#.#", "##.", "#.#", "#.#" },
        ['S'] = new[] { ".##", "#..", ".#.", "..#", "##." }, ['T'] = new[] { "###", ".#.", ".#.", ".#.", ".#." },
        ['U'] = new[] { "#.#", "#.#", "#.#", "#.#", "###" }, ['V'] = new[] { "#.#", "#.#", "#.#", "#.#", ".#." },
        ['W'] = new[] { "#.#", "#.#", "###", "###", "#.#" }, ['X'] = new[] { "#.#", "#.#", ".#.", "#.#", "#.#" },
        ['Y'] = new[] { "#.#", "#.#", ".#.", ".#.", ".#." }, ['Z'] = new[] { "###", "..#", ".#.", "#..", "###" },
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" }, ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['2'] = new[] { "##.", "..#", ".#.", "#..", "###" }, ['3'] = new[] { "##.", "..#", ".#.", "..#", "##." },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" }, ['5'] = new[] { "###", "#..", "##.", "..#", "##." },
        ['6'] = new[] { ".##", "#..", "###", "#.#", "###" }, ['7'] = new[] { "###", "..#", ".#.", ".#.", ".#." },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" }, ['9'] = new[] { "###", "#.#", "###", "..#", "##." },
        [' '] = new[] { "...", "...", "...", "...", "..." }, ['.'] = new[] { "...", "...", "...", "...", ".#." },
        [','] = new[] { "...", "...", "...", ".#.", "#.." }, ['!'] = new[] { ".#.", ".#.", ".#.", "...", ".#." },
        ['?'] = new[] { "##.", "..#", ".#.", "...", ".#." }, [':'] = new[] { "...", ".#.", "...", ".#.", "..." },
        ['-'] = new[] { "...", "...", "###", "...", "..." }, ['+'] = new[] { "...", ".#.", "###", ".#.", "..." },
        ['/'] = new[] { "..#", "..#", ".#.", "#..", "#.." }, ['\''] = new[] { ".#.", ".#.", "...", "...", "..." },
        ['='] = new[] { "...", "###", "...", "###", "..." }, ['>'] = new[] { "#..", ".#.", "..#", ".#.", "#.." },
        ['<'] = new[] { "..#", ".#.", "#..", ".#.", "..#" }, ['%'] = new[] { "#.#", "..#", ".#.", "#..", "#.#" },
        ['('] = new[] { ".#.", "#..", "#..", "#..", ".#." }, [')'] = new[] { ".#.", "..#", "..#", "..#", ".#." },
        ['x'] = new[] { "...", "#.#", ".#.", "#.#", "..." },
    };

    /// <summary>
    /// The exact character is tried first, which lets 'x' keep its own small glyph while 'a' falls
    /// back to 'A'. Anything still unknown, a line break included, becomes '?', so that entry must
    /// stay in the table.
    /// </summary>
    static string[] Glyph(char ch)
    {
        if (glyphs.TryGetValue(ch, out var g)) return g;
        return glyphs.TryGetValue(char.ToUpperInvariant(ch), out g) ? g : glyphs['?'];
    }

    /// <summary>
    /// The blank column after the last glyph is not counted: "SPACE" is 5 * 4 - 1 = 19 wide, and
    /// "HOP" at scale 2 is 22. Empty text needs its own case, as the formula would give -1.
    /// </summary>
    public static int Width(string text, int scale = 1) => text.Length == 0 ? 0 : (text.Length * Advance - 1) * scale;

    public static void Draw(Img img, string text, int x, int y, Col c, int scale = 1, Col? shadow = null)
    {
        // The shadow is laid down for the whole text first, so no letter's shadow falls on its
        // neighbour. The inner call passes no shadow, which ends the recursion after one level.
        if (shadow is Col s) Draw(img, text, x + scale, y + scale, s, scale);
        foreach (var ch in text)
        {
            var g = Glyph(ch);
            for (int j = 0; j < GlyphH; j++)
                for (int i = 0; i < GlyphW; i++)
                    if (g[j][i] == '#') img.Rect(x + i * scale, y + j * scale, scale, scale, c, blend: true);
            // x serves as the cursor, so the parameter no longer holds the starting position after
            // the first character.
            x += Advance * scale;
        }
    }

    /// <summary>
    /// At scale 1 the width is odd for any text that isn't empty, so the middle column falls
    /// exactly on cx: width 7 at cx 8 covers 5 to 11.
    /// </summary>
    public static void DrawCentered(Img img, string text, int cx, int y, Col c, int scale = 1, Col? shadow = null) =>
        Draw(img, text, cx - Width(text, scale) / 2, y, c, scale, shadow);

    /// <summary>Text with a one-pixel dark rim all round, readable on any background.</summary>
    public static void DrawOutlined(Img img, string text, int cx, int y, Col c, Col rim, int scale = 1)
    {
        // Eight copies shifted by one pixel form the rim, and the text must follow them to stay on
        // top. The shift ignores scale, so large text also gets a one-pixel rim. The copies
        // overlap and blend, so a translucent rim colour would come out uneven.
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
                if (dx != 0 || dy != 0) DrawCentered(img, text, cx + dx, y + dy, rim, scale);
        DrawCentered(img, text, cx, y, c, scale);
    }
}
