using System.Runtime.CompilerServices;
using Vornak.Platform.Audio;

namespace Vornak.Platform;

/// <summary>
/// A sound: interleaved samples in [-1, 1], as the mixer reads them. A short file is held in memory;
/// a long one (the music) is known from its header at once and streamed from its file as it plays.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly int channels;
    public readonly int frequency;
    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public readonly int samples;

    readonly float[] held;
    /// <summary>Where a long clip's samples come from; null for a clip held in memory.</summary>
    public readonly ClipStream stream;
    internal bool failureTold;

    /// <summary>Why the samples could not be read; null while all is well.</summary>
    public string failure => stream?.failure;

    public float length => samples / (float)frequency;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        Check(channels, frequency);
        if (data.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(data));
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = data.Length / channels;
        held = data;
    }

    AudioClip(string name, ClipStream stream, int frequency)
    {
        Check(stream.channels, frequency);
        this.name = name;
        this.stream = stream;
        channels = stream.channels;
        samples = stream.frames;
        this.frequency = frequency;
    }

    static void Check(int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
    }

    /// <summary>The samples of a clip held in memory; a streamed clip has none there.</summary>
    public float[] data => held ?? throw new InvalidOperationException($"sound '{name}' is streamed from its file: its samples are not in memory");

    /// <summary>Asks for the start of a streamed clip ahead of its playing; nothing to do for one in memory.</summary>
    public void Prepare() => stream?.Prepare();

    static readonly ConditionalWeakTable<ResourceStore, Dictionary<string, AudioClip>> loaded = new();

    /// <summary>Files with more sample data than this are streamed from their file rather than held in memory.</summary>
    public const long streamAbove = 1 << 20;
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

    /// <summary>Reads the header; a short file is decoded now, a long one is streamed.</summary>
    static AudioClip Open(string name, string file)
    {
        WavLayout? layout;
        using (var stream = File.OpenRead(file))
        {
            var head = new byte[(int)Math.Min(headBytes, stream.Length)];
            stream.ReadExactly(head);
            layout = WavFile.ReadLayout(head, stream.Length);
        }
        if (layout is not { } l || l.dataLength <= streamAbove) return FromWav(name, WavFile.Read(file));
        return new AudioClip(name, new ClipStream(name, file, l), l.sampleRate);
    }

    /// <summary>Asks for the start of every streamed clip the store has loaded (a host with sound calls it before the music is due).</summary>
    public static void PrepareAll(ResourceStore store)
    {
        if (!loaded.TryGetValue(store, out var cache)) return;
        lock (cache) foreach (var clip in cache.Values) clip.Prepare();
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

    public override string ToString() => $"{name} ({samples} frames at {frequency} Hz, {channels} ch{(stream != null ? ", streamed" : "")})";
}
