using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.RunBench;

/// <summary>
/// The real game in its window on a busy run of Hard (the character cannot die, so the sets keep
/// coming denser, with saws, missiles, particles and the run's overlay), against a bare Raylib loop
/// that draws exactly the quads the engine drew, in the same order, in the same window. The two
/// sides alternate in pairs after a warm-up past the JIT's tiering; the median ratio is reported.
/// --startup N instead launches the game and a bare window N times each, alternating, and compares
/// the time to the first frame shown; --memory N the peak resident memory at the menu and in a run.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int warm = 3000, perSide = 300, pairs = 9, startup = 0, score = 300, memory = 0;
        bool whole = false;
        var cutting = WorldRenderer.Cutting.Pieces;
        string firstFrame = null;
        for (int i = 0; i < args.Length; i++)
        {
            int Next() => int.Parse(args[++i], CultureInfo.InvariantCulture);
            switch (args[i])
            {
                case "--warm": warm = Next(); break;
                case "--frames": perSide = Next(); break;
                case "--pairs": pairs = Next(); break;
                case "--score": score = Next(); break;
                case "--startup": startup = Next(); break;
                case "--memory": memory = Next(); break;
                case "--keep-maps": MemoryBench.keepMaps = Path.GetFullPath(args[++i]); break;
                case "--memory-side": return MemoryBench.Side(args[++i], args[++i], width, height);
                case "--whole": whole = true; break;
                case "--overlap": overlap = true; break;
                case "--cut": cutting = Enum.Parse<WorldRenderer.Cutting>(args[++i], ignoreCase: true); break;
                case "--first-frame": firstFrame = args[++i]; i = args.Length; break;
                case "--size":
                    var wh = args[++i].Split('x');
                    width = int.Parse(wh[0], CultureInfo.InvariantCulture);
                    height = int.Parse(wh[1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("usage: runbench [--size WxH] [--overlap] [--whole | --cut pieces|scissor] [--warm FRAMES] [--score S] [--frames PER-SIDE] [--pairs N] | --startup N | [--size WxH] --memory N [--keep-maps DIR]");
                    return 2;
            }
        }
        if (firstFrame == "bare") return BareFirstFrame();
        if (firstFrame == "engine") return EngineFirstFrame(args[^1]);
        if (startup > 0) return Startup(startup);
        if (memory > 0) return MemoryBench.Run(memory, width, height);
        return BusyRun(warm, score, perSide, pairs, whole, cutting);
    }

    static int width = 540, height = 960;
    /// <summary>The game's frames worked out on a worker while the main thread shows the one before.</summary>
    static bool overlap;

    static GameSession Prepare(string script)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-runbench-" + Environment.ProcessId);
        string[] args = ["--data-dir", Path.Combine(dir, "data"), "--cache-dir", Path.Combine(dir, "cache"),
            "--size", $"{width}x{height}", "--seed", "1", .. (overlap ? new[] { "--overlap-frames" } : [])];
        var options = HostOptions.Parse(args, out _);
        var session = Vornak.App.Program.Prepare(options, script == null ? null : DriverScript.Parse(script, "runbench"), out int code);
        if (session == null) throw new InvalidOperationException($"the game does not start (exit {code})");
        session.engine.log.echo = false;
        return session;
    }

    /// <param name="minScore">The sets grow denser with the score: measuring waits for it, however fast the frames go.</param>
    /// <param name="whole">Every quad drawn whole, nothing culled: the renderer as it was, to compare.</param>
    /// <param name="cutting">How big sprites' visible parts are drawn: in pieces, or scissored as the renderer did before.</param>
    static int BusyRun(int warm, int minScore, int perSide, int pairs, bool whole, WorldRenderer.Cutting cutting)
    {
        var session = Prepare("""
            30 click Canvas/uiArea/mainMenu/play
            60 click Canvas/uiArea/modeMenu/modeClassic
            90 click Canvas/uiArea/diffMenu/diffHard
            """);
        var engine = session.engine;
        var gc = engine.Find("GameController").GetComponent<gameController>();
        // Nothing the spawner places can end the run: the sets keep coming as the score climbs.
        gc.spike.tag = "Untagged";
        gc.orb.tag = "Untagged";
        gc.gem.GetComponent<BoxCollider>().enabled = false;

        var paired = new PairedFrames(perSide, pairs);
        int clones = 0;
        WindowHost.afterFrame = s =>
        {
            engine.time.targetFrameRate = -1;
            var world = ((RaylibBackend)engine.backend).world;
            world.cull = !whole;
            world.cutting = cutting;
            if (s.frame < warm - 1 || (!paired.measuring && gc.score < minScore)) return;
            bool done = paired.AfterFrame((RaylibBackend)engine.backend, () =>
            {
                var c = engine.mainCamera.backgroundColor;
                paired.background = new Raylib_cs.Color((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), (byte)255);
                clones = 0;
                foreach (var o in engine.objects) if (o.name.EndsWith("(Clone)", StringComparison.Ordinal)) clones++;
            });
            if (done) engine.Quit();
        };
        int code = WindowHost.Run(session);
        WindowHost.afterFrame = null;
        if (code != 0 || paired.engineMs.Count == 0) { Console.Error.WriteLine($"runbench: the window run ended with {code} before measuring"); return 1; }

        var ratios = paired.ratios;
        double medE = Median(paired.engineMs), medB = Median(paired.bareMs);
        Console.WriteLine($"busy run of Hard at {width}x{height}{(whole ? ", every quad drawn whole" : $", big sprites cut: {cutting.ToString().ToLowerInvariant()}")}{(overlap ? ", frames overlapped" : "")}: score {gc.score}, {clones} clones, {paired.quads} quads in the frame the bare loop draws");
        Console.WriteLine($"pixels filled by that frame's quads: {paired.filledScreens:0.00} screens ({paired.drawnScreens:0.00} screens of quads in all, the rest outside the window or its scissor rectangles)");
        Console.WriteLine($"engine frame {medE:0.000} ms ({1000 / medE:0} fps), bare Raylib {medB:0.000} ms ({1000 / medB:0} fps), median ratio {Median(ratios):0.00} over {ratios.Count} pairs of {perSide} frames");
        Console.WriteLine($"processor time a frame (all threads): engine {Median(paired.engineCpuMs):0.000} ms, bare Raylib {Median(paired.bareCpuMs):0.000} ms, median ratio {Median(paired.engineCpuMs.Zip(paired.bareCpuMs, (e, b) => e / b).ToList()):0.00}");
        Console.WriteLine($"main thread's processor time a frame{(ThreadClock.perThread ? "" : " (this system gives only the process's)")}: engine {Median(paired.engineMainMs):0.000} ms, bare Raylib {Median(paired.bareMainMs):0.000} ms, median ratio {Median(paired.mainRatios):0.00}; pairs {string.Join(" ", paired.mainRatios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}");
        if (paired.engineWorkerMs.Count > 0)
            Console.WriteLine($"the frame worker's processor time a frame (the engine's frame, off the main thread): {Median(paired.engineWorkerMs):0.000} ms; main thread and worker together {Median(paired.engineMainMs.Zip(paired.engineWorkerMs, (m, w) => m + w).ToList()):0.000} ms");
        Console.WriteLine($"draw calls a frame (both sides draw the same quads): {paired.draws}, in {paired.flushes} batches sent to the GPU");
        Console.WriteLine($"pair ratios: {string.Join(" ", ratios.Select(r => r.ToString("0.00", CultureInfo.InvariantCulture)))}");
        Console.WriteLine($"allocated over {paired.measuredFrames} measured engine frames: {paired.bytes} bytes ({paired.bytes / (double)Math.Max(1, paired.measuredFrames):0.#} per frame)");
        return 0;
    }

    static double Median(List<double> v) => PairedFrames.Median(v);

    static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The game's own launch path (options, folders, scene, window), in the folder every launch of one start-up run shares.</summary>
    /// <summary>Frames watched after the first for a hitch from what start-up left to them (the sound device, the icon, uploads).</summary>
    const int watchedFrames = 120;

    static int EngineFirstFrame(string dir)
    {
        double firstAt = 0;
        var clock = new Stopwatch();
        double longest = 0;
        int longestAt = 0;
        WindowHost.afterFrame = s =>
        {
            if (s.frame == 1)
            {
                firstAt = SinceProcessStart();
                s.engine.log.echo = false;
                clock.Start();
                return;
            }
            double ms = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            if (ms > longest) (longest, longestAt) = (ms, s.frame);
            if (s.frame <= watchedFrames) return;
            var heap = GC.GetGCMemoryInfo();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"memory {heap.HeapSizeBytes / 1048576.0:0.0} {((RaylibBackend)s.engine.backend).textureCache.bytes / 1048576.0:0.0} {Environment.WorkingSet / 1048576.0:0.0}"));
            Console.WriteLine(StartupClock.summary);
            Console.WriteLine($"hitch {longest.ToString("0.0", CultureInfo.InvariantCulture)} {longestAt}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{firstAt:0.0} {PeakResidentMb():0.0}"));
            s.engine.Quit();
        };
        return Vornak.App.Program.Main(new[] { "--data-dir", Path.Combine(dir, "data"), "--cache-dir", Path.Combine(dir, "cache"),
            "--size", $"{width}x{height}", "--seed", "1" });
    }

    static int BareFirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        double firstAt = 0;
        // As many frames as the game's launch shows, so both peaks are of a window that has been running.
        for (int frame = 0; frame <= watchedFrames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
            if (frame == 0) firstAt = SinceProcessStart();
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{firstAt:0.0} {PeakResidentMb():0.0}"));
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The most memory the process has held resident so far, in MB.</summary>
    internal static double PeakResidentMb()
    {
        using var me = Process.GetCurrentProcess();
        return me.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>A fresh process of this same program: the native one, the published one, or the dotnet run build under the host.</summary>
    internal static ProcessStartInfo Launch()
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "runbench.dll"));
        return start;
    }

    /// <summary>
    /// Both sides launched as fresh processes of this same program, alternating, so disk caches and
    /// the runtime's start favour neither. The game's launches share one data and cache folder, as a
    /// player's do; its first launch, with nothing cached yet, is reported on its own and not counted.
    /// </summary>
    static int Startup(int n)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-startup-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var engine = new List<double>();
        var bare = new List<double>();
        List<double> enginePeak = new(), barePeak = new();
        var memory = new List<string>();
        var stages = new List<string>();
        var hitches = new List<(double ms, int frame)>();
        double first = double.NaN;
        try
        {
            for (int i = -1; i < n; i++)
                foreach (var side in i % 2 == 0 ? new[] { "engine", "bare" } : new[] { "bare", "engine" })
                {
                    var start = Program.Launch();
                    start.ArgumentList.Add("--first-frame");
                    start.ArgumentList.Add(side);
                    if (side == "engine") start.ArgumentList.Add(dir);
                    using var p = Process.Start(start)!;
                    var errors = p.StandardError.ReadToEndAsync();
                    string output = p.StandardOutput.ReadToEnd();
                    p.WaitForExit();
                    var lines = output.Trim().Split('\n');
                    var last = (lines.LastOrDefault() ?? "").Trim().Split(' ');
                    double peak = 0;
                    if (p.ExitCode != 0 || last.Length != 2 || !double.TryParse(last[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)
                        || !double.TryParse(last[1], NumberStyles.Float, CultureInfo.InvariantCulture, out peak))
                    {
                        Console.Error.WriteLine($"runbench: the {side} launch failed (exit {p.ExitCode}): {output}{errors.Result}");
                        return 1;
                    }
                    if (i < 0) { if (side == "engine") first = ms; continue; }
                    (side == "engine" ? engine : bare).Add(ms);
                    (side == "engine" ? enginePeak : barePeak).Add(peak);
                    if (side == "engine" && lines.Length >= 4)
                    {
                        memory.Add(lines[^4].Trim());
                        stages.Add(lines[^3].Trim());
                        var h = lines[^2].Trim().Split(' ');
                        hitches.Add((double.Parse(h[1], CultureInfo.InvariantCulture), int.Parse(h[2], CultureInfo.InvariantCulture)));
                    }
                }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        double e = Median(engine), b = Median(bare);
        Console.WriteLine($"start-up to the first frame shown: game {e:0} ms, bare Raylib window {b:0} ms, ratio {e / b:0.00} (medians of {n} launches each)");
        Console.WriteLine($"the game's first launch, with an empty cache folder: {first:0} ms");
        double pe = Median(enginePeak), pb = Median(barePeak);
        Console.WriteLine($"peak resident memory {watchedFrames} frames after the first: game {pe:0.0} MB (at the main menu), bare Raylib window {pb:0.0} MB, ratio {pe / pb:0.00} (medians)");
        Console.WriteLine($"game: {string.Join(" ", engine.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))}; bare: {string.Join(" ", bare.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))}");
        if (hitches.Count > 0)
        {
            var worst = hitches.MaxBy(x => x.ms);
            Console.WriteLine($"longest of the {watchedFrames} frames after the first: median over the launches {Median(hitches.Select(x => x.ms).ToList()):0.0} ms, worst {worst.ms:0.0} ms (frame {worst.frame})");
        }
        if (memory.Count > 0)
        {
            var m = memory[memory.Count / 2].Split(' ');
            Console.WriteLine($"where the game's memory is then (a middle launch): managed heap {m[1]} MB, sprite sheets on the GPU {m[2]} MB, resident now {m[3]} MB");
        }
        // The launch nearest the median, stage by stage.
        if (stages.Count == engine.Count && stages.Count > 0)
            Console.WriteLine(stages[engine.IndexOf(engine.OrderBy(x => Math.Abs(x - e)).First())]);
        return 0;
    }
}
