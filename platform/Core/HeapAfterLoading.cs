namespace Vornak.Platform;

/// <summary>
/// The loading leaves behind most of what it allocated, resident, since each collection during it
/// moves on to memory not used before. Once the first frame is shown, one collection on a worker gives
/// back all it can, and the C heap's free pages go with it: in the menu's first second, when no frame
/// is steady yet (its pause, some milliseconds, is spent there rather than on the way to the first frame).
/// A loading that ends while the window is still opening gives its leftovers back at once as well
/// (<see cref="Collect"/>), so they never sit beside the window's own memory at the first frame.
/// </summary>
public static class HeapAfterLoading
{
    public static Task GiveBack() => Task.Run(Collect);

    /// <summary>The collection itself, on the calling thread; it stops every thread running managed code while it lasts.</summary>
    public static void Collect()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }
}
