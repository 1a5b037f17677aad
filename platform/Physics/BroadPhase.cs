using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Vornak.Platform;

/// <summary>
/// The physics world's broad phase: the library's own tree of fattened boxes, and the pairs found the way
/// the library's broad phase finds them (each proxy moved since the last pass queried against the tree,
/// the pairs sorted by their second proxy and then their first, each reported once), so contacts begin in
/// the same order. It exists for its sort: the runtime's sort of a struct array, natively compiled, makes a
/// comparison delegate at every call, so the library's own broad phase allocates whenever one pass finds
/// two pairs or more (a body placed among others, at a steady frame). Pairs here are sorted as numbers by
/// hand.
/// </summary>
internal sealed class BroadPhase : IBroadPhase
{
    const int none = -1;
    readonly DynamicTree<FixtureProxy> tree = new();
    readonly BroadPhaseQueryCallback found;
    int[] moved = new int[16];
    int movedCount;
    // A pair as one number, its second proxy in the high half: numeric order is the order pairs are reported in.
    ulong[] pairs = new ulong[16];
    int pairCount;
    int querying;

    public BroadPhase() => found = Found;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = tree.AddProxy(ref aabb);
        ProxyCount++;
        Moved(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < movedCount; i++)
            if (moved[i] == proxyId) moved[i] = none;
        ProxyCount--;
        tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVec displacement)
    {
        // Within its fattened box a proxy stays where it is in the tree, and no new pair can begin.
        if (tree.MoveProxy(proxyId, ref aabb, displacement)) Moved(proxyId);
    }

    public void TouchProxy(int proxyId) => Moved(proxyId);

    void Moved(int proxyId)
    {
        if (movedCount == moved.Length) Array.Resize(ref moved, moved.Length * 2);
        moved[movedCount++] = proxyId;
    }

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        pairCount = 0;
        for (int i = 0; i < movedCount; i++)
        {
            querying = moved[i];
            if (querying == none) continue;
            var fat = tree.GetFatAABB(querying);
            tree.Query(found, ref fat);
        }
        movedCount = 0;
        Sort(pairs, pairCount);
        for (int i = 0; i < pairCount;)
        {
            ulong pair = pairs[i];
            callback((int)(uint)pair, (int)(pair >> 32));
            // Two moved proxies that overlap each find the other.
            while (++i < pairCount && pairs[i] == pair) { }
        }
    }

    bool Found(int proxyId)
    {
        if (proxyId == querying) return true;
        if (pairCount == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        uint a = (uint)Math.Min(proxyId, querying), b = (uint)Math.Max(proxyId, querying);
        pairs[pairCount++] = (ulong)b << 32 | a;
        return true;
    }

    /// <summary>Ascending; equal numbers are equal pairs, so the order is the only one whatever the method.</summary>
    static void Sort(ulong[] keys, int count)
    {
        if (count <= 16)
        {
            for (int i = 1; i < count; i++)
            {
                ulong k = keys[i];
                int j = i - 1;
                for (; j >= 0 && keys[j] > k; j--) keys[j + 1] = keys[j];
                keys[j + 1] = k;
            }
            return;
        }
        // Many pairs in one pass (a whole set placed at once): a heap keeps it n log n without recursion.
        for (int i = count / 2 - 1; i >= 0; i--) SiftDown(keys, i, count);
        for (int end = count - 1; end > 0; end--)
        {
            (keys[0], keys[end]) = (keys[end], keys[0]);
            SiftDown(keys, 0, end);
        }
    }

    static void SiftDown(ulong[] keys, int root, int count)
    {
        ulong k = keys[root];
        while (true)
        {
            int child = 2 * root + 1;
            if (child >= count) break;
            if (child + 1 < count && keys[child + 1] > keys[child]) child++;
            if (keys[child] <= k) break;
            keys[root] = keys[child];
            root = child;
        }
        keys[root] = k;
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => tree.TestFatAABBOverlap(proxyIdA, proxyIdB);
    public void SetProxy(int proxyId, ref FixtureProxy proxy) => tree.SetUserData(proxyId, proxy);
    public FixtureProxy GetProxy(int proxyId) => tree.GetUserData(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => tree.GetFatAABB(proxyId, out aabb);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => tree.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => tree.RayCast(callback, ref input);
    public void ShiftOrigin(AVec newOrigin) => tree.ShiftOrigin(newOrigin);
}
