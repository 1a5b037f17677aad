using System.Buffers.Binary;
using System.Text;
using Vornak.Platform;

namespace Vornak.MacBundle;

/// <summary>
/// The macOS icon file: "icns", its length, then entries of a four-letter type, a length and a PNG. The
/// square pixel art is scaled up by whole factors (nearest, so it stays crisp) and box-averaged down.
/// </summary>
public static class Icns
{
    /// <summary>Every entry a bundle's icon is looked up by, with its size in pixels.</summary>
    public static readonly (string type, int size)[] entries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    public static byte[] Make(int side, byte[] rgba)
    {
        var pngs = entries.Select(e => (e.type, png: PngEncoder.Encode(e.size, e.size, Scaled(side, rgba, e.size)))).ToList();
        int total = 8 + pngs.Sum(p => 8 + p.png.Length);
        var file = new byte[total];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in pngs)
        {
            Encoding.ASCII.GetBytes(type, file.AsSpan(at));
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(file, at + 8);
            at += 8 + png.Length;
        }
        return file;
    }

    /// <summary>The entries of an icon file, in order; throws <see cref="InvalidDataException"/> for a damaged one.</summary>
    public static List<(string type, byte[] data)> Read(byte[] file)
    {
        if (file.Length < 8 || Encoding.ASCII.GetString(file, 0, 4) != "icns") throw new InvalidDataException("not an icns file");
        if (BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(4)) != file.Length) throw new InvalidDataException("its length field is not its length");
        var list = new List<(string, byte[])>();
        for (int at = 8; at < file.Length;)
        {
            if (at + 8 > file.Length) throw new InvalidDataException($"an entry header is cut at byte {at}");
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
            if (length < 8 || at + length > file.Length) throw new InvalidDataException($"the entry at byte {at} runs past the end");
            list.Add((Encoding.ASCII.GetString(file, at, 4), file.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        return list;
    }

    public static byte[] Scaled(int side, byte[] rgba, int size)
    {
        var o = new byte[size * size * 4];
        if (size >= side)
        {
            if (size % side != 0) throw new ArgumentException($"{size} is not a whole multiple of {side}");
            int k = size / side;
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    rgba.AsSpan(((y / k) * side + x / k) * 4, 4).CopyTo(o.AsSpan((y * size + x) * 4));
            return o;
        }
        if (side % size != 0) throw new ArgumentException($"{side} is not a whole multiple of {size}");
        int n = side / size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Colour weighted by alpha, so a transparent pixel's colour does not bleed in.
                long r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < n; j++)
                    for (int i = 0; i < n; i++)
                    {
                        int p = ((y * n + j) * side + x * n + i) * 4;
                        int al = rgba[p + 3];
                        r += rgba[p] * al; g += rgba[p + 1] * al; b += rgba[p + 2] * al; a += al;
                    }
                int q = (y * size + x) * 4;
                if (a > 0)
                {
                    o[q] = (byte)((r + a / 2) / a);
                    o[q + 1] = (byte)((g + a / 2) / a);
                    o[q + 2] = (byte)((b + a / 2) / a);
                }
                o[q + 3] = (byte)((a + n * n / 2) / (n * n));
            }
        return o;
    }
}
