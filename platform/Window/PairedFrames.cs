using System.Diagnostics;
using RColor = Raylib_cs.Color;

namespace Vornak.Platform;

/// <summary>
/// The engine's frames measured against a bare Raylib loop that draws the very quads the engine drew:
/// a window of engine frames, then as many bare replays of the frame recorded just before it, in pairs,
/// so a machine's drift between the two hits both sides alike.
/// </summary>
public sealed class PairedFrames
{
    readonly int perSide, pairs;
    public readonly List<double> engineMs = new(), bareMs = new();
    /// <summary>
    /// Processor time of the whole process a frame (every thread, the software rasteriser's included):
    /// on a shared machine it moves far less than the wall clock when other work takes the cores.
    /// </summary>
    public readonly List<double> engineCpuMs = new(), bareCpuMs = new();
    /// <summary>Processor time of the main thread alone a frame (see <see cref="ThreadClock"/>).</summary>
    public readonly List<double> engineMainMs = new(), bareMainMs = new();
    /// <summary>With frames overlapped, the frame worker's processor time a frame (the bare loop has none).</summary>
    public readonly List<double> engineWorkerMs = new();
    /// <summary>The recorded frame's draw calls and batch flushes as Raylib makes them (the same quads on both sides).</summary>
    public int draws, flushes;
    public long bytes, measuredFrames;
    public int quads;
    /// <summary>The recorded frame's quads: their whole area and the part the rasteriser fills, in screens.</summary>
    public double drawnScreens, filledScreens;
    public RColor background = new(0, 0, 0, 255);
    QuadLog.Quad[] frame;
    MaskLayer masks;
    int inSide = -1;
    long sideStart, sideBytes;
    TimeSpan sideCpu, sideMain, sideWorker;

    public PairedFrames(int perSide, int pairs)
    {
        this.perSide = perSide;
        this.pairs = pairs;
    }

    /// <summary>An engine window is being timed.</summary>
    public bool measuring => inSide >= 0;

    /// <summary>
    /// Called after each shown frame. <paramref name="captured"/> runs once a frame's quads are kept,
    /// before its engine window is timed. True once every pair is measured.
    /// </summary>
    public bool AfterFrame(RaylibBackend backend, Action captured = null)
    {
        if (inSide < 0)
        {
            // The frame just shown is the one the bare loop draws next.
            frame = backend.quads.items.ToArray();
            masks = backend.maskLayer;
            quads = QuadCoverage.CountQuads(frame);
            (draws, flushes) = QuadCoverage.DrawCalls(frame);
            int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
            var (drawn, filled) = QuadCoverage.Measure(frame, w, h);
            drawnScreens = drawn / ((double)w * h);
            filledScreens = filled / ((double)w * h);
            captured?.Invoke();
            inSide = 0;
            sideCpu = Environment.CpuUsage.TotalTime;
            sideMain = ThreadClock.Now();
            sideWorker = backend.overlap?.frameTime ?? default;
            sideStart = Stopwatch.GetTimestamp();
            // Every thread's: with frames overlapped, the engine's frame runs on another.
            sideBytes = GC.GetTotalAllocatedBytes(true);
            return false;
        }
        if (++inSide < perSide) return false;

        long now = Stopwatch.GetTimestamp();
        // Counted before anything here allocates.
        bytes += GC.GetTotalAllocatedBytes(true) - sideBytes;
        var cpu = Environment.CpuUsage.TotalTime;
        var main = ThreadClock.Now();
        if (backend.overlap != null) engineWorkerMs.Add((backend.overlap.frameTime - sideWorker).TotalMilliseconds / perSide);
        engineMs.Add(Ms(now - sideStart) / perSide);
        engineCpuMs.Add((cpu - sideCpu).TotalMilliseconds / perSide);
        engineMainMs.Add((main - sideMain).TotalMilliseconds / perSide);
        measuredFrames += perSide;

        long b0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < perSide; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(background);
            QuadLog.Draw(frame, masks);
            Raylib_cs.Raylib.EndDrawing();
        }
        bareMs.Add(Ms(Stopwatch.GetTimestamp() - b0) / perSide);
        bareCpuMs.Add((Environment.CpuUsage.TotalTime - cpu).TotalMilliseconds / perSide);
        bareMainMs.Add((ThreadClock.Now() - main).TotalMilliseconds / perSide);
        inSide = -1;
        return engineMs.Count >= pairs;
    }

    public List<double> ratios => engineMs.Zip(bareMs, (e, b) => e / b).ToList();
    public List<double> mainRatios => engineMainMs.Zip(bareMainMs, (e, b) => e / b).ToList();

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }
}
