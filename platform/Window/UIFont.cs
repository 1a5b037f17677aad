using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// The UI's font: a TTF from content/Fonts rasterised once at a large size and drawn scaled down
/// (trilinear, mipmapped), or Raylib's built-in font when the file is missing or unreadable.
/// </summary>
public sealed unsafe class UIFont : IGlyphMetrics
{
    public const string fileName = "Fonts/DejaVuSans-Bold.ttf";
    const int baseSize = 64;

    // The built-in font, when the file is missing or unreadable.
    Font fallback;
    Texture2D texture;
    float padding;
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
            owned = LoadAtlas(path);
            if (!owned) log.Warn($"font '{path}' could not be loaded: using the built-in font");
        }
        else log.Warn($"font '{path}' not found: using the built-in font");
        if (!owned)
        {
            fallback = Raylib.GetFontDefault();
            texture = fallback.Texture;
            padding = fallback.GlyphPadding;
            lineHeight = 1.2f;
            recs = new Rectangle[fallback.GlyphCount];
            infos = new GlyphInfo[fallback.GlyphCount];
            for (int i = 0; i < fallback.GlyphCount; i++)
            {
                recs[i] = fallback.Recs[i];
                infos[i] = fallback.Glyphs[i];
            }
        }
        Raylib.SetTextureFilter(texture, owned ? TextureFilter.Trilinear : TextureFilter.Point);
        for (int i = 0; i < infos.Length; i++)
        {
            int cp = infos[i].Value;
            if (cp >= 0 && cp < tableSize && glyphOf[cp] == 0) glyphOf[cp] = i + 1;
        }
        scaleToUnit = 1f / (owned ? baseSize : fallback.BaseSize);
        fallbackGlyph = Glyph('?');
    }

    const int glyphPadding = 4;

    /// <summary>Rasterises the glyphs into one atlas and uploads it with its mipmaps made here; false when the file gives no glyphs.</summary>
    bool LoadAtlas(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(f, file.Length, baseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return false;
        Rectangle* packed = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &packed, cps.Length, baseSize, glyphPadding, 0);
        try
        {
            if (atlas.Data == null || packed == null) return false;
            recs = new Rectangle[cps.Length];
            infos = new GlyphInfo[cps.Length];
            for (int i = 0; i < cps.Length; i++)
            {
                recs[i] = packed[i];
                infos[i] = glyphs[i];
                // The glyph's own picture stays with the font data; only its metrics are kept.
                infos[i].Image = default;
            }
            padding = glyphPadding;
            texture = Upload(atlas);
            return texture.Id != 0;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            if (packed != null) Raylib.MemFree(packed);
            Raylib.UnloadImage(atlas);
        }
    }

    static Texture2D Upload(Image atlas)
    {
        int bpp = atlas.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0)
        {
            // Not a layout the chain knows: the driver makes the mipmaps.
            var t = Raylib.LoadTextureFromImage(atlas);
            Raylib.GenTextureMipmaps(ref t);
            return t;
        }
        var chain = MipChain.Build(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * bpp), atlas.Width, atlas.Height, bpp);
        int levels = MipChain.Levels(atlas.Width, atlas.Height);
        uint id;
        fixed (byte* p = chain) id = Rlgl.LoadTexture(p, atlas.Width, atlas.Height, atlas.Format, levels);
        return new Texture2D { Id = id, Width = atlas.Width, Height = atlas.Height, Mipmaps = levels, Format = atlas.Format };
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
        float pad = padding;
        var r = recs[g];
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(x + (infos[g].OffsetX - pad) * s, y + (infos[g].OffsetY - pad) * s, src.Width * s, src.Height * s);
        QuadLog.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (owned && texture.Id != 0) Raylib.UnloadTexture(texture);
        owned = false;
        texture = default;
    }
}
