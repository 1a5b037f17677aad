using System.Numerics;
using System.Runtime.InteropServices;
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
    internal Texture2D atlasTexture => texture;
    public bool isDefaultFont => !owned;

    static string PathIn(string contentRoot) => Path.Combine(contentRoot, fileName.Replace('/', Path.DirectorySeparatorChar));

    public UIFont(string contentRoot, DevLog log)
    {
        var path = PathIn(contentRoot);
        if (File.Exists(path))
        {
            var atlas = ahead.TryRemove(path, out var made) ? made.Result : Rasterise(path);
            if (atlas != null)
            {
                texture = atlas.Upload();
                recs = atlas.recs;
                infos = atlas.infos;
                padding = glyphPadding;
                owned = texture.Id != 0;
            }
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

    /// <summary>The glyphs rasterised into one atlas with its mipmaps, all on the CPU: what is left for the GPU is one upload.</summary>
    sealed class Atlas
    {
        public Rectangle[] recs;
        public GlyphInfo[] infos;
        /// <summary>Every level, one after another, in memory of its own: let go once the upload was tried.</summary>
        public byte* chain;
        public int chainBytes, width, height, levels;
        public PixelFormat format;
        /// <summary>The chain holds the alpha alone, the gray being white throughout (see <see cref="AlphaTexture"/>).</summary>
        public bool alphaOnly;
        public Texture2D texture;
        bool uploadTried;

        /// <summary>The atlas on the GPU, put there the first time (id 0 when that failed).</summary>
        public Texture2D Upload()
        {
            if (uploadTried) return texture;
            uploadTried = true;
            var levelsHeld = new ReadOnlySpan<byte>(chain, chainBytes);
            texture = alphaOnly ? AlphaTexture.Load(levelsHeld, width, height, levels) : AlphaTexture.LoadAsIs(levelsHeld, width, height, format, levels);
            FreeChain();
            return texture;
        }

        public void FreeChain()
        {
            NativeMemory.Free(chain);
            chain = null;
            chainBytes = 0;
        }
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<Atlas>> ahead = new();

    /// <summary>Starts making the atlas on a worker; the next font made for this content folder takes it instead of making its own.</summary>
    public static void RasteriseAhead(string contentRoot)
    {
        var path = PathIn(contentRoot);
        // Raylib's messages stay as quiet as the window host keeps them, whichever thread speaks first.
        Raylib.SetTraceLogLevel(WindowHost.traceLevel);
        if (File.Exists(path)) ahead.TryAdd(path, Task.Run(() => Rasterise(path)));
    }

    /// <summary>Puts an atlas made ahead on the GPU, if one is ready (the window's thread, while the game loads); false when none was.</summary>
    public static bool UploadAhead()
    {
        bool any = false;
        foreach (var making in ahead.Values)
        {
            if (!making.IsCompletedSuccessfully || making.Result is not { chain: not null } atlas) continue;
            atlas.Upload();
            any = true;
        }
        return any;
    }

    /// <summary>An atlas already put on the GPU ahead (none: id 0).</summary>
    public static Texture2D uploadedAhead
    {
        get
        {
            foreach (var making in ahead.Values)
                if (making.IsCompletedSuccessfully && making.Result is { texture.Id: not 0 } atlas) return atlas.texture;
            return default;
        }
    }

    /// <summary>Forgets the atlases made ahead, before a window that no game took over closes.</summary>
    public static void DropAhead()
    {
        foreach (var path in ahead.Keys)
            if (ahead.TryRemove(path, out var making) && making.Result is { } atlas)
            {
                atlas.FreeChain();
                if (atlas.texture.Id != 0) Raylib.UnloadTexture(atlas.texture);
            }
    }

    /// <summary>Null when the file gives no glyphs. Touches no GPU state, so any thread may run it.</summary>
    static Atlas Rasterise(string path)
    {
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var cps = Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(f, file.Length, baseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        Rectangle* packed = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &packed, cps.Length, baseSize, glyphPadding, 0);
        try
        {
            if (image.Data == null || packed == null) return null;
            var atlas = new Atlas { recs = new Rectangle[cps.Length], infos = new GlyphInfo[cps.Length] };
            for (int i = 0; i < cps.Length; i++)
            {
                atlas.recs[i] = packed[i];
                atlas.infos[i] = glyphs[i];
                // The glyph's own picture stays with the font data; only its metrics are kept.
                atlas.infos[i].Image = default;
            }
            int bpp = image.Format switch
            {
                PixelFormat.UncompressedGrayscale => 1,
                PixelFormat.UncompressedGrayAlpha => 2,
                _ => 4,
            };
            if (bpp == 4 && image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            atlas.width = image.Width;
            atlas.height = image.Height;
            atlas.format = image.Format;
            atlas.levels = MipChain.Levels(image.Width, image.Height);
            var top = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * bpp);
            atlas.alphaOnly = bpp == 2 && AlphaTexture.available && WhiteThroughout(top);
            int kept = atlas.alphaOnly ? 1 : bpp;
            long bytes = MipChain.Bytes(image.Width, image.Height, kept);
            atlas.chain = (byte*)NativeMemory.Alloc((nuint)bytes);
            atlas.chainBytes = (int)bytes;
            var chain = new Span<byte>(atlas.chain, atlas.chainBytes);
            if (atlas.alphaOnly) for (int i = 0; i < image.Width * image.Height; i++) chain[i] = top[2 * i + 1];
            else top.CopyTo(chain);
            MipChain.BuildBelowTop(chain, image.Width, image.Height, kept);
            return atlas;
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
            if (packed != null) Raylib.MemFree(packed);
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Gray and alpha pixels whose gray is white in every one.</summary>
    static bool WhiteThroughout(ReadOnlySpan<byte> grayAlpha)
    {
        for (int i = 0; i < grayAlpha.Length; i += 2) if (grayAlpha[i] != 255) return false;
        return true;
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
    public void Draw(QuadLog quads, int codepoint, float x, float y, float size, RColor tint)
    {
        int g = Glyph(codepoint);
        if (g < 0) return;
        float s = size * scaleToUnit;
        float pad = padding;
        var r = recs[g];
        var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        var dst = new Rectangle(x + (infos[g].OffsetX - pad) * s, y + (infos[g].OffsetY - pad) * s, src.Width * s, src.Height * s);
        quads.DrawTexturePro(texture, src, dst, Vector2.Zero, 0f, tint);
    }

    public void Dispose()
    {
        if (owned && texture.Id != 0) Raylib.UnloadTexture(texture);
        owned = false;
        texture = default;
    }
}
