/*
 * Checks that sorting WorldRenderer.Key values yields the draw order: lower orders first, equal
 * orders by list index, including both extremes of int.
 */
using Vornak.Platform;

namespace Vornak.Tests.Window;

public class DrawOrderTests
{
    [Fact]
    public void SortKeysPutLowerOrdersFirstAndKeepListOrderWithinAnOrder()
    {
        var entries = new (int order, int index)[] { (20, 0), (0, 1), (-100, 2), (0, 3), (-1, 4), (int.MaxValue, 5), (int.MinValue, 6) };
        var keys = entries.Select(e => WorldRenderer.Key(e.order, e.index)).ToArray();
        Array.Sort(keys);
        // The low 32 bits carry the index.
        var drawn = keys.Select(k => (int)(k & 0xFFFFFFFF)).ToArray();
        Assert.Equal(new[] { 6, 2, 4, 1, 3, 0, 5 }, drawn);
    }
}
