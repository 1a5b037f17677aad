using System.Runtime.CompilerServices;
using Vornak.Platform.Audio;

namespace Vornak.Platform;

/// <summary>
/// A sound held in memory: interleaved samples in [-1, 1], as the mixer reads them. A long file
/// (the music) is known from its header at once and decoded later, off the main thread.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int channels;
    public readonly int frequency;
    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public readonly int samples;

    volatile float[] decoded;
    readonly Func<float[]> decode;
    readonly object gate = new();
    Task decoding;
    volatile string failed;
    internal bool failureTold;

    /// <summary>Why the samples could not be decoded; null while all is well.</summary>
    public string failure => failed;

    public float length => samples / (float)frequency;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        Check(channels, frequency);
        if (data.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(data));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
        decoded = data;
    }

    /// <summary>A clip whose <paramref name="samples"/> frames come from <paramref name="decode"/> when first needed.</summary>
    internal AudioClip(string name, int samples, int channels, int frequency, Func<float[]> decode)
    {
        Check(channels, frequency);
        this.name = name;
        this.samples = samples;
        this.channels = channels;
        this.frequency = frequency;
        this.decode = decode;
    }

    static void Check(int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
    }

    /// <summary>The samples; waits for (or does) the decoding of a long clip. Throws InvalidDataException when that failed.</summary>
    public float[] data
    {
        get
        {
            var d = decoded;
            if (d != null) return d;
            StartDecoding();
            decoding.Wait();
            return decoded ?? throw new InvalidDataException(failed);
        }
    }

    public bool isDecoded => decoded != null;

    /// <summary>The samples if they are there already; never waits (the mixer's way).</summary>
    public bool TryGetData(out float[] d) => (d = decoded) != null;

    /// <summary>Starts decoding on a worker thread, once; nothing to do for a clip that is in memory.</summary>
    public void StartDecoding()
    {
        if (decoded != null) return;
        lock (gate)
        {
            decoding ??= Task.Run(() =>
            {
                try
                {
                    var d = decode();
                    if (d.Length != samples * channels) throw new InvalidDataException($"the file changed: {d.Length / channels} frames where its header had {samples}");
                    decoded = d;
                }
                // Whatever went wrong, the clip stays silent and the mixer tells why; nothing is left to a worker's unseen exception.
                catch (Exception e)
                {
                    failed = $"sound '{name}' could not be decoded ({e.GetType().Name}: {e.Message}); it stays silent";
                }
            });
        }
    }

    static readonly ConditionalWeakTable<ResourceStore, Dictionary<string, AudioClip>> loaded = new();

    /// <summary>Files with more sample data than this are decoded later, off the way to the first frame.</summary>
    public const long decodeLaterAbove = 1 << 20;
    const int headBytes = 64 * 1024;

    /// <summary>A clip by resource path ("Audio/jump" reads content/Audio/jump.wav); loaded once per store.</summary>
    /// <summary>How the scene names a clip: <c>clip:Audio/jump</c>.</summary>
    public static AudioClip FromResource(ResourceStore store, string path) => Load(store, path);

    public static AudioClip Load(ResourceStore store, string path)
    {
        var cache = loaded.GetOrCreateValue(store);
        lock (cache)
        {
            if (cache.TryGetValue(path, out var clip)) return clip;
            var file = store.FilePath(path, ".wav");
            if (!File.Exists(file)) throw new FileNotFoundException($"sound '{path}' not found", file);
            string name = path.TrimEnd('/');
            try { clip = Open(name, file); }
            catch (InvalidDataException e) { throw new InvalidDataException($"sound '{path}' ({file}): {e.Message}", e); }
            cache[path] = clip;
            return clip;
        }
    }

    /// <summary>Reads the header; a short file is decoded now, a long one when <see cref="StartDecoding"/> or <see cref="data"/> asks.</summary>
    static AudioClip Open(string name, string file)
    {
        WavLayout? layout;
        using (var stream = File.OpenRead(file))
        {
            var head = new byte[(int)Math.Min(headBytes, stream.Length)];
            stream.ReadExactly(head);
            layout = WavFile.ReadLayout(head, stream.Length);
        }
        if (layout is not { } l || l.dataLength <= decodeLaterAbove) return FromWav(name, WavFile.Read(file));
        return new AudioClip(name, l.frames, Math.Min(l.channels, 2), l.sampleRate, () =>
        {
            var bytes = File.ReadAllBytes(file);
            var now = WavFile.ReadLayout(bytes, bytes.Length).Value;
            if (now != l) throw new InvalidDataException("the file changed since it was first read");
            return FromWav(name, WavFile.Decode(bytes.AsSpan((int)l.dataOffset, (int)l.dataLength), l)).data;
        });
    }

    /// <summary>Starts decoding every long clip the store has loaded (a host with sound calls it before the music is due).</summary>
    public static void StartDecodingAll(ResourceStore store)
    {
        if (!loaded.TryGetValue(store, out var cache)) return;
        lock (cache) foreach (var clip in cache.Values) clip.StartDecoding();
    }

    public static AudioClip FromWav(string name, WavData wav)
    {
        if (wav.Channels <= 2) return new AudioClip(name, wav.Samples, wav.Channels, wav.SampleRate);
        // More than two channels: keep the first two, the mixer is stereo.
        var stereo = new float[wav.FrameCount * 2];
        for (int f = 0; f < wav.FrameCount; f++)
        {
            stereo[f * 2] = wav.Samples[f * wav.Channels];
            stereo[f * 2 + 1] = wav.Samples[f * wav.Channels + 1];
        }
        return new AudioClip(name, stereo, 2, wav.SampleRate);
    }

    public override string ToString() => $"{name} ({samples} frames at {frequency} Hz, {channels} ch)";
}
