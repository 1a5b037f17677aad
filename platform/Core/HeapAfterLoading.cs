namespace Vornak.Platform;

/// <summary>
/// The loading leaves behind most of what it allocated, resident, since each collection during it
/// moves on to memory not used before. Once the first frame is shown, one collection on a worker gives
/// back all it can, and the C heap's free pages go with it: in the menu's first second, when no frame
/// is steady yet (its pause, some milliseconds, is spent there rather than on the way to the first frame).
/// </summary>
public static class HeapAfterLoading
{
    public static Task GiveBack() => Task.Run(() =>
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    });
}
