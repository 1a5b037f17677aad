using System.Runtime.CompilerServices;
using Vornak.Platform.Audio;

namespace Vornak.Platform;

/// <summary>A sound held in memory: interleaved samples in [-1, 1], as the mixer reads them.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] data;
    public readonly int channels;
    public readonly int frequency;

    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int samples => data.Length / channels;
    public float length => samples / (float)frequency;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "mono or stereo only");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (data.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(data));
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    static readonly ConditionalWeakTable<ResourceStore, Dictionary<string, AudioClip>> loaded = new();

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
            WavData wav;
            try { wav = WavFile.Read(file); }
            catch (InvalidDataException e) { throw new InvalidDataException($"sound '{path}' ({file}): {e.Message}", e); }
            clip = FromWav(path.TrimEnd('/'), wav);
            cache[path] = clip;
            return clip;
        }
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
