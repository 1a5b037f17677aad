using Vornak.Platform;

namespace Vornak.Tests.Input;

/// <summary>Whether return is the game's or part of a desktop chord, by how the hand moved between two frames.</summary>
public class ModifierChordTests
{
    // What the host fed before each latch, frame by frame ("+key" down, "-key" up, "," between frames);
    // whether a modifier counts in the last frame; whether return went down in it.
    [Theory]
    [InlineData("+return", false, true)]
    [InlineData("+leftalt,+return", true, true)]
    [InlineData("+leftalt +return", true, true)]
    [InlineData("+leftalt -leftalt +return", true, true)]
    [InlineData("+leftalt,+return -leftalt", true, true)]
    [InlineData("+rightcontrol,-rightcontrol +return", true, true)]
    [InlineData("+leftalt,-leftalt,+return", false, true)]
    [InlineData("+leftsuper,,+return", true, true)]
    public void AModifierHeldGoingDownOrComingUpInReturnsFrameMakesItAChord(string frames, bool modifier, bool returnDown)
    {
        var input = new InputState();
        foreach (var frame in frames.Split(','))
        {
            foreach (var e in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                input.SetKey(e[1..], e[0] == '+');
            input.Latch();
        }
        Assert.Equal((modifier, returnDown), (input.modifierHeld, input.GetKeyDown("return")));
    }
}
