using System.Diagnostics;

namespace Vornak.Platform;

/// <summary>Hands a web address to whatever shows web pages on this machine.</summary>
public interface IWebOpener
{
    /// <summary>Opens the address; false when nothing could be started (the reason is logged).</summary>
    bool Open(string url);
    /// <summary>Whether a browser stands behind this opener at all; a host without one only logs.</summary>
    bool hasBrowser { get; }
}

/// <summary>No browser behind this host (headless runs, tests): the address is only logged.</summary>
public sealed class NoWebOpener : IWebOpener
{
    readonly DevLog log;
    public NoWebOpener(DevLog log) => this.log = log;
    public bool hasBrowser => false;

    public bool Open(string url)
    {
        log.Info($"web link not opened (this host has no browser): {url}");
        return false;
    }
}

/// <summary>
/// The desktop's own opener (xdg-open, open, explorer), started directly with the address as its
/// single argument: no shell ever sees the address.
/// </summary>
public sealed class SystemWebOpener : IWebOpener
{
    readonly DevLog log;
    readonly string program;

    /// <param name="program">The opener to start; the desktop's own when not given.</param>
    public SystemWebOpener(DevLog log, string program = null)
    {
        this.log = log;
        this.program = program ?? DesktopOpener;
    }

    public bool hasBrowser => true;

    public static string DesktopOpener =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public bool Open(string url)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using var p = Process.Start(start);
            if (p == null) { log.Error($"{program} did not start for {url}"); return false; }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"cannot open {url}: {program}: {e.Message}");
            return false;
        }
    }
}
