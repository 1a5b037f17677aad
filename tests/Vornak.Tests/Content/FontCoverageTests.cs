using System.Text.RegularExpressions;
using Vornak.Platform;

namespace Vornak.Tests.Content;

/// <summary>The UI font's atlas holds a glyph for every character the game's texts can show.</summary>
public class FontCoverageTests
{
    [Fact]
    public void EveryCharacterOfTheTextTablesAndTheScenesTextsHasAGlyph()
    {
        var root = ResourceStore.FindContentRoot();
        var held = new HashSet<int>(UIFont.Codepoints());
        var missing = new SortedSet<string>();
        void Check(string text, string where)
        {
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 32 && !held.Contains(rune.Value)) missing.Add($"U+{rune.Value:X4} '{rune}' in {where}");
        }
        foreach (var file in Directory.GetFiles(Path.Combine(root, "Text"), "*.txt"))
            Check(File.ReadAllText(file), Path.GetFileName(file));
        // Texts shown by the scene are its quoted values.
        foreach (var file in Directory.GetFiles(Path.Combine(root, "Scene"), "*.scene"))
            foreach (Match m in Regex.Matches(File.ReadAllText(file), "\"((?:[^\"\\\\]|\\\\.)*)\""))
                Check(m.Groups[1].Value, Path.GetFileName(file));
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }
}
