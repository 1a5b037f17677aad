using System.Text.Json;
using Vornak.Game;

namespace Vornak.Tests.Progress;

/// <summary>The whole program, headless, run twice on one data folder through the driver.</summary>
[Collection("standard error")]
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
    public void AFinishedRunIsInTheFileAndTheNextLaunchShowsIt()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            string dump = Path.Combine(dir, "first.json");
            // Into a run on Normal and no input until the spikes end it; then quit.
            Assert.Equal(0, Launch(dir, """
                60 click Canvas/uiArea/mainMenu/play
                120 click Canvas/uiArea/modeMenu/modeClassic
                180 click Canvas/uiArea/diffMenu/diffNormal
                1800 quit
                """, dump));
            var file = SaveFixture.Read(dir);
            Assert.Equal(1, file.gamesPlayed);
            Assert.Equal(1, file.spikeDeaths + file.switchSpikeDeaths + file.sawbladeDeaths + file.missileDeaths);
            Assert.InRange(file.totalPlaytime, 0.5f, 25f);
            Assert.Equal(Controller(dump).GetProperty("totalPlaytime").GetSingle(), file.totalPlaytime);

            string second = Path.Combine(dir, "second.json");
            Assert.Equal(0, Launch(dir, null, second, "--frames", "5"));
            var again = Controller(second);
            Assert.Equal(1, again.GetProperty("gamesPlayed").GetInt32());
            Assert.Equal(file.totalPlaytime, again.GetProperty("totalPlaytime").GetSingle());
            Assert.Equal(file.highScores, again.GetProperty("highScores").EnumerateArray().Select(e => e.GetInt32()));
            Assert.Equal(file.unlockedChars, again.GetProperty("unlockedChars").EnumerateArray().Select(e => e.GetInt32()));
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void APausedRunKeepsItsPlayTimeAcrossAQuit()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            string dump = Path.Combine(dir, "first.json");
            // The run is paused before anything can reach the character, and stays paused to the quit.
            Assert.Equal(0, Launch(dir, """
                60 click Canvas/uiArea/mainMenu/play
                120 click Canvas/uiArea/modeMenu/modeClassic
                180 click Canvas/uiArea/diffMenu/diffNormal
                240 key down escape
                241 key up escape
                600 quit
                """, dump));
            Assert.InRange(SaveFixture.Read(dir).totalPlaytime, 0.9f, 1.1f);
            Assert.Equal(0, SaveFixture.Read(dir).gamesPlayed);
        }
        finally { SaveFixture.Delete(dir); }
    }

    [Fact]
    public void TheProgramEndsOnlyOnceTheQuitsSaveHasLanded()
    {
        // Play time paused in a run is saved by the quit alone; the save is written on another thread.
        string dir = SaveFixture.NewDir();
        try
        {
            string script = Path.Combine(dir, "script.txt");
            File.WriteAllText(script, "60 press playButton\n120 press setGameMode 0\n180 press startGame 1\n240 key down escape\n241 key up escape\n600 quit\n");
            var (code, stderr) = Vornak.Tests.Host.GameProcess.Run(Path.Combine(dir, "home"), null,
                "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", script);
            Assert.True(code == 0, stderr);
            // Read as it lies on the disk once the process is gone: nothing of this process can finish it now.
            var file = dataManager.decode(File.ReadAllBytes(SaveFixture.SavePath(dir)));
            Assert.InRange(file.totalPlaytime, 0.9f, 1.1f);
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
            // The notice of the file set aside is closed first.
            Assert.Equal(0, Launch(dir, "20 key down space\n21 key up space\n30 click Canvas/uiArea/mainMenu/play\n", dump, "--frames", "60"));
            Assert.Single(Directory.GetFiles(Path.Combine(dir, "data"), dataManager.fileName + ".damaged-*"));
            Assert.Equal(6, Controller(dump).GetProperty("menu").GetInt32());
            Assert.Equal(new[] { 0, 1 }, SaveFixture.Read(dir).unlockedThemes);
        }
        finally { SaveFixture.Delete(dir); }
    }
}
