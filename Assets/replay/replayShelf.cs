using System.Collections.Concurrent;
using System.Globalization;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The kept replays in "replays/" of the data folder: the last run, the best of each endless mode and
/// difficulty, the last clear of each stage. Files are packed and written on a worker, whole or not at
/// all, so the settlement frame only copies the recording.
/// </summary>
public sealed class replayShelf
{
    public const string folderName = "replays";
    public const string extension = ".vkreplay";
    public const string lastRunName = "last-run" + extension;

    readonly string folder;
    readonly ConcurrentQueue<string> problems = new();
    Task writing = Task.CompletedTask;

    public replayShelf(string dataFolder) => folder = Path.Combine(dataFolder, folderName);

    public string path(string name) => Path.Combine(folder, name);

    /// <summary>The file of endless best slot <paramref name="slot"/> (difficulty + 4 × mode).</summary>
    public static string bestName(int slot) => "best-endless-" + slot.ToString("00", CultureInfo.InvariantCulture) + extension;
    public static string stageName(int stage) => "best-stage-" + stage.ToString("000", CultureInfo.InvariantCulture) + extension;

    /// <summary>Keeps <paramref name="r"/> as the last run and, when <paramref name="best"/>, in its slot.</summary>
    public void Keep(runRecording r, bool best)
    {
        var names = new List<string> { lastRunName };
        if (best) names.Add(r.stage >= 0 ? stageName(r.stage) : bestName(r.difficulty + 4 * r.gamemode));
        // One worker at a time, in order: a later run never ends up under an earlier one.
        writing = writing.ContinueWith(_ => Write(r, names), TaskScheduler.Default);
    }

    /// <summary>
    /// The worker waits this long before packing: the settlement frame (and its save write) is over by
    /// then, so the packing's collections and the replay's own flush to the disk do not land in it.
    /// </summary>
    const int settleFirstMs = 250;

    void Write(runRecording r, List<string> names)
    {
        Thread.Sleep(settleFirstMs);
        try
        {
            var bytes = r.Encode();
            Directory.CreateDirectory(folder);
            foreach (var n in names) AtomicFile.Write(path(n), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Enqueue($"the replay could not be kept in '{folder}': {e.Message}");
        }
    }

    /// <summary>A replay is still being packed or written.</summary>
    public bool busy => !writing.IsCompleted;

    /// <summary>Copies the last run's file to <paramref name="target"/> once the writes before it are done; null when there is no last run.</summary>
    public string CopyLastRun(string target)
    {
        string kept = path(lastRunName);
        if (!busy && !File.Exists(kept)) return null;
        writing = writing.ContinueWith(_ =>
        {
            try { File.Copy(kept, target, overwrite: false); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Enqueue($"the replay could not be copied beside the picture as '{target}': {e.Message}");
            }
        }, TaskScheduler.Default);
        return target;
    }

    /// <summary>What went wrong on the worker since the last look (reported on the main thread).</summary>
    public bool TakeProblem(out string problem) => problems.TryDequeue(out problem);

    /// <summary>Waits for the writes still going (at quit), at most <paramref name="ms"/> milliseconds.</summary>
    public bool Flush(int ms = 5000) => writing.Wait(ms);

    /// <summary>Reads a replay file; a missing, unreadable or bad file is null with the reason in words.</summary>
    public static runRecording Read(string file, out string problem)
    {
        problem = null;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) { problem = "there is no such file"; return null; }
            if (info.Length > runRecording.maxFileBytes) { problem = $"it is {info.Length} bytes long, far more than a replay"; return null; }
            return runRecording.Decode(File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            problem = e.Message;
            return null;
        }
    }
}
