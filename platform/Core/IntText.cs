using System.Globalization;

namespace Vornak.Platform;

/// <summary>
/// Texts of the whole numbers a label shows every frame (scores, counters), made once, so a label
/// that counts up during a run allocates nothing. Larger numbers fall back to a fresh string.
/// </summary>
public static class IntText
{
    public const int cached = 10000;
    static readonly string[] texts = Build();

    static string[] Build()
    {
        var t = new string[cached];
        for (int i = 0; i < cached; i++) t[i] = i.ToString(CultureInfo.InvariantCulture);
        return t;
    }

    public static string Of(int value) =>
        (uint)value < cached ? texts[value] : value.ToString(CultureInfo.InvariantCulture);
}
