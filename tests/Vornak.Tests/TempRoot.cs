using System.Runtime.CompilerServices;
using Vornak.Platform;

namespace Vornak.Tests;

/// <summary>
/// Every temporary folder of a test run, the game's own and its child processes' included, goes into one
/// folder of this process, removed when the run ends: a test that cannot clean up after itself (a write
/// landing after its delete, a failed assertion) leaves nothing behind on the machine.
/// </summary>
static class TempRoot
{
    [ModuleInitializer]
    internal static void Begin()
    {
        string temp = Path.GetTempPath();
        // The test host may be ended before its exit handlers run: a root whose process is gone goes now.
        foreach (var stale in Directory.EnumerateDirectories(temp, prefix + "*"))
            if (int.TryParse(Path.GetFileName(stale).AsSpan(prefix.Length), out int pid) && !Running(pid)) Delete(stale);
        string root = Path.Combine(temp, prefix + Environment.ProcessId);
        Directory.CreateDirectory(root);
        Environment.SetEnvironmentVariable("TMPDIR", root);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            FileWriter.shared.WaitFor(null, TimeSpan.FromSeconds(10));
            Delete(root);
        };
    }

    const string prefix = "vornak-tests-";

    static bool Running(int pid)
    {
        try { using var p = System.Diagnostics.Process.GetProcessById(pid); return !p.HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    static void Delete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
