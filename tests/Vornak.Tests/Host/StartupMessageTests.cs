/*
 * Runs the program's Main in this process with unusable folders or output paths, and checks its
 * exit code and what it writes to standard error. Run swaps the process-wide Console.Error for a
 * writer and puts it back afterwards, which is why the class shares a test collection with others
 * that touch that stream. Each test builds its paths inside a TestWorld's folder, so the cases do
 * not meet each other's files.
 */
namespace Vornak.Tests.Host;

/// <summary>What the program says on standard error when its folders or output paths are unusable.</summary>
[Collection("standard error")]
public class StartupMessageTests
{
    static (int code, string err) Run(params string[] args)
    {
        // The tuple is evaluated left to right, so the text is read only after Main has returned.
        // The finally restores the stream even when Main throws.
        var saved = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { return (Vornak.App.Program.Main(args), captured.ToString()); }
        finally { Console.SetError(saved); }
    }

    /// <summary>A folder nothing can be written in, even for root (who ignores permission bits).</summary>
    static string ReadOnlyFolder(TestWorld w)
    {
        if (Environment.UserName == "root" && Directory.Exists("/sys/kernel")) return "/sys/kernel";
        var dir = Path.Combine(w.dir, "read-only");
        Directory.CreateDirectory(dir);
        // Read and execute without write: the folder can be entered and listed, but no file can be
        // created in it.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return dir;
    }

    [Theory]
    // which folder lies under a plain file, so it cannot be made
    [InlineData("data")]
    [InlineData("cache")]
    public void AFolderThatCannotBeMadeIsNamedWithTheReason(string which)
    {
        using var w = new TestWorld();
        var file = Path.Combine(w.dir, "plain-file");
        File.WriteAllText(file, "");
        // A path below a plain file cannot become a folder for any user, root included.
        string bad = Path.Combine(file, "vornak");
        string data = which == "data" ? bad : Path.Combine(w.dir, "d");
        string cache = which == "cache" ? bad : Path.Combine(w.dir, "c");
        var (code, err) = Run("--headless", "--frames", "1", "--data-dir", data, "--cache-dir", cache);
        Assert.Equal(1, code);
        Assert.StartsWith($"vornak: the {which} folder '{bad}' cannot be made: ", err);
        // StartsWith alone would accept a message that stops at the colon.
        Assert.True(err.TrimEnd().Length > $"vornak: the {which} folder '{bad}' cannot be made: ".Length, "no reason given");
    }

    [Fact]
    public void AReadOnlyDataFolderWarnsThatProgressWillNotBeSavedAndTheGameStillRuns()
    {
        using var w = new TestWorld();
        var dir = ReadOnlyFolder(w);
        var (code, err) = Run("--headless", "--frames", "3", "--data-dir", dir, "--cache-dir", Path.Combine(w.dir, "c"));
        Assert.Contains($"vornak: warning: the data folder '{dir}' cannot be written (", err);
        Assert.Contains("progress will not be saved", err);
        Assert.DoesNotContain("cache folder", err);
        // 2 is the code for a refused --dump-state path, so this rules out a refusal of that kind.
        Assert.NotEqual(2, code);
    }

    [Fact]
    public void WritableFoldersSayNothing()
    {
        using var w = new TestWorld();
        var (code, err) = Run("--headless", "--frames", "3", "--data-dir", Path.Combine(w.dir, "d"), "--cache-dir", Path.Combine(w.dir, "c"));
        Assert.Equal(0, code);
        // Only the program's own prefix is ruled out; other text on standard error is allowed.
        Assert.DoesNotContain("vornak:", err);
    }

    [Fact]
    public void AStateDumpThatCannotBeWrittenIsRefusedBeforeTheGameStartsInTheProgramsOwnVoice()
    {
        using var w = new TestWorld();
        var file = Path.Combine(w.dir, "plain-file");
        File.WriteAllText(file, "");
        var dump = Path.Combine(file, "state.json");
        var (code, err) = Run("--headless", "--frames", "2", "--data-dir", Path.Combine(w.dir, "d"), "--cache-dir", Path.Combine(w.dir, "c"), "--dump-state", dump);
        Assert.Equal(2, code);
        Assert.Contains($"vornak: --dump-state: cannot write '{dump}': ", err);
        // The missing data folder shows the order: the dump path is tried before any data folder
        // is made.
        Assert.False(Directory.Exists(Path.Combine(w.dir, "d")));
    }
}
