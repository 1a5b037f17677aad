/*
 * Sends scripted gamepad events through the driver into a running game and checks the character's
 * state, the pause, the result menu and a dialog's answer. Each test builds its own PlayerRig,
 * then hands Play a script whose frame numbers count from the start of that call, so a second call
 * begins at frame 0 again. The rig's game objects are then read directly.
 */
using Vornak.Platform;

namespace Vornak.Tests.Game.Player;

/// <summary>The pad through the driver, as a window's pad would arrive: runs, pauses and menus answer it.</summary>
public class PlayerPadTests
{
    static void Play(PlayerRig r, string script, int frames)
    {
        var s = DriverScript.Parse(script, "pad");
        for (int f = 0; f < frames; f++)
        {
            // The events of frame f must reach the input before the frame runs, or a one-frame
            // script would end unseen.
            s.Apply(f, r.w.engine, null);
            r.Frame();
        }
    }

    [Theory]
    // pad events on the left wall: state after
    [InlineData("0 pad 0 down facedown", "small")]
    [InlineData("0 pad 1 down dpadright", "long")]
    [InlineData("0 pad 0 down rightshoulder", "long")]
    [InlineData("0 pad 0 axis leftx 0.8", "long")]
    [InlineData("0 pad 0 axis leftx -0.8", "wall")]
    [InlineData("0 pad 0 down faceup", "wall")]
    public void ThePadJumps(string events, string state)
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        Play(r, events + "\n", 1);
        Assert.Equal(state, r.pc.playerState);
    }

    [Fact]
    public void StartPausesAndResumes()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        // The release at frame 1 leaves the button up, so the second script's press is a new one.
        Play(r, "0 pad 0 down start\n1 pad 0 up start\n", 3);
        Assert.True(r.gc.gamePause);
        Play(r, "0 pad 0 down start\n1 pad 0 up start\n", 3);
        // A resumed run first waits out a count, so the pause flag is read only after those
        // frames.
        r.ThroughResumeCount();
        Assert.False(r.gc.gamePause);
        Assert.Equal("wall", r.pc.playerState);
    }

    [Fact]
    public void OnTheResultMenuTheLowerButtonPlaysAgainAndTheRightOneGoesBack()
    {
        using var r = PlayerRig.InRun();
        r.SettleOnWall();
        r.pc.gameEnd();
        r.Frame();
        Assert.Equal(5, r.gc.menu);
        Play(r, "0 pad 0 down facedown\n1 pad 0 up facedown\n", 2);
        Assert.True(r.gc.gameActive);
        Assert.Equal(2, r.gc.menu);

        r.pc.gameEnd();
        r.Frame();
        Assert.Equal(5, r.gc.menu);
        Play(r, "0 pad 0 down faceright\n1 pad 0 up faceright\n", 2);
        Assert.False(r.gc.gameActive);
        Assert.NotEqual(5, r.gc.menu);
    }

    [Fact]
    public void ADialogAnswersThePad()
    {
        using var r = PlayerRig.InRun();
        r.pc.gameEnd();
        r.Frame();
        r.gc.exitGamePopup();
        Assert.Equal(2, r.gc.popupType);
        Play(r, "0 pad 0 down faceright\n1 pad 0 up faceright\n", 2);
        Assert.Equal(0, r.gc.popupType);
        Assert.False(r.w.engine.quitRequested);
        r.gc.exitGamePopup();
        // One frame is enough: the quit is requested in the frame that sees the press.
        Play(r, "0 pad 0 down facedown\n", 1);
        Assert.True(r.w.engine.quitRequested);
    }
}
