using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.RunBench;

/// <summary>
/// Peak resident memory of the game at its main menu and well into a run, against a bare Raylib
/// window of the same size, each a fresh process of this program, the three alternating. The game's
/// launches get a sound device that plays into nothing (the sound library's null output, set up in a
/// home folder of their own), so the music is played as on a player's machine.
/// </summary>
static class MemoryBench
{
    /// <summary>Frames the menu is shown, and frames a run lasts, before the figure is taken.</summary>
    const int menuFrames = 300, runFrames = 900;

    /// <summary>Where each launch leaves a copy of its mappings (/proc/self/smaps) at its peak, or null.</summary>
    internal static string keepMaps;
    const string keepMapsVariable = "VORNAK_RUNBENCH_KEEP_MAPS";

    public static int Run(int n, int width, int height)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-memory-" + Environment.ProcessId);
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var home = Path.Combine(dir, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        string[] sides = { "menu", "run", "bare" };
        var peaks = sides.ToDictionary(s => s, _ => new List<double>());
        var reports = sides.ToDictionary(s => s, _ => new List<string>());
        try
        {
            for (int i = 0; i < n; i++)
                // Each round starts with the next side, so none of them always follows the same one.
                for (int k = 0; k < sides.Length; k++)
                {
                    string side = sides[(i + k) % sides.Length];
                    var start = Program.Launch();
                    foreach (var a in new[] { "--size", $"{width}x{height}", "--memory-side", side, Path.Combine(dir, "game") }) start.ArgumentList.Add(a);
                    start.Environment["HOME"] = home;
                    if (keepMaps != null)
                    {
                        Directory.CreateDirectory(keepMaps);
                        start.Environment[keepMapsVariable] = Path.Combine(keepMaps, $"{side}-{i}.smaps");
                    }
                    using var p = Process.Start(start)!;
                    var errors = p.StandardError.ReadToEndAsync();
                    var output = p.StandardOutput.ReadToEndAsync();
                    // A launch that hangs (a busy machine, a lost window) is ended rather than waited on for ever.
                    if (!p.WaitForExit(TimeSpan.FromMinutes(3))) p.Kill(entireProcessTree: true);
                    p.WaitForExit();
                    var lines = output.Result.Trim().Split('\n');
                    var peakLine = lines.LastOrDefault(l => l.StartsWith("peak ", StringComparison.Ordinal));
                    if (p.ExitCode != 0 || peakLine == null)
                    {
                        Console.Error.WriteLine($"runbench: the {side} launch failed (exit {p.ExitCode}): {string.Join('\n', lines)}{errors.Result}");
                        return 1;
                    }
                    peaks[side].Add(double.Parse(peakLine.Split(' ')[1], CultureInfo.InvariantCulture));
                    reports[side].Add(lines.Last(l => l.StartsWith("resident ", StringComparison.Ordinal)));
                }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        double bare = PairedFrames.Median(peaks["bare"]);
        Console.WriteLine($"peak resident memory at {width}x{height}, medians of {n} launches each, alternating:");
        foreach (var side in sides)
        {
            double m = PairedFrames.Median(peaks[side]);
            string what = side switch { "menu" => $"game at its main menu ({menuFrames} frames)", "run" => $"game in a Hard run ({runFrames} frames of it)", _ => "bare Raylib window" };
            Console.WriteLine($"  {what}: {m:0.0} MB, {m / bare:0.00}x bare; launches {string.Join(" ", peaks[side].Select(x => x.ToString("0.0", CultureInfo.InvariantCulture)))}");
            // The middle launch's breakdown, read just after the peak (the reading itself adds a few MB).
            var sorted = peaks[side].Select((x, j) => (x, j)).OrderBy(t => t.x).ToList();
            Console.WriteLine($"    {reports[side][sorted[sorted.Count / 2].j]}");
        }
        return 0;
    }

    /// <summary>One launch: prints the breakdown and then "peak MB".</summary>
    public static int Side(string side, string dir, int width, int height)
    {
        if (side == "bare") return Bare(width, height);
        bool inRun = side == "run";
        int runStarted = -1;
        WindowHost.afterFrame = s =>
        {
            if (s.frame == 1) s.engine.log.echo = false;
            if (!inRun)
            {
                if (s.frame >= menuFrames) Finish(s.engine);
                return;
            }
            var gc = s.engine.Find("GameController")?.GetComponent<gameController>();
            if (gc != null && gc.spike.tag != "Untagged")
            {
                // Nothing the spawner places can end the run.
                gc.spike.tag = "Untagged";
                gc.orb.tag = "Untagged";
                gc.gem.GetComponent<BoxCollider>().enabled = false;
            }
            if (gc == null || !gc.gameActive)
            {
                if (s.frame < 1500) return;
                Console.WriteLine($"no run started by frame {s.frame}: menu {gc?.menu}");
                s.engine.Quit();
                return;
            }
            if (runStarted < 0) runStarted = s.frame;
            if (s.frame - runStarted >= runFrames) Finish(s.engine);
        };
        string script = Path.Combine(dir, "run.script");
        Directory.CreateDirectory(dir);
        File.WriteAllText(script, """
            30 click Canvas/uiArea/mainMenu/play
            60 click Canvas/uiArea/modeMenu/modeClassic
            90 click Canvas/uiArea/diffMenu/diffHard
            """);
        var args = new List<string> { "--data-dir", Path.Combine(dir, side, "data"), "--cache-dir", Path.Combine(dir, side, "cache"), "--size", $"{width}x{height}", "--seed", "1" };
        if (inRun) args.AddRange(new[] { "--script", script });
        return Vornak.App.Program.Main(args.ToArray());
    }

    static void Finish(Engine engine)
    {
        // The peak first: reading the mappings takes memory of its own.
        double peak = Program.PeakResidentMb();
        KeepMaps();
        var textures = ((RaylibBackend)engine.backend).textureCache;
        var undrawn = TextureCache.undrawnAhead;
        Console.WriteLine($"{MemoryReport.Take()}; sheets drawn {textures.count} of {engine.resources.LoadedSheets().Length} loaded, {textures.bytes / 1048576.0:0.0} MB on the GPU; not drawn yet {undrawn.decoded} decoded ({undrawn.decodedBytes / 1048576.0:0.0} MB), {undrawn.uploaded} uploaded ({undrawn.uploadedBytes / 1048576.0:0.0} MB)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak {peak:0.0}"));
        engine.Quit();
    }

    static void KeepMaps()
    {
        if (Environment.GetEnvironmentVariable(keepMapsVariable) is { Length: > 0 } file) File.WriteAllText(file, File.ReadAllText("/proc/self/smaps")); // the kernel gives /proc files no size to copy by
    }

    static int Bare(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, "bare");
        for (int frame = 0; frame <= menuFrames; frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Raylib.EndDrawing();
        }
        double peak = Program.PeakResidentMb();
        KeepMaps();
        Console.WriteLine(MemoryReport.Take());
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak {peak:0.0}"));
        Raylib.CloseWindow();
        return 0;
    }
}
