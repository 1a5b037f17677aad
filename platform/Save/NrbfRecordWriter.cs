using System.Text;

namespace Vornak.Platform;

/// <summary>
/// Writes one class record in the binary object-graph format that the platform's own serialiser
/// uses, with the same ids, record kinds and order that serialiser gives: the members' lists as its
/// generic list objects (<c>_items</c>, <c>_size</c>, <c>_version</c>) after the record, their arrays
/// after them. Only what a save needs is supported: 32-bit integers and floats and lists of integers
/// or booleans.
/// </summary>
public sealed class NrbfRecordWriter
{
    const string coreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string IntListType = "System.Collections.Generic.List`1[[System.Int32, " + coreLibrary + "]]";
    public const string BoolListType = "System.Collections.Generic.List`1[[System.Boolean, " + coreLibrary + "]]";

    enum Kind : byte { Int, Float, IntList, BoolList }

    // Primitive type codes of the format.
    const byte primBoolean = 1, primInt32 = 8, primSingle = 11;

    readonly List<(string name, Kind kind, int i, float f, object list)> members = new();

    public void Int(string name, int value) => members.Add((name, Kind.Int, value, 0f, null));
    public void Float(string name, float value) => members.Add((name, Kind.Float, 0, value, null));
    public void IntList(string name, List<int> list) => members.Add((name, Kind.IntList, 0, 0f, list));
    public void BoolList(string name, List<bool> list) => members.Add((name, Kind.BoolList, 0, 0f, list));

    public byte[] ToBytes(string className, string libraryName)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms, Encoding.UTF8);

        // Header: root object 1, no header id, format version 1.0.
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);

        int nextId = 1;
        const int rootId = 1;
        nextId++;
        int libraryId = nextId++;
        w.Write((byte)12);
        w.Write(libraryId);
        w.Write(libraryName);

        // The record: class info, member types, library, values.
        w.Write((byte)5);
        w.Write(rootId);
        w.Write(className);
        w.Write(members.Count);
        foreach (var m in members) w.Write(m.name);
        foreach (var m in members)
            w.Write(m.kind switch { Kind.Int or Kind.Float => (byte)0, _ => (byte)3 });
        foreach (var m in members)
        {
            switch (m.kind)
            {
                case Kind.Int: w.Write(primInt32); break;
                case Kind.Float: w.Write(primSingle); break;
                case Kind.IntList: w.Write(IntListType); break;
                case Kind.BoolList: w.Write(BoolListType); break;
            }
        }
        w.Write(libraryId);

        // Objects get their ids when first referenced and are written in that order, once each.
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var queue = new List<object>();
        int Reference(object o)
        {
            if (ids.TryGetValue(o, out int id)) return id;
            id = nextId++;
            ids[o] = id;
            queue.Add(o);
            return id;
        }
        foreach (var m in members)
        {
            switch (m.kind)
            {
                case Kind.Int: w.Write(m.i); break;
                case Kind.Float: w.Write(m.f); break;
                default:
                    if (m.list == null) w.Write((byte)10);
                    else
                    {
                        w.Write((byte)9);
                        w.Write(Reference(m.list));
                    }
                    break;
            }
        }

        int intListClassId = 0, boolListClassId = 0;
        for (int q = 0; q < queue.Count; q++)
        {
            int id = ids[queue[q]];
            switch (queue[q])
            {
                case List<int> list:
                    WriteListHead(w, id, ref intListClassId, IntListType, primInt32);
                    w.Write((byte)9);
                    w.Write(Reference(list.Capacity == 0 ? EmptyArrays.ints : new ItemsOf<int>(list)));
                    w.Write(list.Count);
                    w.Write(0);
                    break;
                case List<bool> list:
                    WriteListHead(w, id, ref boolListClassId, BoolListType, primBoolean);
                    w.Write((byte)9);
                    w.Write(Reference(list.Capacity == 0 ? EmptyArrays.bools : new ItemsOf<bool>(list)));
                    w.Write(list.Count);
                    w.Write(0);
                    break;
                case int[]:
                    WriteArrayHead(w, id, 0, primInt32);
                    break;
                case bool[]:
                    WriteArrayHead(w, id, 0, primBoolean);
                    break;
                case ItemsOf<int> items:
                    WriteArrayHead(w, id, items.list.Capacity, primInt32);
                    for (int i = 0; i < items.list.Capacity; i++) w.Write(i < items.list.Count ? items.list[i] : 0);
                    break;
                case ItemsOf<bool> items:
                    WriteArrayHead(w, id, items.list.Capacity, primBoolean);
                    for (int i = 0; i < items.list.Capacity; i++) w.Write(i < items.list.Count && items.list[i]);
                    break;
            }
        }

        w.Write((byte)11);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>The first list of a kind carries its class description; the later ones point at it.</summary>
    static void WriteListHead(BinaryWriter w, int id, ref int classId, string typeName, byte itemType)
    {
        if (classId != 0)
        {
            w.Write((byte)1);
            w.Write(id);
            w.Write(classId);
            return;
        }
        classId = id;
        w.Write((byte)4);
        w.Write(id);
        w.Write(typeName);
        w.Write(3);
        w.Write("_items");
        w.Write("_size");
        w.Write("_version");
        w.Write((byte)7);
        w.Write((byte)0);
        w.Write((byte)0);
        w.Write(itemType);
        w.Write(primInt32);
        w.Write(primInt32);
    }

    static void WriteArrayHead(BinaryWriter w, int id, int length, byte itemType)
    {
        w.Write((byte)15);
        w.Write(id);
        w.Write(length);
        w.Write(itemType);
    }

    /// <summary>A list's item array, as an object of its own so that it gets its own id.</summary>
    sealed class ItemsOf<T>(List<T> list)
    {
        public readonly List<T> list = list;
    }

    /// <summary>Lists that never held anything share one empty array, and the format shows that sharing.</summary>
    static class EmptyArrays
    {
        public static readonly int[] ints = new int[0];
        public static readonly bool[] bools = new bool[0];
    }
}
