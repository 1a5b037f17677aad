using System.Text.RegularExpressions;
using Vornak.Platform;

namespace Vornak.Tests.Game;

/// <summary>The controls are described once: the settings page and the README say the same.</summary>
public class ControlsTextTests
{
    static string[] Paragraphs(string text) =>
        text.Replace("\r", "").Split("\n\n").Select(p => Regex.Replace(p, @"\s+", " ").Trim()).Where(p => p.Length > 0).ToArray();

    [Fact]
    public void TheSettingsPageSaysWhatTheReadmeSays()
    {
        var readme = File.ReadAllText(Path.Combine(Vornak.Tools.RepoRoot.Find(), "README.md"));
        var section = Regex.Match(readme, @"^## Controls\n(.*?)^The game's Settings", RegexOptions.Singleline | RegexOptions.Multiline);
        Assert.True(section.Success, "the README has no controls section");

        var (w, _) = SceneFixture.Start();
        using var _w = w;
        var shown = w.engine.Find("bindingsMenu/controlsText").GetComponent<UIText>().text;
        Assert.Equal(Paragraphs(section.Groups[1].Value), Paragraphs(shown));
        // The keys the player behaviour answers, the hop and the leap both named, and the window's own.
        Assert.Contains("Space hops", shown);
        Assert.Contains("leap across", shown);
        Assert.Contains("F11 or Alt+Enter", shown);
    }
}
