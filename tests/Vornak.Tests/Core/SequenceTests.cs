/*
 * Tests sequences, the iterators a behaviour hands to StartSequence and the engine resumes until
 * they end, are stopped or lose their owner. Fader lets a newer run supersede an older one through
 * a shared stamp, and Waiter records when scaled and real waits end and counts frame-by-frame
 * ticks. The tests put these behaviours into a TestWorld, step frames and read what was recorded.
 */
using System.Collections;
using Vornak.Platform;

namespace Vornak.Tests.Core;

public class SequenceTests
{
    sealed class Fader : Behaviour
    {
        public float stamp = -1f;
        public readonly List<string> steps = new();
        /// <summary>
        /// Overlapping fades yield this same instance, which also spares an allocation at each
        /// step.
        /// </summary>
        static readonly WaitSeconds tick = new(0.1f, realTime: true);

        public void Begin(string id) => StartSequence(Fade(id));

        // The newest fade wins: an older one that finds another stamp has been superseded and ends.
        IEnumerator Fade(string id)
        {
            // The start time serves as the fade's identity. Two fades with an equal stamp could
            // not tell each other apart, so frames must pass between their starts.
            float mine = time.unscaledTime;
            stamp = mine;
            for (int i = 0; i < 5; i++)
            {
                yield return tick;
                if (stamp != mine) { steps.Add($"{id} superseded"); yield break; }
                steps.Add($"{id} step");
            }
            steps.Add($"{id} done");
        }
    }

    [Fact]
    public void NewerSequenceSupersedesOlderOne()
    {
        using var w = new TestWorld();
        var f = new Fader();
        w.engine.AddRoots(TestWorld.Obj("f", f));
        w.Frames(1);
        f.Begin("first");
        // Nine frames are 0.15 s: the first fade is past its first 0.1 s wait and inside the next
        // when the second one overwrites the stamp.
        w.Frames(9);
        f.Begin("second");
        w.Frames(60);
        Assert.Contains("first superseded", f.steps);
        Assert.Contains("second done", f.steps);
        Assert.DoesNotContain("first done", f.steps);
        // Both iterators, the superseded and the finished one, must have left the sequencer.
        Assert.Equal(0, w.engine.sequencer.count);
    }

    sealed class Waiter : Behaviour
    {
        public int scaledDone, realDone, nextFrames;
        public Sequence ticking;
        public IEnumerator Scaled() { yield return new WaitSeconds(1f); scaledDone = time.frameCount; }
        public IEnumerator Real() { yield return new WaitSeconds(1f, realTime: true); realDone = time.frameCount; }
        public IEnumerator Ticking() { while (true) { nextFrames++; yield return null; } }
        public override void OnStart()
        {
            StartSequence(Scaled());
            StartSequence(Real());
            ticking = StartSequence(Ticking());
        }
    }

    [Fact]
    public void ScaledWaitsHoldWhilePausedAndRealWaitsDoNot()
    {
        using var w = new TestWorld();
        var b = new Waiter();
        w.engine.AddRoots(TestWorld.Obj("w", b));
        w.Frames(1);
        // At scale 0 the scaled clock stands still, so of the two one-second waits only the real
        // one ends, near frame 61.
        w.engine.time.timeScale = 0f;
        w.Frames(120);
        Assert.InRange(b.realDone, 60, 62);
        Assert.Equal(0, b.scaledDone);
        w.engine.time.timeScale = 1f;
        // The scaled wait still has its second ahead of it: 1 + 120 + 61 frames make 182, inside
        // the range below.
        w.Frames(61);
        Assert.InRange(b.scaledDone, 180, 183);
    }

    [Fact]
    public void SequencesStopWithTheirHandleAndWithTheirOwner()
    {
        using var w = new TestWorld();
        var a = new Waiter();
        var b = new Waiter();
        var objB = TestWorld.Obj("b", b);
        w.engine.AddRoots(TestWorld.Obj("a", a), objB);
        w.Frames(2);
        a.ticking.Stop();
        // Stopping by handle works at once, so this count is taken before the next frame.
        // Destroying the owner takes effect with a frame, so b's count is taken after it.
        int stoppedAt = a.nextFrames;
        w.engine.Destroy(objB);
        w.Frames(1);
        int destroyedAt = b.nextFrames;
        w.Frames(10);
        Assert.Equal(stoppedAt, a.nextFrames);
        Assert.Equal(destroyedAt, b.nextFrames);
        Assert.False(a.ticking.isRunning);
    }

    [Fact]
    public void WaitingDoesNotAllocateInSteadyFrames()
    {
        using var w = new TestWorld();
        var f = new Fader();
        w.engine.AddRoots(TestWorld.Obj("f", f), TestWorld.Obj("w", new Waiter()));
        // Lets OnStart create its iterators and waits before the baseline is read. The 20 measured
        // frames end well before the one-second waits do, so they cover waiting and ticking, not
        // completion.
        w.Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
