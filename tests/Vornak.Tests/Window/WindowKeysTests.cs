using System.Diagnostics;
using Vornak.Platform;

namespace Vornak.Tests.Window;

/// <summary>Runs only where a display and xdotool exist (xvfb-run on a machine with xdotool).</summary>
public sealed class XdotoolTheoryAttribute : TheoryAttribute
{
    public XdotoolTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "needs a display: run under xvfb-run";
        else if (!OnPath("xdotool")) Skip = "needs xdotool";
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));
}

/// <summary>Keys sent to the real window from outside, as the X server delivers them, and what the game sees of them.</summary>
[Collection("standard error")]
public class WindowKeysTests
{
    [XdotoolTheory]
    // xdotool's actions on the window (done twice); whether the window goes fullscreen; what the game sees of return
    // ("chord": only with a modifier that counts, "bare": a press of its own, "none")
    [InlineData("keydown Alt_L sleep 0.1 keydown Return sleep 0.2 keyup Return sleep 0.1 keyup Alt_L", true, "chord")]
    [InlineData("keydown --delay 0 alt+Return keyup --delay 0 Alt_L sleep 0.2 keyup Return", true, "chord")]
    [InlineData("key --delay 0 alt+Return", true, "chord")]
    [InlineData("keydown Return sleep 0.2 keyup Return", false, "bare")]
    [InlineData("key --delay 0 Return", false, "bare")]
    public void AltEnterIsTheWindowsAndNeverABareReturnHoweverQuickTheHand(string keys, bool fullscreen, string seen)
    {
        using var w = new TestWorld();
        var session = new GameSession(w.engine, new HostOptions { width = 240, height = 320 }, null);
        Process sender = null;
        bool wentFullscreen = false, endedFullscreen = false;
        var returns = new List<bool>();
        int doneAt = -1;
        WindowHost.afterFrame = s =>
        {
            var input = s.engine.input;
            if (input.GetKeyDown("return")) returns.Add(input.modifierHeld);
            wentFullscreen |= s.engine.screen.fullScreen;
            endedFullscreen = s.engine.screen.fullScreen;
            if (s.frame == 30)
            {
                var window = Run($"search --sync --onlyvisible --pid {Environment.ProcessId}").StandardOutput.ReadLine();
                // Twice, so a chord puts the window back as it was (the window library keeps the state for the next window).
                var once = string.Join(' ', keys.Split(' ').Select(t => t is "key" or "keydown" or "keyup" ? $"{t} --window {window}" : t));
                sender = Run($"{once} sleep 0.5 {once}");
            }
            if (sender != null && doneAt < 0 && sender.HasExited) doneAt = s.frame + 30;
            if (s.frame == doneAt || s.frame > 3000) s.engine.Quit();
        };
        try { Assert.Equal(0, WindowHost.Run(session)); }
        finally { WindowHost.afterFrame = null; }
        Assert.True(sender != null && sender.HasExited && sender.ExitCode == 0, $"xdotool {keys}: {sender?.StandardError.ReadToEnd()}");
        string got = returns.Count == 0 ? "none" : returns.All(m => m) ? "chord" : "bare";
        Assert.Equal((fullscreen, false, seen), (wentFullscreen, endedFullscreen, got));
    }

    static Process Run(string arguments) =>
        Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })
        ?? throw new InvalidOperationException("xdotool does not start");
}
