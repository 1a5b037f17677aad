using System.Diagnostics;
using System.IO.Compression;
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Bench;

/// <summary>
/// What the death screenshot costs, on a frame of a real Hard run drawn in software: noting the frame
/// (all a death pays now), painting it, and encoding it whole and in the slices a share writes per frame,
/// against the five-filter encoding at the best level that every death used to pay for.
/// </summary>
static class ScreenshotBench
{
    public static void Run(int repeats = 15)
    {
        foreach (var (w, h) in new[] { (540, 960), (1280, 720) })
        {
            var dir = Path.Combine(Path.GetTempPath(), "vornak-shot-bench-" + Environment.ProcessId);
            var setup = GameSetup.InFolder(dir);
            (setup.width, setup.height) = (w, h);
            var engine = GameFactory.Make(setup);
            var gc = GameFactory.Controller(engine);
            for (int i = 0; i < 2; i++) engine.Frame(1f / 60f);
            gc.startGame(2);
            for (int i = 0; i < 600; i++) engine.Frame(1f / 60f);

            var picture = new SoftwarePicture(engine.log);
            var image = picture.Render(engine);
            int sliceRows = Math.Max(1, gameController.encodePixelsPerFrame / w);
            double note = Median(repeats, () => picture.Record(engine));
            double paint = Median(repeats, () => picture.Record(engine).Paint());
            byte[] quick = null, best = null;
            double encode = Median(repeats, () => { var e = new PngRowEncoder(image, CompressionLevel.Fastest, PngFilters.Up); e.Step(h); quick = e.result; });
            double slice = Median(repeats, () => new PngRowEncoder(image, CompressionLevel.Fastest, PngFilters.Up).Step(sliceRows));
            double old = Median(Math.Max(3, repeats / 3), () => { var e = new PngRowEncoder(image, CompressionLevel.Optimal); e.Step(h); best = e.result; });
            Console.WriteLine($"screenshot {w}x{h}: noting the frame {note:0.00} ms, painting it {paint:0.00} ms; "
                + $"encoding {encode:0.00} ms whole, {slice:0.00} ms for a share's slice of {sliceRows} rows, {quick.Length / 1024} KiB; "
                + $"five filters at the best level {old:0.00} ms, {best.Length / 1024} KiB (medians of {repeats})");
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static double Median(int n, Action work)
    {
        work();
        var t = new List<double>();
        for (int i = 0; i < n; i++)
        {
            var sw = Stopwatch.StartNew();
            work();
            t.Add(sw.Elapsed.TotalMilliseconds);
        }
        t.Sort();
        return t[n / 2];
    }
}
