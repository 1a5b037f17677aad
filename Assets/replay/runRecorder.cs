using System.Text;
using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// Records the run being played, in memory only: what it began from when it begins, then each frame's
/// duration and input. At a settlement it hands out the run so far; after one that a revive may
/// continue it goes on recording, so the revived run is kept whole.
/// </summary>
public sealed class runRecorder
{
    readonly gameController gc;
    readonly FrameStreamWriter stream = new();
    readonly List<(int frame, int score)> trace = new(4096);
    runRecording head;
    int lastFrameCount = -1;
    int lastScore;
    int settlements;
    int settledAtFrame;
    static string contentVersionCache;

    /// <summary>Off in a replay's own game: watching records nothing.</summary>
    public bool enabled = true;
    public bool recording { get; private set; }
    /// <summary>The frames recorded so far in this run.</summary>
    public int frames => stream.frames;
    /// <summary>The score the last recorded frame saw.</summary>
    public int lastSampledScore => lastScore;
    public int settlementCount => settlements;

    /// <summary>How long after a settlement a revive may still continue the recording (five minutes at 300 frames a second).</summary>
    const int reviveWindowFrames = 5 * 60 * 300;

    public runRecorder(gameController gc) => this.gc = gc;

    Engine engine => gc.engine;

    /// <summary>A run begins (from <c>startGame</c>, before it changes anything).</summary>
    public void Begin(int startArgument)
    {
        recording = false;
        if (!enabled) return;
        var e = engine;
        var walls = gc.wallL;
        head = new runRecording
        {
            gameVersion = e.version,
            contentVersion = ContentVersion(gc),
            gamemode = gc.gamemode,
            // The run's difficulty: the one it is started with, or the one kept when it is started again.
            difficulty = startArgument != -1 ? startArgument : gc.difficulty,
            stage = startArgument != -1 ? -1 : gc.stageScr.currentStage,
            character = gc.character,
            startArgument = startArgument,
            menuAtStart = gc.menu,
            extraShield = gc.extraShield,
            shieldType = gc.playerScr.shieldType is PowerUps.SuperShield ? PowerUps.SuperShield : PowerUps.Shield,
            shieldTimer = gc.playerScr.powerTimer,
            shieldBroke = gc.playerScr.shieldBroke,
            glow = gc.playerScr.glowAmount,
            usedGemDouble = gc.usedGemDouble,
            startPhase = e.phase,
            startedByController = e.runningBehaviour == gc,
            screenWidth = e.screen.width,
            screenHeight = e.screen.height,
            engineAtStart = e.phase == FramePhase.Between ? e.frameEnd : e.frameStart,
            inputBefore = e.phase == FramePhase.Between ? e.input.latchedNow : e.input.latchedBefore,
            walls = walls != null ? wallPlaces(walls) : new float[0],
            wallType = walls?.wallType ?? 0,
            profile = dataManager.encode(new saveData(gc)),
            bindings = gc.bindings.Copy(),
        };
        stream.Reset(true, e.screen.width, e.screen.height);
        trace.Clear();
        settlements = 0;
        takeCounts(gc, causeCounts);
        lastScore = int.MinValue;
        lastFrameCount = -1;
        recording = true;
        // Begun inside a frame: that frame is the run's first.
        if (e.phase != FramePhase.Between) Frame();
    }

    /// <summary>The walls' and backgrounds' places, in the order <see cref="putWalls"/> reads them.</summary>
    static float[] wallPlaces(wallMove w)
    {
        var pieces = wallPieces(w);
        var v = new float[pieces.Length * 2];
        for (int i = 0; i < pieces.Length; i++)
        {
            v[2 * i] = pieces[i]?.localPosition.X ?? 0f;
            v[2 * i + 1] = pieces[i]?.localPosition.Y ?? 0f;
        }
        return v;
    }

    static SceneObject[] wallPieces(wallMove w) =>
        new[] { w.wallLeft, w.wallRight, w.convLeft0, w.convLeft1, w.convRight0, w.convRight1, w.backgroundF, w.backgroundB };

    public static void putWalls(wallMove w, runRecording r)
    {
        var pieces = wallPieces(w);
        if (r.walls.Length != pieces.Length * 2) return;
        w.wallType = r.wallType;
        for (int i = 0; i < pieces.Length; i++)
            if (pieces[i] != null) pieces[i].localPosition = new System.Numerics.Vector3(r.walls[2 * i], r.walls[2 * i + 1], pieces[i].localPosition.Z);
    }

    /// <summary>This frame's duration and input (once a frame, from the controller's frame step).</summary>
    public void Frame()
    {
        if (!recording) return;
        var e = engine;
        int fc = e.time.frameCount;
        if (fc == lastFrameCount) return;
        lastFrameCount = fc;
        if (stream.frames >= runRecording.maxFrames || (settlements > 0 && stream.frames - settledAtFrame > reviveWindowFrames))
        {
            recording = false;
            return;
        }
        stream.Frame(e.time.unscaledDeltaTime, e.input.latchedRaw, e.hasFocus, e.screen.width, e.screen.height);
        int s = gc.playerScr.score;
        if (s != lastScore)
        {
            trace.Add((stream.frames - 1, s));
            lastScore = s;
        }
    }

    /// <summary>The run is settled with <paramref name="score"/>: the recording up to this frame, or null when none was made.</summary>
    public runRecording Settle(int score)
    {
        if (!recording) return null;
        Frame();
        settlements++;
        settledAtFrame = stream.frames;
        var cause = gc.playerScr.stageCleared ? RunEnd.Cleared : deathSince();
        var r = head.Copy();
        r.endScore = score;
        r.endCause = cause;
        r.settlements = settlements;
        r.frameCount = stream.frames;
        r.scoreTrace = new List<(int, int)>(trace);
        r.frames = stream.buffer.AsSpan(0, stream.length).ToArray();
        r.framesLength = stream.length;
        // A revived run can come back once; after that, or after a stage, nothing follows.
        if (gc.revived != 0 || r.stage >= 0) recording = false;
        return r;
    }

    readonly int[] causeCounts = new int[4], countsNow = new int[4];

    static void takeCounts(gameController g, int[] into)
    {
        into[0] = g.spikeDeaths;
        into[1] = g.switchSpikeDeaths;
        into[2] = g.sawbladeDeaths;
        into[3] = g.missileDeaths;
    }

    /// <summary>Which counter the death that ended the run went to (the one that grew since the last look), or none: the run was left.</summary>
    RunEnd deathSince()
    {
        takeCounts(gc, countsNow);
        var cause = RunEnd.Left;
        for (int i = 0; i < countsNow.Length; i++)
            if (countsNow[i] != causeCounts[i]) cause = (RunEnd)(i + 1);
        countsNow.CopyTo(causeCounts, 0);
        return cause;
    }

    /// <summary>A short fingerprint of the content a run was played on: its text tables, the stages among them.</summary>
    public static string ContentVersion(gameController g)
    {
        if (contentVersionCache != null) return contentVersionCache;
        var sb = new StringBuilder();
        foreach (var t in g.textFiles) sb.Append(t?.text).Append('\u0001');
        return contentVersionCache = Convert.ToHexString(Sha256.HashData(Encoding.UTF8.GetBytes(sb.ToString())).AsSpan(0, 8));
    }
}
