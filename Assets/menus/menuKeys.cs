using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// The keys the menus answer to, by the input's key names: fixed, so no binding can lock a player out
/// (the player's own keys are <see cref="controlBindings"/>). A pad's d-pad and stick come in as the
/// arrows, its lower face button as return and its right one as escape.
/// </summary>
public static class menuKeys
{
    public static readonly string[] up = { "up", "w" };
    public static readonly string[] down = { "down", "s" };
    public static readonly string[] left = { "left", "a" };
    public static readonly string[] right = { "right", "d" };
    public static readonly string[] press = { "return", "space" };
    public static readonly string[] back = { "escape" };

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
