using nkast.Aether.Physics2D.Collision;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vornak.Tests.Core;

/// <summary>
/// The physics world's broad phase against the physics library's own, driven alike: the same proxies,
/// and every pass the same pairs in the same order (contacts begin, and behaviours hear of them, in it).
/// </summary>
public class BroadPhaseTests
{
    [Theory]
    // seed, proxies at most, size of the field they are placed in (small: crowded, many pairs a pass)
    [InlineData(1, 12, 20f)]
    [InlineData(2, 40, 8f)]
    [InlineData(3, 80, 3f)]
    [InlineData(4, 200, 60f)]
    public void ReportsTheLibrarysPairsInTheLibrarysOrder(int seed, int most, float field)
    {
        var rng = new Random(seed);
        var ours = new Vornak.Platform.BroadPhase();
        var theirs = new DynamicTreeBroadPhase();
        var live = new List<int>();
        int crowded = 0;
        for (int pass = 0; pass < 300; pass++)
        {
            for (int op = rng.Next(1, 12); op > 0; op--)
            {
                int kind = live.Count < 2 ? 0 : rng.Next(live.Count < most ? 6 : 5) == 0 ? 0 : rng.Next(1, 6);
                if (kind == 0)
                {
                    var box = Box(rng, field);
                    int id = ours.AddProxy(ref box);
                    Assert.Equal(theirs.AddProxy(ref box), id);
                    live.Add(id);
                }
                else if (kind == 1)
                {
                    int i = rng.Next(live.Count);
                    ours.RemoveProxy(live[i]);
                    theirs.RemoveProxy(live[i]);
                    live.RemoveAt(i);
                }
                else if (kind == 2)
                {
                    int id = live[rng.Next(live.Count)];
                    ours.TouchProxy(id);
                    theirs.TouchProxy(id);
                }
                else
                {
                    // Small steps stay inside the fattened box, big ones leave it.
                    int id = live[rng.Next(live.Count)];
                    ours.GetFatAABB(id, out var fat);
                    float step = kind == 3 ? 0.01f : field * 0.2f;
                    var d = new AVec((float)(rng.NextDouble() - 0.5) * step, (float)(rng.NextDouble() - 0.5) * step);
                    var c = fat.Center + d;
                    var box = new AABB(c - new AVec(0.3f, 0.2f), c + new AVec(0.3f, 0.2f));
                    ours.MoveProxy(id, ref box, d);
                    theirs.MoveProxy(id, ref box, d);
                }
            }
            var got = new List<(int, int)>();
            var want = new List<(int, int)>();
            ours.UpdatePairs((a, b) => got.Add((a, b)));
            theirs.UpdatePairs((a, b) => want.Add((a, b)));
            Assert.Equal(want, got);
            Assert.Equal(theirs.ProxyCount, ours.ProxyCount);
            if (got.Count > 16) crowded++;
        }
        // The crowded fields must reach the sort for many pairs, the sparse ones the one for few.
        if (field < 10f) Assert.True(crowded > 0, "no pass found more than 16 pairs");
    }

    static AABB Box(Random rng, float field)
    {
        var c = new AVec((float)rng.NextDouble() * field, (float)rng.NextDouble() * field);
        var half = new AVec(0.1f + (float)rng.NextDouble(), 0.1f + (float)rng.NextDouble());
        return new AABB(c - half, c + half);
    }
}
