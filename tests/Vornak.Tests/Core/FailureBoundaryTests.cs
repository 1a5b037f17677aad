using System.Collections;
using Vornak.Platform;

namespace Vornak.Tests.Core;

public class FailureBoundaryTests
{
    sealed class Faulty : Behaviour
    {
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
            framesAfterFault++;
        }
        public override void OnPhysicsStep() { if (failIn == "physics step") throw new InvalidOperationException("boom in physics"); }
        public override void OnLateFrame() { if (failIn == "late frame step") throw new InvalidOperationException("boom in late"); }
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("boom in sequence"); }
    }

    sealed class Counter : Behaviour
    {
        public int frames;
        public override void OnFrame() => frames++;
    }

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
        Assert.All(w.engine.log.lines, l => Assert.Contains($"menus/broken [Faulty] {callPoint}:", l));
    }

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
}
