using System.Numerics;
using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// Feeds the window's keyboard and mouse to the engine's input. Only changes are passed on, so a
/// driver script can press keys and touch the screen in the same run without being undone.
/// </summary>
public sealed class RaylibInput
{
    readonly InputState input;
    readonly KeyboardKey[] keys;
    readonly KeyboardKey[] extraKeys;
    readonly RaylibGamepads pads;
    Vector2 lastMouse;

    public RaylibInput(InputState input)
    {
        this.input = input;
        pads = new RaylibGamepads(input);
        var names = InputState.KeyNames;
        keys = new KeyboardKey[names.Length];
        extraKeys = new KeyboardKey[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            keys[i] = KeyFor(names[i]);
            extraKeys[i] = names[i] == "return" ? KeyboardKey.KpEnter : KeyboardKey.Null;
        }
    }

    /// <summary>The Raylib key of one of the game's key names (Null for a name it does not know).</summary>
    public static KeyboardKey KeyFor(string name) => name switch
    {
        "space" => KeyboardKey.Space,
        "return" => KeyboardKey.Enter,
        "escape" => KeyboardKey.Escape,
        "backspace" => KeyboardKey.Backspace,
        "tab" => KeyboardKey.Tab,
        "left" => KeyboardKey.Left,
        "right" => KeyboardKey.Right,
        "up" => KeyboardKey.Up,
        "down" => KeyboardKey.Down,
        "leftalt" => KeyboardKey.LeftAlt,
        "rightalt" => KeyboardKey.RightAlt,
        "leftcontrol" => KeyboardKey.LeftControl,
        "rightcontrol" => KeyboardKey.RightControl,
        "leftsuper" => KeyboardKey.LeftSuper,
        "rightsuper" => KeyboardKey.RightSuper,
        "leftshift" => KeyboardKey.LeftShift,
        "rightshift" => KeyboardKey.RightShift,
        "insert" => KeyboardKey.Insert,
        "delete" => KeyboardKey.Delete,
        "home" => KeyboardKey.Home,
        "end" => KeyboardKey.End,
        "pageup" => KeyboardKey.PageUp,
        "pagedown" => KeyboardKey.PageDown,
        "kpdecimal" => KeyboardKey.KpDecimal,
        "kpdivide" => KeyboardKey.KpDivide,
        "kpmultiply" => KeyboardKey.KpMultiply,
        "kpsubtract" => KeyboardKey.KpSubtract,
        "kpadd" => KeyboardKey.KpAdd,
        "minus" => KeyboardKey.Minus,
        "equal" => KeyboardKey.Equal,
        "leftbracket" => KeyboardKey.LeftBracket,
        "rightbracket" => KeyboardKey.RightBracket,
        "backslash" => KeyboardKey.Backslash,
        "semicolon" => KeyboardKey.Semicolon,
        "apostrophe" => KeyboardKey.Apostrophe,
        "grave" => KeyboardKey.Grave,
        "comma" => KeyboardKey.Comma,
        "period" => KeyboardKey.Period,
        "slash" => KeyboardKey.Slash,
        { Length: 1 } s when s[0] is >= 'a' and <= 'z' => KeyboardKey.A + (s[0] - 'a'),
        { Length: 1 } s when s[0] is >= '0' and <= '9' => KeyboardKey.Zero + (s[0] - '0'),
        { Length: 3 } s when s[0] == 'k' && s[1] == 'p' && s[2] is >= '0' and <= '9' => KeyboardKey.Kp0 + (s[2] - '0'),
        ['f', .. var n] when int.TryParse(n, out int f) && f is >= 1 and <= 12 => KeyboardKey.F1 + (f - 1),
        _ => KeyboardKey.Null,
    };

    /// <summary>F11, or return with Alt, in the last poll: the window's own fullscreen switch.</summary>
    public bool fullscreenChord { get; private set; }

    // Keys pressed and let go again between two polls: the window library's key states show neither,
    // only its queue of presses has them (a quick tap, or an Alt let go as fast as it went down).
    readonly bool[] tapped = new bool[InputState.KeyNames.Length];

    /// <summary>Reads what happened since the last poll; <paramref name="screenHeight"/> turns the mouse's y around.</summary>
    public void Poll(int screenHeight)
    {
        var names = InputState.KeyNames;
        Array.Clear(tapped);
        for (int k; (k = Raylib.GetKeyPressed()) != 0;)
        {
            var key = (KeyboardKey)k;
            if (Raylib.IsKeyDown(key)) continue;
            int i = Array.IndexOf(keys, key);
            if (i < 0) i = Array.IndexOf(extraKeys, key);
            if (i >= 0) tapped[i] = true;
        }
        for (int i = 0; i < keys.Length; i++)
        {
            Pass(names[i], keys[i]);
            if (extraKeys[i] != KeyboardKey.Null) Pass(names[i], extraKeys[i]);
            if (!tapped[i]) continue;
            input.SetKey(names[i], true);
            input.SetKey(names[i], false);
        }
        bool alt = Went(KeyboardKey.LeftAlt, altLeft) || Went(KeyboardKey.RightAlt, altRight) || Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool enter = Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || tapped[returnIndex];
        fullscreenChord = Raylib.IsKeyPressed(KeyboardKey.F11) || tapped[f11Index] || (enter && alt);

        var m = Raylib.GetMousePosition();
        var p = new Vector2(m.X, screenHeight - m.Y);
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (pressed) input.SetPointer(true, p);
        else if (down && m != lastMouse) input.SetPointer(true, p);
        else if (m != lastMouse) input.MovePointer(p);
        if (released || (pressed && !down)) input.SetPointer(false, p);
        lastMouse = m;
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) input.PressSecondary(p);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        pads.Poll();

        int c;
        while ((c = Raylib.GetCharPressed()) > 0)
            if (c >= 32 && c < 0xD800 && c != 127) input.Type((char)c);
    }

    static readonly int returnIndex = InputState.KeyIndex("return"), f11Index = InputState.KeyIndex("f11"),
        altLeft = InputState.KeyIndex("leftalt"), altRight = InputState.KeyIndex("rightalt");

    // Alt came up, or came and went, since the last poll.
    bool Went(KeyboardKey k, int index) => Raylib.IsKeyReleased(k) || tapped[index];

    void Pass(string name, KeyboardKey k)
    {
        if (k == KeyboardKey.Null) return;
        if (Raylib.IsKeyPressed(k)) input.SetKey(name, true);
        if (Raylib.IsKeyReleased(k)) input.SetKey(name, false);
    }
}

/// <summary>The system clipboard through the window; a failing read gives an empty text.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText()
    {
        // An empty clipboard comes back from the window system as an error; here it is simply no text.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { return Raylib.GetClipboardText_() ?? ""; }
        catch (Exception) { return ""; }
        finally { Raylib.SetTraceLogLevel(WindowHost.traceLevel); }
    }

    public void SetText(string text)
    {
        try { Raylib.SetClipboardText(text ?? ""); }
        catch (Exception) { }
    }
}
