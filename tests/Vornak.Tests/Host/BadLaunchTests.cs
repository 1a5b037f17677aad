using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Host;

/// <summary>
/// Launches that cannot go on, in a child process as a shell would start them: each ends with one
/// line that says why and exit code 2, before the game touches the data folder.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class BadLaunchTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "vornak-launch-" + Guid.NewGuid().ToString("N"));
    string home => Path.Combine(root, "home");
    string data => Path.Combine(root, "data");

    public BadLaunchTests()
    {
        Directory.CreateDirectory(home);
        Directory.CreateDirectory(data);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    string Script(string text)
    {
        string path = Path.Combine(root, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A display number no X server on this machine holds (a fixed one may be someone's Xvfb).</summary>
    static readonly string closedDisplay = ":" + Enumerable.Range(7700, 200).First(n =>
        !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));

    /// <summary>Each case: its environment, its arguments, and a piece of the line it must end with.</summary>
    (Dictionary<string, string> env, string[] args, string says) Case(string name) => name switch
    {
        "a display that cannot be opened" => (new() { ["DISPLAY"] = closedDisplay, ["WAYLAND_DISPLAY"] = null },
            new[] { "--data-dir", data, "--frames", "10" }, $"the display '{closedDisplay}' cannot be opened"),
        "no home folder" => (new() { ["HOME"] = "/nonexistent", ["XDG_DATA_HOME"] = null, ["XDG_CACHE_HOME"] = null },
            new[] { "--headless", "--frames", "10" }, "set HOME"),
        "a resize past the largest screen" => (null,
            new[] { "--headless", "--data-dir", data, "--script", Script("0 resize 100000 100000\n1 screenshot shot.png\n") }, "resize needs"),
        "a recording onto a full device" => (null, new[] { "--headless", "--data-dir", data, "--record", "/dev/full", "--frames", "10" }, "--record"),
        "a state dump with no name" => (null, new[] { "--headless", "--data-dir", data, "--dump-state", "", "--frames", "10" }, "no file name"),
        "a state dump into a folder" => (null, new[] { "--headless", "--data-dir", data, "--dump-state", root, "--frames", "10" }, "--dump-state"),
        "a script that never ends" => (null, new[] { "--headless", "--data-dir", data, "--script", "/dev/zero" }, "a device, not a file"),
        "a save file that is a pipe" => (null, new[] { "--headless", "--data-dir", data, "--frames", "10" }, "a pipe or a socket"),
        _ => throw new ArgumentException(name),
    };

    [UnixTheory]
    [InlineData("a display that cannot be opened")]
    [InlineData("no home folder")]
    [InlineData("a resize past the largest screen")]
    [InlineData("a recording onto a full device")]
    [InlineData("a state dump with no name")]
    [InlineData("a state dump into a folder")]
    [InlineData("a script that never ends")]
    [InlineData("a save file that is a pipe")]
    public void ALaunchThatCannotGoOnSaysWhyInOneLineWithCode2(string name)
    {
        var (env, args, says) = Case(name);
        if (name == "a save file that is a pipe") Assert.Equal(0, mkfifo(dataManager.pathIn(data), 0x1b6));
        var (code, stderr) = GameProcess.Run(home, env, args);
        Assert.True(code == 2, $"exit {code}: {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("vornak: ", line);
        Assert.Contains(says, line);
        // Nothing of a profile was made: not in the home, not in the data folder (but for the pipe itself).
        Assert.Empty(Directory.EnumerateFileSystemEntries(home));
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(data), p => Path.GetFileName(p) is not (dataManager.fileName or "cache"));
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, int mode);

    [UnixFact]
    public void ASecondCopyOnTheSameFolderRefusesAndTheFirstLosesNoRun()
    {
        // The first copy plays a run, then idles for a while before it quits; the second starts meanwhile.
        // Headless frames run unpaced (30,000 took 2 s, less than a second copy's start under load), so the idle is long.
        string script = Script("20 press playButton\n30 press setGameMode 0\n40 press startGame 1\n150000 quit\n");
        using var first = GameProcess.Start(home, null, "--headless", "--data-dir", data, "--script", script);
        var firstErr = first.StandardError.ReadToEndAsync();
        var firstOut = first.StandardOutput.ReadToEndAsync();
        string lockFile = Path.Combine(data, DataFolderLock.fileName);
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(dataManager.pathIn(data)) && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.True(File.Exists(lockFile), "the first copy did not take the folder");
        var logsBefore = Directory.GetFiles(Path.Combine(data, LogFile.folderName)).Length;

        var (code, stderr) = GameProcess.Run(home, null, "--headless", "--data-dir", data, "--frames", "10");
        Assert.False(first.HasExited, "the first copy ended before the second one was tried; the test proves nothing");
        Assert.True(code == 1, $"exit {code}: {stderr}");
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("already running with the data folder", line);
        Assert.Equal(logsBefore, Directory.GetFiles(Path.Combine(data, LogFile.folderName)).Length);

        Assert.True(first.WaitForExit(120_000));
        Assert.True(first.ExitCode == 0, firstErr.Result);
        _ = firstOut.Result;
        Assert.Equal(1, dataManager.decode(File.ReadAllBytes(dataManager.pathIn(data))).gamesPlayed);
        // Once the first has quit, the folder is free again.
        Assert.Equal(0, GameProcess.Run(home, null, "--headless", "--data-dir", data, "--frames", "10").code);
    }

    [UnixFact]
    public void ALaunchGivenOnlyADataFolderKeepsItsCacheThereAndLeavesTheHomeAlone()
    {
        // A run to its end: the death's picture is kept in the cache folder.
        string script = Script("20 press playButton\n30 press setGameMode 0\n40 press startGame 1\n400 quit\n");
        // What a killed write would have left beside the save is cleared by the next launch.
        File.WriteAllBytes(dataManager.pathIn(data) + ".4242-1.tmp", new byte[] { 1 });
        var (code, stderr) = GameProcess.Run(home, null, "--headless", "--data-dir", data, "--script", script);
        Assert.True(code == 0, stderr);
        Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(data, "cache")));
        Assert.Empty(Directory.GetFiles(data, "*.tmp"));
        Assert.Equal(1, dataManager.decode(File.ReadAllBytes(dataManager.pathIn(data))).gamesPlayed);
    }
}
