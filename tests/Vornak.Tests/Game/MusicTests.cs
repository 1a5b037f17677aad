/*
 * Tests musicController at two levels: moveTowards on a bare controller, the rest inside a started
 * scene. SceneFixture.Started hands over a world and its gameController; a test changes state on
 * gc or gc.musicCon, steps w.Frames, then compares the controller's own values with what its three
 * sources received. layer1 and layer2 are the normal music and run together, farLayer is the stage
 * music. A frame here is a sixtieth of a second, so frame counts stand for times.
 */
using Vornak.Game;
using Vornak.Platform;

namespace Vornak.Tests.Game;

public class MusicTests
{
    /// <summary>
    /// The step is 0.1 * (60 / fps) / time: time 2 gives 0.05 at 60 fps and 0.1 at 30 fps. From
    /// 0.98 that would reach 1.03, so it stops at 1. An infinite rate makes the step zero.
    /// </summary>
    [Theory]
    // goal, value, time, frame rate in game time, result
    [InlineData(1f, 0f, 2f, 60f, 0.05f)]
    [InlineData(1f, 0.98f, 2f, 60f, 1f)]
    [InlineData(0f, 1f, 4f, 60f, 0.975f)]
    [InlineData(0f, 0.01f, 4f, 60f, 0f)]
    [InlineData(1.189197f, 1f, 8f, 60f, 1.0125f)]
    [InlineData(1f, 0f, 2f, 30f, 0.1f)]
    [InlineData(1f, 0.5f, 2f, float.PositiveInfinity, 0.5f)]
    [InlineData(0.3f, 0.3f, 2f, 60f, 0.3f)]
    public void MoveTowardsStepsByATenthPerTimeSixtiethsAndNeverPassesTheGoal(float goal, float v, float t, float fps, float expected)
    {
        var m = new musicController { fps = fps };
        Assert.Equal(expected, m.moveTowards(goal, v, t), 5);
    }

