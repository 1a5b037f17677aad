using Vornak.Platform;

namespace Vornak.Game;

// Every run is recorded in memory as it is played; a settlement keeps it (last run, and a new best in its slot).
public sealed partial class gameController
{
    runRecorder recorderValue;
    replayShelf shelfValue;

    public runRecorder recorder => recorderValue ??= new runRecorder(this);
    public replayShelf replays => shelfValue ??= new replayShelf(files.persistentDataPath);
    /// <summary>The run settled last, for the game-over screen's "Watch".</summary>
    public runRecording lastRun;
    /// <summary>In a replay's own game: the run's start, made where the recorded one was made (see <see cref="replayPlayer"/>).</summary>
    public Action pendingRunStart;
    /// <summary>This game plays a replay: it keeps nothing, neither progress nor replays.</summary>
    public bool watching;
    /// <summary>A replay file to watch as soon as the game is up (the command line's --watch).</summary>
    public string watchFileAtStart;

    /// <summary>Added to the share dialog when the run's replay was copied beside its picture; "%" is the file.</summary>
    public string shareReplayMessage = "";

    /// <summary>The last run's replay is still being written: the share waits for it, a frame at a time.</summary>
    bool replayStillWriting()
    {
        if (shelfValue == null || !shelfValue.busy) return false;
        StartSequence(shareOnceWritten());
        return true;
    }

    System.Collections.IEnumerator shareOnceWritten()
    {
        while (shelfValue.busy) yield return null;
        socialShare();
    }

    /// <summary>Copies the last run's replay beside the shared picture <paramref name="picture"/>; its path, or null when there is none.</summary>
    string copyReplayBeside(string picture)
    {
        string kept = replays.path(replayShelf.lastRunName);
        if (!File.Exists(kept)) return null;
        string copy = Path.ChangeExtension(picture, replayShelf.extension);
        try
        {
            File.Copy(kept, copy, overwrite: false);
            return copy;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"the replay could not be copied beside the picture as '{copy}': {e.Message}");
            return null;
        }
    }

    /// <summary>The controller's share of a frame: the recorder's sample, and what the file worker had to say.</summary>
    void replayFrame()
    {
        recorder.Frame();
        // The command line's replay opens once the game has faded in.
        if (watchFileAtStart != null && time.unscaledTime > 0.6f)
        {
            string path = watchFileAtStart;
            watchFileAtStart = null;
            watchFile(path);
        }
        if (shelfValue != null && shelfValue.TakeProblem(out var problem)) log.Error(problem);
    }

    /// <summary>Called by the settlement with the run's final score, before the best scores move.</summary>
    void keepReplay(int finalScore, int stage, bool stageCleared)
    {
        var r = recorder.Settle(finalScore);
        if (r == null) return;
        lastRun = r;
        if (watching) return;
        bool best = stage == -1 ? finalScore > highScores[difficulty + gamemode * 4] : stageCleared;
        replays.Keep(r, best);
    }

    /// <summary>The start a replay's game was given, in place of the keys' shortcuts of this frame.</summary>
    bool takePendingRunStart()
    {
        if (pendingRunStart is not { } start) return false;
        pendingRunStart = null;
        start();
        return true;
    }
}
