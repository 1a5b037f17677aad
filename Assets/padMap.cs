using Vornak.Platform;

namespace Vornak.Game;

/// <summary>
/// What a pad means to the game: its buttons stand for the game's keys, so every behaviour that
/// reads "space" or "left" answers the pad too. The lower face button hops and confirms (space),
/// the right one goes back (escape), start pauses and resumes (p); left and right on the d-pad or
/// the shoulders leap toward that side. The stick stands for the arrow keys by itself.
/// </summary>
public static class padMap
{
    public static readonly (PadButton button, string key)[] keys =
    {
        (PadButton.FaceDown, "space"), (PadButton.FaceLeft, "space"),
        (PadButton.FaceRight, "escape"),
        (PadButton.Start, "p"),
        (PadButton.DpadLeft, "left"), (PadButton.LeftShoulder, "left"),
        (PadButton.DpadRight, "right"), (PadButton.RightShoulder, "right"),
        (PadButton.DpadUp, "up"), (PadButton.DpadDown, "down"),
    };

    public static void ApplyTo(InputState input)
    {
        foreach (var (button, key) in keys) input.MapPadButton(button, key);
    }
}