    [Fact]
    public void TheMusicStartsHalfASecondAfterTheScene()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var m = gc.musicCon;
        // 24 frames are 0.4 s and 34 are about 0.57 s, which brackets the half second without
        // fixing the exact frame.
        w.Frames(24);
        Assert.False(m.layer1.isPlaying || m.layer2.isPlaying);
        w.Frames(10);
        Assert.True(m.layer1.isPlaying && m.layer2.isPlaying);
        Assert.False(m.farLayer.isPlaying);
    }

    [Theory]
    [InlineData(0, 1f, 1f)]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 1.122456f, 1.12f)]
    [InlineData(3, 1.189197f, 1.19f)]
    public void AnActiveRunRaisesThePitchOnTheHardDifficultiesAndItComesBackAfter(int difficulty, float target, float rounded)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var m = gc.musicCon;
        gc.difficulty = difficulty;
        gc.gameActive = true;
        w.Frames(1);
        // 0.1 per eight sixtieths of a second on the way up.
        if (difficulty >= 2) Assert.Equal(1.0125f, m.pitch, 4);
        // The highest target needs 0.189197 / 0.0125, so 16 frames of climbing; 31 in all leave
        // room to show that the pitch holds there.
        w.Frames(30);
        Assert.Equal(target, m.pitch, 5);
        // The sources get the pitch rounded to hundredths, while m.pitch keeps the exact value for
        // the next step.
        Assert.All(new[] { m.layer1, m.layer2, m.farLayer }, s => Assert.Equal(rounded, s.pitch));
        Assert.Equal(1f, m.l2Volume);
        gc.gameActive = false;
        w.Frames(1);
        // The way down takes 0.1 per four sixtieths, 0.025 a frame, twice as fast as the way up.
        if (difficulty >= 2) Assert.Equal(target - 0.025f, m.pitch, 4);
        w.Frames(60);
        Assert.Equal(1f, m.pitch);
        Assert.Equal(0f, m.l2Volume);
    }

    /// <summary>
    /// 1.125 lies halfway between 112 and 113 hundredths and goes to the even 112; 1.375 goes from
    /// 137.5 to the even 138.
    /// </summary>
    [Theory]
    [InlineData(1.125f, 1.12f)]
    [InlineData(1.375f, 1.38f)]
    [InlineData(1.0049f, 1f)]
    [InlineData(1.189197f, 1.19f)]
    public void SourcePitchIsThePitchRoundedToHundredthsHalvesToEven(float pitch, float expected)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var m = gc.musicCon;
        // No game time passes, so the ramp leaves the pitch where it is.
        w.engine.time.timeScale = 0f;
        m.pitch = pitch;
        w.Frames(1);
        Assert.Equal(pitch, m.pitch);
        Assert.Equal(expected, m.layer1.pitch);
    }

    [Theory]
    [InlineData(3299000, false)]
    [InlineData(3300000, true)]
    public void TheNormalMusicJumpsBackFromItsLoopPointWithBothLayersInStep(int position, bool jumps)
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var m = gc.musicCon;
        // Both layers must already be playing before their positions are moved.
        w.Frames(40);
        m.layer1.timeSamples = position;
        m.layer2.timeSamples = position;
        w.Frames(1);
        // The upper bound allows for samples played during the frame of the jump.
        if (jumps) Assert.InRange(m.layer1.timeSamples, 302000, 302000 + 1500);
        else Assert.True(m.layer1.timeSamples >= position);
        Assert.Equal(m.layer1.timeSamples, m.layer2.timeSamples);
    }

    [Fact]
    public void LosingFocusFreezesThePitchButKeepsTheMix()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var m = gc.musicCon;
        w.Frames(40);
        float volume = m.layer1.volume;
        w.engine.SetFocus(false);
        w.Frames(1);
        Assert.False(gc.focused);
        // Pitch 0 holds a source in place without stopping it, so one frame after focus returns it
        // runs at 1 again.
        Assert.All(new[] { m.layer1, m.layer2, m.farLayer }, s => Assert.Equal(0f, s.pitch));
        Assert.Equal(volume, m.layer1.volume);
        w.engine.SetFocus(true);
        w.Frames(1);
        Assert.Equal(1f, m.layer1.pitch);
    }

    [Fact]
    public void WithTheMusicOffEverySourceIsSilentWhileTheMixGoesOn()
    {
        var (w, gc) = SceneFixture.Started(g => g.settings[0] = false);
        using var _ = w;
        var m = gc.musicCon;
        gc.gameActive = true;
        w.Frames(10);
        Assert.All(new[] { m.layer1, m.layer2, m.farLayer }, s => Assert.Equal(0f, s.volume));
        // l2Volume keeps climbing while the sources are muted, so switching the music on brings
        // the second layer in at its current level, not from zero.
        Assert.True(m.l2Volume > 0.5f);
        gc.settings[0] = true;
        w.Frames(1);
        Assert.Equal(MathF.Round(m.l2Volume * 100f) / 100f, m.layer2.volume);
        Assert.Equal(1f, m.layer1.volume);
    }

    [Fact]
    public void AskingForTheMusicAlreadyPlayingDoesNothing()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        gc.musicCon.setMusicType(false);
        w.Frames(5);
        // The end time of -1 shows that no fade was started.
        Assert.Equal(-1f, gc.musicCon.fadeEndTime);
        Assert.Equal(1f, gc.musicCon.fadeVolModifier);
    }

    [Fact]
    public void CrossfadeToTheStageMusicFadesOutSwitchesAndFadesIn()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var m = gc.musicCon;
        w.Frames(40);
        m.setMusicType(true);
        Assert.True(m.playingStageMusic);
        // Each half of the crossfade lasts about a second: 30 frames reach the middle of the
        // fade-out, 62 are just past the switch, and 62 more complete the fade-in.
        w.Frames(30);
        Assert.InRange(m.fadeVolModifier, 0.4f, 0.6f);
        Assert.True(m.layer1.isPlaying);
        w.Frames(32);
        Assert.False(m.layer1.isPlaying || m.layer2.isPlaying);
        Assert.True(m.farLayer.isPlaying);
        Assert.InRange(m.fadeVolModifier, 0f, 0.2f);
        w.Frames(62);
        Assert.Equal(1f, m.fadeVolModifier);
        Assert.Equal(1f, m.farLayer.volume);
    }

    [Fact]
    public void ANewerCrossfadeTakesOverFromOneStillFadingOut()
    {
        var (w, gc) = SceneFixture.Started();
        using var _ = w;
        var m = gc.musicCon;
        w.Frames(40);
        m.setMusicType(true);
        w.Frames(30);
        m.setMusicType(false);
        Assert.False(m.playingStageMusic);
        // The older one notices at its next run and leaves its fade-out after that frame.
        w.Frames(1);
        Assert.True(m.layer1.isPlaying);
        w.Frames(1);
        // It still made its own switch; the newer one goes on fading out.
        Assert.True(m.farLayer.isPlaying);
        Assert.False(m.layer1.isPlaying);
        // The volume goes on from about a half; the second request neither resets it to 1 nor lets
        // the older fade bring it back up.
        Assert.InRange(m.fadeVolModifier, 0.3f, 0.6f);
        w.Frames(60);
        Assert.True(m.layer1.isPlaying && m.layer2.isPlaying);
        Assert.False(m.farLayer.isPlaying);
        w.Frames(62);
        Assert.Equal(1f, m.fadeVolModifier);
        Assert.False(m.playingStageMusic);
    }
}
