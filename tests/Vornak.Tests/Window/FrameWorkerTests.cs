/*
 * Checks how FrameWorker shares a frame between two threads. Run executes the frame on the worker
 * and the second delegate beside it, and OnMain lets the frame have a call made on the main
 * thread. Run returns after the frame is done, so the asserts can read the captured variables.
 */
using Vornak.Platform;

namespace Vornak.Tests.Window;

public class FrameWorkerTests
{
    [Fact]
    public void A_frame_runs_on_the_worker_beside_the_main_threads_work_and_hands_calls_back_to_it()
    {
        using var worker = new FrameWorker();
        var main = Thread.CurrentThread;
        Thread frameThread = null, calledOn = null;
        bool meanwhileRan = false;
        // Repeated to show that one worker serves several frames.
        for (int frame = 0; frame < 3; frame++)
        {
            worker.Run(() =>
            {
                frameThread = Thread.CurrentThread;
                // Handed back: the main thread takes it while it waits for the frame.
                string text = worker.OnMain(() => { calledOn = Thread.CurrentThread; return "from main"; });
                Assert.Equal("from main", text);
            }, () => meanwhileRan = true);
            Assert.NotSame(main, frameThread);
            Assert.Same(main, calledOn);
            Assert.True(meanwhileRan);
        }
        // Between frames a call runs where it is made.
        Assert.Equal(7, worker.OnMain(() => 7));
    }

    [Theory]
    [InlineData("frame")]
    [InlineData("handed back")]
    public void An_exception_in_a_frame_reaches_the_main_thread_and_the_next_frame_still_runs(string where)
    {
        using var worker = new FrameWorker();
        var e = Assert.Throws<InvalidOperationException>(() => worker.Run(() =>
        {
            if (where == "frame") throw new InvalidOperationException(where);
            // This exception starts on the main thread, passes through the waiting frame on the
            // worker and must leave Run with its type and message unchanged.
            worker.OnMain<int>(() => throw new InvalidOperationException(where));
        }, null));
        Assert.Equal(where, e.Message);
        bool ran = false;
        worker.Run(() => ran = true, null);
        Assert.True(ran);
    }
}
