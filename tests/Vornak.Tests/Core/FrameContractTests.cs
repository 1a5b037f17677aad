/*
 * Pins down when the engine calls a component: the order of steps within a frame, the moment of
 * creation and start, and the number of physics steps for a given frame length. Recorders write
 * each call into one shared Journal, which the tests compare with the expected sequence. Adding
 * roots already runs the creation steps, so tests that look only at a later frame clear the
 * journal or reset their counters first.
 */
using System.Collections;
using Vornak.Platform;

namespace Vornak.Tests.Core;

public class FrameContractTests
{
    /// <summary>Writes every call point it gets into a shared journal.</summary>
    // A class of its own: a clone copies lists, but shares other objects.
    sealed class Journal : List<string> { }

    /// <summary>
    /// The id is part of each entry, so one journal shows both the order of the steps and the order
    /// of the objects within a step.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        public Journal journal;
        public string id = "";
        public bool spawnCloneOnFirstFrame;
        public SceneObject template;
        public override void OnCreate() => journal.Add($"create {id}");
        public override void OnStart()
        {
            journal.Add($"start {id}");
            // Both sequences are begun in the start step, and the tests expect them to resume for
            // the first time within that same frame.
            StartSequence(NextFrames());
            StartSequence(EndOfFrames());
        }
        public override void OnFrame()
        {
            journal.Add($"frame {id}");
            // The flag is cleared before the clone is made, so there is just one clone however
            // many frames follow.
            if (spawnCloneOnFirstFrame) { spawnCloneOnFirstFrame = false; Instantiate(template); }
        }
        public override void OnLateFrame() => journal.Add($"late {id}");
        public override void OnPhysicsStep() => journal.Add($"physics {id}");
        /// <summary>
        /// It yields before it writes, so an entry means that the sequence was resumed and not
        /// merely begun.
        /// </summary>
        IEnumerator NextFrames() { while (true) { yield return null; journal.Add($"next-frame {id}"); } }
        IEnumerator EndOfFrames() { while (true) { yield return WaitEndOfFrame.Instance; journal.Add($"end-of-frame {id}"); } }
    }

    /// <summary>
    /// Each step runs for all objects, in the order they were added, before the next step begins.
    /// The frame of 0.02 seconds is one physics step at fifty a second, so "physics" appears once
    /// for each object.
    /// </summary>
    [Fact]
    public void OneFrameRunsItsStepsInTheContractOrder()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        w.engine.AddRoots(
            TestWorld.Obj("a", new Recorder { journal = journal, id = "a" }),
            TestWorld.Obj("b", new Recorder { journal = journal, id = "b" }));
        Assert.Equal(new[] { "create a", "create b" }, journal);

        journal.Clear();
        w.engine.Frame(0.02f);
        Assert.Equal(new[] { "start a", "start b", "physics a", "physics b", "frame a", "frame b", "next-frame a", "next-frame b", "late a", "late b", "end-of-frame a", "end-of-frame b" }, journal);
    }

    // Classes that fill in only some call points, some of them through a base class.
    class StepsAndFrames : Behaviour
    {
        public Journal journal;
        public string id = "";
        public override void OnPhysicsStep() => journal.Add($"physics {id}");
        public override void OnFrame() => journal.Add($"frame {id}");
    }
    /// <summary>
    /// It has no method of its own, so it gets its calls only if inherited overrides are found as
    /// well.
    /// </summary>
    sealed class InheritsSteps : StepsAndFrames { }
    sealed class LateOnly : Behaviour
    {
        public Journal journal;
        public override void OnLateFrame() => journal.Add("late only");
    }
    class AddsLate : StepsAndFrames
    {
        public override void OnLateFrame() => journal.Add($"late {id}");
    }

    /// <summary>
    /// LateOnly stands between the other two, so "late only" before "late adds" shows that objects
    /// keep the order they were added in even when some have no part in a step.
    /// </summary>
    [Fact]
    public void EachClassGetsTheCallPointsItOrItsBaseFillsIn()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        w.engine.AddRoots(
            TestWorld.Obj("inherits", new InheritsSteps { journal = journal, id = "inherits" }),
            TestWorld.Obj("late", new LateOnly { journal = journal }),
            TestWorld.Obj("adds", new AddsLate { journal = journal, id = "adds" }));
        w.engine.Frame(0.02f);
        Assert.Equal(new[] { "physics inherits", "physics adds", "frame inherits", "frame adds", "late only", "late adds" }, journal);
    }

    /// <summary>
    /// The spawner makes its clone during a frame step. The clone's creation step runs inside that
    /// call, but it joins the start and frame steps only from the next frame.
    /// </summary>
    [Fact]
    public void CloneIsCreatedAtOnceAndStartsInTheNextFrame()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var template = new SceneObject("pattern") { };
        template.AddComponent(new Recorder { journal = journal, id = "clone" });
        template.isTemplate = true;
        var spawner = new Recorder { journal = journal, id = "spawner", spawnCloneOnFirstFrame = true, template = template };
        w.engine.AddRoots(template, TestWorld.Obj("spawner", spawner));
        w.Frames(1, 0.001f);
        Assert.Contains("create clone", journal);
        // The template carries the same id as its clone, so this also shows that the template
        // itself was not started.
        Assert.DoesNotContain("start clone", journal);
        Assert.DoesNotContain("frame clone", journal);
        journal.Clear();
        w.Frames(1, 0.001f);
        // The first entry after clearing: the new clone starts before the spawner gets any call in
        // that frame.
        Assert.Equal("start clone", journal[0]);
        Assert.Contains("frame clone", journal);
        Assert.NotNull(w.engine.Find("pattern(Clone)"));
    }

    sealed class TickCounter : Behaviour
    {
        public int ticks, frames;
        public override void OnPhysicsStep() => ticks++;
        public override void OnFrame() => frames++;
    }

    /// <summary>
    /// Four seconds of frames are run, so at normal speed 200 steps are expected and at double
    /// speed 400, whatever the frame rate. One step either way is allowed, since a part of a step
    /// may be left over at either end.
    /// </summary>
    [Theory]
    [InlineData(60f, 1f, 50)]
    [InlineData(120f, 1f, 50)]
    [InlineData(60f, 2f, 100)]
    [InlineData(60f, 0.5f, 25)]
    [InlineData(60f, 0f, 0)]
    public void PhysicsStepsFollowScaledTimeAtFiftyPerSecond(float fps, float timeScale, int expectedPerSecond)
    {
        using var w = new TestWorld();
        var counter = new TickCounter();
        w.engine.AddRoots(TestWorld.Obj("c", counter));
        w.Frames(1);
        counter.ticks = 0;
        w.engine.time.timeScale = timeScale;
        w.Frames((int)fps * 4, 1f / fps);
        Assert.InRange(counter.ticks, expectedPerSecond * 4 - 1, expectedPerSecond * 4 + 1);
    }

    /// <summary>
    /// A frame of 5 seconds is cut to a third of a second of game time, which would hold sixteen
    /// steps of 0.02, and the cap on steps cuts it further. Real time keeps the full 5.
    /// </summary>
    [Fact]
    public void LongHitchIsCappedAndNotOwedLater()
    {
        using var w = new TestWorld();
        var counter = new TickCounter();
        w.engine.AddRoots(TestWorld.Obj("c", counter));
        w.Frames(1);
        counter.ticks = 0;
        w.engine.Frame(5f);
        Assert.Equal(GameClock.maxPhysicsStepsPerFrame, counter.ticks);
        Assert.Equal(GameClock.maximumDeltaTime, w.engine.time.deltaTime, 5);
        Assert.Equal(5f, w.engine.time.unscaledDeltaTime, 5);
        counter.ticks = 0;
        w.engine.Frame(0.02f);
        // Had the dropped steps been carried over, this short frame would run several. It may run
        // none or one, depending on the remainder.
        Assert.InRange(counter.ticks, 0, 1);
    }

    /// <summary>
    /// Switching the object on runs its creation step at once, inside SetActive, while the start
    /// step waits for the next frame.
    /// </summary>
    [Fact]
    public void InactiveObjectsWaitForTheirStepsUntilActivated()
    {
        using var w = new TestWorld();
        var journal = new Journal();
        var o = TestWorld.Obj("sleeper", new Recorder { journal = journal, id = "s" });
        o.SetActive(false);
        w.engine.AddRoots(o);
        w.Frames(3);
        Assert.Empty(journal);
        o.SetActive(true);
        Assert.Equal(new[] { "create s" }, journal);
        w.Frames(1);
        Assert.Equal("start s", journal[1]);
        Assert.Contains("frame s", journal);
    }
}
