using System.Diagnostics;

namespace Vornak.Tests.Host;

/// <summary>The built game in a child process, with its own environment: what a player's shell would start.</summary>
static class GameProcess
{
    public static string Game => Path.Combine(AppContext.BaseDirectory, "vornak.dll");

    /// <summary>
    /// Starts the game. <paramref name="env"/> sets variables (null removes one); HOME and the XDG
    /// folders always point into <paramref name="home"/>, so no launch can reach the real profile.
    /// </summary>
    public static Process Start(string home, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Game);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "xdg-data");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "xdg-cache");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "xdg-config");
        foreach (var (k, v) in env ?? new Dictionary<string, string>())
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        return Process.Start(start);
    }

    /// <summary>Runs the game to its end; its exit code and standard error.</summary>
    public static (int code, string stderr) Run(string home, IReadOnlyDictionary<string, string> env, params string[] args)
    {
        using var child = Start(home, env, args);
        var stderr = child.StandardError.ReadToEndAsync();
        child.StandardOutput.ReadToEnd();
        Assert.True(child.WaitForExit(120_000), "the game did not finish");
        return (child.ExitCode, stderr.Result);
    }
}
