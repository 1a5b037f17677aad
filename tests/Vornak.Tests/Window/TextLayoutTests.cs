using Vornak.Platform;

namespace Vornak.Tests.Window;

public class TextLayoutTests
{
    /// <summary>Every character is half as wide as the font size; lines are exactly one font size apart.</summary>
    sealed class HalfWidth : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
        public float lineHeight => 1f;
    }

    static readonly HalfWidth metrics = new();

    /// <summary>The laid-out lines, each as its characters (spaces between glyphs restored from x gaps).</summary>
    static string[] Lines(TextLayout l, float size)
    {
        var lines = new List<string>();
        var byRow = l.glyphs.Take(l.glyphCount).GroupBy(g => g.y).OrderBy(g => g.Key);
        foreach (var row in byRow)
        {
            var sb = new System.Text.StringBuilder();
            float x = row.First().x;
            foreach (var g in row)
            {
                while (g.x - x > 0.01f) { sb.Append(' '); x += size * 0.5f; }
                sb.Append((char)g.codepoint);
                x = g.x + size * 0.5f;
            }
            lines.Add(sb.ToString());
        }
        return lines.ToArray();
    }

    [Theory]
    // Width 100 at size 20 holds 10 characters.
    [InlineData("hello world again", true, "hello|world|again")]
    [InlineData("one two three", true, "one two|three")]
    [InlineData("abcdefghijklmnop", true, "abcdefghij|klmnop")]
    [InlineData("hello world again", false, "hello world again")]
    [InlineData("a\nb\n\nc", true, "a|b|c")]
    [InlineData("<color=#ff0000>red words</color> wrap too", true, "red words|wrap too")]
    public void Lines_break_at_spaces_newlines_and_long_words(string text, bool wrap, string expected)
    {
        var l = new TextLayout();
        l.Update(metrics, text, 20, 100, 1000, TextAnchor.UpperLeft, wrap, false, 1, 1);
        Assert.Equal(expected, string.Join("|", Lines(l, 20)));
    }

    [Fact]
    public void An_empty_line_keeps_its_height()
    {
        var l = new TextLayout();
        l.Update(metrics, "a\n\nc", 20, 100, 1000, TextAnchor.UpperLeft, true, false, 1, 1);
        Assert.Equal(3, l.lines);
        Assert.Equal(2, l.glyphCount);
        Assert.Equal(40f, l.glyphs[1].y);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 40f)]
    [InlineData(TextAnchor.LowerRight, 80f, 80f)]
    [InlineData(TextAnchor.UpperRight, 80f, 0f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 80f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor align, float x, float y)
    {
        // "ab" at size 20 is 20 wide and 20 high, in a 100 × 100 rectangle.
        var l = new TextLayout();
        l.Update(metrics, "ab", 20, 100, 100, align, true, false, 1, 1);
        Assert.Equal(x, l.glyphs[0].x, 3);
        Assert.Equal(y, l.glyphs[0].y, 3);
    }

    [Theory]
    // 40 characters on one line in 100 × 20 fit up to size 5; below the minimum the minimum is used.
    [InlineData(false, 60, 5, 5f)]
    [InlineData(false, 60, 8, 8f)]
    [InlineData(false, 4, 1, 4f)]
    // A screen's scale makes sizes fractional: 5.5 is too big though its whole part fits; 4.5 fits as asked.
    [InlineData(false, 5.5f, 1, 5f)]
    [InlineData(false, 4.5f, 1, 4.5f)]
    public void Best_fit_takes_the_largest_size_that_fits(bool wrap, float size, float min, float expected)
    {
        var l = new TextLayout();
        l.Update(metrics, new string('x', 40), size, 100, 20, TextAnchor.MiddleCenter, wrap, true, min, 1);
        Assert.Equal(expected, l.fontSize);
    }

    [Fact]
    public void Best_fit_with_wrapping_uses_the_height_too()
    {
        // 40 characters in 100 × 100: size 20 puts 10 on a line (4 lines, 80 high); size 21 only 9
        // (5 lines, 105 high), which no longer fits although one line of it would.
        var l = new TextLayout();
        l.Update(metrics, new string('x', 40), 60, 100, 100, TextAnchor.MiddleCenter, true, true, 1, 1);
        Assert.Equal(20f, l.fontSize);
    }

    [Fact]
    public void Layout_is_kept_until_an_input_changes()
    {
        var l = new TextLayout();
        string text = "score 10";
        Assert.True(l.Update(metrics, text, 20, 100, 50, TextAnchor.MiddleCenter, true, false, 1, 1));
        Assert.False(l.Update(metrics, text, 20, 100, 50, TextAnchor.MiddleCenter, true, false, 1, 1));
        Assert.False(l.Update(metrics, "score " + 10, 20, 100, 50, TextAnchor.MiddleCenter, true, false, 1, 1));
        Assert.True(l.Update(metrics, "score 11", 20, 100, 50, TextAnchor.MiddleCenter, true, false, 1, 1));
        Assert.True(l.Update(metrics, "score 11", 20, 120, 50, TextAnchor.MiddleCenter, true, false, 1, 1));
        Assert.True(l.Update(metrics, "score 11", 24, 120, 50, TextAnchor.MiddleCenter, true, false, 1, 1));
    }

    [Fact]
    public void Coloured_glyphs_keep_their_colour_and_tags_are_not_drawn()
    {
        var l = new TextLayout();
        l.Update(metrics, "a<color=#00ff00>b</color>", 20, 100, 50, TextAnchor.UpperLeft, true, false, 1, 1);
        Assert.Equal(2, l.glyphCount);
        Assert.False(l.glyphs[0].hasColor);
        Assert.True(l.glyphs[1].hasColor);
        Assert.Equal(1f, l.glyphs[1].color.g);
        Assert.Equal(10f, l.glyphs[1].x);
    }
}
