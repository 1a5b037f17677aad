/*
 * Holds a colour as four straight-alpha bytes and supplies the arithmetic the drawing code shares.
 * Each operation returns a new value, so one constant can be used in many pictures. Shade works
 * through Lerp, and Img calls Over for each pixel it blends.
 */
namespace Vornak.ArtGen;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Col(byte r, byte g, byte b, byte a = 255)
{
    public static readonly Col Clear = new(0, 0, 0, 0);
    public static readonly Col White = new(255, 255, 255);
    public static readonly Col Black = new(0, 0, 0);

    public static Col Hex(string hex)
    {
        // Six digits give an opaque colour and eight take alpha from the last pair; fewer than six
        // make Substring throw.
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        return new Col(P(0), P(2), P(4), hex.Length >= 8 ? P(6) : (byte)255);
    }

    public bool IsClear => a == 0;

    public Col WithA(int alpha) => new(r, g, b, (byte)Math.Clamp(alpha, 0, 255));

    public static Col Lerp(Col x, Col y, double t)
    {
        t = Math.Clamp(t, 0, 1);
        byte L(byte p, byte q) => (byte)Math.Round(p + (q - p) * t);
        return new Col(L(x.r, y.r), L(x.g, y.g), L(x.b, y.b), L(x.a, y.a));
    }

    /// <summary>Lighter (amount &gt; 0) or darker (amount &lt; 0) with a slight hue shift, as pixel artists shade.</summary>
    public Col Shade(double amount)
    {
        // Both targets carry this colour's own alpha, so shading leaves opacity alone. Red 200 at
        // -0.3 becomes 200 + (20 - 200) * 0.3 = 146.
        if (amount >= 0) return Lerp(this, new Col(255, 250, 225, a), amount);
        return Lerp(this, new Col(20, 12, 40, a), -amount);
    }

    /// <summary>Source over destination.</summary>
    public static Col Over(Col dst, Col src)
    {
        // These returns also keep oa above zero for the division in M.
        if (src.a == 255 || dst.a == 0) return src;
        if (src.a == 0) return dst;
        double sa = src.a / 255.0, da = dst.a / 255.0;
        double oa = sa + da * (1 - sa);
        byte M(byte s, byte d) => (byte)Math.Round((s * sa + d * da * (1 - sa)) / oa);
        return new Col(M(src.r, dst.r), M(src.g, dst.g), M(src.b, dst.b), (byte)Math.Round(oa * 255));
    }

    public static Col Hsv(double h, double s, double v, int alpha = 255)
    {
        // The second modulo lifts negative hues: -30 becomes 330, then sector 5.5, which takes the
        // default arm.
        h = ((h % 360) + 360) % 360 / 60.0;
        int i = (int)Math.Floor(h);
        double f = h - i, p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        (double r, double g, double b) = i switch
        {
            0 => (v, t, p), 1 => (q, v, p), 2 => (p, v, t), 3 => (p, q, v), 4 => (t, p, v), _ => (v, p, q),
        };
        return new Col((byte)Math.Round(r * 255), (byte)Math.Round(g * 255), (byte)Math.Round(b * 255), (byte)alpha);
    }

    public double Luma => (0.299 * r + 0.587 * g + 0.114 * b) / 255.0;
}
