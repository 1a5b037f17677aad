using System.Runtime.ExceptionServices;

namespace Vornak.Platform;

/// <summary>
/// A thread of its own that makes the samples of a block <see cref="AudioMixer.Plan"/> noted and
/// hands them on, while the main thread goes on with the next frame. One block at a time: the main
/// thread waits for the last before it plans or mixes again.
/// </summary>
public sealed class MixingThread : IDisposable
{
    readonly AudioMixer mixer;
    readonly Action<short[]> deliver;
    readonly SemaphoreSlim go = new(0);
    readonly ManualResetEventSlim idle = new(true);
    readonly Thread thread;
    volatile bool stopping;
    Exception failed;

    /// <param name="deliver">Takes each block's samples, on this thread (the device's stream update).</param>
    public MixingThread(AudioMixer mixer, Action<short[]> deliver)
    {
        this.mixer = mixer;
        this.deliver = deliver;
        thread = new Thread(Run, 256 * 1024) { IsBackground = true, Name = "sound mixer" };
        thread.Start();
    }

    /// <summary>Mixes the planned block and delivers it; returns at once.</summary>
    public void Start()
    {
        idle.Reset();
        go.Release();
    }

    /// <summary>Until the last block is delivered; what went wrong making it is thrown here, on the caller's thread.</summary>
    public void Wait()
    {
        idle.Wait();
        if (failed is { } e)
        {
            failed = null;
            ExceptionDispatchInfo.Throw(e);
        }
    }

    void Run()
    {
        while (true)
        {
            go.Wait();
            if (stopping) return;
            try
            {
                mixer.MixPlanned();
                deliver(mixer.output);
            }
            catch (Exception e) { failed = e; }
            finally { idle.Set(); }
        }
    }

    public void Dispose()
    {
        if (stopping) return;
        idle.Wait();
        stopping = true;
        go.Release();
        thread.Join();
        go.Dispose();
        idle.Dispose();
    }
}
