/*
 * Draws the logo from letter bitmaps held as text and wraps it in a one-entry sprite list. Logo
 * first paints the bare letters on a layer of their own, then makes two outlined copies of it: one
 * becomes the shifted shadow, the other goes on top with its rim.
 */
namespace Vornak.ArtGen;

/// <summary>The title logo: the game's name in bold bouncing letters.</summary>
public static class TitleArt
{
    /// <summary>
    /// Each glyph is ten rows of eight characters, the size Logo's loops read without checking; a
    /// '#' paints a pixel.
    /// </summary>
    static readonly Dictionary<char, string[]> letters = new()
    {
        ['V'] = new[] { "##....##", "##....##", "##....##", "##....##", ".##..##.", ".##..##.", "..####..", "..####..", "...##...", "...##..." },
        ['O'] = new[] { ".######.", "########", "##....##", "##....##", "##....##", "##....##", "##....##", "##....##", "########", ".######." },
        ['R'] = new[] { "#######.", "########", "##....##", "##....##", "########", "#######.", "##..##..", "##...##.", "##....##", "##....##" },
        ['N'] = new[] { "##....##", "###...##", "####..##", "#####.##", "##.#####", "##..####", "##...###", "##....##", "##....##", "##....##" },
        ['A'] = new[] { "..####..", ".######.", "###..###", "##....##", "##....##", "########", "########", "##....##", "##....##", "##....##" },
        ['K'] = new[] { "##...###", "##..###.", "##.###..", "#####...", "####....", "#####...", "##.###..", "##..###.", "##...###", "##....##" },
    };

    public static SpriteList List()
    {
        var list = new SpriteList("Sprites/title");
        list.Add("logo", Logo());
        return list;
    }

    public static Img Logo()
    {
        const string word = "VORNAK";
        int[] lift = { 0, 2, 0, 2, 0, 2 };
        // Six letters of 8, five gaps of 2 and margins of 4 make 66 pixels. These counts don't
        // follow the word: a longer one needs them, lift and letters extended.
        var img = new Img(6 * 8 + 5 * 2 + 8, 10 + 2 + 8);
        var fill = new Img(img.w, img.h);
        for (int i = 0; i < word.Length; i++)
        {
            var g = letters[word[i]];
            int ox = 4 + i * 10, oy = 3 + lift[i];
            for (int y = 0; y < 10; y++)
                for (int x = 0; x < 8; x++)
                    if (g[y][x] == '#')
                    {
                        var c = Col.Lerp(Col.Hex("ffe27a"), Col.Hex("ff8a3a"), y / 9.0);
                        // A pixel with a gap above it gets the highlight, also inside a letter,
                        // such as the O's lower bar. && binds before ||, so row 0 never reads
                        // g[-1].
                        if (y > 0 && g[y - 1][x] == '.' || y == 0) c = Col.Hex("fff6d0");
                        fill.Set(ox + x, oy + y, c);
                    }
        }
        // Shadow below, then a double rim: ink, then a deep violet.
        var shadow = fill.Clone();
        shadow.Outline(Col.Black);
        for (int y = 0; y < img.h; y++)
            for (int x = 0; x < img.w; x++)
                if (shadow.Get(x, y).a > 0) img.Set(x, y + 2, Col.Hex("2a1040").WithA(200));
        var rimmed = fill.Clone();
        rimmed.Outline(Col.Hex("2a1040"), diagonal: true);
        // Must come after the shadow, which the letters have to cover.
        img.Blit(rimmed, 0, 0);
        // A spark on the K and a glint on the O.
        img.Set(img.w - 4, 2, Col.White); img.Set(img.w - 5, 2, Col.White.WithA(150)); img.Set(img.w - 3, 2, Col.White.WithA(150));
        img.Set(img.w - 4, 1, Col.White.WithA(150)); img.Set(img.w - 4, 3, Col.White.WithA(150));
        img.Set(16, 7, Col.White);
        return img;
    }
}
