using Raylib_cs;

namespace Vornak.Platform;

/// <summary>
/// Real sound: one Raylib audio stream fed by our own mixer. Only the stream calls are used (no
/// music streams, seeks or sound aliases), and none of them runs unless the device and the stream
/// are ready, so a machine without sound never reaches native code that could bring the process down.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int sampleRate = 44100;
    /// <summary>Frames per stream buffer: about 23 ms, so a slow frame rarely starves the device.</summary>
    public const int blockFrames = 1024;

    readonly AudioMixer mixer = new(sampleRate, blockFrames);
    AudioStream stream;
    bool ownsDevice, ready;
    MixingThread aside;
    long lastFill;
    /// <summary>
    /// How long one stream buffer plays, less a margin for a device clock a little fast: a refill sooner
    /// than that after the last finds at most one of the stream's two buffers free.
    /// </summary>
    static readonly long blockTicks = System.Diagnostics.Stopwatch.Frequency * blockFrames / sampleRate * 4 / 5;

    public bool mixesSources => ready;
    /// <summary>Frames handed to the device so far.</summary>
    public long framesMixed { get; private set; }

    RaylibAudioDevice() { }

    /// <summary>Opens the default device; returns the null device when there is none.</summary>
    public static IAudioDevice Open(DevLog log) => Open(m => log?.Warn(m));

    /// <summary>
    /// As <see cref="Open(DevLog)"/>, telling <paramref name="warn"/> why there is no sound. Any one
    /// thread may run it while the main thread draws (the window host opens it beside the first frames).
    /// </summary>
    public static IAudioDevice Open(Action<string> warn)
    {
        try
        {
            var d = new RaylibAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                // The audio library's own lines about a missing device would reach the terminal; the game says it once itself.
                AlsaQuiet.Apply();
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                try { Raylib.InitAudioDevice(); }
                finally { Raylib.SetTraceLogLevel(WindowHost.traceLevel); }
                d.ownsDevice = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                warn("no audio device: sound is off, sources keep their timing silently");
                return new NullAudioDevice();
            }
            Raylib.SetAudioStreamBufferSizeDefault(blockFrames);
            d.stream = Raylib.LoadAudioStream(sampleRate, 16, 2);
            if (!Raylib.IsAudioStreamValid(d.stream))
            {
                warn("the audio stream could not be opened: sound is off");
                if (d.ownsDevice) Raylib.CloseAudioDevice();
                return new NullAudioDevice();
            }
            Raylib.PlayAudioStream(d.stream);
            d.ready = true;
            d.aside = new MixingThread(d.mixer, d.Deliver);
            return d;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            warn($"audio library missing ({e.Message}): sound is off");
            return new NullAudioDevice();
        }
    }

    public void Update(Engine engine)
    {
        if (!ready || !Raylib.IsAudioDeviceReady()) return;
        // The block handed aside last frame is in the stream before it is asked about again.
        aside.Wait();
        // Each processed buffer is refilled with exactly one block; the sources' clocks move by what is mixed.
        for (int guard = 0; guard < 4 && Raylib.IsAudioStreamProcessed(stream); guard++)
        {
            long now = System.Diagnostics.Stopwatch.GetTimestamp();
            bool oneFree = guard == 0 && lastFill != 0 && now - lastFill < blockTicks;
            lastFill = now;
            framesMixed += blockFrames;
            if (oneFree)
            {
                // Nothing more can be due this frame: the clocks move now and the samples are made aside.
                mixer.Plan(engine, blockFrames);
                aside.Start();
                return;
            }
            // Both buffers may be free (the first fill, or a long frame): mixed here, one by one, as each is asked for.
            mixer.Mix(engine, blockFrames);
            Deliver(mixer.output);
        }
    }

    void Deliver(short[] samples)
    {
        fixed (short* p = samples) Raylib.UpdateAudioStream(stream, p, blockFrames);
    }

    public void Dispose()
    {
        if (ready)
        {
            ready = false;
            aside.Dispose();
            if (Raylib.IsAudioStreamValid(stream)) Raylib.UnloadAudioStream(stream);
        }
        if (ownsDevice && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        ownsDevice = false;
    }
}
