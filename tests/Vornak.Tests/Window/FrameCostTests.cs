using Raylib_cs;
using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>What the benchmark reports a frame's quads to cost.</summary>
public class FrameCostTests
{
    static QuadLog Frame(string entries)
    {
        // t1, t2: a quad on that texture; r: a rectangle; s: a scissor; e: its end; m/M: masked begin/end.
        var q = new QuadLog();
        foreach (var e in entries.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            switch (e[0])
            {
                case 't': q.DrawTexturePro(new Texture2D { Id = uint.Parse(e[1..]) }, default, new Rectangle(0, 0, 1, 1), default, 0, default); break;
                case 'r': q.DrawRectangleRec(new Rectangle(0, 0, 1, 1), default); break;
                case 's': q.BeginScissor(0, 0, 1, 1); break;
                case 'e': q.EndScissor(); break;
                case 'm': q.BeginMasked(); break;
                case 'M': q.EndMasked(); break;
            }
        return q;
    }

    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("t1 t1 t1", 1, 1)]
    [InlineData("t1 t2 t1", 3, 1)]
    [InlineData("t1 r r t1", 3, 1)]
    // A scissor sends what was batched before it and after it, even on the same texture.
    [InlineData("t1 s t1 s t1 e t1", 4, 4)]
    // Nothing batched yet: a change of state sends nothing.
    [InlineData("s e s t2 e", 1, 1)]
    [InlineData("t1 m t1 M t1", 3, 3)]
    public void Draw_calls_follow_Raylibs_batching(string entries, int draws, int flushes) =>
        Assert.Equal((draws, flushes), QuadCoverage.DrawCalls(Frame(entries).items));

    [Fact]
    public void The_thread_clock_counts_this_threads_work_alone()
    {
        // Windows gives no thread clock here; the benchmark then says it reports the process's time.
        Assert.True(ThreadClock.perThread || OperatingSystem.IsWindows(), "no thread clock on this system");
        if (!ThreadClock.perThread) return;
        var before = ThreadClock.Now();
        var worker = new Thread(() =>
        {
            var start = ThreadClock.Now();
            double x = 0;
            while ((ThreadClock.Now() - start).TotalMilliseconds < 150) x += Math.Sqrt(x + 1);
        });
        worker.Start();
        worker.Join();
        Assert.True((ThreadClock.Now() - before).TotalMilliseconds < 60, $"{(ThreadClock.Now() - before).TotalMilliseconds} ms counted while another thread worked");
        var start = ThreadClock.Now();
        double y = 0;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.ElapsedMilliseconds < 5000 && (ThreadClock.Now() - start).TotalMilliseconds < 50) y += Math.Sqrt(y + 1);
        Assert.True((ThreadClock.Now() - start).TotalMilliseconds >= 50, $"the clock moved {(ThreadClock.Now() - start).TotalMilliseconds} ms in 5 s of this thread's work");
    }
}
