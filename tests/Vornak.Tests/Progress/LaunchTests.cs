using System.Text.Json;
using Vornak.Game;

namespace Vornak.Tests.Progress;

/// <summary>The whole program, headless, run twice on one data folder through the driver.</summary>
public class LaunchTests
{
    static int Launch(string dir, string script, string dump, params string[] more)
    {
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data"), "--dump-state", dump };
        if (script != null)
        {
            string path = Path.Combine(dir, "script.txt");
            File.WriteAllText(path, script);
            args.AddRange(new[] { "--script", path });
        }
        args.AddRange(more);
        return Vornak.App.Program.Main(args.ToArray());
    }

    static JsonElement Controller(string dump) => JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("gameController");

    [Fact]
    public void APlayedRunIsInTheFileAndTheNextLaunchShowsIt()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            string dump = Path.Combine(dir, "first.json");
            // Into a run, ten seconds of it, pause, quit.
            Assert.Equal(0, Launch(dir, """
                60 click Canvas/uiArea/mainMenu/play
                120 click Canvas/uiArea/modeMenu/modeClassic
                180 click Canvas/uiArea/diffMenu/diffNormal
                780 key down escape
                781 key up escape
                900 quit
                """, dump));
            var file = SaveFixture.Read(dir);
            Assert.InRange(file.totalPlaytime, 9.9f, 10.1f);
            Assert.Equal(Controller(dump).GetProperty("totalPlaytime").GetSingle(), file.totalPlaytime);

            string second = Path.Combine(dir, "second.json");
            Assert.Equal(0, Launch(dir, null, second, "--frames", "5"));
            var again = Controller(second);
            Assert.Equal(file.totalPlaytime, again.GetProperty("totalPlaytime").GetSingle());
            Assert.Equal(file.unlockedChars, again.GetProperty("unlockedChars").EnumerateArray().Select(e => e.GetInt32()));
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void ADamagedFileIsKeptAsideAndTheGameStarts()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            File.WriteAllText(SaveFixture.SavePath(dir), "\0\x01garbage");
            string dump = Path.Combine(dir, "state.json");
            Assert.Equal(0, Launch(dir, "30 click Canvas/uiArea/mainMenu/play\n", dump, "--frames", "60"));
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "data"), dataManager.fileName + ".damaged-*"));
            Assert.Equal(6, Controller(dump).GetProperty("menu").GetInt32());
            Assert.Equal(new[] { 0, 1 }, SaveFixture.Read(dir).unlockedThemes);
        }
        finally { SaveFixture.Delete(dir); }
    }
}
