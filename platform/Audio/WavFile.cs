using System.Buffers.Binary;
using System.Text;

namespace Vornak.Platform.Audio;

/// <summary>Decoded RIFF/WAVE audio: interleaved samples in [-1, 1].</summary>
public sealed class WavData
{
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved samples, channel after channel within each frame.</summary>
    public float[] Samples { get; }
    public int FrameCount => Samples.Length / Channels;

    public WavData(int sampleRate, int channels, float[] samples)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>The samples as 16-bit integers (rounded, clamped), for devices that want them.</summary>
    public short[] ToShorts()
    {
        var result = new short[Samples.Length];
        for (int i = 0; i < Samples.Length; i++) result[i] = WavFile.ToShort(Samples[i]);
        return result;
    }

    /// <summary>One channel on its own.</summary>
    public float[] Channel(int channel)
    {
        if ((uint)channel >= (uint)Channels) throw new ArgumentOutOfRangeException(nameof(channel));
        var result = new float[FrameCount];
        for (int f = 0; f < result.Length; f++) result[f] = Samples[f * Channels + channel];
        return result;
    }
}

/// <summary>How a WAV file stores its samples: the encoding and where the data chunk lies in the file.</summary>
public readonly record struct WavLayout(int format, int channels, int sampleRate, int bits, long dataOffset, long dataLength)
{
    /// <summary>Whole sample frames in the data chunk.</summary>
    public int frames => (int)(dataLength / (bits / 8 * channels));
}

/// <summary>Reads PCM (8, 16, 24, 32 bit) and 32-bit float WAV files; writes 16-bit PCM.</summary>
public static class WavFile
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    public static WavData Read(string path) => Read(File.ReadAllBytes(path));

    public static WavData Read(Stream stream)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return Read(ms.ToArray());
    }

    public static WavData Read(byte[] bytes)
    {
        var layout = ReadLayout(bytes, bytes.Length).Value;
        return Decode(bytes.AsSpan((int)layout.dataOffset, (int)layout.dataLength), layout);
    }

    /// <summary>
    /// Where the samples are and how they are stored, from the start of a file of
    /// <paramref name="fileLength"/> bytes; null when the data chunk starts beyond <paramref name="head"/>.
    /// </summary>
    public static WavLayout? ReadLayout(ReadOnlySpan<byte> head, long fileLength)
    {
        var data = head;
        if (data.Length < 12 || Tag(data, 0) != "RIFF" || Tag(data, 8) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");

        int format = -1, channels = 0, sampleRate = 0, bits = 0;
        long pos = 12;
        while (pos + 8 <= data.Length)
        {
            string id = Tag(data, (int)pos);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice((int)pos + 4));
            long body = pos + 8;
            // A writer that never patched its sizes leaves them huge; take what is there.
            long available = Math.Max(0, Math.Min(size, fileLength - body));
            if (id == "fmt ")
            {
                if (available < 16 || body + 16 > data.Length) throw new InvalidDataException("fmt chunk too short");
                var fmt = data.Slice((int)body);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(2));
                sampleRate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt.Slice(4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(14));
                if (format == FormatExtensible && available >= 26 && body + 26 <= data.Length)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt.Slice(24));
            }
            else if (id == "data")
            {
                if (format < 0) throw new InvalidDataException("data chunk before fmt chunk");
                if (channels <= 0 || sampleRate <= 0) throw new InvalidDataException("bad channel count or sample rate");
                bool ok = format == FormatPcm && bits is 8 or 16 or 24 or 32 || format == FormatFloat && bits == 32;
                if (!ok) throw new InvalidDataException($"unsupported WAV encoding: format {format}, {bits} bits");
                if (available > int.MaxValue) throw new InvalidDataException("data chunk too large");
                return new WavLayout(format, channels, sampleRate, bits, body, available);
            }
            // Chunks are padded to an even length.
            pos = body + size + (size & 1);
        }
        if (pos + 8 <= fileLength && data.Length < fileLength) return null;
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>The samples of a data chunk read as <paramref name="layout"/> says.</summary>
    public static WavData Decode(ReadOnlySpan<byte> pcm, WavLayout layout)
    {
        var (format, channels, sampleRate, bits) = (layout.format, layout.channels, layout.sampleRate, layout.bits);
        int bytesPer = bits / 8;
        int frames = pcm.Length / (bytesPer * channels);
        var samples = new float[frames * channels];
        // The music is most of the start-up's reading: 16-bit PCM takes the straight path.
        if (format == FormatPcm && bits == 16 && BitConverter.IsLittleEndian)
        {
            var pcm16 = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(pcm.Slice(0, samples.Length * 2));
            for (int i = 0; i < samples.Length; i++) samples[i] = pcm16[i] * (1f / 32768f);
            return new WavData(sampleRate, channels, samples);
        }
        for (int i = 0; i < samples.Length; i++) samples[i] = Sample(pcm.Slice(i * bytesPer, bytesPer), format, bits);
        return new WavData(sampleRate, channels, samples);
    }

    /// <summary>
    /// Decodes whole frames of a data chunk into <paramref name="into"/>, keeping the first
    /// <paramref name="keep"/> channels of each; the same values as <see cref="Decode"/> gives.
    /// </summary>
    public static void DecodeFrames(ReadOnlySpan<byte> pcm, WavLayout layout, Span<float> into, int keep)
    {
        int bytesPer = layout.bits / 8, channels = layout.channels;
        int frames = into.Length / keep;
        for (int f = 0; f < frames; f++)
            for (int c = 0; c < keep; c++)
                into[f * keep + c] = Sample(pcm.Slice((f * channels + c) * bytesPer, bytesPer), layout.format, layout.bits);
    }

    static float Sample(ReadOnlySpan<byte> s, int format, int bits) => (format, bits) switch
    {
        (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
        (_, 8) => (s[0] - 128) / 128f,
        (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
        (_, 24) => ((s[0] | s[1] << 8 | (sbyte)s[2] << 16)) / 8388608f,
        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
    };

    /// <summary>Writes 16-bit PCM. Samples are interleaved and in [-1, 1]; anything beyond is clamped.</summary>
    public static void Write(string path, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        using var stream = File.Create(path);
        Write(stream, samples, sampleRate, channels);
    }

    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames");
        int dataBytes = samples.Length * 2;
        var header = new byte[44];
        var h = header.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(4), (uint)(36 + dataBytes));
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(h.Slice(8));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(16), 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(20), FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(22), (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(24), (uint)sampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(28), (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(32), (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(h.Slice(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(h.Slice(36));
        BinaryPrimitives.WriteUInt32LittleEndian(h.Slice(40), (uint)dataBytes);
        stream.Write(header);

        var body = new byte[dataBytes];
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(body.AsSpan(i * 2), ToShort(samples[i]));
        stream.Write(body);
    }

    public static short ToShort(float sample)
    {
        float scaled = MathF.Round(sample * 32768f);
        return (short)Math.Clamp(scaled, -32768f, 32767f);
    }

    static string Tag(ReadOnlySpan<byte> data, int at) => Encoding.ASCII.GetString(data.Slice(at, 4));
}
