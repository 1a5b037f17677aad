using System.Diagnostics;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Bench;

/// <summary>
/// Ten minutes of an endless run in the real scene, in each game mode, with the spawner placing and the
/// clones destroying themselves all along; the speed ramps to its cap as in play. The character's
/// trigger is off, so it touches nothing and the run lasts. Shows that frames which change nothing in
/// the scene allocate nothing, and that the whole run causes no full (gen 2) collection.
/// A last run keeps the trigger on (obstacles without the tags the character reacts to) to show what
/// overlaps with the character cost: the physics library allocates for a trigger overlap at every step.
/// </summary>
public static class EndlessRunBench
{
    const int minutes = 10, fps = 60;

    /// <summary>Runs every mode; returns each check that failed, with by how much.</summary>
    public static List<string> RunAll()
    {
        Console.WriteLine($"endless runs: {minutes} minutes each at {fps} frames per second, difficulty Normal");
        var failed = new List<string>();
        for (int mode = 0; mode < 4; mode++) failed.AddRange(Run(mode, touching: false));
        Run(0, touching: true);
        return failed;
    }

    /// <summary>
    /// What earlier work left on the heap is collected before a measure starts, so a full collection
    /// during it is one the measured frames caused, not one they inherited.
    /// </summary>
    public static void CleanHeap()
    {
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    static List<string> Run(int mode, bool touching)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-bench-run-" + Environment.ProcessId);
        var setup = GameSetup.InFolder(dir);
        setup.beforeCreation = roots =>
        {
            var hub = GameFactory.Controller(roots);
            hub.playerLevel = 5000;
            if (touching)
            {
                hub.spike.tag = "Untagged";
                hub.orb.tag = "Untagged";
            }
        };
        var engine = GameFactory.Make(setup);
        var gc = GameFactory.Controller(engine);
        if (!touching)
            foreach (var c in gc.playerScr.gameObject.Components)
                if (c is Collider col) col.enabled = false;
        for (int i = 0; i < 2; i++) engine.Frame(1f / fps);
        gc.gamemode = mode;
        gc.startGame(1);
        // Warm up: the first sets, their clones' first starts and the runtime's own compilation.
        for (int i = 0; i < 600; i++) engine.Frame(1f / fps);

        CleanHeap();
        int frames = minutes * 60 * fps, quiet = 0, scoring = 0, progress = 0, compiling = 0;
        long quietBytes = 0, scoringBytes = 0, allBytes = 0, worstQuiet = 0;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long changesBefore = engine.sceneChanges;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            long changes = engine.sceneChanges;
            int score = gc.playerScr.score, unlocked = gc.unlockedChars.Count + gc.unlockedThemes.Count;
            string notice = gc.achieveMessage;
            long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(1f / fps);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allBytes += bytes;
            // A frame in which the runtime compiled a method on this thread (a path's first call, late on a
            // busy machine) carries the runtime's allocations, not the game's: it is not a quiet frame.
            if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled)
            {
                compiling++;
                continue;
            }
            // Spawning and destroying, and an unlock with its notice and save, may allocate; they are counted apart.
            if (engine.sceneChanges != changes) continue;
            if (gc.unlockedChars.Count + gc.unlockedThemes.Count != unlocked || !ReferenceEquals(notice, gc.achieveMessage) || gc.achievement != 0)
            {
                progress++;
                continue;
            }
            // A new point changes the score's label; its text comes from a table made once, so it allocates nothing either.
            if (gc.playerScr.score != score)
            {
                scoring++;
                scoringBytes += bytes;
                continue;
            }
            quiet++;
            quietBytes += bytes;
            worstQuiet = Math.Max(worstQuiet, bytes);
        }
        sw.Stop();
        gen0 = GC.CollectionCount(0) - gen0;
        gen1 = GC.CollectionCount(1) - gen1;
        gen2 = GC.CollectionCount(2) - gen2;
        bool alive = gc.gameActive && gc.playerScr.playerState is not ("dead" or "dead2");
        Console.WriteLine($"  mode {mode}{(touching ? ", character touching" : "")}: {sw.Elapsed.TotalMilliseconds * 1000.0 / frames,6:0.0} us per frame, "
            + $"speed {gc.gameSpeed:0.000}, score {gc.playerScr.score}, {engine.sceneChanges - changesBefore} clone makes/starts/destroys, "
            + $"{allBytes / 1024} KiB allocated in all; {quiet} quiet frames allocated {quietBytes} bytes (worst {worstQuiet}); "
            + $"{scoring} frames that only scored allocated {scoringBytes} bytes; {progress} with an unlock or notice; {compiling} compiling; "
            + $"collections gen0 {gen0}, gen1 {gen1}, gen2 {gen2}; run still going: {alive}; errors: {engine.log.errorCount}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
        var failed = new List<string>();
        if (touching) return failed;
        string run = $"endless run, mode {mode}";
        if (!alive) failed.Add($"{run}: the run ended (state {gc.playerScr.playerState}, score {gc.playerScr.score}); it must last the {minutes} minutes");
        if (quietBytes > 0) failed.Add($"{run}: {quiet} quiet frames allocated {quietBytes} bytes (worst frame {worstQuiet}); allowed 0");
        if (scoringBytes > 0) failed.Add($"{run}: {scoring} frames that only scored allocated {scoringBytes} bytes; allowed 0");
        if (gen2 > 0) failed.Add($"{run}: {gen2} full (gen 2) collection(s); allowed 0");
        if (engine.log.errorCount > 0) failed.Add($"{run}: {engine.log.errorCount} error(s) in the log; allowed 0");
        return failed;
    }
}
