namespace Vornak.Platform;

/// <summary>The one random source of the game; seedable so a run can be replayed exactly.</summary>
public sealed class RandomSource
{
    Random rng;
    public int seed { get; private set; }
    /// <summary>Samples taken from the generator since it was seeded: with the seed, the whole state.</summary>
    public long draws { get; private set; }

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int newSeed)
    {
        seed = newSeed;
        draws = 0;
        rng = new Random(newSeed);
    }

    /// <summary>The state after <paramref name="count"/> samples of <paramref name="atSeed"/>, as a recorded run began.</summary>
    public void Restore(int atSeed, long count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), "a negative number of samples");
        Reseed(atSeed);
        // A seeded generator takes one sample per call of Next() and per Next(min, max) of a range that fits an int.
        for (long i = 0; i < count; i++) rng.Next();
        draws = count;
    }

    /// <summary>An integer in [min, max); max ≤ min gives min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        // A range wider than an int takes two samples.
        draws += (long)max - min > int.MaxValue ? 2 : 1;
        return rng.Next(min, max);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        // Draw over 2^24 + 1 steps so that both ends can come out.
        draws++;
        double u = rng.Next(0, (1 << 24) + 1) / (double)(1 << 24);
        return (float)(min + (max - min) * u);
    }
}
