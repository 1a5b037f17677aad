/*
 * Decodes a PNG held in memory in three passes. The chunk walk checks the header and gathers the
 * compressed data, the inflater then fills a buffer of exactly the size the header implies, and
 * the last pass undoes each row's filter and widens it to RGBA. Rows must be handled top to
 * bottom, since a filter may refer to the row above.
 */
using System.IO.Compression;

namespace Vornak.Platform;

/// <summary>Reads the PNG files our generators write: 8-bit RGBA or RGB, no palette, no interlace.</summary>
public static class PngDecoder
{
    /// <summary>The picture as RGBA rows, top to bottom. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static (int width, int height, byte[] rgba) DecodeRgba(byte[] file)
    {
        ReadOnlySpan<byte> sig = stackalloc byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException("not a PNG file");
        // Channels stays 0 until a header has been accepted, which the check after the loop relies
        // on.
        int width = 0, height = 0, channels = 0;
        // The IDAT chunks together form one zlib stream, so they are joined before inflating.
        var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= file.Length)
        {
            int length = BigEndian(file, pos);
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            int data = pos + 8;
            // A length with its top bit set comes out of BigEndian negative.
            if (length < 0 || data + length > file.Length) throw new InvalidDataException("PNG chunk runs past the end");
            if (type == "IHDR")
            {
                width = BigEndian(file, data);
                height = BigEndian(file, data + 4);
                byte depth = file[data + 8], colour = file[data + 9], interlace = file[data + 12];
                if (depth != 8 || (colour != 6 && colour != 2) || interlace != 0)
                    throw new InvalidDataException($"PNG with depth {depth}, colour type {colour}, interlace {interlace} is not read here");
                channels = colour == 6 ? 4 : 3;
                // At most 67108864 pixels, so the int sizes worked out below cannot overflow: four
                // bytes each make 2^28.
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new InvalidDataException($"PNG of {width}x{height}");
            }
            else if (type == "IDAT") idat.Write(file, data, length);
            else if (type == "IEND") break;
            // The 4 steps over the chunk's CRC: ten data bytes at 16 put the next chunk at 30.
            pos = data + length + 4;
        }
        if (channels == 0) throw new InvalidDataException("PNG without a header");

        int stride = width * channels;
        // Each row carries one filter byte in front: two RGB pixels take 7 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int got = 0;
            while (got < raw.Length)
            {
                // A read may return less than asked; only 0 means the end.
                int n = z.Read(raw, got, raw.Length - got);
                if (n == 0) throw new InvalidDataException("PNG pixel data ends early");
                got += n;
            }
        }

        var rgba = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = raw[row];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, one whole pixel back, with 0 beyond the left edge.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = raw[row + 1 + i];
                // The cast wraps modulo 256, as the filters need: 200 + 100 gives 44.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + (a + b) / 2,
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG row filter {filter}"),
                });
            }
            for (int px = 0; px < width; px++)
            {
                int o = (y * width + px) * 4, s = px * channels;
                rgba[o] = cur[s];
                rgba[o + 1] = cur[s + 1];
                rgba[o + 2] = cur[s + 2];
                rgba[o + 3] = channels == 4 ? cur[s + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return (width, height, rgba);
    }

    static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b. For 10, 20, 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static int BigEndian(byte[] d, int i) => d[i] << 24 | d[i + 1] << 16 | d[i + 2] << 8 | d[i + 3];
}
