/*
 * Starts the built game as a child process for 240 frames, with its data and cache kept under the
 * test world's folder, then requires exit code 0, a level tag at the head of each printed line and
 * at most one line that mentions audio.
 */
using System.Diagnostics;

namespace Vornak.Tests.Window;

/// <summary>A windowed launch from a terminal prints only the game's own lines there.</summary>
public class TerminalQuietTests
{
    [DisplayFact]
    public void TheSoundLibrariesStayOutOfTheTerminalAndTheGameSaysOnceWhenThereIsNoSound()
    {
        using var w = new TestWorld();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "vornak.dll"), "--frames", "240",
            "--data-dir", Path.Combine(w.dir, "d"), "--cache-dir", Path.Combine(w.dir, "c") })
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Standard output is drained in the background while standard error is read to its end,
        // because a child blocked on one full pipe would never close the other.
        var outText = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the program did not finish");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}");
        var lines = (err + outText.Result).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.All(lines, l => Assert.Matches(@"^\[(info|warn|error)\] ", l));
        Assert.True(lines.Count(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase)) <= 1, err);
    }
}
