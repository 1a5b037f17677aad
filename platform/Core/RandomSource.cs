namespace Vornak.Platform;

/// <summary>The one random source of the game; seedable so a run can be replayed exactly.</summary>
public sealed class RandomSource
{
    Random rng;
    public int seed { get; private set; }

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int newSeed)
    {
        seed = newSeed;
        rng = new Random(newSeed);
    }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // Draw over 2^24 + 1 steps so that both ends can come out.
        double u = rng.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * u);
    }
}
