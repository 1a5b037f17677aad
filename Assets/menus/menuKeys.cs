using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The keys the menus and the pause answer to, by the input's key names. A pad's d-pad and stick come
/// in as the arrows, its lower face button as space and its right one as escape. One table, so that
/// player bindings can take its place.
/// </summary>
public static class menuKeys
{
    public static readonly string[] up = { "up", "w" };
    public static readonly string[] down = { "down", "s" };
    public static readonly string[] left = { "left", "a" };
    public static readonly string[] right = { "right", "d" };
    public static readonly string[] press = { "return", "space" };
    public static readonly string[] back = { "escape" };
    public static readonly string[] pause = { "escape", "p" };

    /// <summary>One of the keys went down this frame, with no Alt, Ctrl or Super held (those chords are the desktop's).</summary>
    public static bool pressed(InputState input, string[] keys)
    {
        if (input.modifierHeld) return false;
        foreach (var k in keys)
            if (input.GetKeyDown(k)) return true;
        return false;
    }

    public static bool held(InputState input, string[] keys)
    {
        if (input.modifierHeld) return false;
        foreach (var k in keys)
            if (input.GetKey(k)) return true;
        return false;
    }
}
