using System.Diagnostics;
using System.Text.Json;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Progress;

/// <summary>
/// The real game in a child process over a data folder it may not list or may not change. The folder's
/// permission bits do it, so the child runs as an ordinary user: as "nobody" when the tests run as root
/// (root passes every permission check), as the tests' own user otherwise.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class RestrictedFolderTests
{
    const UnixFileMode everyone = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead
        | UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite
        | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
    const UnixFileMode read = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    const UnixFileMode write = UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite;

    sealed class Folder : IDisposable
    {
        public readonly string root = Path.Combine(Path.GetTempPath(), "vornak-folder-" + Guid.NewGuid().ToString("N"));
        public string data => Path.Combine(root, "data");
        public string cache => Path.Combine(root, "cache");
        public string save => dataManager.pathIn(data);

        public Folder()
        {
            foreach (var d in new[] { data, cache, Path.Combine(data, "logs") })
            {
                Directory.CreateDirectory(d);
                File.SetUnixFileMode(d, everyone);
            }
        }

        public void Restrict(UnixFileMode mode) => File.SetUnixFileMode(data, mode);

        public string LogText() => string.Concat(Directory.GetFiles(Path.Combine(data, "logs"), "*.log").Select(File.ReadAllText));

        public void Dispose()
        {
            File.SetUnixFileMode(data, everyone);
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>Runs the headless game on the folder; returns its exit code and standard error.</summary>
    static (int code, string stderr) Play(Folder f, string script, params string[] more)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "vornak.dll");
        var start = new ProcessStartInfo(Environment.IsPrivilegedProcess ? "setpriv" : "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        if (Environment.IsPrivilegedProcess)
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) start.ArgumentList.Add(a);
        string scriptFile = Path.Combine(f.cache, "play.script");
        File.WriteAllText(scriptFile, script);
        foreach (var a in new[] { "exec", game, "--headless", "--data-dir", f.data, "--cache-dir", f.cache, "--script", scriptFile })
            start.ArgumentList.Add(a);
        foreach (var a in more) start.ArgumentList.Add(a);
        start.Environment["HOME"] = f.cache;
        using var child = Process.Start(start);
        var stderr = child.StandardError.ReadToEndAsync();
        child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the game did not finish");
        return (child.ExitCode, stderr.Result);
    }

    [UnixFact]
    public void AFolderThatCannotBeFlushedStillGetsEverySaveAndOneWarning()
    {
        // Writable and passable, not readable: files can be made and renamed in it, the folder cannot be opened.
        using var f = new Folder();
        f.Restrict(everyone & ~read);
        var (code, stderr) = Play(f, "10 key down space\n11 key up space\n20 press playButton\n30 press setGameMode 0\n40 press startGame 1\n400 quit\n");
        Assert.True(code == 0, stderr);

        var log = f.LogText();
        var warnings = log.Split('\n').Where(l => l.StartsWith("[warn]") && l.Contains("could not be flushed")).ToList();
        Assert.True(warnings.Count == 1, log);
        Assert.Contains("a power cut may undo a save", warnings[0]);
        Assert.DoesNotContain("[error]", log);
        // The run was settled, saved, and the file holds it.
        var saved = dataManager.loadGameData(f.data, out var problem);
        Assert.Null(problem);
        Assert.Equal(1, saved.gamesPlayed);
        Assert.Empty(Directory.GetFiles(f.data, "*.tmp"));
    }

    [UnixFact]
    public void FlushingAFolderThatIsThereSucceedsAndAMissingOneIsNamed()
    {
        using var f = new Folder();
        Assert.Null(AtomicFile.SyncDirectory(f.data));
        string gone = Path.Combine(f.root, "gone");
        Assert.Contains($"'{gone}'", AtomicFile.SyncDirectory(gone));
    }

    [UnixFact]
    public void ASaveThatCannotBeOpenedStaysByteForByteTheGameSaysSoAndPlays()
    {
        using var f = new Folder();
        byte[] progress = dataManager.encode(new saveData(SaveFixture.Distinct()));
        File.WriteAllBytes(f.save, progress);
        // Not readable by anyone: it may be whole, the game cannot know.
        File.SetUnixFileMode(f.save, write);
        string shown = Path.Combine(f.cache, "shown.json"), played = Path.Combine(f.cache, "played.json");

        var (code, stderr) = Play(f, "20 quit\n", "--dump-state", shown);
        Assert.True(code == 0, stderr);
        using (var doc = JsonDocument.Parse(File.ReadAllText(shown)))
        {
            var gc = doc.RootElement.GetProperty("gameController");
            Assert.Equal("Not Saving", gc.GetProperty("popupTitle").GetString());
            Assert.Equal("Your progress file cannot be opened. It is left as it is.\nYou can play, but nothing will be saved.",
                gc.GetProperty("popupMessage").GetString());
        }
        (code, stderr) = Play(f, "10 key down space\n11 key up space\n20 press playButton\n30 press setGameMode 0\n40 press startGame 1\n400 quit\n",
            "--dump-state", played);
        Assert.True(code == 0, stderr);
        using (var doc = JsonDocument.Parse(File.ReadAllText(played)))
            Assert.Equal(1, doc.RootElement.GetProperty("gameController").GetProperty("gamesPlayed").GetInt32());

        File.SetUnixFileMode(f.save, everyone);
        Assert.Equal(progress, File.ReadAllBytes(f.save));
        Assert.Empty(Directory.GetFiles(f.data, "*.damaged-*"));
        var log = f.LogText();
        Assert.Contains("cannot be opened", log);
        Assert.Contains("[warn] progress not saved", log);
    }

    [UnixFact]
    public void AnUnreadableSaveThatCannotBeMovedAsideIsNeverOverwrittenAndTheGamePlays()
    {
        using var f = new Folder();
        byte[] damaged = "not a save at all, but maybe the only copy of someone's progress"u8.ToArray();
        File.WriteAllBytes(f.save, damaged);
        // Readable and passable, not writable: the damaged file can be read, nothing beside it renamed or made.
        f.Restrict(everyone & ~write);
        string dump = Path.Combine(f.cache, "state.json");
        var (code, stderr) = Play(f, "10 key down space\n11 key up space\n20 press playButton\n30 press setGameMode 0\n40 press startGame 1\n400 quit\n",
            "--dump-state", dump);
        Assert.True(code == 0, stderr);

        Assert.Equal(damaged, File.ReadAllBytes(f.save));
        // Nothing beside it either: not even the session's lock could be made.
        Assert.Equal(new[] { f.save }, Directory.GetFiles(f.data));
        var log = f.LogText();
        Assert.Contains("cannot be read", log);
        Assert.Contains("cannot move the unreadable save file aside", log);
        Assert.Contains("this session will not save", log);
        // Every moment that would save says that it did not, and nothing tried to write.
        Assert.Contains("[warn] progress not saved", log);
        Assert.DoesNotContain("cannot write the save file", log);

        // The game went on: a new profile played a whole run.
        using var doc = JsonDocument.Parse(File.ReadAllText(dump));
        var gc = doc.RootElement.GetProperty("gameController");
        Assert.Equal(1, gc.GetProperty("gamesPlayed").GetInt32());
        Assert.True(gc.GetProperty("saveBlocked").GetBoolean());
        Assert.Single(log.Split('\n'), l => l.Contains("storage notice shown"));
    }
}
