using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Vornak.Platform;

namespace Vornak.Bench;

/// <summary>
/// Cost of one headless frame with 200 active objects (moving sprites, a quarter of them with
/// colliders in the physics world, each running a timed sequence), and the bytes a steady frame allocates.
/// </summary>
public static class Program
{
    sealed class Mover : Behaviour
    {
        public float speed, spread;
        float phase;
        static readonly WaitSeconds pause = new(0.25f);
        public override void OnStart() => StartSequence(Blink());
        public override void OnFrame()
        {
            phase += time.deltaTime * speed;
            gameObject.localPosition = new Vector3(MathF.Sin(phase) * 2f + spread, gameObject.localPosition.Y, 0);
        }
        public override void OnPhysicsStep() => gameObject.localEulerAngles = new Vector3(0, 0, phase * 30f);
        IEnumerator Blink()
        {
            var r = GetComponent<SpriteRenderer>();
            while (true)
            {
                yield return pause;
                r.color.a = 1.5f - r.color.a;
            }
        }
    }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--save")
        {
            SaveWriteBench.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "--replay")
        {
            Console.WriteLine("replays:");
            bool ok = ReplayBench.Run();
            SaveWriteBench.Run();
            return ok ? 0 : 1;
        }
        if (args.Length > 0 && args[0] == "--watch-press")
        {
            Console.WriteLine("replays:");
            return ReplayBench.WatchPress() ? 0 : 1;
        }
        if (args.Length > 0 && args[0] == "--screenshot")
        {
            ScreenshotBench.Run();
            return 0;
        }
        if (args.Length > 0 && args[0] == "--physics")
        {
            int steps = 20000;
            if (args.Length > 1 && (!int.TryParse(args[1], out steps) || steps <= 0))
            {
                Console.Error.WriteLine("usage: bench --physics [FRAMES]");
                return 2;
            }
            PhysicsStepBench.Run(steps);
            return 0;
        }
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 20000;
        Console.WriteLine($"200 active objects, 50 of them with colliders, {frames} frames at 60 per second");
        var failed = new List<string>();
        long apart = Run(frames, overlapping: false);
        if (apart > allowedApartBytes) failed.Add($"200 objects apart: {apart} bytes allocated in {frames} frames, {apart - allowedApartBytes} more than the {allowedApartBytes} allowed");
        // Colliders that keep meeting and parting: Aether makes a contact object for each new pair.
        Run(frames, overlapping: true);
        failed.AddRange(EndlessRunBench.RunAll());
        foreach (var f in failed) Console.WriteLine("FAILED: " + f);
        Console.WriteLine(failed.Count == 0 ? "every check held" : $"{failed.Count} check(s) failed");
        return failed.Count == 0 ? 0 : 1;
    }

    /// <summary>The runtime's own first calls in the measured frames (a timer, a tier-up) may allocate a little; the objects' frames must not.</summary>
    const long allowedApartBytes = 64;

    static long Run(int frames, bool overlapping)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-bench");
        var engine = new Engine(new ResourceStore(ResourceStore.FindContentRoot()), new DataPaths(dir, dir), 1, new DevLog { echo = false });
        var roots = new List<SceneObject>();
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject("thing" + i) { localPosition = new Vector3(0, i * 0.1f - 10f, 0) };
            o.AddComponent(new SpriteRenderer());
            o.AddComponent(new Mover { speed = 0.5f + i % 7, spread = overlapping ? 0f : i * 10f });
            if (i % 4 == 0)
            {
                o.AddComponent(new BoxCollider { size = new Vector2(0.3f, 0.3f), isTrigger = true });
                o.AddComponent(new PhysicsBody { bodyType = BodyType.Kinematic, gravityScale = 0 });
            }
            roots.Add(o);
        }
        engine.AddRoots(roots.ToArray());
        EndlessRunBench.CleanHeap();
        // Past the JIT's tiering: its timer promotes hot methods after a while of wall time, not after a number of frames.
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < 600 || warm.Elapsed.TotalSeconds < 2; i++) engine.Frame(1f / 60f);

        long bytes = 0, compilingBytes = 0;
        int compiling = 0;
        int gcBefore = GC.CollectionCount(0);
        // Several rounds and their median, so one slow stretch of the machine does not make the figure.
        const int rounds = 5;
        var perFrame = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames / rounds; i++)
            {
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frame(1f / 60f);
                long b = GC.GetAllocatedBytesForCurrentThread() - before;
                // The runtime compiling a method on this thread allocates for itself: that frame's bytes are not the objects'.
                if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled)
                {
                    compiling++;
                    compilingBytes += b;
                }
                else bytes += b;
            }
            perFrame.Add(sw.Elapsed.TotalMilliseconds * 1000.0 / (frames / rounds));
        }
        perFrame.Sort();
        Console.WriteLine($"{(overlapping ? "colliders overlapping" : "colliders apart"),-22} {perFrame[rounds / 2],7:0.0} us per frame (median of {rounds} rounds, {perFrame[0]:0.0} to {perFrame[^1]:0.0}), "
            + $"{bytes} bytes allocated in all ({(double)bytes / frames:0.##} per frame; {compiling} frames compiling, {compilingBytes} bytes apart), "
            + $"gen0 collections: {GC.CollectionCount(0) - gcBefore}, errors: {engine.log.errorCount}");
        return bytes;
    }
}
