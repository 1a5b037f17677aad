using System.Globalization;

namespace Vornak.Platform;

/// <summary>
/// One launch's log in the data folder's logs/ folder, named by its start time. Each line is flushed
/// as it is written, so a crash leaves everything up to it. Only the newest few launches are kept.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string folderName = "logs";
    public const int kept = 5;

    public string path { get; }
    StreamWriter writer;

    LogFile(string path, StreamWriter writer)
    {
        this.path = path;
        this.writer = writer;
    }

    /// <summary>
    /// Starts this launch's log under <paramref name="dataDir"/> and removes the oldest beyond
    /// <see cref="kept"/>. Null, with the reason, when the folder cannot be written: the game runs on without one.
    /// </summary>
    public static LogFile Open(string dataDir, DateTime utcNow, out string why)
    {
        why = null;
        string dir = Path.Combine(dataDir, folderName);
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        try
        {
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, $"vornak-{stamp}.log");
            // "_" sorts after the ".", so a second launch in the same second sorts after the first.
            for (int n = 2; File.Exists(path); n++) path = Path.Combine(dir, $"vornak-{stamp}_{n:D2}.log");
            var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
            var log = new LogFile(path, new StreamWriter(stream) { AutoFlush = true });
            Prune(dir, path);
            return log;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>The newest <see cref="kept"/> logs stay (this launch's among them); the names sort by time.</summary>
    static void Prune(string dir, string current)
    {
        var files = Directory.GetFiles(dir, "vornak-*.log");
        if (files.Length <= kept) return;
        // Newest first, by the time last written and then by name; a handful of files, sorted by hand:
        // the library's sorting costs the start-up its first use.
        var names = new string[files.Length];
        var times = new DateTime[files.Length];
        int n = 0;
        foreach (var f in files)
        {
            if (f == current) continue;
            var t = File.GetLastWriteTimeUtc(f);
            int i = n++;
            while (i > 0 && Newer(t, f, times[i - 1], names[i - 1]))
            {
                names[i] = names[i - 1];
                times[i] = times[i - 1];
                i--;
            }
            names[i] = f;
            times[i] = t;
        }
        for (int i = kept - 1; i < n; i++)
        {
            try { File.Delete(names[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    static bool Newer(DateTime t, string file, DateTime than, string thanFile) =>
        t > than || (t == than && string.CompareOrdinal(Path.GetFileName(file), Path.GetFileName(thanFile)) > 0);

    public void WriteLine(string line)
    {
        if (writer == null) return;
        try { writer.WriteLine(line); }
        // A full disk must not take the game down with it; the log goes on on standard error.
        catch (IOException) { writer = null; }
    }

    public void Dispose()
    {
        try { writer?.Dispose(); }
        catch (IOException) { }
        writer = null;
    }
}
