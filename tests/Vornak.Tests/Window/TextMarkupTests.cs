/*
 * Parses marked-up strings with TextMarkup.Parse and rebuilds a short notation from the runs it
 * fills in, so a whole parse is compared as one string.
 */
using Vornak.Platform;

namespace Vornak.Tests.Window;

public class TextMarkupTests
{
    // Each visible run as "text" or "text@RRGGBB" (colour of the run), joined by "|".
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("", "")]
    [InlineData("<color=#fff472>NEW BEST!</color>", "NEW BEST!@FFF472")]
    [InlineData("Total playtime: <color=#ffffff>1.5h</color>", "Total playtime: |1.5h@FFFFFF")]
    [InlineData("a<color=#ff0000>b</color>c<color=#00FF00>d</color>e", "a|b@FF0000|c|d@00FF00|e")]
    [InlineData("<color=#ff0000>x<color=#0000ff>y</color>z</color>", "x@FF0000|y@0000FF|z@FF0000")]
    [InlineData("<color=#ff0000>never closed", "<color=#ff0000>never closed")]
    [InlineData("stray </color> tag", "stray </color> tag")]
    [InlineData("<color=#12345>short</color>", "<color=#12345>short</color>")]
    [InlineData("<color=#gg0000>bad</color>", "<color=#gg0000>bad</color>")]
    [InlineData("<b>other tags stay</b>", "<b>other tags stay</b>")]
    [InlineData("line\n<color=#ABCDEF>two</color>", "line\n|two@ABCDEF")]
    public void Runs_carry_the_colour_of_their_tag(string text, string expected)
    {
        var runs = new List<TextRun>();
        TextMarkup.Parse(text, runs);
        // A run is a start and length in the source string, not a copy of its text. In
        // "a<color=#ff0000>b</color>" the tag takes 15 characters, so the run for "b" starts at 16
        // with length 1.
        var parts = runs.Select(r => text.Substring(r.start, r.length) + (r.hasColor ? "@" + Hex(r.color) : ""));
        Assert.Equal(expected, string.Join("|", parts));
    }

    [Fact]
    public void Eight_digit_tags_carry_alpha()
    {
        var runs = new List<TextRun>();
        TextMarkup.Parse("<color=#ff000080>half</color>", runs);
        var run = Assert.Single(runs);
        // Hex 80 is 128, so the alpha is about 0.502.
        Assert.Equal(128 / 255f, run.color.a, 4);
    }

    static string Hex(Color c) => $"{B(c.r):X2}{B(c.g):X2}{B(c.b):X2}";
    /// <summary>
    /// Rounding brings n / 255 back to n even when the float product lands just below it.
    /// </summary>
    static int B(float v) => (int)MathF.Round(v * 255f);
}
