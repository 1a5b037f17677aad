using System.Collections;
using Vornak.Platform;

namespace Vornak.Tests.Core;

/// <summary>The two clocks and the timed waits that stand on them.</summary>
public class ClockTests
{
    sealed class Timer : Behaviour
    {
        public int resumedAt = -1;
        public IEnumerator Wait(WaitSeconds w)
        {
            yield return w;
            resumedAt = time.frameCount;
        }
    }

    [Theory]
    // frame length, paused frames before the wait begins, seconds, real time, frames until it resumes
    [InlineData(0.25f, 0, 0.5f, false, 2)] // a deadline that falls on a frame resumes on that frame
    [InlineData(0.25f, 0, 0.5f, true, 2)]
    [InlineData(0.25f, 4, 0.5f, true, 2)] // begun after a pause: the real clock is a second ahead
    [InlineData(0.25f, 4, 0.5f, false, 2)]
    [InlineData(2f, 0, 1f, true, 1)] // a hitch counts whole in real time...
    [InlineData(2f, 0, 1f, false, 3)] // ...and at most a third of a second in game time
    public void AWaitResumesOnTheFrameItsClockReachesTheDeadline(float frame, int pausedFrames, float seconds, bool real, int frames)
    {
        using var w = new TestWorld();
        var timer = new Timer();
        w.engine.AddRoots(TestWorld.Obj("timer", timer));
        w.engine.Frame(0f);
        w.engine.time.timeScale = 0f;
        for (int i = 0; i < pausedFrames; i++) w.engine.Frame(frame);
        w.engine.time.timeScale = 1f;

        int begun = w.engine.time.frameCount;
        timer.StartSequence(timer.Wait(new WaitSeconds(seconds, real)));
        for (int i = 0; i < 10 && timer.resumedAt < 0; i++) w.engine.Frame(frame);
        Assert.Equal(frames, timer.resumedAt - begun);
    }

    [Theory]
    // real frame length, time scale: the real and the game durations of the frame
    [InlineData(0.5f, 1f, 0.5f, 1f / 3f)]
    [InlineData(10f, 2f, 10f, 2f / 3f)]
    [InlineData(0.02f, 0f, 0.02f, 0f)]
    [InlineData(-1f, 1f, 0f, 0f)]
    public void RealTimeIsNeverClampedGameTimeIs(float real, float scale, float unscaled, float scaled)
    {
        using var w = new TestWorld();
        w.engine.Frame(0f);
        double realBefore = w.engine.time.unscaledTimeAsDouble, gameBefore = w.engine.time.timeAsDouble;
        w.engine.time.timeScale = scale;
        w.engine.Frame(real);
        Assert.Equal(unscaled, w.engine.time.unscaledDeltaTime, 5);
        Assert.Equal(scaled, w.engine.time.deltaTime, 5);
        Assert.Equal(unscaled, w.engine.time.unscaledTimeAsDouble - realBefore, 5);
        Assert.Equal(scaled, w.engine.time.timeAsDouble - gameBefore, 5);
    }

    [Theory]
    // real frame length, time scale (a run's fastest is 2.2), the real time that scrolling things move by
    [InlineData(1f / 60f, 2.2f, 1f / 60f)]
    [InlineData(1f / 20f, 2.2f, 1f / 20f)] // a slow machine keeps the whole frame
    [InlineData(5f, 1f, 0.16f)] // a stall: as far as eight physics steps reach
    [InlineData(5f, 2f, 0.08f)]
    [InlineData(0.25f, 0f, 0.25f)] // paused: no physics to keep up with, only the third of a second
    [InlineData(5f, 0f, 1f / 3f)]
    public void ScrollingFollowsRealTimeAsFarAsThePhysicsCanFollow(float real, float scale, float moved)
    {
        using var w = new TestWorld();
        w.engine.Frame(0f);
        w.engine.time.timeScale = scale;
        w.engine.Frame(real);
        Assert.Equal(moved, w.engine.time.movementDeltaTime, 5);
        Assert.Equal(real, w.engine.time.unscaledDeltaTime, 5);
    }
}
