namespace Vornak.Platform;

/// <summary>Glyph widths of a font, for a font size of 1.</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
    /// <summary>Distance between baselines at size 1 (before the text's own line spacing).</summary>
    float lineHeight { get; }
}

/// <summary>One laid-out character: where its cell starts, relative to the rectangle's top left, in pixels (y down).</summary>
public struct PlacedGlyph
{
    public int codepoint;
    public float x, y;
    public bool hasColor;
    public Color color;
}

/// <summary>
/// Lays a UI text out in its rectangle: colour markup, line breaks, word wrapping, alignment and best
/// fit. The result is kept until the text, its size or its rectangle change, so a frame that changes
/// nothing costs nothing and allocates nothing.
/// </summary>
public sealed class TextLayout
{
    readonly List<TextRun> runs = new();
    char[] chars = new char[64];
    Color[] charColors = new Color[64];
    bool[] charHasColor = new bool[64];
    int charCount;
    int[] lineStart = new int[8], lineEnd = new int[8];
    float[] lineWidth = new float[8];
    int lineCount;

    public PlacedGlyph[] glyphs = new PlacedGlyph[64];
    public int glyphCount;
    /// <summary>The font size (pixels) the text was laid out at; below the asked size when best fit shrank it.</summary>
    public float fontSize;
    public int lines => lineCount;
    /// <summary>Where a caret after the last character would stand (relative to the rectangle's top left).</summary>
    public float endX, endY;

    // What the layout was made for.
    string keyText;
    float keySize, keyMin, keyW, keyH, keySpacing;
    bool keyWrap, keyBestFit, valid;
    TextAnchor keyAlign;
    IGlyphMetrics keyMetrics;

    /// <summary>Lays the text out unless the last layout was made for the same inputs. Returns true when it ran.</summary>
    public bool Update(IGlyphMetrics metrics, string text, float size, float width, float height, TextAnchor align,
        bool wrap, bool bestFit, float minSize, float lineSpacing)
    {
        text ??= "";
        if (valid && ReferenceEquals(metrics, keyMetrics) && size == keySize && width == keyW && height == keyH && align == keyAlign
            && wrap == keyWrap && bestFit == keyBestFit && minSize == keyMin && lineSpacing == keySpacing
            && (ReferenceEquals(text, keyText) || text == keyText))
            return false;
        keyMetrics = metrics; keyText = text; keySize = size; keyW = width; keyH = height; keyAlign = align;
        keyWrap = wrap; keyBestFit = bestFit; keyMin = minSize; keySpacing = lineSpacing; valid = true;

        Collect(text);
        float chosen = size;
        if (bestFit && size > 0)
        {
            // The asked size if it fits, else the largest whole size from minSize up that does. The asked
            // size is tried itself: a screen's scale makes it fractional, and its whole part fitting says
            // nothing about it.
            int hi = (int)MathF.Floor(size), lo = Math.Max(1, (int)MathF.Ceiling(Math.Min(minSize, size)));
            if (!Fits(metrics, size, width, height, wrap, lineSpacing))
            {
                int best = lo;
                while (lo <= hi)
                {
                    int mid = (lo + hi) / 2;
                    if (Fits(metrics, mid, width, height, wrap, lineSpacing)) { best = mid; lo = mid + 1; }
                    else hi = mid - 1;
                }
                chosen = best;
            }
        }
        BreakLines(metrics, chosen, width, wrap);
        Place(metrics, chosen, width, height, align, lineSpacing);
        fontSize = chosen;
        return true;
    }

    public void Invalidate() => valid = false;

    void Collect(string text)
    {
        TextMarkup.Parse(text, runs);
        charCount = 0;
        foreach (var r in runs)
        {
            for (int i = 0; i < r.length; i++)
            {
                char c = text[r.start + i];
                if (c == '\r') continue;
                Grow(ref chars, charCount + 1);
                Grow(ref charColors, charCount + 1);
                Grow(ref charHasColor, charCount + 1);
                chars[charCount] = c;
                charHasColor[charCount] = r.hasColor;
                charColors[charCount] = r.color;
                charCount++;
            }
        }
    }

    bool Fits(IGlyphMetrics m, float size, float width, float height, bool wrap, float spacing)
    {
        BreakLines(m, size, width, wrap);
        if (lineCount * m.lineHeight * size * spacing > height + 0.01f) return false;
        for (int i = 0; i < lineCount; i++) if (lineWidth[i] > width + 0.01f) return false;
        return true;
    }

    void BreakLines(IGlyphMetrics m, float size, float width, bool wrap)
    {
        lineCount = 0;
        int start = 0;
        float x = 0;
        int lastSpace = -1;
        for (int i = 0; i < charCount; i++)
        {
            char c = chars[i];
            if (c == '\n')
            {
                AddLine(m, size, start, i);
                start = i + 1; x = 0; lastSpace = -1;
                continue;
            }
            float adv = m.Advance(c) * size;
            if (wrap && c != ' ' && x + adv > width && i > start)
            {
                if (lastSpace >= start)
                {
                    // Break at the last space; the space itself is dropped.
                    AddLine(m, size, start, lastSpace);
                    start = lastSpace + 1;
                }
                else
                {
                    // A word longer than the line breaks between characters.
                    AddLine(m, size, start, i);
                    start = i;
                }
                x = Measure(m, size, start, i);
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            x += adv;
        }
        AddLine(m, size, start, charCount);
    }

    float Measure(IGlyphMetrics m, float size, int from, int to)
    {
        float w = 0;
        for (int i = from; i < to; i++) w += m.Advance(chars[i]) * size;
        return w;
    }

    void AddLine(IGlyphMetrics m, float size, int from, int to)
    {
        // Trailing spaces do not count towards alignment or fitting.
        while (to > from && chars[to - 1] == ' ') to--;
        float width = Measure(m, size, from, to);
        Grow(ref lineStart, lineCount + 1);
        Grow(ref lineEnd, lineCount + 1);
        Grow(ref lineWidth, lineCount + 1);
        lineStart[lineCount] = from;
        lineEnd[lineCount] = to;
        lineWidth[lineCount] = width;
        lineCount++;
    }

    void Place(IGlyphMetrics m, float size, float width, float height, TextAnchor align, float spacing)
    {
        float lh = m.lineHeight * size * spacing;
        float total = lineCount * lh;
        int col = (int)align % 3, row = (int)align / 3;
        float top = row == 0 ? 0 : row == 1 ? (height - total) / 2f : height - total;
        glyphCount = 0;
        endX = 0; endY = top;
        for (int l = 0; l < lineCount; l++)
        {
            float w = lineWidth[l];
            float x = col == 0 ? 0 : col == 1 ? (width - w) / 2f : width - w;
            float y = top + l * lh;
            for (int i = lineStart[l]; i < lineEnd[l]; i++)
            {
                char c = chars[i];
                if (c != ' ')
                {
                    Grow(ref glyphs, glyphCount + 1);
                    glyphs[glyphCount++] = new PlacedGlyph { codepoint = c, x = x, y = y, hasColor = charHasColor[i], color = charColors[i] };
                }
                x += m.Advance(c) * size;
            }
            endX = x; endY = y;
        }
    }

    static void Grow<T>(ref T[] a, int n)
    {
        if (a.Length < n) Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }
}
