using System.Diagnostics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Bench;

/// <summary>
/// Kept runs: how large a ten-minute endless run's replay is at the frame rates a window runs at (its
/// frame times rounded as the window host rounds them), whether it plays back to its recorded end, and
/// what keeping it costs the settlement frame: that frame with the recorder on against the same frame
/// with it off, in alternated pairs, beside the save write that frame always makes.
/// </summary>
static class ReplayBench
{
    public static bool Run()
    {
        bool ok = true;
        foreach (float fps in new[] { 60f, 144f, 300f }) ok &= TenMinutes(fps);
        KeepCost();
        SettlementFrames();
        ok &= WatchPress();
        return ok;
    }

    /// <summary>
    /// What the frame "Watch" is pressed in does: the replay's game made with its scene read in that frame
    /// (as before) against made from the scene read ahead on a worker (as the game-over menu has it), in
    /// alternated pairs; every replay made either way plays to its recorded end.
    /// </summary>
    public static bool WatchPress(int pairs = 15)
    {
        var (engine, gc, dir) = Game();
        gc.startGame(1);
        for (int i = 0; i < 20 * 60; i++) engine.Frame(1f / 60f);
        var r = Leave(engine, gc, 60f);
        var now = new List<double>();
        var ahead = new List<double>();
        var ratios = new List<double>();
        int parted = 0, collections = GC.CollectionCount(2);
        double Press(bool readAhead)
        {
            Task<IReadOnlyList<SceneObject>> read = null;
            if (readAhead)
            {
                read = Task.Run(() => GameFactory.ReadScene(engine.resources));
                read.Wait();
            }
            var sw = Stopwatch.StartNew();
            using var player = replayPlayer.Open(r, engine.resources, engine.version, out _, Harmless, read);
            double ms = sw.Elapsed.TotalMilliseconds;
            while (player != null && player.Step()) { }
            if (player?.reachedEnd != true) parted++;
            return ms;
        }
        for (int p = 0; p < pairs + 1; p++)
        {
            // Each side goes first in every other pair.
            bool aheadFirst = p % 2 == 1;
            double first = Press(aheadFirst), second = Press(!aheadFirst);
            double a = aheadFirst ? first : second, b = aheadFirst ? second : first;
            if (p == 0) continue;
            ahead.Add(a);
            now.Add(b);
            ratios.Add(a / b);
        }
        now.Sort();
        ahead.Sort();
        ratios.Sort();
        Console.WriteLine($"  the Watch press frame: {now[pairs / 2]:0.0} ms reading the scene in it ({now[0]:0.0} to {now[^1]:0.0}), {ahead[pairs / 2]:0.0} ms with it read ahead "
            + $"({ahead[0]:0.0} to {ahead[^1]:0.0}); median ratio {ratios[pairs / 2]:0.00} ({ratios[0]:0.00} to {ratios[^1]:0.00}) over {pairs} pairs; "
            + $"{2 * (pairs + 1) - parted} of {2 * (pairs + 1)} replays reach their recorded end; {GC.CollectionCount(2) - collections} gen 2 collections");
        Remove(gc, dir);
        return parted == 0;
    }

    /// <summary>Obstacles lose the tags the character reacts to, so a run lasts as long as the bench wants; the replay's game gets the same.</summary>
    static void Harmless(IReadOnlyList<SceneObject> roots)
    {
        var hub = GameFactory.Controller(roots);
        hub.spike.tag = "Untagged";
        hub.orb.tag = "Untagged";
    }

