/*
 * Checks what a launch leaves behind when it fails, and how the log files beside the save are made
 * and thinned out. Start prepares a headless session in a temporary folder, and Captured collects
 * what is written to standard error meanwhile. The failure tests compare the save's bytes before
 * and after, since a stopped game must not write it. The log tests open LogFile directly with
 * fixed times, so names and ages do not depend on the clock. Captured swaps a writer that belongs
 * to the whole process, which is why the class runs in the shared collection.
 */
using Vornak.App;
using Vornak.Platform;

namespace Vornak.Tests.Host;

/// <summary>The launch's log file, and what a launch that cannot go on leaves behind: a message, the log, an untouched save.</summary>
[Collection("standard error")]
public class LaunchFailureTests
{
    /// <summary>
    /// Restores the old writer even if the action throws; otherwise later tests would write into
    /// this one's buffer.
    /// </summary>
    static string Captured(Action run)
    {
        var saved = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { run(); }
        finally { Console.SetError(saved); }
        return captured.ToString();
    }

    /// <summary>
    /// Returns null when the launch cannot go on, with the exit code in code. Both folders lie
    /// inside the test world, so calling it twice in one world meets the same save and logs.
    /// </summary>
    static GameSession Start(TestWorld w, out int code, string contentRoot = null)
    {
        var options = HostOptions.Parse(new[] { "--headless", "--data-dir", Path.Combine(w.dir, "data"), "--cache-dir", Path.Combine(w.dir, "cache") }, out _);
        return Program.Prepare(options, null, out code, contentRoot);
    }

    [Fact]
    public void AnErrorNoCallPointCaughtIsToldWithTheLogAndTheSaveIsNotWrittenAfterIt()
    {
        using var w = new TestWorld();
        GameSession session = null;
        Captured(() => session = Start(w, out _));
        var save = Path.Combine(w.dir, "data", "gameProgress.dat");
        byte[] before = null;
        int code = 0;
        string err = Captured(() => code = Program.RunGuarded(session.engine.log, () =>
        {
            // 120 steps of 1/60 are two seconds of play, enough time for the game to have asked
            // for a save.
            for (int i = 0; i < 120; i++) session.Step(1f / 60f, _ => { });
            // What was saved before the error has landed; nothing may land after it.
            FileWriter.shared.WaitFor(save, TimeSpan.FromSeconds(30));
            // Taken just before the throw. Null stands for no file, so the comparison at the end
            // also catches a save that first appears after the error.
            before = File.Exists(save) ? File.ReadAllBytes(save) : null;
            throw new InvalidOperationException("the frame lost its camera");
        }));
        var logPath = session.engine.log.file.path;
        // Nobody else closes the log here, as the session was never run by a host; it is closed
        // before its text is read.
        session.engine.log.file.Dispose();

        Assert.Equal(Program.crashExitCode, code);
        Assert.Contains("the frame lost its camera", err);
        Assert.Contains(logPath, err);
        var log = File.ReadAllText(logPath);
        Assert.Contains("the game stopped: System.InvalidOperationException: the frame lost its camera", log);
        // The message does not contain the test's name, so finding it shows that the stack trace
        // was logged too.
        Assert.Contains(nameof(AnErrorNoCallPointCaughtIsToldWithTheLogAndTheSaveIsNotWrittenAfterIt), log);
        // Saves are written in the background. Without this wait a late write could land after the
        // comparison and go unseen.
        FileWriter.shared.WaitFor(save, TimeSpan.FromSeconds(30));
        Assert.Equal(before, File.Exists(save) ? File.ReadAllBytes(save) : null);
    }

    [Fact]
    public void ABrokenContentFileStopsTheStartNamingFileAndLineWithCode2AndTheSaveUntouched()
    {
        using var w = new TestWorld();
        // The scene file is about to be damaged, so the test works on a copy of the content.
        var content = ReleaseLayoutTests.CopyOfContent(w.dir);
        var scene = Path.Combine(content, "Scene", "main.scene");
        var lines = File.ReadAllLines(scene).ToList();
        int at = lines.FindIndex(l => l.Trim() == "maxLvl = 14999");
        // If the scene's text changes, this fails with a clear reason; otherwise the index of -1
        // would fail on the next line without one.
        Assert.True(at >= 0, "the scene no longer has the line this test breaks");
        lines[at] = lines[at].Replace("maxLvl = 14999", "maxLevle = 14999");
        File.WriteAllLines(scene, lines);
        var save = Path.Combine(w.dir, "data", "gameProgress.dat");
        Directory.CreateDirectory(Path.GetDirectoryName(save));
        var bytes = new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0 };
        File.WriteAllBytes(save, bytes);

        int code = 0;
        GameSession session = null;
        string err = Captured(() => session = Start(w, out code, content));

