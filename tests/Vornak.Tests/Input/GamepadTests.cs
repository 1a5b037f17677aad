/*
 * Feeds pad buttons and stick values into an InputState and checks which of the game's keys they
 * hold, press or release. Events go in through the Set methods, and Latch then turns them into one
 * frame's state, which GetKey, GetKeyDown and GetKeyUp read; a test that skips Latch would not see
 * its events. Buttons reach the menus' keys only through padMap, while each button's own key and
 * the stick's left and right work without it.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Input;

/// <summary>A pad's buttons and stick, as a backend reports them, mean the game's keys.</summary>
public class GamepadTests
{
    /// <summary>An input with the game's pad map, as every engine the game makes has it.</summary>
    static InputState Mapped()
    {
        var input = new InputState();
        padMap.ApplyTo(input);
        return input;
    }

    /// <summary>
    /// Stands for one frame: whatever feed reports arrives before a single Latch.
    /// </summary>
    static InputState Latched(Action<InputState> feed)
    {
        var input = Mapped();
        feed(input);
        input.Latch();
        return input;
    }

    [Theory]
    // button: the menus' key it stands for (null: none); every button also holds its own key, which bindings read
    [InlineData(PadButton.FaceDown, "return")]
    [InlineData(PadButton.FaceLeft, null)]
    [InlineData(PadButton.FaceRight, "escape")]
    [InlineData(PadButton.Start, null)]
    [InlineData(PadButton.DpadLeft, "left")]
    [InlineData(PadButton.LeftShoulder, null)]
    [InlineData(PadButton.DpadRight, "right")]
    [InlineData(PadButton.RightShoulder, null)]
    [InlineData(PadButton.FaceUp, null)]
    [InlineData(PadButton.Select, null)]
    public void EachButtonStandsForAKey(PadButton button, string key)
    {
        // Uses pad 2 to show that the keys do not depend on which pad is pressed.
        var input = Latched(i => i.SetPadButton(2, button, true));
        var own = InputState.padKeyPrefix + GamepadMap.NameOf(button);
        // Walks all the key names, so a button that also held some unrelated key would fail. With
        // a null key only the button's own name can match.
        foreach (var name in InputState.KeyNames)
        {
            Assert.Equal(name == key || name == own, input.GetKey(name));
            Assert.Equal(name == key || name == own, input.GetKeyDown(name));
        }
        // Letting go must show as a key-up in the next frame, for the mapped key and the button's
        // own.
        input.SetPadButton(2, button, false);
        input.Latch();
        if (key != null) Assert.True(input.GetKeyUp(key));
        Assert.True(input.GetKeyUp(own));
        Assert.All(InputState.KeyNames, n => Assert.False(input.GetKey(n)));
    }

    [Fact]
    public void ButtonsMeanNoKeyOfTheKeyboardUntilTheGameMapsThem()
    {
        var input = new InputState();
        input.SetPadButton(0, PadButton.FaceDown, true);
        input.Latch();
        Assert.All(InputState.KeyNames, n => Assert.Equal(n == "pad.facedown", input.GetKey(n)));
        // The button has stayed down since before the mapping; one Latch is enough for it to hold
        // the new key, without a second press.
        input.MapPadButton(PadButton.FaceDown, "return");
        input.Latch();
        Assert.True(input.GetKey("return"), "a held button takes its new meaning at once");
        // Neither an unknown name nor a pad key may be a mapping's target, and SetKey refuses pad
        // keys, so the keyboard route cannot hold them.
        Assert.Throws<ArgumentException>(() => input.MapPadButton(PadButton.FaceUp, "jump"));
        Assert.Throws<ArgumentException>(() => input.MapPadButton(PadButton.FaceUp, "pad.faceup"));
        Assert.Throws<ArgumentException>(() => input.SetKey("pad.faceup", true));
    }

    [Theory]
    // stick x values in order: whether "left" / "right" is held after the last
    [InlineData(new[] { -0.49f }, false, false)]
    [InlineData(new[] { -0.5f }, true, false)]
    [InlineData(new[] { -0.9f, -0.4f }, true, false)]
    [InlineData(new[] { -0.9f, -0.34f }, false, false)]
    [InlineData(new[] { 0.3f, 0.45f }, false, false)]
    [InlineData(new[] { 0.7f, 0.36f }, false, true)]
    [InlineData(new[] { 0.7f, -0.7f }, true, false)]
    public void TheStickPushesWithAMarginBeforeItLetsGo(float[] xs, bool left, bool right)
    {
        // The stick starts to push at 0.5 and, once pushing, lets go only between 0.36 and 0.34.
        // So 0.45 does not press, yet 0.4 after 0.9 still holds, which keeps a stick resting near
        // the threshold from flickering. A swing straight to the other side swaps the keys at
        // once.
        var input = new InputState();   // the stick needs no map
        foreach (var x in xs)
        {
            input.SetPadAxis(0, PadAxis.LeftX, x);
            // Latches after each value, because whether a middling value holds depends on the
            // frame before.
            input.Latch();
        }
        Assert.Equal((left, right), (input.GetKey("left"), input.GetKey("right")));
    }

    [Fact]
    public void KeyboardAndPadsHoldAKeyTogether()
    {
        var input = Mapped();
        input.SetKey("left", true);
        input.SetPadButton(0, PadButton.DpadLeft, true);
        input.SetPadButton(1, PadButton.DpadLeft, true);
        input.Latch();
        // Two of the three holders let go. The key must stay down and report no key-up until the
        // last one, pad 1, releases it.
        input.SetKey("left", false);
        input.SetPadButton(0, PadButton.DpadLeft, false);
        input.Latch();
        Assert.True(input.GetKey("left"), "pad 1 still holds it");
        Assert.False(input.GetKeyUp("left"));
        input.SetPadButton(1, PadButton.DpadLeft, false);
        input.Latch();
        Assert.False(input.GetKey("left"));
        Assert.True(input.GetKeyUp("left"));
    }

    [Fact]
    public void ATapBetweenTwoFramesStillCounts()
    {
        // Both events come before the one Latch, so the final button state is up; the press has to
        // be remembered separately or a quick tap would be lost.
        var input = Latched(i =>
        {
            i.SetPadButton(0, PadButton.FaceDown, true);
            i.SetPadButton(0, PadButton.FaceDown, false);
        });
        Assert.True(input.GetKeyDown("return"));
        Assert.True(input.GetKeyDown("pad.facedown"));
    }

    /// <summary>
    /// Small readings become 0, others are rounded to hundredths (-0.876 gives -0.88) and limited
    /// to 1, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.149f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.876f, -0.88f)]
    [InlineData(1.3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheBackendReadsRestNoiseAsZero(float raw, float read) => Assert.Equal(read, RaylibGamepads.Filter(raw));

    [Fact]
    public void OutOfRangePadsAndValuesAreHarmless()
    {
        // Pads 7 and -1 are ignored rather than throwing. The two axis values go to different pads
        // so that neither overwrites the other: NaN reads as 0, and -40 is limited to -1, which
        // still pushes left.
        var input = Latched(i =>
        {
            i.SetPadButton(7, PadButton.FaceDown, true);
            i.SetPadButton(-1, PadButton.FaceDown, true);
            i.SetPadAxis(0, PadAxis.LeftX, float.NaN);
            i.SetPadAxis(1, PadAxis.LeftX, -40f);
        });
        Assert.False(input.GetKey("return"));
        Assert.Equal(-1f, input.GetPadAxis(1, PadAxis.LeftX));
        Assert.True(input.GetKey("left"));
        Assert.Equal(0f, input.GetPadAxis(0, PadAxis.LeftX));
    }
}
