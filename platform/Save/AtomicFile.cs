using System.Runtime.InteropServices;

namespace Vornak.Platform;

/// <summary>File moves that never leave a half-written file under the real name.</summary>
public static partial class AtomicFile
{
    /// <summary>
    /// Writes to a temporary file beside <paramref name="path"/>, flushes it to the disk and renames
    /// it over the old file, so a crash or a full disk leaves either the old content or the new. On
    /// Linux and macOS the folder is then flushed too, or a power cut could undo the rename; a folder
    /// that cannot be flushed is a warning in <paramref name="log"/>, the file is written all the same.
    /// </summary>
    public static void Write(string path, byte[] bytes, DevLog log = null) => Write(path, bytes, log == null ? null : log.Warn);

    /// <summary>As <see cref="Write(string, byte[], DevLog)"/>, with the folder's warning handed to <paramref name="warn"/>.</summary>
    public static void Write(string path, byte[] bytes, Action<string> warn)
    {
        // Each write its own name: two writers never share, or delete, each other's half-written file.
        string temp = $"{path}.{Environment.ProcessId}-{Interlocked.Increment(ref writes)}.tmp";
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        string folder = Path.GetDirectoryName(Path.GetFullPath(path));
        string problem = SyncDirectory(folder);
        // Once per kind of trouble and folder, not at every save (replays are written beside the save, from a worker).
        string last = lastFolderProblem.TryGetValue(folder, out var seen) ? seen : null;
        if (problem != null && problem != last)
            warn?.Invoke($"'{path}' is written, but its folder could not be flushed to the disk ({problem}); a power cut may undo a save");
        lastFolderProblem[folder] = problem;
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> lastFolderProblem = new();
    static long writes;

    /// <summary>
    /// Deletes temporary files that writes of <paramref name="path"/> left when their process was
    /// killed. Only for the one process that holds the data folder: no other writer can be in flight.
    /// </summary>
    public static void RemoveLeftovers(string path, DevLog log)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)), name = Path.GetFileName(path);
        try
        {
            foreach (var f in Directory.GetFiles(folder, name + ".*tmp"))
                if (f.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    File.Delete(f);
                    log?.Info($"removed '{f}', left by a write that did not finish");
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log?.Warn($"cannot remove what unfinished writes left in '{folder}': {e.Message}"); }
    }

    /// <summary>
    /// Flushes a folder's entries (the names in it) to the disk. Null when done or not needed (Windows
    /// journals a rename itself); otherwise what went wrong.
    /// </summary>
    internal static string SyncDirectory(string folder)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return null;
        try
        {
            // Read-only: a folder cannot be opened for writing, and fsync needs no more.
            int fd = open(folder, 0);
            if (fd < 0) return $"cannot open '{folder}': {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            try
            {
                if (fsync(fd) != 0) return $"fsync of '{folder}': {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}";
            }
            finally { close(fd); }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the C library cannot be called: {e.Message}";
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);

    /// <summary>Renames a file to "name.damaged-&lt;UTC time&gt;" beside it, never over another; returns the new path.</summary>
    public static string MoveAside(string path, DateTime utcNow)
    {
        string target = AsideName(path, utcNow);
        File.Move(path, target, overwrite: false);
        return target;
    }

    /// <summary>As <see cref="MoveAside"/>, but the file stays too: a copy of it is kept under the new name.</summary>
    public static string CopyAside(string path, DateTime utcNow)
    {
        string target = AsideName(path, utcNow);
        File.Copy(path, target, overwrite: false);
        return target;
    }

    static string AsideName(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.damaged-{stamp}-{n}";
        return target;
    }
}
