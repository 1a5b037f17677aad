using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// Feeds the window's gamepads to the engine's input: only changes are passed on, a pad that goes
/// away lets go of everything it held, and a stick's rest noise reads as 0.
/// </summary>
public sealed class RaylibGamepads
{
    const float deadZone = 0.15f;
    readonly InputState input;
    readonly bool[,] down = new bool[GamepadMap.maxPads, GamepadMap.Buttons.Length];
    readonly float[,] axes = new float[GamepadMap.maxPads, GamepadMap.Axes.Length];

    public RaylibGamepads(InputState input) => this.input = input;

    /// <summary>The Raylib button at a button's place on the pad.</summary>
    public static GamepadButton ButtonFor(PadButton b) => b switch
    {
        PadButton.FaceDown => GamepadButton.RightFaceDown,
        PadButton.FaceRight => GamepadButton.RightFaceRight,
        PadButton.FaceLeft => GamepadButton.RightFaceLeft,
        PadButton.FaceUp => GamepadButton.RightFaceUp,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Select => GamepadButton.MiddleLeft,
        _ => GamepadButton.Unknown,
    };

    public static GamepadAxis AxisFor(PadAxis a) => a == PadAxis.LeftX ? GamepadAxis.LeftX : GamepadAxis.LeftY;

    public void Poll()
    {
        for (int pad = 0; pad < GamepadMap.maxPads; pad++)
        {
            bool present = Raylib.IsGamepadAvailable(pad);
            for (int b = 0; b < GamepadMap.Buttons.Length; b++)
            {
                bool now = present && Raylib.IsGamepadButtonDown(pad, ButtonFor((PadButton)b));
                if (now == down[pad, b]) continue;
                down[pad, b] = now;
                input.SetPadButton(pad, (PadButton)b, now);
            }
            for (int a = 0; a < GamepadMap.Axes.Length; a++)
            {
                float v = present ? Raylib.GetGamepadAxisMovement(pad, AxisFor((PadAxis)a)) : 0f;
                v = Filter(v);
                if (v == axes[pad, a]) continue;
                axes[pad, a] = v;
                input.SetPadAxis(pad, (PadAxis)a, v);
            }
        }
    }

    /// <summary>Rest noise reads as 0; the rest is kept to two decimals, so a resting stick is no stream of changes.</summary>
    public static float Filter(float v)
    {
        if (float.IsNaN(v) || MathF.Abs(v) < deadZone) return 0f;
        return MathF.Round(Math.Clamp(v, -1f, 1f) * 100f) / 100f;
    }
}
