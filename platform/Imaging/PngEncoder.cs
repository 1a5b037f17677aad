using System.IO.Compression;

namespace Vornak.Platform;

/// <summary>Writes 8-bit RGBA or RGB pictures as PNG files (no palette, no interlace).</summary>
public static class PngEncoder
{
    static readonly byte[] signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    static readonly uint[] crcTable = MakeCrcTable();

    /// <summary>rgba holds width × height pixels, rows top to bottom, four bytes each.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba) => Encode(width, height, rgba, 4);

    /// <summary>rgb holds width × height pixels, rows top to bottom, three bytes each (screen captures).</summary>
    public static byte[] EncodeRgb(int width, int height, ReadOnlySpan<byte> rgb) => Encode(width, height, rgb, 3);

    static byte[] Encode(int width, int height, ReadOnlySpan<byte> pixels, int channels)
    {
        var rows = new PngRowEncoder(width, height, pixels.ToArray(), channels, CompressionLevel.SmallestSize);
        rows.Step(height);
        return rows.result;
    }

    internal static byte[] Header(int width, int height, int channels)
    {
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8;                                  // bits per channel
        header[9] = (byte)(channels == 4 ? 6 : 2);      // colour type: RGBA or RGB
        return header;
    }

    internal static void WriteSignature(Stream s) => s.Write(signature);

    internal static long Filter(byte type, byte[] cur, byte[] prev, int bpp, byte[] row)
    {
        row[0] = type;
        long score = 0;
        for (int i = 0; i < cur.Length; i++)
        {
            int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            int predicted = type switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            byte v = (byte)(cur[i] - predicted);
            row[i + 1] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>Each byte less the one above it (the first row as it is), many bytes at a time.</summary>
    internal static void FilterUp(ReadOnlySpan<byte> cur, ReadOnlySpan<byte> above, byte[] row)
    {
        row[0] = 2;
        var outRow = row.AsSpan(1, cur.Length);
        if (above.IsEmpty) { cur.CopyTo(outRow); return; }
        int i = 0, n = cur.Length, lanes = System.Numerics.Vector<byte>.Count;
        for (; i <= n - lanes; i += lanes)
            (new System.Numerics.Vector<byte>(cur.Slice(i)) - new System.Numerics.Vector<byte>(above.Slice(i))).CopyTo(outRow.Slice(i));
        for (; i < n; i++) outRow[i] = (byte)(cur[i] - above[i]);
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    public static uint Crc32(ReadOnlySpan<byte> data, uint crc = 0)
    {
        crc = ~crc;
        foreach (var b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    internal static void WriteChunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32(head.AsSpan(4, 4));
        crc = Crc32(data, crc);
        var tail = new byte[4];
        WriteBigEndian(tail, 0, crc);
        s.Write(tail);
    }

    static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

/// <summary>How rows are filtered before compression.</summary>
public enum PngFilters
{
    /// <summary>Each row tries all five filters and keeps the smallest: the smallest files, five passes per row.</summary>
    Adaptive,
    /// <summary>Every row against the row above: one cheap pass, and flat or vertical art still packs well.</summary>
    Up,
}

/// <summary>
/// A PNG written a few rows at a time, so a whole screen can be encoded across frames without
/// holding one up; <see cref="Step"/> until it reports done, then take <see cref="result"/>.
/// </summary>
public sealed class PngRowEncoder
{
    readonly int width, height, channels, stride;
    readonly PngFilters filters;
    readonly byte[] pixels;
    readonly MemoryStream compressed = new();
    readonly ZLibStream z;
    byte[] prev, cur, best, trial;
    int row;

    public byte[] result { get; private set; }
    public bool done => result != null;

    public PngRowEncoder(int width, int height, byte[] pixels, int channels, CompressionLevel level, PngFilters filters = PngFilters.Adaptive)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"picture must not be empty ({width}x{height})");
        if (channels != 3 && channels != 4) throw new ArgumentOutOfRangeException(nameof(channels));
        long expected = (long)width * height * channels;
        if (pixels.Length != expected)
            throw new ArgumentException($"expected {expected} bytes for {width}x{height} with {channels} channels, got {pixels.Length}", nameof(pixels));
        this.width = width;
        this.height = height;
        this.channels = channels;
        this.pixels = pixels;
        this.filters = filters;
        stride = width * channels;
        prev = new byte[stride];
        cur = new byte[stride];
        best = new byte[stride + 1];
        trial = new byte[stride + 1];
        z = new ZLibStream(compressed, level, leaveOpen: true);
    }

    /// <summary>A screen capture, RGB.</summary>
    public PngRowEncoder(RgbImage image, CompressionLevel level, PngFilters filters = PngFilters.Adaptive)
        : this(image.width, image.height, image.pixels, 3, level, filters) { }

    /// <summary>Encodes up to <paramref name="rows"/> more rows; true once the file is complete.</summary>
    public bool Step(int rows)
    {
        if (done) return true;
        for (int end = Math.Min(height, row + Math.Max(1, rows)); row < end; row++)
        {
            if (filters == PngFilters.Up)
            {
                var above = row == 0 ? default : new ReadOnlySpan<byte>(pixels, (row - 1) * stride, stride);
                PngEncoder.FilterUp(new ReadOnlySpan<byte>(pixels, row * stride, stride), above, best);
                z.Write(best);
                continue;
            }
            Array.Copy(pixels, row * stride, cur, 0, stride);
            // Each row takes the filter with the smallest sum of magnitudes, the usual cheap heuristic.
            long bestScore = long.MaxValue;
            for (byte f = 0; f <= 4; f++)
            {
                long score = PngEncoder.Filter(f, cur, prev, channels, trial);
                if (score < bestScore) { bestScore = score; (best, trial) = (trial, best); }
            }
            z.Write(best);
            (prev, cur) = (cur, prev);
        }
        if (row < height) return false;

        z.Dispose();
        var output = new MemoryStream();
        PngEncoder.WriteSignature(output);
        PngEncoder.WriteChunk(output, "IHDR", PngEncoder.Header(width, height, channels));
        PngEncoder.WriteChunk(output, "IDAT", compressed.ToArray());
        PngEncoder.WriteChunk(output, "IEND", Array.Empty<byte>());
        result = output.ToArray();
        return true;
    }
}
