using System.Numerics;

namespace Vornak.Platform;

public enum TouchPhase { Began, Moved, Stationary, Ended }

public struct Touch
{
    public int fingerId;
    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 position;
    public TouchPhase phase;
}

/// <summary>
/// Keys by the game's names and touches; the mouse is touch 0; gamepads stand for keys as the game maps them (<see cref="MapPadButton"/>).
/// Hosts feed raw state between frames and the engine latches it at the top of each frame, so "went down
/// this frame" is stable for every behaviour.
/// </summary>
/// <summary>What the player last used: a first help shows the controls of that.</summary>
public enum InputDevice { Pointer, Keyboard, Pad }

public sealed class InputState
{
    /// <summary>The device of the last press (a key or button going down, the stick pushed, the pointer pressed).</summary>
    public InputDevice lastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>
    /// Every key by the game's name, and each pad button as a key of its own ("pad.facedown"). The order
    /// is the bits' order in recordings, so names are only ever added at the end.
    /// </summary>
    public static readonly string[] KeyNames = BuildKeyNames();

    /// <summary>Where the pad buttons' own keys begin in <see cref="KeyNames"/>.</summary>
    public const int padKeysStart = 21;
    public const string padKeyPrefix = "pad.";

    static string[] BuildKeyNames()
    {
        var names = new List<string>
        {
            "space", "return", "escape", "p", "left", "right", "a", "d", "up", "down", "w", "s",
            "backspace", "tab", "f11", "leftalt", "rightalt",
            "leftcontrol", "rightcontrol", "leftsuper", "rightsuper",
        };
        if (names.Count != padKeysStart) throw new InvalidOperationException("the pad keys must start where recordings have them");
        foreach (var b in GamepadMap.Buttons) names.Add(padKeyPrefix + GamepadMap.NameOf(b));
        for (char c = 'a'; c <= 'z'; c++)
            if (!names.Contains(c.ToString())) names.Add(c.ToString());
        for (char c = '0'; c <= '9'; c++) names.Add(c.ToString());
        for (int f = 1; f <= 12; f++)
            if (f != 11) names.Add("f" + f);
        names.AddRange(new[] { "leftshift", "rightshift", "insert", "delete", "home", "end", "pageup", "pagedown" });
        for (char c = '0'; c <= '9'; c++) names.Add("kp" + c);
        names.AddRange(new[] { "kpdecimal", "kpdivide", "kpmultiply", "kpsubtract", "kpadd" });
        names.AddRange(new[] { "minus", "equal", "leftbracket", "rightbracket", "backslash", "semicolon", "apostrophe", "grave",
            "comma", "period", "slash" });
        return names.ToArray();
    }

