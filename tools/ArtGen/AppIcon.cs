namespace Vornak.ArtGen;

/// <summary>The window's icon: the first character clinging to a wall of the first theme, a gem above it, under a dusk sky.</summary>
public static class AppIcon
{
    public const int Size = 64;

    public static Img Make(Theme t, Img wall, Img character, Img gem)
    {
        var img = new Img(Size, Size);
        for (int y = 0; y < Size; y++) img.HLine(0, Size - 1, y, Col.Lerp(t.skyTop, t.skyBottom, y / (double)(Size - 1)));
        const int wallW = 14;
        // The wall's climbing face is its right edge; the right wall is the same strip mirrored.
        var left = wall.Crop(wall.w - wallW, 0, wallW, Math.Min(wall.h, Size));
        for (int y = 0; y < Size; y += left.h)
        {
            img.Blit(left, 0, y, blend: false);
            img.Blit(left.FlipX(), Size - wallW, y, blend: false);
        }
        var c = Fit(character, 34);
        img.Blit(c, wallW - 2, Size - c.h - 8);
        var g = Fit(gem, 14);
        img.Blit(g, Size - wallW - g.w - 4, 8);
        img.Frame(0, 0, Size, Size, CharacterArt.outline);
        return img;
    }

    /// <summary>
    /// The same picture as a Windows icon file for the program itself: sizes 256, 64, 48, 32 and 16,
    /// each stored as PNG (icon files take PNG entries), scaled by whole factors or box-averaged down.
    /// </summary>
    public static byte[] Ico(Img icon)
    {
        var sizes = new[] { 256, 64, 48, 32, 16 };
        var pngs = sizes.Select(n => Vornak.Platform.PngEncoder.Encode(n, n, Resize(icon, n).ToRgba())).ToArray();
        var o = new MemoryStream();
        var w = new BinaryWriter(o);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sizes.Length);
        int offset = 6 + 16 * sizes.Length;
        for (int i = 0; i < sizes.Length; i++)
        {
            w.Write((byte)(sizes[i] & 0xFF)); w.Write((byte)(sizes[i] & 0xFF)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(pngs[i].Length); w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var png in pngs) w.Write(png);
        return o.ToArray();
    }

    static Img Resize(Img src, int n)
    {
        if (n == src.w) return src;
        if (n > src.w) return src.Scaled(n / src.w);
        if (src.w % n == 0) return src.Downscale(src.w / n);
        // 48 from 64: nearest neighbour keeps the pixel art crisp.
        var img = new Img(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++) img.Set(x, y, src.Get(x * src.w / n, y * src.h / n));
        return img;
    }

    /// <summary>The picture cropped to what it draws and scaled by a whole factor (or shrunk) to at most <paramref name="size"/>.</summary>
    static Img Fit(Img src, int size)
    {
        int x0 = src.w, y0 = src.h, x1 = -1, y1 = -1;
        for (int y = 0; y < src.h; y++)
            for (int x = 0; x < src.w; x++)
                if (!src.Get(x, y).IsClear) { x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        var tight = x1 < 0 ? src : src.Crop(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
        int big = Math.Max(tight.w, tight.h);
        if (big > size) return tight.Downscale((big + size - 1) / size);
        return size / big >= 2 ? tight.Scaled(size / big) : tight;
    }
}
