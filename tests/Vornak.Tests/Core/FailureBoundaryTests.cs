/*
 * Checks that an exception thrown in a component's call point is logged and stops there, while the
 * rest of the frame and the other components carry on. A faulty component throws in the one call
 * point named by a string, and a healthy one added after it counts what it still receives. The
 * same string is then looked for in the engine log, next to the object's path and the component's
 * class name. The last test does the same for control handlers, which are bound by name.
 */
using System.Collections;
using Vornak.Platform;

namespace Vornak.Tests.Core;

public class FailureBoundaryTests
{
    sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Chooses the one method that throws. The tests also expect this text in the log line, so
        /// its spelling must match both the comparisons below and the engine's wording; a misspelt
        /// value throws nothing and the search for "boom" fails.
        /// </summary>
        public string failIn = "";
        public int framesAfterFault;
        public bool createFinished;
        public override void OnCreate()
        {
            if (failIn == "creation step") throw new InvalidOperationException("boom in create");
            createFinished = true;
        }
        public override void OnStart() { if (failIn == "timed sequence") StartSequence(Fails()); }
        public override void OnFrame()
        {
            if (failIn == "frame step") throw new InvalidOperationException("boom in frame");
            // Reached on every frame in which the frame step does not throw, so it also shows that
            // the component keeps running after a fault elsewhere.
            framesAfterFault++;
        }
        public override void OnPhysicsStep() { if (failIn == "physics step") throw new InvalidOperationException("boom in physics"); }
        public override void OnLateFrame() { if (failIn == "late frame step") throw new InvalidOperationException("boom in late"); }
        /// <summary>
        /// The yield comes first so that the exception is thrown when the sequence is resumed, and
        /// is not charged to the start step that began it.
        /// </summary>
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("boom in sequence"); }
    }

    sealed class Counter : Behaviour
    {
        public int frames;
        public override void OnFrame() => frames++;
    }

    /// <summary>
    /// The healthy object is added after the broken one and must still count all five frames, so a
    /// fault may not cut a frame short. The broken object is a child, which makes the log show the
    /// full path "menus/broken" and not just its name.
    /// </summary>
    [Theory]
    [InlineData("creation step")]
    [InlineData("frame step")]
    [InlineData("physics step")]
    [InlineData("late frame step")]
    [InlineData("timed sequence")]
    public void FaultIsLoggedWithPathAndCallPointAndTheFrameGoesOn(string callPoint)
    {
        using var w = new TestWorld();
        var parent = new SceneObject("menus");
        var child = TestWorld.Obj("broken", new Faulty { failIn = callPoint });
        child.SetParent(parent);
        var healthy = new Counter();
        w.engine.AddRoots(parent, TestWorld.Obj("healthy", healthy));
        w.Frames(5);
        Assert.Equal(5, healthy.frames);
        Assert.Contains(w.engine.log.lines, l => l.Contains("boom"));
        // Holds for every line, so no fault may be logged under another call point or object. It
        // would pass on an empty log, which is why the search for "boom" comes first.
        Assert.All(w.engine.log.lines, l => Assert.Contains($"menus/broken [Faulty] {callPoint}:", l));
    }

    /// <summary>
    /// OnCreate throws before setting createFinished, so the flag stays false, yet both frames are
    /// counted: a component whose creation failed is neither removed nor switched off.
    /// </summary>
    [Fact]
    public void FailedCreationStepEndsOnlyThatStep()
    {
        using var w = new TestWorld();
        var f = new Faulty { failIn = "creation step" };
        w.engine.AddRoots(TestWorld.Obj("x", f));
        w.Frames(2);
        Assert.False(f.createFinished);
        Assert.Equal(2, f.framesAfterFault);
    }

    /// <summary>Fails in the call points that need something to happen: a focus change, a contact, the quit.</summary>
    sealed class FaultyOnEvent : Behaviour
    {
        public string failIn = "";
        public override void OnStart() { if (failIn == "start step") throw new InvalidOperationException("boom in start"); }
        public override void OnFocusChanged(bool hasFocus) { if (failIn == "focus change") throw new InvalidOperationException("boom in focus"); }
        public override void OnTriggerContact(Contact c) { if (failIn == "trigger contact") throw new InvalidOperationException("boom in trigger"); }
        public override void OnCollisionContact(Contact c) { if (failIn == "collision contact") throw new InvalidOperationException("boom in collision"); }
        public override void OnQuit() { if (failIn == "quit") throw new InvalidOperationException("boom in quit"); }
    }

    sealed class Witness : Behaviour
    {
        /// <summary>
        /// The counts are compared exactly, so a call point that is skipped or delivered twice
        /// fails the test.
        /// </summary>
        public int frames, focusChanges, quits;
        public override void OnFrame() => frames++;
        public override void OnFocusChanged(bool hasFocus) => focusChanges++;
        public override void OnQuit() => quits++;
    }

    /// <summary>
    /// Every row goes through the same course of start, contact, focus loss and quit, and only the
    /// call point that throws differs.
    /// </summary>
    [Theory]
    [InlineData("start step")]
    [InlineData("focus change")]
    [InlineData("trigger contact")]
    [InlineData("collision contact")]
    [InlineData("quit")]
    public void AFaultInAnyOtherCallPointStaysThere(string callPoint)
    {
        using var w = new TestWorld();
        var broken = TestWorld.Obj("broken", new PhysicsBody { gravityScale = 0f }, new BoxCollider { size = new System.Numerics.Vector2(1, 1) },
            new FaultyOnEvent { failIn = callPoint });
        // A trigger gives the trigger callback and a solid box the collision one, so this flag
        // decides which of the two contact rows can reach its fault.
        var other = TestWorld.Obj("other", new BoxCollider { size = new System.Numerics.Vector2(1, 1), isTrigger = callPoint == "trigger contact" });
        other.localPosition = new System.Numerics.Vector3(5, 0, 0);
        // The witness comes after the broken object, so a fault that escaped would skip it.
        var witness = new Witness();
        w.engine.AddRoots(broken, other, TestWorld.Obj("witness", witness));
        w.Frames(2);
        // The other box starts 5 away and is now put on top of the broken one, so the contact
        // begins in the next frames, after both objects have started.
        other.localPosition = System.Numerics.Vector3.Zero;
        w.Frames(3);
        w.engine.SetFocus(false);
        w.Frames(1);
        w.engine.RunQuit();

        // The frames run above are 2 + 3 + 1. Quitting adds none.
        Assert.Equal(6, witness.frames);
        Assert.Equal(1, witness.focusChanges);
        Assert.Equal(1, witness.quits);
        Assert.Contains(w.engine.log.lines, l => l.Contains($"broken [FaultyOnEvent] {callPoint}:") && l.Contains("boom"));
    }

    /// <summary>
    /// The button finds these methods through the strings "Handlers", "fail" and "count", so
    /// renaming the class or a method means changing the strings too.
    /// </summary>
    sealed class Handlers : Behaviour
    {
        public int called;
        public void fail() => throw new InvalidOperationException("boom in handler");
        public void count() => called++;
    }

    /// <summary>
    /// The failing handler stands first in the list, so the second can only be counted if the
    /// exception is caught for each handler and not around the whole list.
    /// </summary>
    [Fact]
    public void AFailingControlHandlerIsLoggedAndTheNextHandlerStillRuns()
    {
        using var w = new TestWorld();
        var handlers = new Handlers();
        var canvas = TestWorld.Obj("Canvas", new Canvas(), handlers);
        var button = new UIButton
        {
            onClick =
            {
                new UIHandler { target = canvas, component = "Handlers", method = "fail" },
                new UIHandler { target = canvas, component = "Handlers", method = "count" },
            },
        };
        var control = TestWorld.Obj("control", new UIRect { sizeDelta = new System.Numerics.Vector2(200, 100) }, new UIImage(), button);
        control.SetParent(canvas);
        w.engine.AddRoots(canvas);
        w.Frames(1);
        w.engine.ui.Invoke(button);
        w.Frames(1);
        Assert.Equal(1, handlers.called);
        // The log names the control that was pressed, Canvas/control, and not the Canvas object on
        // which the failing method lives.
        Assert.Contains(w.engine.log.lines, l => l.Contains("Canvas/control [UIButton] handler") && l.Contains("boom in handler"));
    }
}
