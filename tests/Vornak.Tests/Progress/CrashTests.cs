using System.Diagnostics;
using System.Text;
using Vornak.Game;
using Vornak.Tests.Host;

namespace Vornak.Tests.Progress;

/// <summary>The real game in a child process: killed at random moments while it saves on every frame, or quitting right after a save.</summary>
public class CrashTests
{
    /// <summary>To the settings page, then the shake control pressed every frame: each press writes the file.</summary>
    static string SavingScript()
    {
        var s = new StringBuilder();
        s.AppendLine("60 click Canvas/uiArea/mainMenu/settings");
        s.AppendLine("130 click Canvas/uiArea/settingsMenu/controls");
        for (int f = 200; f < 100000; f++) s.AppendLine($"{f} click Canvas/uiArea/controlsMenu/shakeToggle");
        return s.ToString();
    }

    [Fact]
    public void AKillWhileSavingAlwaysLeavesASaveThatLoads()
    {
        string dir = SaveFixture.NewDir();
        try
        {
            string script = Path.Combine(dir, "save-loop.txt");
            File.WriteAllText(script, SavingScript());
            string data = Path.Combine(dir, "data");
            string game = Path.Combine(AppContext.BaseDirectory, "vornak.dll");
            var rng = new Random(5);
            for (int round = 0; round < 6; round++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { "exec", game, "--headless", "--data-dir", data, "--script", script }) start.ArgumentList.Add(a);
                using var child = Process.Start(start);
                child.ErrorDataReceived += (_, _) => { };
                child.BeginErrorReadLine();
                child.BeginOutputReadLine();

                // Wait until the loop of writes is running, then kill somewhere inside it.
                string path = SaveFixture.SavePath(dir);
                DateTime firstSeen = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
                var until = DateTime.UtcNow.AddSeconds(60);
                while (DateTime.UtcNow < until && !child.HasExited)
                {
                    if (File.Exists(path) && File.GetLastWriteTimeUtc(path) > firstSeen.AddMilliseconds(1)
                        && SaveFixture.Read(dir) is { } r && r.newSettings[8] != true) break;
                    Thread.Sleep(5);
                }
                Assert.False(child.HasExited, "the game stopped before the loop of saves");
                Thread.Sleep(rng.Next(0, 300));
                child.Kill();
                child.WaitForExit();

                var loaded = dataManager.loadGameData(data, out string problem);
                Assert.Null(problem);
                Assert.NotNull(loaded);
                Assert.Equal(9, loaded.newSettings.Count);
            }
        }
        finally { SaveFixture.Delete(dir); }
    }

    /// <summary>
    /// The screen shake switched an odd number of times in the last frames, the last press and the quit
    /// in one frame, on a disk that takes half a second a write: the saves are still on the writer's
    /// thread when the game is told to stop, and the program must not end before the newest of them is
    /// on the disk, whole.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void QuittingRightAfterASaveEndsWithTheNewestFileWhole(int presses)
    {
        string dir = SaveFixture.NewDir();
        try
        {
            var s = new StringBuilder();
            s.AppendLine("60 click Canvas/uiArea/mainMenu/settings");
            s.AppendLine("130 click Canvas/uiArea/settingsMenu/controls");
            int last = 200 + presses - 1;
            for (int f = 200; f <= last; f++) s.AppendLine($"{f} click Canvas/uiArea/controlsMenu/shakeToggle");
            s.AppendLine($"{last} quit");
            string script = Path.Combine(dir, "quit-after-save.txt");
            File.WriteAllText(script, s.ToString());
            string data = Path.Combine(dir, "data");
            var (code, stderr) = GameProcess.Run(dir, null, "--headless", "--data-dir", data, "--script", script, "--slow-disk");
            Assert.True(code == 0, $"the game ended with {code}: {stderr}");

            var loaded = dataManager.loadGameData(data, out string problem);
            Assert.Null(problem);
            Assert.True(loaded != null, "no save file: the program ended before its writes were done");
            // A new profile shakes the screen; an odd number of presses turns it off.
            Assert.False(loaded.newSettings[SettingIds.ScreenShake], "the file holds a save older than the last press");
            Assert.Empty(Directory.GetFiles(data, dataManager.fileName + ".*tmp"));
        }
        finally { SaveFixture.Delete(dir); }
    }
}
