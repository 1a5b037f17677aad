using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// The UI font's advances as the window measures them, read on the CPU alone: texts can be laid out
/// exactly as drawn where no window is open (the tests).
/// </summary>
public sealed unsafe class FontMetrics : IGlyphMetrics
{
    const int baseSize = 64;
    readonly Dictionary<int, float> advances = new();
    readonly float unknown;

    public float lineHeight => 1.16f;

    FontMetrics(GlyphInfo* glyphs, int[] codepoints)
    {
        for (int i = 0; i < codepoints.Length; i++)
        {
            float adv = glyphs[i].AdvanceX;
            if (adv == 0) adv = glyphs[i].Image.Width;
            advances[glyphs[i].Value] = adv / baseSize;
        }
        unknown = advances.TryGetValue('?', out var q) ? q : 0.5f;
    }

    /// <summary>Null when the font file is missing or gives no glyphs.</summary>
    public static FontMetrics Load(string contentRoot)
    {
        var path = Path.Combine(contentRoot, UIFont.fileName.Replace('/', Path.DirectorySeparatorChar));
        if (!File.Exists(path)) return null;
        var file = File.ReadAllBytes(path);
        var cps = UIFont.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(f, file.Length, baseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        try { return new FontMetrics(glyphs, cps); }
        finally { Raylib.UnloadFontData(glyphs, cps.Length); }
    }

    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : unknown;
}
