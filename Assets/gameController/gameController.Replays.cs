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

    /// <summary>
    /// Copies the last run's replay beside the shared picture <paramref name="picture"/>, after any write
    /// of it still going (on the file worker, so the share does not wait); the copy's path, or null when
    /// no run was kept.
    /// </summary>
    string copyReplayBeside(string picture) => replays.CopyLastRun(Path.ChangeExtension(picture, replayShelf.extension));

    /// <summary>The controller's share of a frame: the recorder's sample, and what the file worker had to say.</summary>
    void replayFrame()
    {
        recorder.Frame();
        if (watchAheadAt > 0f && time.unscaledTime >= watchAheadAt)
        {
            watchAheadAt = 0f;
            if (menu == Menus.GameOver) prepareWatch();
        }
        if (watchMade != null || menu == Menus.GameOver) makeWatchAhead();
        // The command line's replay opens once the game has faded in.
        if (watchFileAtStart != null) prepareWatch();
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
        // The game-over menu's "Watch" is up from now on; its scene is read if the player stays on the score.
        if (stage == -1) watchAheadAt = time.unscaledTime + watchAheadDelay;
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
