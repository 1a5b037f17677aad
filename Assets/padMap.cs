using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// What a pad means to the menus: the lower face button presses (return), the right one goes back
/// (escape), the d-pad moves like the arrows, and in a run leaps toward its side as they do. The stick
/// stands for the arrow keys by itself. Hop, the leaps' own buttons and pause are the player's to bind
/// (<see cref="controlBindings"/>): every button is also a key of its own, which the bindings read.
/// </summary>
public static class padMap
{
    public static readonly (PadButton button, string key)[] keys =
    {
        (PadButton.FaceDown, "return"),
        (PadButton.FaceRight, "escape"),
        (PadButton.DpadLeft, "left"), (PadButton.DpadRight, "right"),
        (PadButton.DpadUp, "up"), (PadButton.DpadDown, "down"),
    };

    public static void ApplyTo(InputState input)
    {
        foreach (var (button, key) in keys) input.MapPadButton(button, key);
    }
}