        Assert.Null(session);
        Assert.Equal(2, code);
        Assert.Contains("main.scene", err);
        // The index counts from 0 and the message counts lines from 1.
        Assert.Contains($"{at + 1}", err);
        Assert.Contains("maxLevle", err);
        Assert.Equal(bytes, File.ReadAllBytes(save));
        // GetFiles does not look into subfolders, so the log folder is not listed. Only the save
        // and the lock file may be there: no temporary file and no backup.
        Assert.Equal(new[] { "gameProgress.dat", DataFolderLock.fileName }, Directory.GetFiles(Path.GetDirectoryName(save)).Select(Path.GetFileName).Order());
        // The log of that launch says the same.
        Assert.Contains("maxLevle", File.ReadAllText(Assert.Single(Directory.GetFiles(Path.Combine(w.dir, "data", LogFile.folderName)))));
    }

    [Vornak.Tests.Window.DisplayFact]
    public void AWindowLaunchLoadsWhileItsWindowOpensAndABrokenFileStillStopsItWithCode2()
    {
        using var w = new TestWorld();
        var content = ReleaseLayoutTests.CopyOfContent(w.dir);
        var options = HostOptions.Parse(new[] { "--data-dir", Path.Combine(w.dir, "data"), "--cache-dir", Path.Combine(w.dir, "cache"), "--frames", "3" }, out _);
        var session = Program.PrepareBesideWindow(options, null, out int code, content);
        Assert.Equal(0, code);
        Assert.True(WindowHost.isOpen);
        // The first session has to run to its end before the second launch, which uses the same
        // folders and checks that the window is closed.
        Assert.Equal(0, WindowHost.Run(session));
        Assert.Equal(3, session.frame);
        session.engine.log.file?.Dispose();

        var scene = Path.Combine(content, "Scene", "main.scene");
        File.WriteAllText(scene, File.ReadAllText(scene).Replace("maxLvl = 14999", "maxLevle = 14999"));
        var save = Path.Combine(w.dir, "data", "gameProgress.dat");
        // The first run has left a real save, and the failed launch after it must keep it byte for
        // byte.
        var before = File.ReadAllBytes(save);
        string err = Captured(() => session = Program.PrepareBesideWindow(options, null, out code, content));
        Assert.Null(session);
        Assert.Equal(2, code);
        Assert.Contains("maxLevle", err);
        // The window opens while the content still loads, so a failed load has to close it again.
        Assert.False(WindowHost.isOpen);
        Assert.Equal(before, File.ReadAllBytes(save));
    }

    /// <summary>
    /// The result is before + 1, capped at LogFile.kept, as the new log counts towards the limit.
    /// </summary>
    [Theory]
    // logs there before the launch -> logs after it
    [InlineData(0, 1)]
    [InlineData(3, 4)]
    [InlineData(LogFile.kept - 1, LogFile.kept)]
    [InlineData(LogFile.kept, LogFile.kept)]
    [InlineData(LogFile.kept + 6, LogFile.kept)]
    public void EachLaunchHasItsOwnLogAndOnlyTheNewestAreKept(int before, int after)
    {
        using var w = new TestWorld();
        var dir = Path.Combine(w.dir, "data", LogFile.folderName);
        Directory.CreateDirectory(dir);
        var start = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var old = new List<string>();
        for (int i = 0; i < before; i++)
        {
            var f = Path.Combine(dir, $"vornak-old{i:D2}.log");
            File.WriteAllText(f, "old");
            // Write times rise by a minute with the number in the name, so old00 is the oldest and
            // the list is in order of age.
            File.SetLastWriteTimeUtc(f, start.AddMinutes(i));
            old.Add(f);
        }
        File.WriteAllText(Path.Combine(dir, "notes.txt"), "not a log");

        using var log = LogFile.Open(Path.Combine(w.dir, "data"), start.AddDays(1), out var why);
        Assert.Null(why);
        log.WriteLine("[info] first");
        var left = Directory.GetFiles(dir, "vornak-*.log");
        // The new log takes one place, so after - 1 old ones remain. With kept + 6 before, 7 are
        // skipped from the front and the newest kept - 1 are expected; with 3 before, none are
        // skipped. The text file matches no log name and must survive.
        Assert.Equal(after, left.Length);
        Assert.Contains(log.path, left);
        // The ones that stay are the newest of the old.
        Assert.Equal(old.Skip(before - (after - 1)).OrderBy(f => f), left.Where(f => f != log.path).OrderBy(f => f));
        Assert.True(File.Exists(Path.Combine(dir, "notes.txt")));
        // Read while the log is still open: a line must be in the file as soon as it is written,
        // or a crash would lose it.
        Assert.Equal("[info] first" + Environment.NewLine, File.ReadAllText(log.path));
    }

    [Fact]
    public void LaunchesInOneSecondGetLogsWhoseNamesSortInTheirOrder()
    {
        using var w = new TestWorld();
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        var logs = new List<LogFile>();
        // All get the same time, so the time alone cannot tell the names apart. Stopping at kept
        // means that no log is deleted to make room during the loop.
        for (int i = 0; i < LogFile.kept; i++) logs.Add(LogFile.Open(Path.Combine(w.dir, "data"), now, out _));
        var names = logs.Select(l => Path.GetFileName(l.path)).ToList();
        foreach (var l in logs) l.Dispose();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Ordinal order must equal the order of creation. A bare counter would fail here once it
        // reached two digits, as "10" sorts before "2".
        Assert.Equal(names, names.Order(StringComparer.Ordinal));
        // and a later second after them all
        using var later = LogFile.Open(Path.Combine(w.dir, "data"), now.AddSeconds(1), out _);
        Assert.True(string.CompareOrdinal(Path.GetFileName(later.path), names[^1]) > 0);
    }

    [Fact]
    public void ALogThatCannotBeMadeSaysWhyAndTheGameGoesOn()
    {
        using var w = new TestWorld();
        var blocker = Path.Combine(w.dir, "data", LogFile.folderName);
        Directory.CreateDirectory(Path.GetDirectoryName(blocker));
        // A file that already has the folder's name keeps the folder from being created, whatever
        // rights the user running the test has.
        File.WriteAllText(blocker, "a file where the folder would be");
        Assert.Null(LogFile.Open(Path.Combine(w.dir, "data"), DateTime.UtcNow, out var why));
        Assert.False(string.IsNullOrEmpty(why));

        GameSession session = null;
        Captured(() => session = Start(w, out _));
        Assert.NotNull(session);
        // The log object is still there and only its file is null, so code that uses the file has
        // to allow for that. The step after it shows that the game runs without one.
        Assert.Null(session.engine.log.file);
        session.Step(1f / 60f, _ => { });
    }
}
