namespace Vornak.ArtGen;

/// <summary>
/// The fifteen spike pictures by sprite number: 0/1 small and large wall spikes (base on the left, point to the
/// right: the right wall mirrors them), 2/3 small and large centre spikes, 4-7 red and yellow switch spikes on,
/// 8-11 the same off, 12 saw blade, 13 missile, 14 fast missile. Two sets: for dark and for light themes.
/// </summary>
public static class HazardArt
{
    sealed record Metal(Col body, Col light, Col dark, Col rim);

    static readonly Metal forDark = new(Col.Hex("d8dde8"), Col.Hex("ffffff"), Col.Hex("8a90a8"), Col.Hex("1a1526"));
    static readonly Metal forLight = new(Col.Hex("4a4e66"), Col.Hex("7a80a0"), Col.Hex("2a2c3e"), Col.Hex("12101c"));

    static readonly Col red = Col.Hex("ff4a4a"), yellow = Col.Hex("ffd23a");

    public static readonly string[] names =
    {
        "spikeSmall", "spikeLarge", "centreSmall", "centreLarge",
        "redSmallOn", "redLargeOn", "yellowSmallOn", "yellowLargeOn",
        "redSmallOff", "redLargeOff", "yellowSmallOff", "yellowLargeOff",
        "sawBlade", "missile", "missileFast",
    };

    public static SpriteList List(string path, bool lightThemes)
    {
        var m = lightThemes ? forLight : forDark;
        var list = new SpriteList(path);
        var pics = new[]
        {
            WallSpike(13, 8, m), WallSpike(14, 16, m), CentreSpike(16, 8, m), CentreSpike(20, 16, m),
            Switch(WallSpike(13, 8, m), red, true, m), Switch(WallSpike(14, 16, m), red, true, m),
            Switch(WallSpike(13, 8, m), yellow, true, m), Switch(WallSpike(14, 16, m), yellow, true, m),
            Switch(WallSpike(13, 8, m), red, false, m), Switch(WallSpike(14, 16, m), red, false, m),
            Switch(WallSpike(13, 8, m), yellow, false, m), Switch(WallSpike(14, 16, m), yellow, false, m),
            Saw(m), Missile(m, Col.Hex("ff5a3a")), Missile(m, Col.Hex("3aa8ff")),
        };
        for (int i = 0; i < pics.Length; i++) list.Add(names[i], pics[i]);
        return list;
    }

    /// <summary>A wedge with its base on the left edge and its point on the right, lit from above.</summary>
    static Img WallSpike(int w, int h, Metal m)
    {
        var img = new Img(w, h);
        for (int y = 0; y < h; y++)
        {
            double d = Math.Abs(y + 0.5 - h / 2.0) / (h / 2.0);
            int len = Math.Max(1, (int)Math.Round(w * (1 - d) + 0.4));
            bool upper = y < h / 2;
            for (int x = 0; x < len; x++)
            {
                bool edge = x == 0 || (!upper && x == len - 1) || y == h - 1;
                var c = edge ? m.rim : upper ? (y == h / 2 - 1 ? m.light : (x == len - 1 ? m.light : m.body)) : m.dark;
                img.Set(x, y, c);
            }
        }
        return img;
    }

    /// <summary>A spike pointing both ways from a bolt in the middle.</summary>
    static Img CentreSpike(int w, int h, Metal m)
    {
        var img = new Img(w, h);
        for (int y = 0; y < h; y++)
        {
            double d = Math.Abs(y + 0.5 - h / 2.0) / (h / 2.0);
            int half = Math.Max(1, (int)Math.Round(w / 2.0 * (1 - d) + 0.4));
            bool upper = y < h / 2;
            for (int x = w / 2 - half; x < w / 2 + half; x++)
            {
                bool edge = y == h - 1 || (!upper && (x == w / 2 - half || x == w / 2 + half - 1));
                img.Set(x, y, edge ? m.rim : upper ? (y == h / 2 - 1 ? m.light : m.body) : m.dark);
            }
        }
        int b = h >= 12 ? 2 : 1;
        img.Rect(w / 2 - b, h / 2 - b, 2 * b, 2 * b, m.rim);
        img.Set(w / 2 - b, h / 2 - b, m.light);
        return img;
    }

