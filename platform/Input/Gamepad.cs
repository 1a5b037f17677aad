namespace Vornak.Platform;

/// <summary>A pad's buttons by position, as every common pad lays them out.</summary>
public enum PadButton
{
    FaceDown, FaceRight, FaceLeft, FaceUp,
    DpadLeft, DpadRight, DpadUp, DpadDown,
    LeftShoulder, RightShoulder, Start, Select,
}

public enum PadAxis { LeftX, LeftY }

/// <summary>
/// The pads a host reports: how many, their buttons and axes by name. The stick stands for the
/// arrow keys; which key each button stands for is the game's to say (<see cref="InputState.MapPadButton"/>).
/// </summary>
public static class GamepadMap
{
    public const int maxPads = 4;
    /// <summary>The stick counts as pushed from here and as let go below <see cref="stickRelease"/>, so a wobble at the edge does not flicker.</summary>
    public const float stickPress = 0.5f, stickRelease = 0.35f;

    public static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
    public static readonly PadAxis[] Axes = Enum.GetValues<PadAxis>();

    /// <summary>The name a driver script uses for a button or an axis ("facedown", "leftx").</summary>
    public static string NameOf(PadButton b) => b.ToString().ToLowerInvariant();
    public static string NameOf(PadAxis a) => a.ToString().ToLowerInvariant();

    public static bool TryButton(string name, out PadButton b)
    {
        foreach (var x in Buttons)
            if (NameOf(x) == name) { b = x; return true; }
        b = default;
        return false;
    }

    public static bool TryAxis(string name, out PadAxis a)
    {
        foreach (var x in Axes)
            if (NameOf(x) == name) { a = x; return true; }
        a = default;
        return false;
    }
}

/// <summary>What the host reports to the input, seen by a recorder (screen positions from the bottom left).</summary>
public interface IInputObserver
{
    void Key(string name, bool down);
    void Pointer(bool down, System.Numerics.Vector2 screenPos);
    void PointerMove(System.Numerics.Vector2 screenPos);
    void Typed(char c);
    void PadButton(int pad, PadButton button, bool down);
    void PadAxis(int pad, PadAxis axis, float value);
    void Focus(bool focused);
    void Secondary(System.Numerics.Vector2 screenPos);
    void Scroll(float notches);
}
