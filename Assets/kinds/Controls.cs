using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// What the player may bind: hop, a leap toward each side, pause; each to one key and one pad button.
/// The menus' own keys are not among them and can never be taken (see <see cref="fixedKeys"/>), so a
/// player who binds badly can always get back to this page.
/// </summary>
public static class Controls
{
    public const int Hop = 0, LeapLeft = 1, LeapRight = 2, Pause = 3;
    public const int count = 4;

    /// <summary>Each action's name in the desktop settings file and in replays, by number.</summary>
    public static readonly string[] names = { "hop", "leapLeft", "leapRight", "pause" };
    /// <summary>The words the settings page and the help use for each action.</summary>
    public static readonly string[] words = { "Hop", "Leap left", "Leap right", "Pause" };

    public static readonly string[] defaultKeys = { "space", "a", "d", "p" };
    public static readonly PadButton[] defaultButtons = { PadButton.FaceDown, PadButton.LeftShoulder, PadButton.RightShoulder, PadButton.Start };

    /// <summary>
    /// Keys that keep their meaning whatever is bound: escape goes back and pauses, return presses, the
    /// arrows move the focus and leap toward their side, F11 and Alt, Ctrl, Super belong to the window
    /// and the desktop (Alt+Enter, F11: fullscreen).
    /// </summary>
    public static readonly string[] fixedKeys =
    {
        "escape", "return", "up", "down", "left", "right", "f11",
        "leftalt", "rightalt", "leftcontrol", "rightcontrol", "leftsuper", "rightsuper",
    };
    /// <summary>The pad's own: the right face button goes back, the d-pad moves and leaps like the arrows.</summary>
    public static readonly PadButton[] fixedButtons = { PadButton.FaceRight, PadButton.DpadLeft, PadButton.DpadRight, PadButton.DpadUp, PadButton.DpadDown };

    public static int ActionOf(string name) => Array.IndexOf(names, name);

    public static bool bindableKey(int key) => InputState.IsKeyboardKey(key) && Array.IndexOf(fixedKeys, InputState.KeyNames[key]) < 0;
    public static bool bindableButton(PadButton b) => Array.IndexOf(fixedButtons, b) < 0;

    static readonly Dictionary<string, string> keyWordsByName = new()
    {
        ["space"] = "Space", ["return"] = "Return", ["escape"] = "Escape", ["backspace"] = "Backspace", ["tab"] = "Tab",
        ["left"] = "Left", ["right"] = "Right", ["up"] = "Up", ["down"] = "Down",
        ["leftalt"] = "Alt", ["rightalt"] = "Alt Gr", ["leftcontrol"] = "Ctrl", ["rightcontrol"] = "Right Ctrl",
        ["leftsuper"] = "Super", ["rightsuper"] = "Right Super", ["leftshift"] = "Shift", ["rightshift"] = "Right Shift",
        ["insert"] = "Insert", ["delete"] = "Delete", ["home"] = "Home", ["end"] = "End", ["pageup"] = "Page Up", ["pagedown"] = "Page Down",
        ["kpdecimal"] = "Keypad .", ["kpdivide"] = "Keypad /", ["kpmultiply"] = "Keypad *", ["kpsubtract"] = "Keypad -", ["kpadd"] = "Keypad +",
        ["minus"] = "-", ["equal"] = "=", ["leftbracket"] = "[", ["rightbracket"] = "]", ["backslash"] = "\\", ["semicolon"] = ";",
        ["apostrophe"] = "'", ["grave"] = "`", ["comma"] = ",", ["period"] = ".", ["slash"] = "/",
    };

    /// <summary>A key as the player reads it ("Space", "K", "F5", "Keypad 3").</summary>
    public static string keyWords(int key)
    {
        if (key < 0 || key >= InputState.KeyNames.Length) return "?";
        var name = InputState.KeyNames[key];
        if (keyWordsByName.TryGetValue(name, out var w)) return w;
        if (name.Length == 1) return name.ToUpperInvariant();
        if (name.StartsWith("kp", StringComparison.Ordinal)) return "Keypad " + name.Substring(2);
        if (name[0] == 'f') return name.ToUpperInvariant();
        return name;
    }

    /// <summary>A pad button by where it sits, since pads print different letters on the same places.</summary>
    public static string buttonWords(PadButton b) => b switch
    {
        PadButton.FaceDown => "Lower button", PadButton.FaceRight => "Right button", PadButton.FaceLeft => "Left button",
        PadButton.FaceUp => "Upper button", PadButton.LeftShoulder => "Left shoulder", PadButton.RightShoulder => "Right shoulder",
        PadButton.Start => "Start", PadButton.Select => "Select",
        PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right", PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down",
        _ => "?",
    };
}
