using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Bench;

/// <summary>
/// The physics world's step on the main thread in a busy run of Hard in the real scene, headless: the
/// character meets the sets but nothing they hold ends the run (as in tools/RunBench's busy run). Prints
/// the step's processor time a frame from the thread's own clock beside the whole frame's, so two builds
/// run one after the other, alternated, compare their steps.
/// </summary>
public static class PhysicsStepBench
{
    const int fps = 60, minScore = 300;

    public static void Run(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-bench-physics-" + Environment.ProcessId);
        var setup = GameSetup.InFolder(dir);
        setup.beforeCreation = roots =>
        {
            var hub = GameFactory.Controller(roots);
            hub.spike.tag = "Untagged";
            hub.orb.tag = "Untagged";
            hub.gem.GetComponent<BoxCollider>().enabled = false;
        };
        var engine = GameFactory.Make(setup);
        var gc = GameFactory.Controller(engine);
        for (int i = 0; i < 2; i++) engine.Frame(1f / fps);
        gc.gamemode = GameModes.Classic;
        gc.startGame(Difficulties.Hard);
        // The sets grow denser with the score; past it the runtime's tiering is done too.
        for (int i = 0; i < 3000 || gc.playerScr.score < minScore; i++) engine.Frame(1f / fps);

        EndlessRunBench.CleanHeap();
        engine.physics.timeSteps = true;
        engine.physics.stepTime = TimeSpan.Zero;
        int bodies = 0;
        var start = ThreadClock.Now();
        for (int i = 0; i < frames; i++)
        {
            engine.Frame(1f / fps);
            bodies += engine.physics.bodyCount;
        }
        var all = ThreadClock.Now() - start;
        engine.physics.timeSteps = false;
        double stepUs = engine.physics.stepTime.TotalMilliseconds * 1000.0 / frames, frameUs = all.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine($"physics step {stepUs:0.00} us a frame of the main thread, the frame {frameUs:0.00} us ({stepUs / frameUs:P0}); "
            + $"{frames} frames of Hard from score {minScore}, {(double)bodies / frames:0.0} bodies a frame, score {gc.playerScr.score}, "
            + $"run still going: {gc.gameActive}, errors: {engine.log.errorCount}{(ThreadClock.perThread ? "" : " (the process's clock: this system has no thread clock)")}");
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
