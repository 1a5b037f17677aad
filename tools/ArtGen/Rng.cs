namespace Vornak.ArtGen;

/// <summary>Small seeded generator of our own so the art never changes with the runtime's Random.</summary>
public sealed class Rng
{
    ulong state;

    public Rng(ulong seed) => state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong Next()
    {
        state ^= state << 13; state ^= state >> 7; state ^= state << 17;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Integer in [lo, hi).</summary>
    public int Range(int lo, int hi) => hi <= lo ? lo : lo + (int)(Next() % (ulong)(hi - lo));

    public double Float() => (Next() >> 11) * (1.0 / (1UL << 53));

    public double Float(double lo, double hi) => lo + (hi - lo) * Float();

    public bool Chance(double p) => Float() < p;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
