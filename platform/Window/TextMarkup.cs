namespace Vornak.Platform;

/// <summary>A stretch of a text's visible characters with one colour; tags are not part of any run.</summary>
public struct TextRun
{
    /// <summary>Where the run's characters sit in the source text.</summary>
    public int start, length;
    public bool hasColor;
    public Color color;
}

/// <summary>
/// The colour markup of UI texts: "&lt;color=#RRGGBB&gt;…&lt;/color&gt;", nestable. A tag without its
/// partner is shown as written, as is anything else in angle brackets.
/// </summary>
public static class TextMarkup
{
    const string closeTag = "</color>";

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the visible runs of <paramref name="text"/>.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return;
        // Tags are matched first, so an opening tag that is never closed stays literal.
        Span<int> stack = stackalloc int[16];
        Span<Color> colors = stackalloc Color[16];
        int depth = 0, runStart = 0, i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                if (TryOpenTag(text, i, out var c, out int len) && HasClose(text, i + len))
                {
                    Flush(text, runs, runStart, i, depth, colors);
                    if (depth < stack.Length) { colors[depth] = c; depth++; }
                    i += len;
                    runStart = i;
                    continue;
                }
                if (depth > 0 && string.CompareOrdinal(text, i, closeTag, 0, closeTag.Length) == 0)
                {
                    Flush(text, runs, runStart, i, depth, colors);
                    depth--;
                    i += closeTag.Length;
                    runStart = i;
                    continue;
                }
            }
            i++;
        }
        Flush(text, runs, runStart, text.Length, depth, colors);
    }

    static void Flush(string text, List<TextRun> runs, int from, int to, int depth, Span<Color> colors)
    {
        if (to <= from) return;
        var run = new TextRun { start = from, length = to - from, hasColor = depth > 0 };
        if (depth > 0) run.color = colors[depth - 1];
        runs.Add(run);
    }

    /// <summary>"&lt;color=#RRGGBB&gt;" or "&lt;color=#RRGGBBAA&gt;" at <paramref name="at"/>.</summary>
    static bool TryOpenTag(string text, int at, out Color color, out int length)
    {
        color = Color.white;
        length = 0;
        const string head = "<color=#";
        if (string.CompareOrdinal(text, at, head, 0, head.Length) != 0) return false;
        int digits = 0;
        int p = at + head.Length;
        while (p + digits < text.Length && digits < 9 && IsHex(text[p + digits])) digits++;
        if (digits is not (6 or 8) || p + digits >= text.Length || text[p + digits] != '>') return false;
        uint v = 0;
        for (int k = 0; k < digits; k++) v = v << 4 | HexValue(text[p + k]);
        if (digits == 6) v = v << 8 | 0xFF;
        color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        length = head.Length + digits + 1;
        return true;
    }

    /// <summary>Whether an opening tag ending before <paramref name="from"/> has its closing tag, counting nesting.</summary>
    static bool HasClose(string text, int from)
    {
        int open = 1;
        for (int i = from; i < text.Length; i++)
        {
            if (text[i] != '<') continue;
            if (TryOpenTag(text, i, out _, out int len)) { open++; i += len - 1; }
            else if (string.CompareOrdinal(text, i, closeTag, 0, closeTag.Length) == 0 && --open == 0) return true;
        }
        return false;
    }

    static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
    static uint HexValue(char c) => (uint)(c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10);

    /// <summary>The visible characters only (what the text shows, without its colours).</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        var sb = new System.Text.StringBuilder();
        foreach (var r in runs) sb.Append(text, r.start, r.length);
        return sb.ToString();
    }
}
