using System.Runtime.InteropServices;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Host;

/// <summary>A system that asks the game to end gets the menu's quit: the quit step runs and the progress stays.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class QuitSignalTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "vornak-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    [UnixTheory]
    // signal number, its name as the log gives it
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void ASignalEndsTheGameAsTheMenusQuitDoes(int signal, string name)
    {
        string home = Path.Combine(root, "home"), data = Path.Combine(root, "data");
        string dump = Path.Combine(root, "state.json"), script = Path.Combine(root, "script.txt");
        Directory.CreateDirectory(home);
        // A run that ends on the first spikes, then the menus until the signal comes.
        File.WriteAllText(script, "20 press playButton\n30 press setGameMode 0\n40 press startGame 1\n");
        using var game = GameProcess.Start(home, null, "--headless", "--data-dir", data, "--script", script, "--dump-state", dump);
        try { EndsOnTheSignal(game, data, dump, signal, name); }
        finally
        {
            // A game that failed to end is not left running the machine.
            if (!game.HasExited) game.Kill();
        }
    }

    static void EndsOnTheSignal(System.Diagnostics.Process game, string data, string dump, int signal, string name)
    {
        var stderr = game.StandardError.ReadToEndAsync();
        var stdout = game.StandardOutput.ReadToEndAsync();
        var until = DateTime.UtcNow.AddSeconds(60);
        while (PlayedRuns(data) < 1 && DateTime.UtcNow < until && !game.HasExited) Thread.Sleep(20);
        if (game.HasExited) Assert.Fail("the game ended before the signal: " + stderr.Result);
        Assert.True(PlayedRuns(data) == 1, "the run did not end within a minute");
        Assert.Equal(0, kill(game.Id, signal));
        if (IgnoredHere(signal))
        {
            // Started with the signal ignored (under nohup, say), the game goes on ignoring it, as it was asked.
            Assert.False(game.WaitForExit(3000), $"the game ended on {name}, which it was started to ignore");
            Assert.Equal(0, kill(game.Id, 15));
            name = "SIGTERM";
        }

        Assert.True(game.WaitForExit(60_000), "the game did not end after the signal");
        _ = stdout.Result;
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {stderr.Result}");
        // The quit step ran: the state dump is written at its end, and the log says why it quit.
        Assert.True(File.Exists(dump), "no state dump: the quit step did not run");
        var log = File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(data, LogFile.folderName))));
        Assert.Contains($"the system asked the game to end ({name})", log);
        Assert.Equal(1, PlayedRuns(data));
    }

    /// <summary>Whether this process ignores the signal; a child starts with the same (Linux; elsewhere taken as no).</summary>
    static bool IgnoredHere(int signal)
    {
        if (!File.Exists("/proc/self/status")) return false;
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith("SigIgn:"));
        return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) >> (signal - 1) & 1) == 1;
    }

    static int PlayedRuns(string data)
    {
        try { return dataManager.decode(File.ReadAllBytes(dataManager.pathIn(data))).gamesPlayed; }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException) { return 0; }
    }
}
