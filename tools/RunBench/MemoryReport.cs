using System.Globalization;
using System.Text;
using Vornak.Platform;

namespace Vornak.RunBench;

/// <summary>
/// Where a process's resident memory is, from its own /proc/self/smaps: the mappings put into kinds
/// (the software rasteriser's compiler, the GL driver, the runtime's code, the managed heap, the
/// C heap, ...), with the managed heap's and the C heap's own view beside them. Both sides of a
/// memory comparison print one, so the difference can be read kind by kind.
/// </summary>
static class MemoryReport
{
    /// <summary>Kinds in the order they are printed; a mapping takes the first whose test holds.</summary>
    static readonly (string kind, Func<string, bool> holds)[] kinds =
    {
        ("llvm", p => p.Contains("libLLVM", StringComparison.Ordinal)),
        ("mesa", p => p.Contains("/dri/", StringComparison.Ordinal) || p.Contains("libGL", StringComparison.Ordinal) || p.Contains("libglapi", StringComparison.Ordinal) || p.Contains("libgallium", StringComparison.Ordinal)),
        ("runtime-native", p => p.Contains("/dotnet/", StringComparison.Ordinal) && p.Contains(".so", StringComparison.Ordinal)),
        ("assemblies", p => p.EndsWith(".dll", StringComparison.Ordinal)),
        ("jit-code", p => p.StartsWith("/memfd:doublemapper", StringComparison.Ordinal)),
        ("x-shm", p => p.StartsWith("/SYSV", StringComparison.Ordinal)),
        ("libraries", p => p.StartsWith("/", StringComparison.Ordinal)),
        ("c-heap-main", p => p == "[heap]"),
        ("stack-main", p => p == "[stack]"),
        ("anonymous", _ => true),
    };

    /// <summary>One line: resident kB by kind, then the managed heap's and the C heap's figures, in MB.</summary>
    public static string Take()
    {
        var rss = new long[kinds.Length];
        var gcInfo = GC.GetGCMemoryInfo();
        string kindOf = null;
        int kind = 0;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (LooksLikeRange(line))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                string path = parts.Length >= 6 ? parts[5].Trim() : "";
                kindOf = path;
                kind = Array.FindIndex(kinds, k => k.holds(path));
                continue;
            }
            if (kindOf == null || !line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            long kb = long.Parse(line.AsSpan(4).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
            rss[kind] += kb;
        }
        var sb = new StringBuilder();
        long total = rss.Sum();
        sb.Append(CultureInfo.InvariantCulture, $"resident {total / 1024.0:0.0} MB:");
        for (int i = 0; i < kinds.Length; i++) sb.Append(CultureInfo.InvariantCulture, $" {kinds[i].kind} {rss[i] / 1024.0:0.0}");
        sb.Append(CultureInfo.InvariantCulture, $"; managed heap {gcInfo.HeapSizeBytes / 1048576.0:0.0} live, {gcInfo.TotalCommittedBytes / 1048576.0:0.0} committed, gen0 budget {GC.GetConfigurationVariables().GetValueOrDefault("GCGen0MaxBudget", 0L)}, by generation {Generations(gcInfo)}, {GC.CollectionCount(2)} gen 2 collections");
        if (NativeHeap.Measure() is { } c) sb.Append(CultureInfo.InvariantCulture, $"; C heap {c.inUse / 1048576.0:0.0} in use, {c.freeHeld / 1048576.0:0.0} free but held, {c.ownBlocks / 1048576.0:0.0} in big blocks of their own");
        sb.Append(CultureInfo.InvariantCulture, $"; threads {System.Diagnostics.Process.GetCurrentProcess().Threads.Count}");
        return sb.ToString();
    }

    /// <summary>Each generation's size after the last collection (0, 1, 2, large objects, pinned), in MB.</summary>
    static string Generations(GCMemoryInfo info)
    {
        var g = info.GenerationInfo;
        var parts = new string[g.Length];
        for (int i = 0; i < g.Length; i++) parts[i] = (g[i].SizeAfterBytes / 1048576.0).ToString("0.0", CultureInfo.InvariantCulture);
        return string.Join("/", parts);
    }

    static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f';

    /// <summary>A mapping's header line: "start-end perms offset dev inode [path]".</summary>
    static bool LooksLikeRange(string line)
    {
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        if (dash <= 0 || space <= dash) return false;
        for (int i = 0; i < space; i++) if (i != dash && !IsHex(line[i])) return false;
        return true;
    }
}