    /// <summary>Switch spikes: coloured when dangerous; a faint dashed ghost of the shape when off.</summary>
    static Img Switch(Img shape, Col hue, bool on, Metal m)
    {
        var img = new Img(shape.w, shape.h);
        for (int y = 0; y < shape.h; y++)
            for (int x = 0; x < shape.w; x++)
            {
                var p = shape.Get(x, y);
                if (p.a == 0) continue;
                bool edge = p == m.rim;
                if (on) img.Set(x, y, edge ? hue.Shade(-0.7) : p == m.light ? hue.Shade(0.55) : p == m.dark || p == m.dark.Shade(-0.3) ? hue.Shade(-0.3) : hue);
                else img.Set(x, y, edge ? ((x + y) % 3 == 0 ? Col.Clear : (m == forLight ? hue.Shade(-0.4) : hue).WithA(210)) : hue.WithA(m == forLight ? 70 : 45));
            }
        return img;
    }

    static Img Saw(Metal m)
    {
        const int size = 28;
        var img = new Img(size, size);
        double c = size / 2.0;
        // Sixteen hooked teeth around a disc, slot holes and a hub.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                double dx = x + 0.5 - c, dy = y + 0.5 - c, r = Math.Sqrt(dx * dx + dy * dy);
                double a = Math.Atan2(dy, dx);
                double tooth = ((a / (Math.PI * 2) * 16) % 1 + 1) % 1;
                double outer = 10.2 + 3.2 * (1 - tooth);
                if (r <= outer) img.Set(x, y, r > 10 ? m.body : r > 8.8 ? m.dark : m.body.Shade(-0.1));
            }
        for (int k = 0; k < 4; k++)
        {
            double a = k * Math.PI / 2 + Math.PI / 4;
            img.Disc(c + Math.Cos(a) * 5.5, c + Math.Sin(a) * 5.5, 1.6, m.dark.Shade(-0.3));
        }
        img.Disc(c, c, 3.4, m.rim);
        img.Disc(c, c, 2.4, red);
        img.Set(13, 12, red.Shade(0.5));
        img.Ring(c - 0.5, c - 0.5, 6.5, 7.3, m.light.WithA(140), blend: true);
        Rim(img, m.rim);
        return img;
    }

    /// <summary>A rocket climbing the gap, nose up; the trim colour tells the fast one.</summary>
    static Img Missile(Metal m, Col trim)
    {
        var img = new Img(10, 24);
        img.Rect(3, 6, 4, 13, m.body);
        img.Rect(3, 6, 1, 13, m.light);
        img.Rect(6, 6, 1, 13, m.dark);
        img.Poly(trim, (3, 6), (7, 6), (5, 0));
        img.Set(4, 3, trim.Shade(0.5));
        img.Rect(3, 11, 4, 2, trim);
        img.Poly(trim.Shade(-0.2), (3, 14), (3, 20), (0, 21), (0, 17));
        img.Poly(trim.Shade(-0.35), (7, 14), (7, 20), (10, 21), (10, 17));
        img.Rect(4, 19, 2, 2, m.dark.Shade(-0.3));
        img.Set(4, 21, Col.Hex("ffe6a0")); img.Set(5, 21, Col.Hex("ffe6a0"));
        img.Set(4, 22, trim.Shade(0.3).WithA(200)); img.Set(5, 22, trim.Shade(0.3).WithA(200));
        img.Set(5, 23, trim.WithA(120));
        Rim(img, m.rim);
        return img;
    }

    /// <summary>Darkens the outermost pixels into a rim so shapes read on any background.</summary>
    static void Rim(Img img, Col rim)
    {
        var copy = img.Clone();
        for (int y = 0; y < img.h; y++)
            for (int x = 0; x < img.w; x++)
            {
                var p = copy.Get(x, y);
                if (p.a < 200) continue;
                if (copy.Get(x - 1, y).a == 0 || copy.Get(x + 1, y).a == 0 || copy.Get(x, y - 1).a == 0 || copy.Get(x, y + 1).a == 0)
                    img.Set(x, y, rim);
            }
    }
}
