using System.Text.Json;
using Vornak.Game;
using Vornak.Tests.Game;

namespace Vornak.Tests.Unlockables;

// The game run headless by the program itself, played by a driver script, judged by its state dump.
// The program writes to standard error, which some tests capture: they must not run side by side.
[Collection("standard error")]
public class DriverRunTests
{
    static JsonElement Run(TestWorld w, string script)
    {
        var scriptFile = Path.Combine(w.dir, "play.script");
        var dump = Path.Combine(w.dir, "state.json");
        File.WriteAllText(scriptFile, script);
        int code = Vornak.App.Program.Main(new[] { "--headless", "--data-dir", w.engine.files.persistentDataPath,
            "--script", scriptFile, "--dump-state", dump });
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        return doc.RootElement.GetProperty("gameController").Clone();
    }

    static List<int> Ints(JsonElement gc, string field) => gc.GetProperty(field).EnumerateArray().Select(e => e.GetInt32()).ToList();

    [Fact]
    public void TheLogoGamesEighthTapUnlocksTheSecretPair()
    {
        using var w = new TestWorld();
        // The first tap opens the game; eight more kick the logo.
        var taps = string.Join("\n", Enumerable.Range(0, 9).Select(i => $"{60 + 3 * i} click Canvas/titleArea/title"));
        var gc = Run(w, taps + "\n100 quit\n");
        Assert.Equal(7, gc.GetProperty("menu").GetInt32());
        Assert.Contains(55, Ints(gc, "unlockedChars"));
        Assert.Contains(56, Ints(gc, "unlockedChars"));
        Assert.Equal(1, gc.GetProperty("secretPhase").GetInt32());
    }

    [Fact]
    public void ABoughtThemeIsAppliedAndTheNextRunStartsInIt()
    {
        var (w, _) = SceneFixture.Start(g => g.gems = 95);
        using var __ = w;
        var gc = Run(w, """
            30 click Canvas/uiArea/mainMenu/themes
            40 click Canvas/uiArea/themeMenu/themePanel/theme9
            50 click Canvas/popupBox/window/yesBut
            70 key down escape
            71 key up escape
            90 click Canvas/uiArea/mainMenu/play
            100 click Canvas/uiArea/modeMenu/modeClassic
            110 click Canvas/uiArea/diffMenu/diffHard
            140 quit
            """);
        Assert.Equal(9, gc.GetProperty("theme").GetInt32());
        Assert.Contains(9, Ints(gc, "unlockedThemes"));
        Assert.Equal(15, gc.GetProperty("gems").GetInt32());
        Assert.True(gc.GetProperty("gameActive").GetBoolean());
    }
}