    static readonly Dictionary<string, int> keyIndexes = BuildIndexes();
    static Dictionary<string, int> BuildIndexes()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < KeyNames.Length; i++) d.Add(KeyNames[i], i);
        return d;
    }

    /// <summary>The key a pad button holds of its own, whatever else the game maps it to.</summary>
    public static int PadKeyIndex(PadButton b) => padKeysStart + (int)b;
    /// <summary>A key of the keyboard (not one of a pad's buttons).</summary>
    public static bool IsKeyboardKey(int index) => index >= 0 && index < KeyNames.Length
        && (index < padKeysStart || index >= padKeysStart + GamepadMap.Buttons.Length);

    /// <summary>The keys that make another key a chord of the desktop's (Alt+Enter) rather than the game's.</summary>
    public static readonly string[] ModifierNames = { "leftalt", "rightalt", "leftcontrol", "rightcontrol", "leftsuper", "rightsuper" };
    static readonly int[] modifierIndexes = Array.ConvertAll(ModifierNames, KeyIndex);

    readonly bool[] rawDown = new bool[KeyNames.Length];
    // A key is down while the keyboard or any pad holds it; each source is kept apart so one letting go does not release the other.
    readonly bool[] keyboardDown = new bool[KeyNames.Length];
    readonly bool[] padDown = new bool[KeyNames.Length];
    readonly bool[,] padButtons = new bool[GamepadMap.maxPads, GamepadMap.Buttons.Length];
    readonly float[,] padAxes = new float[GamepadMap.maxPads, GamepadMap.Axes.Length];
    readonly bool[,] stickHeld = new bool[GamepadMap.maxPads, 4];
    // The key each pad button stands for, by index into KeyNames; -1: none until the game maps it.
    readonly int[] padButtonKey = Enumerable.Repeat(-1, GamepadMap.Buttons.Length).ToArray();

    /// <summary>Sees every host-side input as it arrives (the session recorder).</summary>
    public IInputObserver observer;
    readonly bool[] held = new bool[KeyNames.Length];
    readonly bool[] downThisFrame = new bool[KeyNames.Length];
    readonly bool[] upThisFrame = new bool[KeyNames.Length];
    readonly bool[] pressedSinceLatch = new bool[KeyNames.Length];

    bool rawTouch, touchHeld, pressedTouchSinceLatch, releasedTouchSinceLatch;
    Vector2 rawTouchPos;
    bool rawSecondary;
    float rawScroll;
    readonly Touch[] touches = new Touch[1];
    int touchCountValue;

    /// <summary>Text typed since the last frame (for input fields).</summary>
    public readonly System.Text.StringBuilder typed = new();
    readonly System.Text.StringBuilder rawTyped = new();

    public static int KeyIndex(string name) => name != null && keyIndexes.TryGetValue(name, out int i) ? i : -1;

    // ---- host side ----
    public void SetKey(string name, bool down)
    {
        int i = KeyIndex(name);
        if (!IsKeyboardKey(i)) throw new ArgumentException($"unknown key '{name}'");
        observer?.Key(name, down);
        if (down) lastDevice = InputDevice.Keyboard;
        keyboardDown[i] = down;
        Merge(i);
    }

    void Merge(int i)
    {
        bool down = keyboardDown[i] || padDown[i];
        if (down && !rawDown[i]) pressedSinceLatch[i] = true;
        rawDown[i] = down;
    }

    /// <summary>The game says which key a pad button stands for (null: none).</summary>
    public void MapPadButton(PadButton button, string key)
    {
        int i = key == null ? -1 : KeyIndex(key);
        if (key != null && !IsKeyboardKey(i)) throw new ArgumentException($"unknown key '{key}'");
        padButtonKey[(int)button] = i;
        MergePads();
    }

    /// <summary>A pad's button went down or up (pads 0 to 3).</summary>
    public void SetPadButton(int pad, PadButton button, bool down)
    {
        if ((uint)pad >= GamepadMap.maxPads) return;
        observer?.PadButton(pad, button, down);
        if (down) lastDevice = InputDevice.Pad;
        padButtons[pad, (int)button] = down;
        MergePads();
    }

    /// <summary>A pad's stick moved: −1 (left, up) to 1 (right, down).</summary>
    public void SetPadAxis(int pad, PadAxis axis, float value)
    {
        if ((uint)pad >= GamepadMap.maxPads) return;
        if (float.IsNaN(value)) value = 0f;
        observer?.PadAxis(pad, axis, value);
        if (MathF.Abs(value) >= GamepadMap.stickPress) lastDevice = InputDevice.Pad;
        padAxes[pad, (int)axis] = Math.Clamp(value, -1f, 1f);
        MergePads();
    }

    public float GetPadAxis(int pad, PadAxis axis) => (uint)pad < GamepadMap.maxPads ? padAxes[pad, (int)axis] : 0f;

    void MergePads()
    {
        Array.Clear(padDown);
        for (int pad = 0; pad < GamepadMap.maxPads; pad++)
        {
            for (int b = 0; b < GamepadMap.Buttons.Length; b++)
            {
                if (!padButtons[pad, b]) continue;
                padDown[padKeysStart + b] = true;
                if (padButtonKey[b] >= 0) padDown[padButtonKey[b]] = true;
            }
            float x = padAxes[pad, (int)PadAxis.LeftX], y = padAxes[pad, (int)PadAxis.LeftY];
            Stick(pad, 0, -x, "left");
            Stick(pad, 1, x, "right");
            Stick(pad, 2, -y, "up");
            Stick(pad, 3, y, "down");
        }
        for (int i = 0; i < rawDown.Length; i++) Merge(i);
    }

    void Stick(int pad, int dir, float push, string key)
    {
        bool held = stickHeld[pad, dir] ? push >= GamepadMap.stickRelease : push >= GamepadMap.stickPress;
        stickHeld[pad, dir] = held;
        if (held) padDown[keyIndexes[key]] = true;
    }

    public void SetPointer(bool down, Vector2 screenPos)
    {
        observer?.Pointer(down, screenPos);
        if (down) lastDevice = InputDevice.Pointer;
        if (down && !rawTouch) pressedTouchSinceLatch = true;
        if (!down && rawTouch) releasedTouchSinceLatch = true;
        rawTouch = down;
        if (down) rawTouchPos = screenPos;
    }

    /// <summary>The pointer moved; also while no button is down, so hovering is known.</summary>
    public void MovePointer(Vector2 screenPos)
    {
        observer?.PointerMove(screenPos);
        rawTouchPos = screenPos;
    }

    /// <summary>The pointer moved, pressed or not (a press stays a press).</summary>
    public void MovePointerKeepingPress(Vector2 screenPos)
    {
        if (rawTouch) SetPointer(true, screenPos);
        else MovePointer(screenPos);
    }

    /// <summary>The second mouse button went down at this point (the pointer moves there too).</summary>
    public void PressSecondary(Vector2 screenPos)
    {
        observer?.Secondary(screenPos);
        rawTouchPos = screenPos;
        rawSecondary = true;
    }

    /// <summary>The mouse wheel turned; positive notches scroll up.</summary>
    public void AddScroll(float notches)
    {
        observer?.Scroll(notches);
        rawScroll += notches;
    }

    public void Type(char c)
    {
        observer?.Typed(c);
        rawTyped.Append(c);
    }

    /// <summary>The second mouse button went down this frame (desktop only; touch screens have none).</summary>
    public bool secondaryDown { get; private set; }
    /// <summary>Mouse wheel notches turned this frame, positive up.</summary>
    public float scrollDelta { get; private set; }

    /// <summary>Pointer position on screen (pixels, origin bottom left), even when not pressed.</summary>
    public Vector2 pointerPosition;

    /// <summary>What the host had fed when this frame latched: latching it again gives the same frame.</summary>
    public RawInput latchedRaw { get; private set; }
    /// <summary>What the game saw in the frame before this one, which the latch compares against.</summary>
    public LatchState latchedBefore { get; private set; }

    /// <summary>What the next latch compares against.</summary>
    public LatchState latchedNow
    {
        get
        {
            UInt128 h = 0;
            for (int i = 0; i < held.Length; i++) if (held[i]) h |= UInt128.One << i;
            return new LatchState { held = h, touchHeld = touchHeld, touchPosition = touches[0].position };
        }
    }

    /// <summary>A replay's host side: the raw state a recorded frame latched, in place of a person's.</summary>
    public void Feed(in RawInput raw)
    {
        for (int i = 0; i < rawDown.Length; i++)
        {
            rawDown[i] = (raw.keysDown & (UInt128.One << i)) != 0;
            pressedSinceLatch[i] = (raw.keysPressed & (UInt128.One << i)) != 0;
        }
        rawTouch = raw.touch;
        pressedTouchSinceLatch = raw.touchPressed;
        releasedTouchSinceLatch = raw.touchReleased;
        rawTouchPos = raw.touchPosition;
    }

    /// <summary>Puts back what the game saw before a recorded run's first frame.</summary>
    public void Restore(in LatchState state)
    {
        for (int i = 0; i < held.Length; i++) held[i] = (state.held & (UInt128.One << i)) != 0;
        touchHeld = state.touchHeld;
        touches[0].position = state.touchPosition;
        pointerPosition = state.touchPosition;
    }

    internal void Latch()
    {
        UInt128 down = 0, pressed = 0, wasHeld = 0;
        for (int i = 0; i < held.Length; i++)
        {
            if (rawDown[i]) down |= UInt128.One << i;
            if (pressedSinceLatch[i]) pressed |= UInt128.One << i;
            if (held[i]) wasHeld |= UInt128.One << i;
        }
        latchedRaw = new RawInput
        {
            keysDown = down, keysPressed = pressed, touch = rawTouch, touchPressed = pressedTouchSinceLatch,
            touchReleased = releasedTouchSinceLatch, touchPosition = rawTouchPos,
        };
        latchedBefore = new LatchState { held = wasHeld, touchHeld = touchHeld, touchPosition = touches[0].position };
        for (int i = 0; i < held.Length; i++)
        {
            bool was = held[i];
            bool now = rawDown[i] || pressedSinceLatch[i];
            downThisFrame[i] = pressedSinceLatch[i] || (now && !was);
            upThisFrame[i] = was && !rawDown[i];
            held[i] = rawDown[i] || pressedSinceLatch[i];
            pressedSinceLatch[i] = false;
        }
        typed.Clear();
        typed.Append(rawTyped);
        rawTyped.Clear();

        bool was0 = touchHeld;
        if (pressedTouchSinceLatch)
        {
            touches[0] = new Touch { fingerId = 0, position = rawTouchPos, phase = TouchPhase.Began };
            touchCountValue = 1;
            touchHeld = true;
        }
        else if (was0 && (!rawTouch || releasedTouchSinceLatch))
        {
            touches[0].phase = TouchPhase.Ended;
            touches[0].position = rawTouchPos;
            touchCountValue = 1;
            touchHeld = false;
        }
        else if (rawTouch && was0)
        {
            var moved = touches[0].position != rawTouchPos;
            touches[0].position = rawTouchPos;
            touches[0].phase = moved ? TouchPhase.Moved : TouchPhase.Stationary;
            touchCountValue = 1;
        }
        else touchCountValue = 0;
        pressedTouchSinceLatch = releasedTouchSinceLatch = false;
        pointerPosition = rawTouchPos;
        secondaryDown = rawSecondary;
        scrollDelta = rawScroll;
        rawSecondary = false;
        rawScroll = 0;
    }

    internal void ReleaseAll()
    {
        Array.Clear(rawDown);
        Array.Clear(keyboardDown);
        Array.Clear(padDown);
        Array.Clear(padButtons);
        Array.Clear(padAxes);
        Array.Clear(stickHeld);
        rawTouch = false;
    }

    // ---- game side ----
    public bool GetKeyDown(string name) => GetKeyDown(KeyIndex(name));
    public bool GetKey(string name) => GetKey(KeyIndex(name));
    public bool GetKeyUp(string name) => GetKeyUp(KeyIndex(name));
    /// <summary>By index into <see cref="KeyNames"/> (−1 or out of range: never).</summary>
    public bool GetKeyDown(int i) => (uint)i < (uint)downThisFrame.Length && downThisFrame[i];
    public bool GetKey(int i) => (uint)i < (uint)held.Length && held[i];
    public bool GetKeyUp(int i) => (uint)i < (uint)upThisFrame.Length && upThisFrame[i];
    /// <summary>
    /// Alt, Ctrl or Super is held, went down this frame or came up in it: the game's shortcuts stay quiet.
    /// A hand that lets go of Alt as return goes down made Alt+Enter all the same.
    /// </summary>
    public bool modifierHeld
    {
        get
        {
            foreach (int i in modifierIndexes)
                if (held[i] || upThisFrame[i]) return true;
            return false;
        }
    }
    public int touchCount => touchCountValue;
    public Touch GetTouch(int index) => touches[index];
    /// <summary>A pointer press began this frame.</summary>
    public bool pointerDown => touchCountValue > 0 && touches[0].phase == TouchPhase.Began;
    public bool pointerUp => touchCountValue > 0 && touches[0].phase == TouchPhase.Ended;
}

/// <summary>The host's side of the input at one latch: keys as bits by <see cref="InputState.KeyNames"/>, the pointer.</summary>
public struct RawInput : IEquatable<RawInput>
{
    public UInt128 keysDown, keysPressed;
    public bool touch, touchPressed, touchReleased;
    public Vector2 touchPosition;

    public bool Equals(RawInput o) => keysDown == o.keysDown && keysPressed == o.keysPressed && touch == o.touch
        && touchPressed == o.touchPressed && touchReleased == o.touchReleased && touchPosition == o.touchPosition;
    public override bool Equals(object obj) => obj is RawInput o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(keysDown, keysPressed, touch, touchPosition);
}

/// <summary>The game's side of the input between two frames: held keys as bits, the pointer.</summary>
public struct LatchState
{
    public UInt128 held;
    public bool touchHeld;
    public Vector2 touchPosition;
}
