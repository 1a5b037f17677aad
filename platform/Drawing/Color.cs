/*
 * Holds a colour as four floats, compared channel by channel, and parses hex strings into it.
 * Nothing clamps the channels, so values outside 0 to 1 are kept as given.
 */
namespace Vornak.Platform;

/// <summary>An RGBA colour with channels from 0 to 1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHex(string s, out Color c)
    {
        // A failed parse leaves the caller with white, not the struct's default of all zeros.
        c = white;
        if (s == null || s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        // Six digits gain an opaque alpha byte so that both lengths unpack alike: "#FF8000"
        // becomes 0xFF8000FF, giving 1, 128/255, 0 and alpha 1.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"({r}, {g}, {b}, {a})";
}