    static (Engine engine, gameController gc, string dir) Game()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-bench-replay-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N"));
        var setup = GameSetup.InFolder(dir);
        setup.beforeCreation = roots =>
        {
            GameFactory.Controller(roots).playerLevel = 5000;
            Harmless(roots);
        };
        var engine = GameFactory.Make(setup);
        var gc = GameFactory.Controller(engine);
        for (int i = 0; i < 2; i++) engine.Frame(1f / 60f);
        return (engine, gc, dir);
    }

    /// <summary>The game's writers finish before its folder goes: a save landing after the delete would make the folder again.</summary>
    static void Remove(gameController gc, string dir)
    {
        gc.replays.Flush();
        dataManager.waitForWrites(gc.files.persistentDataPath, TimeSpan.FromSeconds(30));
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>A window's frame: its rate with a little jitter either way, rounded as the window host rounds it.</summary>
    static float WindowFrame(Random rng, float fps) => GameClock.RoundDuration((float)(1.0 / fps * (1.0 + (rng.NextDouble() - 0.5) * 0.1)));

    static bool TenMinutes(float fps)
    {
        var (engine, gc, dir) = Game();
        // Nothing harms the character, so the run lasts its ten minutes; it still hops at random.
        var rng = new Random(7);
        gc.startGame(1);
        int frames = (int)(600 * fps);
        for (int i = 0; i < frames; i++)
        {
            double u = rng.NextDouble();
            if (u < 4.0 / fps) engine.input.SetKey("space", true);
            else if (u < 8.0 / fps) engine.input.SetKey("space", false);
            engine.Frame(WindowFrame(rng, fps));
        }
        var r = Leave(engine, gc, fps);
        var sw = Stopwatch.StartNew();
        var bytes = r.Encode();
        double packMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        using var player = replayPlayer.Open(runRecording.Decode(bytes), engine.resources, engine.version, out var problem, Harmless);
        double openMs = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        bool reached = false;
        if (player != null)
        {
            while (player.Step()) { }
            reached = player.reachedEnd;
        }
        Console.WriteLine($"  ten minutes at {fps} frames a second: {r.frameCount} frames, score {r.endScore}: {bytes.Length / 1024.0:0.0} KiB "
            + $"({r.framesLength / 1024} KiB of frames before packing), packed in {packMs:0} ms on the worker; "
            + $"its game made in {openMs:0} ms (the frame \"Watch\" is pressed in), replayed in {sw.Elapsed.TotalSeconds:0.0} s: {(reached ? "reaches its recorded end" : $"PARTS at {player?.partedAt}: {player?.parted ?? problem}")}");
        Remove(gc, dir);
        return reached && bytes.Length < 100_000;
    }

    /// <summary>The run left the way a player leaves: paused by key, then the pause screen's control, so its replay ends there too.</summary>
    static runRecording Leave(Engine engine, gameController gc, float fps)
    {
        engine.input.SetKey("space", false);
        engine.input.SetKey("p", true);
        for (int i = 0; i < 5; i++) engine.Frame(1f / fps);
        engine.input.SetKey("p", false);
        engine.Frame(1f / fps);
        var leave = LeaveControl(engine);
        engine.input.SetPointer(true, leave);
        engine.Frame(1f / fps);
        engine.input.SetPointer(false, leave);
        for (int i = 0; i < 10 && gc.lastRun == null; i++) engine.Frame(1f / fps);
        return gc.lastRun ?? throw new InvalidOperationException("the run was not left: " + gc.playerScr.playerState);
    }

    static System.Numerics.Vector2 LeaveControl(Engine engine)
    {
        foreach (var o in engine.objects)
            if (o.activeInHierarchy && o.GetComponent<UIButton>() is { } b && b.onClick.Any(h => h.method == "leaveRun"))
                return UILayout.RectOf(o, engine.screen).center;
        throw new InvalidOperationException("no control leaves the run");
    }

    /// <summary>A short run to its settlement, timing the settlement frame; the recorder on or off.</summary>
    static double SettlementFrame(bool keep, int seconds)
    {
        var (engine, gc, dir) = Game();
        gc.recorder.enabled = keep;
        gc.startGame(1);
        for (int i = 0; i < seconds * 60; i++) engine.Frame(1f / 60f);
        gc.playerScr.gameEnd();
        int collections = GC.CollectionCount(0);
        var sw = Stopwatch.StartNew();
        engine.Frame(1f / 60f);
        double ms = sw.Elapsed.TotalMilliseconds;
        settlementCollections += GC.CollectionCount(0) - collections;
        if (keep != (gc.lastRun != null)) throw new InvalidOperationException("the settlement did not keep what it should");
        Remove(gc, dir);
        return ms;
    }

    /// <summary>
    /// The settlement frame's own share of keeping a run after ten minutes of it (taking the recording out of
    /// the recorder, handing it to the worker) against the save write that frame makes, in alternated pairs.
    /// </summary>
    static void KeepCost(int pairs = 15)
    {
        var (engine, gc, dir) = Game();
        gc.startGame(1);
        var rng = new Random(3);
        for (int i = 0; i < 600 * 300; i++) engine.Frame(WindowFrame(rng, 300f));
        var keep = new List<double>();
        var save = new List<double>();
        var ratios = new List<double>();
        for (int p = 0; p < pairs + 1; p++)
        {
            var sw = Stopwatch.StartNew();
            var r = gc.recorder.Settle(gc.playerScr.score);
            gc.replays.Keep(r, true);
            double a = sw.Elapsed.TotalMilliseconds;
            gc.replays.Flush();
            sw.Restart();
            dataManager.saveGameData(gc);
            double b = sw.Elapsed.TotalMilliseconds;
            if (p == 0) continue;
            keep.Add(a);
            save.Add(b);
            ratios.Add(a / b);
        }
        keep.Sort();
        save.Sort();
        ratios.Sort();
        Console.WriteLine($"  keeping a ten-minute run at 300 frames a second on the settlement frame: {keep[pairs / 2]:0.000} ms against {save[pairs / 2]:0.00} ms for the save write; "
            + $"median ratio {ratios[pairs / 2]:0.000} ({ratios[0]:0.000} to {ratios[^1]:0.000}) over {pairs} pairs");
        Remove(gc, dir);
    }

    static int settlementCollections;

    static void SettlementFrames()
    {
        foreach (var (seconds, pairs) in new[] { (20, 15), (600, 7) })
        {
            settlementCollections = 0;
            var on = new List<double>();
            var off = new List<double>();
            var ratios = new List<double>();
            for (int p = 0; p < pairs + 1; p++)
            {
                double a = SettlementFrame(true, seconds), b = SettlementFrame(false, seconds);
                // The first pair warms up the compiler and the disk.
                if (p == 0) continue;
                on.Add(a);
                off.Add(b);
                ratios.Add(a / b);
            }
            on.Sort();
            off.Sort();
            ratios.Sort();
            Console.WriteLine($"  settlement frame after {seconds} s of run: {on[pairs / 2]:0.00} ms keeping the replay, {off[pairs / 2]:0.00} ms with the recorder off "
                + $"(both write the save); median ratio {ratios[pairs / 2]:0.00} ({ratios[0]:0.00} to {ratios[^1]:0.00}) over {pairs} pairs; {settlementCollections} collections in those frames");
        }
    }
}
