using System.Numerics;
using Vornak.Platform;

namespace Vornak.Game;

// Watching a kept run: its own game plays in the window under a "Replay" banner, at the speed it was
// played (or 2x, 4x), with pause and leave. This game's progress is not touched.
public sealed partial class gameController
{
    replayPlayer watch;
    float watchOwed;
    int watchSpeed = 1;
    bool watchPaused;
    int menuBeforeWatch;
    UIRect watchFill;
    UIText watchStatus, watchSpeedLabel;
    UIImage watchPauseIcon;
    Sprite watchPauseSprite, watchPlaySprite;

    /// <summary>The replay being watched, or null.</summary>
    public replayPlayer watched => watch;

    watchScene watchSceneValue;
    /// <summary>The next replay's scene, read ahead once a Watch control is on screen (a replay's game offers none).</summary>
    watchScene watchAhead => watchSceneValue ??= new watchScene(resources);

    /// <summary>
    /// When the score screen's "Watch" gets its scene read (0: not due): once the player has stayed on
    /// the score a while. Reading it makes several megabytes of garbage, and the collections that follow
    /// pause every thread; a player who retries at once makes none (a press of Watch before then has
    /// its game, scene and all, made between the press and the release).
    /// </summary>
    float watchAheadAt;
    const float watchAheadDelay = 1.5f;

    /// <summary>True while a replay's scene is read ahead or held for the next "Watch".</summary>
    public bool watchSceneReadAhead => watchSceneValue?.prepared == true;

    void prepareWatch()
    {
        if (!watching) watchAhead.Prepare();
    }

    /// <summary>
    /// The last run's replay game, made on a worker from the press of the score screen's "Watch" to its
    /// release (or while the keys' focus is on it), so the frame that opens it only shows it. Made for
    /// one run; a game made for a run no longer watched is put away on the worker.
    /// </summary>
    Task<(replayPlayer player, string problem)> watchMade;
    runRecording watchMadeFor;
    UIButton watchButton;

    /// <summary>How many replay games were made ahead of their "Watch" (each one is watched or put away).</summary>
    public int watchGamesMadeAhead { get; private set; }

    /// <summary>The game made ahead once the worker has made it (null before, or when none is being made).</summary>
    public replayPlayer watchMadeAhead => watchMade is { IsCompletedSuccessfully: true } t ? t.Result.player : null;

    /// <summary>Each frame on the score screen: a "Watch" being pressed (or focused) gets its game made on a worker.</summary>
    void makeWatchAhead()
    {
        if (watchMade != null && (menu != Menus.GameOver || !ReferenceEquals(watchMadeFor, lastRun))) dropWatchMade();
        if (watchMade != null || watching || watch != null || menu != Menus.GameOver || lastRun == null) return;
        if (watchButton == null) return;
        var focus = engine.ui?.focus;
        if (!watchButton.isPressed && !(focus != null && focus.shown && focus.current == watchButton)) return;
        watchMadeFor = lastRun;
        watchGamesMadeAhead++;
        watchMade = makeOnWorker(lastRun, resources, engine.version, watchAhead.Take());
    }

    // Apart, so the frames that make nothing do not allocate what the worker's call captures.
    static Task<(replayPlayer player, string problem)> makeOnWorker(runRecording r, ResourceStore content, string version, Task<IReadOnlyList<SceneObject>> read) =>
        Task.Run(() =>
        {
            var p = replayPlayer.Open(r, content, version, out var problem, read: read);
            return (p, problem);
        });

    /// <summary>A game made ahead for a run that will not be watched: put away on the worker once made (the task that does it, or null).</summary>
    Task dropWatchMade()
    {
        var made = watchMade;
        watchMade = null;
        watchMadeFor = null;
        return made?.ContinueWith(static t => { if (t.IsCompletedSuccessfully) t.Result.player?.Dispose(); }, TaskScheduler.Default);
    }

    /// <summary>The game-over menu's "Watch": the run just played.</summary>
    public void watchLastRun()
    {
        if (lastRun == null) tellWatch("There is no run to watch yet.");
        else startWatch(lastRun);
    }

    /// <summary>Beside a best score: the kept replay of slot <paramref name="slot"/> (difficulty + 4 × mode).</summary>
    public void watchBest(int slot) => watchFile(replays.path(replayShelf.bestName(slot)));

    /// <summary>A replay file: one kept by the game, or one given on the command line.</summary>
    public void watchFile(string path)
    {
        // A replay still being written is waited for, not read half-way.
        replays.Flush(2000);
        var r = replayShelf.Read(path, out var problem);
        if (r == null)
        {
            log.Warn($"the replay '{path}' cannot be watched: {problem}");
            tellWatch("This replay cannot be watched: " + problem + ".");
            return;
        }
        startWatch(r);
    }

    /// <summary>The kept replay of each endless slot, if there is one (the statistics page shows a "Watch" beside it).</summary>
    public bool hasBestReplay(int slot) => File.Exists(replays.path(replayShelf.bestName(slot)));

    /// <summary>The statistics page's "Watch" beside a best score shows where that score's run is kept.</summary>
    void showBestReplayButtons()
    {
        for (int m = 0; m < GameModes.count; m++)
        {
            // Inactive objects are not found by path, so the controls are looked up under their box.
            var box = Find($"Canvas/uiArea/statsMenu/mode{m}");
            if (box == null) continue;
            foreach (var child in box.Children)
                if (child.name.StartsWith("watch", StringComparison.Ordinal) && int.TryParse(child.name.AsSpan(5), out int d))
                {
                    bool kept = hasBestReplay(d + 4 * m);
                    child.SetActive(kept);
                    if (kept) prepareWatch();
                }
        }
    }

