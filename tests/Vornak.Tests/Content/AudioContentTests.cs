using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Text;
using Vornak.Platform;
using Vornak.Platform.Audio;

namespace Vornak.Tests.Content;

/// <summary>
/// The generated sounds under content/Audio, read with the game's own WAV reader: lengths and
/// loop points the music player depends on, no clipping, no clicks at the edges of effects or at
/// the seams of loops, and one loudness for all effects.
/// </summary>
public class AudioContentTests
{
    // The music player jumps both layers from LoopEnd back to LoopStart.
    const int LoopStart = 302000, LoopEnd = 3300000;
    const int Near = 2000;

    static readonly string[] EffectNames =
    {
        "jump", "death", "land", "shieldOn", "shieldHit", "goal", "gem", "notice",
        "titleNote", "titleBounce", "menuTap", "menuBack", "purchase",
    };
    static readonly string[] LoopNames = { "sawBuzz", "missileFlame", "musicStage" };
    static readonly string[] LayerNames = { "musicBase", "musicRun" };

    public static TheoryData<string> AllFiles() => new(EffectNames.Concat(LoopNames).Concat(LayerNames));
    public static TheoryData<string> Effects() => new(EffectNames);
    public static TheoryData<string> Loops() => new(LoopNames);
    public static TheoryData<string> Layers() => new(LayerNames);

    static readonly ConcurrentDictionary<string, WavData> Cache = new();

    static string PathOf(string name) => Path.Combine(ResourceStore.FindContentRoot(), "Audio", name + ".wav");
    static WavData Load(string name) => Cache.GetOrAdd(name, n => WavFile.Read(PathOf(n)));
    static float[] Samples(string name) => Load(name).Samples;

