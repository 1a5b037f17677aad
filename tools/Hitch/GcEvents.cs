using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Vornak.Hitch;

/// <summary>
/// The runtime's own word on its collections: why each began (its reason and generation) and, at
/// every 100 KB or so allocated, which type was being allocated, on which thread and in which frame.
/// Natively compiled programs carry no runtime events, so there it hears nothing.
/// </summary>
sealed class GcEvents : EventListener
{
    /// <summary>The frame last ended (set by the frame loop, read on the thread the events come on); -1 before counting.</summary>
    public volatile int frame = -1;
    readonly object gate = new();
    readonly List<(int frame, int depth, string reason)> starts = new();
    // Why the collector chose the generation it did: the generations each rule asked for, and the conditions that held.
    readonly List<(int frame, uint gens, uint conditions)> condemned = new();
    readonly List<(int frame, string type, bool large, bool main, long amount)> samples = new(100_000);
    readonly long mainThread = gettid();
    volatile bool listening = true;

    [DllImport("libc")]
    static extern int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // Collections' starts, and the allocation ticks (verbose).
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.Payload == null || frame < 0) return;
        // What happens in a frame happens before the loop notes its end: it belongs to the frame after the one noted.
        int at = frame + 1;
        if (e.EventName is "GCStart_V2" or "GCStart_V1" or "GCStart")
        {
            int depth = Convert.ToInt32(Field(e, "Depth") ?? -1);
            var reason = Reason(Convert.ToInt32(Field(e, "Reason") ?? -1));
            lock (gate) starts.Add((at, depth, reason));
        }
        else if (e.PayloadNames?.Contains("CondemnReasons0") == true)
        {
            uint gens = Convert.ToUInt32(Field(e, "CondemnReasons0")), conditions = Convert.ToUInt32(Field(e, "CondemnReasons1") ?? 0u);
            lock (gate) condemned.Add((at, gens, conditions));
        }
        else if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            string type = Field(e, "TypeName") as string ?? "?";
            bool large = Convert.ToInt32(Field(e, "AllocationKind") ?? 0) == 1;
            long amount = Convert.ToInt64(Field(e, "AllocationAmount64") ?? Field(e, "AllocationAmount") ?? 0L);
            lock (gate) samples.Add((at, type, large, e.OSThreadId == mainThread, amount));
        }
    }

    static object Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames?.IndexOf(name) ?? -1;
        return i >= 0 ? e.Payload[i] : null;
    }

    static string Reason(int r) => r switch
    {
        0 => "small objects' budget",
        1 => "induced",
        2 => "low memory",
        3 => "empty",
        4 => "large objects' budget",
        5 => "out of space (small)",
        6 => "out of space (large)",
        7 => "induced, not forced",
        8 => "internal",
        9 => "induced (low memory)",
        10 => "induced, compacting",
        11 => "low memory (host)",
        12 => "provisioning",
        13 => "low memory (host, blocking)",
        _ => "reason " + r,
    };

    static readonly string[] rules = { "as triggered", "per heap", "the generation's budget", "time since it was last collected" };
    static readonly string[] conditions =
    {
        "induced full", "expanding", "high memory load", "very high memory load", "low ephemeral space", "low card efficiency",
        "ephemeral fragmentation", "gen 2 fragmentation", "gen 2 fragmentation (ephemeral)", "gen 2 fragmentation (memory)",
        "gen 2 fragmentation (very high memory)", "gen 2 budget at a gen 1", "before running out", "gen 2 too small", "induced, not forced",
        "before a background collection", "gen 2 budget almost spent",
    };

    static string Why(uint gens, uint conds)
    {
        var parts = new List<string>();
        for (int r = 0; r < rules.Length; r++) parts.Add($"{rules[r]} gen {(gens >> (2 * r)) & 3}");
        for (int c = 0; c < 32; c++)
            if ((conds & (1u << c)) != 0) parts.Add(c < conditions.Length ? conditions[c] : "condition " + c);
        return string.Join(", ", parts);
    }

    /// <summary>Nothing more is noted (the report's own allocations are not the game's).</summary>
    public void Stop() => listening = false;

    /// <param name="where">A counted frame in words (its menu, the fall's frame), by the loop's frame number.</param>
    public void Report(Func<int, string> where)
    {
        Stop();
        lock (gate)
        {
            if (starts.Count == 0 && samples.Count == 0)
            {
                Console.WriteLine("runtime events: none heard (a natively compiled program has none)");
                return;
            }
            Console.WriteLine("collections as the runtime tells them: " + string.Join(", ",
                starts.Select(s => $"gen {s.depth} in frame {s.frame} ({where(s.frame)}): {s.reason}")));
            Console.WriteLine("why each collection above gen 0 took the generation it did: " + string.Join("; ",
                condemned.Where(c => (c.gens & 0xFF) != 0).Select(c => $"frame {c.frame}: {Why(c.gens, c.conditions)}")));
            var byType = samples.GroupBy(a => (a.type, a.large)).OrderByDescending(g => g.Sum(a => a.amount)).Take(30)
                .Select(g => $"{g.Key.type}{(g.Key.large ? " (large)" : "")} {g.Sum(a => a.amount) / 1024} KB [" +
                    string.Join(", ", g.GroupBy(a => (a.main, w: where(a.frame))).OrderByDescending(w => w.Sum(a => a.amount)).Take(4)
                        .Select(w => $"{(w.Key.main ? "main" : "worker")} {w.Key.w}: {w.Sum(a => a.amount) / 1024}")) + "]");
            Console.WriteLine("allocated after the first second, sampled every ~100 KB, by type (thread, where: KB): " + string.Join("; ", byType));
        }
    }
}
