using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// Plays a recorded run again in a game of its own: the real scene on a fresh engine, with a copy of
/// the run's starting profile in a throwaway data folder, nothing saved. The run is started where the
/// recorded one was (same menu, clocks, random state, walls, at the same point of its first frame) and
/// then fed each recorded frame's duration and input. It watches the score as it goes, and stops at the
/// first frame where the game no longer does what the recording says.
/// </summary>
public sealed class replayPlayer : IDisposable
{
    /// <summary>Frames the fresh game runs before the run's menu is put up, and after, for its fades.</summary>
    const int openingFrames = 30, menuFrames = 60;

    public readonly runRecording recording;
    public readonly Engine engine;
    public readonly gameController game;
    readonly List<RecordedFrame> frames;
    readonly string folder;
    int traceAt;
    int expectedScore = int.MinValue;

    /// <summary>The next recorded frame to play.</summary>
    public int frame { get; private set; }
    public int frameCount => frames.Count;
    /// <summary>Where the replay left its recording, in words (null while they agree).</summary>
    public string parted { get; private set; }
    public int partedAt { get; private set; } = -1;
    /// <summary>Every frame was played and the run ended as recorded.</summary>
    public bool reachedEnd { get; private set; }
    public bool done => reachedEnd || parted != null;

    replayPlayer(runRecording r, List<RecordedFrame> frames, string folder, Engine engine)
    {
        recording = r;
        this.frames = frames;
        this.folder = folder;
        this.engine = engine;
        game = engine.Find("GameController").GetComponent<gameController>();
    }

    /// <summary>A replay's game, ready at the run's first frame; null with the reason when it cannot be made.</summary>
    /// <param name="resources">The content: a watch in the window shares the game's own, already read.</param>
    /// <param name="scene">Changes to the scene's values before its creation steps (benches make the same changes as in the recorded game).</param>
    /// <param name="read">The scene already read from <paramref name="resources"/> (see <see cref="watchScene"/>), taken by this game; null reads it now.</param>
    public static replayPlayer Open(runRecording r, ResourceStore resources, string version, out string problem,
        Action<IReadOnlyList<SceneObject>> scene = null, Task<IReadOnlyList<SceneObject>> read = null)
    {
        problem = null;
        List<RecordedFrame> frames;
        try
        {
            frames = FrameStreamWriter.Read(r.frames, r.framesLength, true, r.screenWidth, r.screenHeight, r.frameCount);
            dataManager.decode(r.profile);
        }
        catch (FormatException e)
        {
            problem = e.Message;
            return null;
        }
        string folder = Path.Combine(Path.GetTempPath(), "vornak-watch-" + Guid.NewGuid().ToString("N"));
        try
        {
            var paths = new DataPaths(Path.Combine(folder, "data"), Path.Combine(folder, "cache"), Path.Combine(folder, "pictures"));
            paths.EnsureExist();
            File.WriteAllBytes(dataManager.pathIn(paths.persistentDataPath), r.profile);
            var engine = GameFactory.NewEngine(new GameSetup
            {
                resources = resources, files = paths, seed = 0, width = r.screenWidth, height = r.screenHeight, version = version,
            });
            GameFactory.Load(engine, roots =>
            {
                GameFactory.Controller(roots).watching = true;
                scene?.Invoke(roots);
            }, read);
            var p = new replayPlayer(r, frames, folder, engine);
            p.SetUp();
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SceneException)
        {
            problem = $"its game could not be made: {e.Message}";
            TryDelete(folder);
            return null;
        }
    }

    void SetUp()
    {
        var r = recording;
        var gc = game;
        for (int i = 0; i < openingFrames; i++) engine.Frame(1f / 60f);
        gc.gamemode = r.gamemode;
        gc.difficulty = r.difficulty;
        // A shield bought in the menus (or left over from a run left with one) is on the character when the run begins.
        gc.extraShield = r.extraShield;
        if (r.shieldTimer > 0f)
        {
            var p = gc.playerScr;
            p.shieldActivate(r.shieldType);
            p.powerTimer = r.shieldTimer;
            p.shieldBroke = r.shieldBroke;
            p.glowAmount = r.glow;
        }
        gc.usedGemDouble = r.usedGemDouble;
        if (r.stage >= 0) gc.stageScr.currentStage = r.stage;
        gc.setMenu(r.menuAtStart);
        for (int i = 0; i < menuFrames; i++) engine.Frame(1f / 60f);

        if (gc.wallL != null) runRecorder.putWalls(gc.wallL, r);
        engine.Restore(r.engineAtStart);
        engine.input.Restore(r.inputBefore);
        gc.bindings = r.bindings.Copy();
        Action start = () =>
        {
            if (r.stage >= 0) gc.stageScr.loadStageByID(r.stage);
            else
            {
                gc.stageScr.currentStage = -1;
                gc.startGame(r.startArgument);
            }
        };
        if (r.startPhase == FramePhase.Between) start();
        else if (r.startedByController) gc.pendingRunStart = start;
        else engine.afterPointerPhase = start;
    }

    /// <summary>Plays the next recorded frame and checks it; false once the replay is done.</summary>
    public bool Step()
    {
        if (done) return false;
        var f = frames[frame];
        if (f.focus != engine.hasFocus) engine.SetFocus(f.focus);
        if (f.width != engine.screen.width || f.height != engine.screen.height) engine.screen.Resize(f.width, f.height);
        engine.input.Feed(f.input);
        engine.Frame(f.duration);
        Check();
        frame++;
        if (!done && frame == frames.Count) Part("the run did not end where its recording ends");
        return !done;
    }

    void Check()
    {
        var rec = game.recorder;
        if (!rec.recording && rec.settlementCount == 0) { Part("the run did not begin as recorded"); return; }
        while (traceAt < recording.scoreTrace.Count && recording.scoreTrace[traceAt].frame <= frame)
            expectedScore = recording.scoreTrace[traceAt++].score;
        if (rec.lastSampledScore != expectedScore)
        {
            Part($"the score is {rec.lastSampledScore} where the recording has {expectedScore}");
            return;
        }
        int settled = rec.settlementCount;
        bool last = frame == frames.Count - 1;
        if (!last && settled >= recording.settlements) { Part($"the run ended {frames.Count - 1 - frame} frames early"); return; }
        if (!last) return;
        var end = game.lastRun;
        if (settled != recording.settlements || end == null) Part("the run did not end where its recording ends");
        else if (end.endScore != recording.endScore) Part($"the run ended with {end.endScore}, not the recorded {recording.endScore}");
        else if (end.endCause != recording.endCause) Part($"the run ended by {end.endCause}, not the recorded {recording.endCause}");
        else reachedEnd = true;
    }

    void Part(string why)
    {
        parted = why;
        partedAt = frame;
    }

    /// <summary>The real duration of the next recorded frame (0 once all are played).</summary>
    public float nextDuration => frame < frames.Count ? frames[frame].duration : 0f;

    /// <summary>When the run was played on another version of the game or of its content, which; else null.</summary>
    public string versionNote
    {
        get
        {
            string content = runRecorder.ContentVersion(game);
            if (recording.gameVersion == engine.version && recording.contentVersion == content) return null;
            return $"the run was played on version {recording.gameVersion} (content {recording.contentVersion}); this is version {engine.version} (content {content})";
        }
    }

    /// <summary>How far the replay is, from 0 to 1.</summary>
    public float progress => frames.Count == 0 ? 1f : (float)frame / frames.Count;

    public void Dispose()
    {
        engine.RunQuit();
        TryDelete(folder);
    }

    static void TryDelete(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
