using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// The UI's font: a TTF from content/Fonts rasterised once at a large size and drawn scaled down
/// (trilinear, mipmapped), or Raylib's built-in font when the file is missing.
/// </summary>
public sealed unsafe class UIFont : IGlyphMetrics
{
    public const string fileName = "Fonts/DejaVuSans-Bold.ttf";
    const int baseSize = 64;

    Font font;
    bool owned;
    // Per codepoint (below tableSize): glyph index + 1, 0 = none.
    const int tableSize = 0x2200;
    readonly int[] glyphOf = new int[tableSize];
    Rectangle[] recs;
    GlyphInfo[] infos;
    float scaleToUnit;
    int fallbackGlyph;

    public float lineHeight { get; private set; } = 1.16f;
    public bool isDefaultFont => !owned;

    public UIFont(string contentRoot, DevLog log)
    {
        var path = Path.Combine(contentRoot, fileName.Replace('/', Path.DirectorySeparatorChar));
        if (File.Exists(path))
        {
            var cps = Codepoints();
            font = Raylib.LoadFontEx(path, baseSize, cps, cps.Length);
            owned = font.Texture.Id != 0 && font.GlyphCount > 0;
            if (!owned) log.Warn($"font '{path}' could not be loaded: using the built-in font");
        }
        else log.Warn($"font '{path}' not found: using the built-in font");
        if (!owned)
        {
            font = Raylib.GetFontDefault();
            lineHeight = 1.2f;
        }
        else
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        recs = new Rectangle[font.GlyphCount];
        infos = new GlyphInfo[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            recs[i] = font.Recs[i];
            infos[i] = font.Glyphs[i];
            int cp = infos[i].Value;
            if (cp >= 0 && cp < tableSize && glyphOf[cp] == 0) glyphOf[cp] = i + 1;
        }
        scaleToUnit = 1f / font.BaseSize;
        fallbackGlyph = Glyph('?');
    }

    /// <summary>The characters the atlas holds; any other draws as "?".</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // Latin-1 covers every text the game has; each extra glyph costs start-up time in the atlas and its mipmaps.
        for (int c = 160; c < 0x100; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2665, 0x2212 });
        return list.Distinct().ToArray();
    }

    int Glyph(int cp)
    {
        if (cp >= 0 && cp < tableSize && glyphOf[cp] != 0) return glyphOf[cp] - 1;
        return fallbackGlyph;
    }

    public float Advance(int codepoint)
    {
        int g = Glyph(codepoint);
        if (g < 0) return 0.5f;
        float adv = infos[g].AdvanceX;
        if (adv == 0) adv = recs[g].Width;
        // The built-in font is drawn with one pixel of spacing at its base size.
        if (!owned) adv += 1;
        return adv * scaleToUnit;
    }

    /// <summary>Draws one glyph whose cell starts at (x, y) (pixels, y down) at the given pixel size.</summary>
    public void Draw(int codepoint, float x, float y, float size, RColor tint)
    {
        int g = Glyph(codepoint);
        if (g < 0) return;
        float s = size * scaleToUnit;
        float pad = font.GlyphPadding;
        var r = recs[g];
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(x + (infos[g].OffsetX - pad) * s, y + (infos[g].OffsetY - pad) * s, src.Width * s, src.Height * s);
        QuadLog.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (owned) Raylib.UnloadFont(font);
        owned = false;
    }
}
