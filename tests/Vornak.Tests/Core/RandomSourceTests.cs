/*
 * Checks the seeded random source by its draws: the bounds of both kinds of range, replay from an
 * equal seed, and resuming from a saved position. The integer upper bound is exclusive, whereas a
 * float may reach either bound. A position is the pair of seed and draw count, so Restore must
 * lead another source to the same point whatever mix of draws came before.
 */
using Vornak.Platform;

namespace Vornak.Tests.Core;

public class RandomSourceTests
{
    [Fact]
    public void IntegersStayBelowTheUpperBoundAndCoverTheRange()
    {
        var r = new RandomSource(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(-2, 3);
            Assert.InRange(v, -2, 2);
            seen.Add(v);
        }
        // From -2 up to but not including 3 there are five values, and 2000 draws have to meet
        // them all.
        Assert.Equal(5, seen.Count);
        // Equal bounds leave no integer to choose from; the bound itself comes back.
        Assert.Equal(7, r.Range(7, 7));
    }

    [Fact]
    public void FloatsStayWithinBothBounds()
    {
        var r = new RandomSource(5);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            float v = r.Range(1.5f, 2.5f);
            Assert.InRange(v, 1.5f, 2.5f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }
        Assert.True(lo < 1.51f && hi > 2.49f);
    }

    [Fact]
    public void TheSameSeedReplaysTheSameDraws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
            Assert.Equal(a.Range(0f, 1f), b.Range(0f, 1f));
        }
    }

    /// <summary>
    /// The second case is 4294967295 wide, more than an int can hold, so a width computed as an int
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(0, 1000)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void AStateRestoredFromSeedAndSamplesGoesOnAsTheOriginal(int min, int max)
    {
        var a = new RandomSource(9);
        for (int i = 0; i < 37; i++)
        {
            // Integer, float and equal-bounds draws are mixed, so the draw count has to stay in
            // step with the generator for each kind.
            a.Range(min, max);
            a.Range(0f, 1f);
            a.Range(5, 5);
        }
        // Another seed and a draw of its own: b can agree with a afterwards only if Restore
        // replaces both.
        var b = new RandomSource(1234);
        b.Range(0, 10);
        b.Restore(a.seed, a.draws);
        Assert.Equal(a.draws, b.draws);
        for (int i = 0; i < 50; i++)
        {
            Assert.Equal(a.Range(min, max), b.Range(min, max));
            Assert.Equal(a.Range(-1f, 1f), b.Range(-1f, 1f));
        }
    }
}
