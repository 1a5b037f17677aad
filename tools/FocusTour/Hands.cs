using System.Diagnostics;
using Vornak.Platform;

namespace Vornak.FocusTour;

/// <summary>What a player does on the menus, by the action's name: up, down, left, right, press, back, pause.</summary>
interface IHands
{
    string name { get; }
    void Tap(string action);
}

/// <summary>
/// The keyboard, from outside the program: xdotool sends the keys to the window as the X server
/// would, each held 0.2 s as a player holds a key.
/// </summary>
sealed class KeyHands : IHands
{
    readonly string window;
    public KeyHands(string window) => this.window = window;
    public string name => "keys";

    static string Key(string action) => action switch
    {
        "up" => "Up", "down" => "Down", "left" => "Left", "right" => "Right",
        "press" => "Return", "back" => "Escape", "pause" => "p",
        _ => throw new ArgumentException($"no key for '{action}'"),
    };

    public void Tap(string action) => TapKey(Key(action));

    /// <summary>A key by its X name (Tab, a, ...).</summary>
    public void TapKey(string key)
    {
        Xdotool($"keydown --window {window} {key} sleep 0.2");
        // A press that quits closes the window before the key comes up.
        try { Xdotool($"keyup --window {window} {key}"); }
        catch (TourFailure) when (!WindowAlive()) { }
    }

    bool WindowAlive()
    {
        try { Xdotool($"getwindowname {window}"); return true; }
        catch (TourFailure) { return false; }
    }

    /// <summary>Alt+Enter as a player does it: Alt first, then return, let go in the other order.</summary>
    public void AltEnter() => Xdotool($"keydown --window {window} Alt_L sleep 0.1 keydown --window {window} Return sleep 0.2 " +
        $"keyup --window {window} Return sleep 0.1 keyup --window {window} Alt_L");

    /// <summary>Alt and return down in one call (one event after the other, no pause), held, and up again.</summary>
    public void BothDownAtOnce() => Xdotool($"keydown --window {window} --delay 0 alt+Return sleep 0.2 keyup --window {window} --delay 0 alt+Return");

    /// <summary>Alt and return down and Alt up again within a millisecond, return held a moment longer.</summary>
    public void AltLetGoFirst() => Xdotool($"keydown --window {window} --delay 0 alt+Return keyup --window {window} --delay 0 Alt_L " +
        $"sleep 0.2 keyup --window {window} Return");

    /// <summary>xdotool's own quick chord: every key of it down and up again within a few milliseconds.</summary>
    public void QuickChord(string chord) => Xdotool($"key --window {window} {chord}");

    public static string Xdotool(string arguments)
    {
        var p = Process.Start(new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true })
            ?? throw new TourFailure("xdotool does not start");
        string output = p.StandardOutput.ReadToEnd(), error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new TourFailure($"xdotool {arguments}: exit {p.ExitCode}: {error.Trim()}");
        return output.Trim();
    }
}

/// <summary>
/// Pad 0, as the driver's pad events give it (the same calls the input gets from a real pad): the
/// d-pad for up and left, the stick for down and right, so both ways are walked; no keyboard, no mouse.
/// </summary>
sealed class PadHands : IHands
{
    readonly GameView game;
    public PadHands(GameView game) => this.game = game;
    public string name => "pad";

    public void Tap(string action)
    {
        Hold(action, true);
        Thread.Sleep(200);
        // A press that quits ends the game before the button comes up.
        try { Hold(action, false); }
        catch (TourFailure) when (game.gameEnded) { }
    }

    /// <summary>A button by itself, not by what it does on the menus.</summary>
    public void TapButton(PadButton button)
    {
        game.Do(() => game.engine.input.SetPadButton(0, button, true));
        Thread.Sleep(200);
        game.Do(() => game.engine.input.SetPadButton(0, button, false));
    }

    void Hold(string action, bool down)
    {
        game.Do(() =>
        {
            var input = game.engine.input;
            switch (action)
            {
                case "down": input.SetPadAxis(0, PadAxis.LeftY, down ? 1f : 0f); break;
                case "right": input.SetPadAxis(0, PadAxis.LeftX, down ? 1f : 0f); break;
                default: input.SetPadButton(0, Button(action), down); break;
            }
        });
    }

    static PadButton Button(string action) => action switch
    {
        "up" => PadButton.DpadUp, "left" => PadButton.DpadLeft,
        "press" => PadButton.FaceDown, "back" => PadButton.FaceRight, "pause" => PadButton.Start,
        _ => throw new ArgumentException($"no pad button for '{action}'"),
    };
}