    [Theory]
    [MemberData(nameof(AllFiles))]
    public void EveryFileIsMono16BitAudibleAndUnclipped(string name)
    {
        var header = File.ReadAllBytes(PathOf(name)).AsSpan(0, 44);
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(header.Slice(34)));
        var wav = Load(name);
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(1, wav.Channels);
        Assert.InRange(Peak(wav.Samples), 0.1, 0.9);   // below -0.9 dBFS, and not silence
    }

    [Fact]
    public void MusicLayersAreEquallyLongAndRunPastTheLoopEnd()
    {
        int baseLength = Samples("musicBase").Length, runLength = Samples("musicRun").Length;
        Assert.Equal(baseLength, runLength);
        // The loop is checked once a frame, so playback overshoots the end by up to a slow frame at raised pitch.
        Assert.True(baseLength >= LoopEnd + 8820, $"layers are {baseLength} samples");
    }

    [Fact]
    public void MusicLayersPlayedTogetherDoNotClip()
    {
        float[] a = Samples("musicBase"), b = Samples("musicRun");
        double peak = 0;
        for (int i = 0; i < a.Length; i++) peak = Math.Max(peak, Math.Abs(a[i] + b[i]));
        Assert.True(peak < 0.95, $"base + run peaks at {peak:0.000}");
    }

    [Theory]
    [MemberData(nameof(Layers))]
    public void LoopEndContinuesIntoLoopStart(string name)
    {
        var x = Samples(name);
        double ordinary = OrdinaryStep(x, LoopEnd - Near, LoopEnd, LoopStart, LoopStart + Near);
        double jump = Math.Abs(x[LoopStart] - x[LoopEnd - 1]);
        Assert.True(jump <= 2 * ordinary, $"seam jump {jump:0.0000}, ordinary step near it {ordinary:0.0000}");

        // Whatever plays past the loop end before the jump must be the loop's own start.
        double worst = 0;
        for (int i = LoopEnd; i < x.Length; i++) worst = Math.Max(worst, Math.Abs(x[i] - x[LoopStart + i - LoopEnd]));
        Assert.True(worst <= 2 / 32768.0, $"samples past the loop end differ from the loop start by {worst}");
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void LoopingSoundRunsEndIntoStart(string name)
    {
        var x = Samples(name);
        int n = x.Length;
        double ordinary = OrdinaryStep(x, n - Near, n, 0, Near);
        double jump = Math.Abs(x[0] - x[n - 1]);
        Assert.True(jump <= 2 * ordinary, $"wrap jump {jump:0.0000}, ordinary step near it {ordinary:0.0000}");
        // Not a fade to silence at the seam, which would be a gap each time round.
        Assert.True(Rms(x, n - Near, n) > 0.2 * Rms(x, 0, n), "the loop fades out before its end");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void EffectIsShortAndStartsAndEndsInSilence(string name)
    {
        var x = Samples(name);
        Assert.InRange(x.Length, 44100 / 50, 44100 * 3 / 2);
        Assert.True(Math.Abs(x[0]) <= 0.002 && Math.Abs(x[^1]) <= 0.002, $"edges {x[0]}, {x[^1]}");
        // A fade of a few milliseconds: the first and last millisecond stay quiet.
        Assert.True(Peak(x.AsSpan(0, 44)) < 0.1 && Peak(x.AsSpan(x.Length - 44)) < 0.1, "no fade at an edge");
    }

    [Fact]
    public void EffectsShareOneLoudness()
    {
        var levels = EffectNames.Concat(LoopNames.Take(2)).ToDictionary(n => n, n => 20 * Math.Log10(ActiveRms(Samples(n))));
        double median = levels.Values.Order().ElementAt(levels.Count / 2);
        var outliers = levels.Where(kv => Math.Abs(kv.Value - median) > 1.5).Select(kv => $"{kv.Key} {kv.Value:0.0} dB").ToList();
        Assert.True(outliers.Count == 0, $"median {median:0.0} dB; off by more than 1.5 dB: {string.Join(", ", outliers)}");
    }

    // ---- the reader itself, on files made here ----

    [Fact]
    public void WriterOutputReadsBackSampleForSample()
    {
        float[] written = { 0f, 0.5f, -0.5f, 1f, -1f, 1.5f, 1 / 32768f, -0.25f };
        using var ms = new MemoryStream();
        WavFile.Write(ms, written, 22050, channels: 2);
        var wav = WavFile.Read(ms.ToArray());
        Assert.Equal(22050, wav.SampleRate);
        Assert.Equal(2, wav.Channels);
        Assert.Equal(4, wav.FrameCount);
        float[] expected = { 0f, 0.5f, -0.5f, 32767 / 32768f, -1f, 32767 / 32768f, 1 / 32768f, -0.25f };
        Assert.Equal(expected, wav.Samples);
        Assert.Equal(new[] { 0.5f, 32767 / 32768f, 32767 / 32768f, -0.25f }, wav.Channel(1));
    }

    [Theory]
    [InlineData(3, 32)]   // float
    [InlineData(1, 24)]
    [InlineData(1, 8)]
    public void ReaderDecodesOtherEncodingsPastAnOddSizedChunk(int format, int bits)
    {
        float[] values = { 0.5f, -0.5f, 0f, -1f };
        var body = new List<byte>();
        foreach (var v in values)
            switch (bits)
            {
                case 32: body.AddRange(BitConverter.GetBytes(v)); break;
                case 24: { int s = (int)(v * 8388608); body.AddRange(new[] { (byte)s, (byte)(s >> 8), (byte)(s >> 16) }); break; }
                default: body.Add((byte)(v * 128 + 128)); break;
            }
        var file = new List<byte>();
        file.AddRange(Encoding.ASCII.GetBytes("RIFF"));
        file.AddRange(BitConverter.GetBytes(0));
        file.AddRange(Encoding.ASCII.GetBytes("WAVE"));
        // An odd-sized chunk before fmt: the reader must skip its pad byte.
        file.AddRange(Encoding.ASCII.GetBytes("LIST"));
        file.AddRange(BitConverter.GetBytes(3));
        file.AddRange(new byte[] { 1, 2, 3, 0 });
        file.AddRange(Encoding.ASCII.GetBytes("fmt "));
        file.AddRange(BitConverter.GetBytes(16));
        file.AddRange(BitConverter.GetBytes((ushort)format));
        file.AddRange(BitConverter.GetBytes((ushort)1));
        file.AddRange(BitConverter.GetBytes(8000));
        file.AddRange(BitConverter.GetBytes(8000 * bits / 8));
        file.AddRange(BitConverter.GetBytes((ushort)(bits / 8)));
        file.AddRange(BitConverter.GetBytes((ushort)bits));
        file.AddRange(Encoding.ASCII.GetBytes("data"));
        file.AddRange(BitConverter.GetBytes(body.Count));
        file.AddRange(body);

        var wav = WavFile.Read(file.ToArray());
        Assert.Equal(8000, wav.SampleRate);
        Assert.Equal(values, wav.Samples);
    }

    // ---- measures ----

    static double Peak(ReadOnlySpan<float> x)
    {
        double p = 0;
        foreach (var v in x) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>RMS of the sample-to-sample steps in two stretches: the size of a step the music
    /// takes anyway there. A seam that jumps well past it is heard as a click.</summary>
    static double OrdinaryStep(float[] x, int from1, int to1, int from2, int to2)
    {
        double sum = 0;
        int count = 0;
        foreach (var (from, to) in new[] { (from1, to1), (from2, to2) })
            for (int i = from + 1; i < to; i++, count++) sum += Math.Pow(x[i] - x[i - 1], 2);
        return Math.Sqrt(sum / count);
    }

    static double Rms(float[] x, int from, int to)
    {
        double s = 0;
        for (int i = from; i < to; i++) s += x[i] * (double)x[i];
        return Math.Sqrt(s / (to - from));
    }

    /// <summary>RMS over the 10 ms windows within 30 dB of the loudest: what is heard, not the silent tail.</summary>
    static double ActiveRms(float[] x)
    {
        var windows = new List<double>();
        for (int i = 0; i + 441 <= x.Length; i += 441) windows.Add(Rms(x, i, i + 441));
        double floor = windows.Max() * Math.Pow(10, -30 / 20.0);
        return Math.Sqrt(windows.Where(r => r >= floor).Average(r => r * r));
    }
}