    void tellWatch(string message) => showPopup(PopupKinds.Info, "Replay", message, ConfirmActions.None, 0, false);

    void startWatch(runRecording r)
    {
        if (watch != null || gameActive) return;
        replayPlayer p;
        string problem;
        if (watchMade != null && ReferenceEquals(watchMadeFor, r))
        {
            // Made since the press; a worker still making it is waited for, so the replay opens in this frame as it always did.
            (p, problem) = watchMade.GetAwaiter().GetResult();
            watchMade = null;
            watchMadeFor = null;
        }
        else
        {
            dropWatchMade();
            p = replayPlayer.Open(r, resources, engine.version, out problem, read: watchAhead.Take());
        }
        if (p == null)
        {
            log.Warn($"a replay cannot be watched: {problem}");
            tellWatch("This replay cannot be watched: " + problem + ".");
            return;
        }
        watch = p;
        watchOwed = 0f;
        watchSpeed = 1;
        watchPaused = false;
        watchStateShown = -1;
        engine.inset = p.engine;
        watchFill ??= Find("Canvas/uiArea/watchMenu/progress/fill")?.GetComponent<UIRect>();
        watchStatus ??= TextOf("watchMenu/status");
        watchSpeedLabel ??= TextOf("watchMenu/faster/label");
        watchPauseIcon ??= Find("Canvas/uiArea/watchMenu/pause/icon")?.GetComponent<UIImage>();
        // The two faces of the pause control: its own, and the play icon of the game-over menu's "Watch".
        watchPauseSprite ??= watchPauseIcon?.sprite;
        watchPlaySprite ??= Find("Canvas/uiArea/gameOverMenu/watch/icon")?.GetComponent<UIImage>()?.sprite;
        menuBeforeWatch = menu;
        setMenu(Menus.Watch);
        showWatchState();
        log.Info($"watching a replay: {r}");
    }

    public void watchPause()
    {
        if (watch == null) return;
        watchPaused = !watchPaused;
        showWatchState();
    }

    /// <summary>1x, 2x, 4x, and round again.</summary>
    public void watchFaster()
    {
        if (watch == null) return;
        watchSpeed = watchSpeed >= 4 ? 1 : watchSpeed * 2;
        showWatchState();
    }

    public void watchLeave()
    {
        if (watch == null) return;
        endWatch();
        setMenu(menuBeforeWatch);
        // Back where "Watch" was pressed, with its control on screen again.
        if (menuBeforeWatch is Menus.GameOver or Menus.Stats) prepareWatch();
    }

    /// <summary>The replay's game is put away: its quit steps run and its throwaway folder goes (also when the game quits while watching).</summary>
    void endWatch()
    {
        // A game made ahead and never shown goes too, its folder with it, before the game quits.
        dropWatchMade()?.Wait();
        if (watch == null) return;
        engine.inset = null;
        watch.Dispose();
        watch = null;
    }

    /// <summary>Recorded frames played per frame of ours at most: a long hitch is skipped, not caught up.</summary>
    const int maxWatchStepsPerFrame = 64;

    /// <summary>The controller's frame while a replay is watched, in place of the menus' keys; false when none is.</summary>
    bool watchFrame()
    {
        if (watch == null) return false;
        if (input.GetKeyDown("escape")) { watchLeave(); return true; }
        if (input.GetKeyDown("space") || input.GetKeyDown("p") || input.GetKeyDown("return") || bindings.pressed(input, Controls.Pause)) watchPause();
        if (input.GetKeyDown("right") || input.GetKeyDown("d")) watchFaster();
        if (!watchPaused && !watch.done)
        {
            watchOwed += time.unscaledDeltaTime * watchSpeed;
            int steps = 0;
            while (!watch.done && watch.nextDuration <= watchOwed)
            {
                watchOwed -= watch.nextDuration;
                watch.Step();
                if (++steps == maxWatchStepsPerFrame) { watchOwed = 0f; break; }
            }
        }
        if (watchFill != null) watchFill.anchorMax = new Vector2(watch.progress, 1f);
        showWatchState();
        return true;
    }

    int watchStateShown = -1;

    void showWatchState()
    {
        if (watch == null) return;
        // Texts are made only when what they say changes: a steady frame of watching allocates nothing.
        int state = watch.parted != null ? 4 : watch.reachedEnd ? 3 : watchPaused ? 2 : 0;
        state = state * 8 + watchSpeed;
        if (state == watchStateShown) return;
        watchStateShown = state;
        if (watchStatus != null)
            watchStatus.text = watch.parted != null
                ? "This replay no longer plays as it was played (" + watch.parted + ", frame " + IntText.Of(watch.partedAt) + "), so it stops here."
                : watch.reachedEnd ? "The end of the run."
                : watchPaused ? "Paused" : "";
        if (watchSpeedLabel != null) watchSpeedLabel.text = watchSpeed == 1 ? "1x" : watchSpeed == 2 ? "2x" : "4x";
        if (watchPauseIcon != null && watchPlaySprite != null) watchPauseIcon.sprite = watchPaused || watch.done ? watchPlaySprite : watchPauseSprite;
    }
}
