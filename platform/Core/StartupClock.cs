using System.Diagnostics;

namespace Vornak.Platform;

/// <summary>
/// Where a launch's time to its first frame goes: the end of each stage is marked as it passes, and
/// the whole is told once, when the first frame has been shown.
/// </summary>
public static class StartupClock
{
    static readonly List<(string stage, long at)> marks = new();
    static bool reported;
    const int maxMarks = 32;

    /// <summary>Said at the end of the report (how the launch was helped along).</summary>
    public static string note;

    /// <summary>What <see cref="Report"/> returned, for the benchmark.</summary>
    public static string summary { get; private set; }

    public static void Mark(string stage)
    {
        // A process that never shows a frame (tests, the soak's relaunches) must not collect marks forever.
        lock (marks) if (!reported && marks.Count < maxMarks) marks.Add((stage, Stopwatch.GetTimestamp()));
    }

    /// <summary>Marks the last stage and sums up, the first stage counted from the process' start; null after the first call.</summary>
    public static string Report(string lastStage)
    {
        long now = Stopwatch.GetTimestamp();
        double sinceStart;
        try { sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception) { sinceStart = double.NaN; }
        lock (marks)
        {
            if (reported) return null;
            reported = true;
            marks.Add((lastStage, now));
            var parts = new string[marks.Count];
            for (int i = 0; i < marks.Count; i++)
            {
                double ms = i == 0 ? sinceStart - Ms(marks[0].at, now) : Ms(marks[i - 1].at, marks[i].at);
                parts[i] = $"{marks[i].stage} {ms:0}";
            }
            return summary = $"start-up: first frame shown {sinceStart:0} ms after the process started ({string.Join(", ", parts)} ms){(note != null ? "; " + note : "")}";
        }
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;
}
