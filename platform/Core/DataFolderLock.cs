namespace Vornak.Platform;

/// <summary>
/// One copy of the game per data folder: two copies on one save would each write their progress
/// over the other's. Held from before the save is read until the session ends. The lock is the
/// process's: sessions of one process (tests, tools) share it, another process is refused.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string fileName = "vornak.lock";

    static readonly object gate = new();
    static readonly Dictionary<string, (FileStream stream, int holders)> held = new();

    readonly string folder;
    bool released;

    DataFolderLock(string folder) => this.folder = folder;

    /// <summary>
    /// Takes the folder, or returns null with why not: another process holds it (<paramref name="heldElsewhere"/>),
    /// or the lock file cannot be made (a folder that cannot be written, where nothing can be saved anyway).
    /// </summary>
    public static DataFolderLock Take(string dataDir, out string why, out bool heldElsewhere)
    {
        why = null;
        heldElsewhere = false;
        string folder = Path.GetFullPath(dataDir);
        lock (gate)
        {
            if (held.TryGetValue(folder, out var h))
            {
                held[folder] = (h.stream, h.holders + 1);
                return new DataFolderLock(folder);
            }
            string path = Path.Combine(folder, fileName);
            try
            {
                // An exclusive open is a lock that the system drops with the process, however it ends.
                var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
                held[folder] = (fs, 1);
                return new DataFolderLock(folder);
            }
            catch (IOException e) when (IsSharingFault(e))
            {
                heldElsewhere = true;
                why = e.Message;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = e.Message;
            }
            return null;
        }
    }

    /// <summary>The open failed because another process has the file: a sharing violation on Windows, a refused lock elsewhere.</summary>
    static bool IsSharingFault(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e.HResult is 11 or 35;

    public void Dispose()
    {
        lock (gate)
        {
            if (released) return;
            released = true;
            var h = held[folder];
            if (h.holders > 1) held[folder] = (h.stream, h.holders - 1);
            else
            {
                h.stream.Dispose();
                held.Remove(folder);
            }
        }
    }
}
