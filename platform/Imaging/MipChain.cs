namespace Vornak.Platform;

/// <summary>
/// A texture's whole mipmap chain worked out on the CPU: software GL drivers take tens of
/// milliseconds to make it themselves, on the way to the first frame.
/// </summary>
public static class MipChain
{
    /// <summary>Levels down to 1 × 1, each halved (at least 1) from the one above.</summary>
    public static int Levels(int width, int height)
    {
        int n = 1;
        while (width > 1 || height > 1) { width = Math.Max(1, width / 2); height = Math.Max(1, height / 2); n++; }
        return n;
    }

    /// <summary>Bytes of the whole chain.</summary>
    public static long Bytes(int width, int height, int bytesPerPixel)
    {
        if (width < 1 || height < 1 || bytesPerPixel < 1) throw new ArgumentOutOfRangeException(nameof(width));
        long total = 0;
        for (int w = width, h = height, l = Levels(width, height); l > 0; l--, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += (long)w * h * bytesPerPixel;
        return total;
    }

    /// <summary>
    /// Every level one after another, the first a copy of <paramref name="top"/>; each pixel of a
    /// level is the rounded mean of the 2 × 2 block above it (of what exists of it at an odd edge).
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> top, int width, int height, int bytesPerPixel)
    {
        var chain = new byte[Bytes(width, height, bytesPerPixel)];
        if (top.Length < (long)width * height * bytesPerPixel) throw new ArgumentException("fewer pixels than the size says", nameof(top));
        top.Slice(0, width * height * bytesPerPixel).CopyTo(chain);
        BuildBelowTop(chain, width, height, bytesPerPixel);
        return chain;
    }

    /// <summary>The levels below the top one, which <paramref name="chain"/> (<see cref="Bytes"/> long) holds already.</summary>
    public static void BuildBelowTop(Span<byte> chain, int width, int height, int bytesPerPixel)
    {
        if (chain.Length < Bytes(width, height, bytesPerPixel)) throw new ArgumentException("shorter than the chain", nameof(chain));
        int src = 0, sw = width, sh = height, dst = width * height * bytesPerPixel;
        while (sw > 1 || sh > 1)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = 2 * y, y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = 2 * x, x1 = Math.Min(2 * x + 1, sw - 1);
                    int a = src + (y0 * sw + x0) * bytesPerPixel, b = src + (y0 * sw + x1) * bytesPerPixel;
                    int c = src + (y1 * sw + x0) * bytesPerPixel, d = src + (y1 * sw + x1) * bytesPerPixel;
                    int o = dst + (y * dw + x) * bytesPerPixel;
                    for (int k = 0; k < bytesPerPixel; k++)
                        chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += dw * dh * bytesPerPixel;
            sw = dw;
            sh = dh;
        }
    }
}
