using System.Runtime.ExceptionServices;

namespace Vornak.Platform;

/// <summary>
/// One thread that works out the window's frames while the main thread shows the one before: the
/// engine's whole frame runs there, and the main thread only submits quads to the GPU. The window
/// system and GL answer only to the main thread, so a call the frame needs from them (the clipboard,
/// reading a kept picture back) is handed over and waited for; the main thread takes such calls while
/// it waits for the frame.
/// </summary>
public sealed class FrameWorker : IDisposable
{
    readonly Thread thread;
    readonly SemaphoreSlim go = new(0), back = new(0), callDone = new(0);
    Action work;
    ExceptionDispatchInfo failed;
    volatile bool working, stopping;
    Func<object> call;
    object callResult;
    ExceptionDispatchInfo callFailed;

    /// <summary>Processor time the worker spent in frames (its own clock).</summary>
    public TimeSpan frameTime { get; private set; }

    public FrameWorker()
    {
        // As deep a stack as a main thread's: a reload loads the whole scene inside a frame.
        thread = new Thread(Loop, 8 * 1024 * 1024) { IsBackground = true, Name = "frame" };
        thread.Start();
    }

    void Loop()
    {
        while (true)
        {
            go.Wait();
            if (stopping) return;
            var start = ThreadClock.Now();
            try { work(); }
            catch (Exception e) { failed = ExceptionDispatchInfo.Capture(e); }
            frameTime += ThreadClock.Now() - start;
            working = false;
            back.Release();
        }
    }

    /// <summary>
    /// Runs <paramref name="frame"/> on the worker while <paramref name="meanwhile"/> runs here, and
    /// returns when both are done; an exception of the frame is thrown here.
    /// </summary>
    public void Run(Action frame, Action meanwhile)
    {
        work = frame;
        failed = null;
        working = true;
        go.Release();
        try { meanwhile?.Invoke(); }
        finally { Join(); }
        var f = failed;
        failed = null;
        f?.Throw();
    }

    void Join()
    {
        while (true)
        {
            back.Wait();
            var c = Interlocked.Exchange(ref call, null);
            if (c != null)
            {
                try { callResult = c(); }
                catch (Exception e) { callFailed = ExceptionDispatchInfo.Capture(e); }
                callDone.Release();
                continue;
            }
            if (!working) return;
        }
    }

    /// <summary>Runs <paramref name="f"/> on the main thread: at once when called there, else handed over and waited for.</summary>
    public T OnMain<T>(Func<T> f)
    {
        if (Thread.CurrentThread != thread) return f();
        call = () => f();
        back.Release();
        callDone.Wait();
        var result = callResult;
        var e = callFailed;
        callResult = null;
        callFailed = null;
        e?.Throw();
        return (T)result;
    }

    public void Dispose()
    {
        stopping = true;
        go.Release();
        thread.Join();
    }
}

/// <summary>The window's clipboard reached from a frame on the worker.</summary>
public sealed class MainThreadClipboard : IClipboard
{
    readonly IClipboard inner;
    readonly FrameWorker worker;

    public MainThreadClipboard(IClipboard inner, FrameWorker worker)
    {
        this.inner = inner;
        this.worker = worker;
    }

    public string GetText() => worker.OnMain(inner.GetText);
    public void SetText(string text) => worker.OnMain(() => { inner.SetText(text); return true; });
}
