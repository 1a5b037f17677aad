using System.Collections;

namespace Vornak.Platform;

/// <summary>
/// A read-only view of a list that a frame can walk with foreach without allocating (the
/// enumerator is the list's own struct, not a boxed interface).
/// </summary>
public readonly struct ReadOnlyItems<T> : IReadOnlyList<T>
{
    readonly List<T> list;
    public ReadOnlyItems(List<T> list) => this.list = list;
    public int Count => list.Count;
    public T this[int index] => list[index];
    public List<T>.Enumerator GetEnumerator() => list.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
