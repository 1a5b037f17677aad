using System.Formats.Nrbf;

namespace Vornak.Platform;

/// <summary>
/// Reads one class record written in the binary object-graph format, through the safe decoder: it
/// only builds records and never makes an object of a type the file names. A member the record
/// lacks reads as the type's default (0, or no list), as for files of an older layout; a member of
/// the wrong kind, or anything malformed, throws <see cref="FormatException"/>.
/// </summary>
public sealed class NrbfRecordReader
{
    /// <summary>Larger than any save can be; a bigger file is not read at all.</summary>
    public const int MaxBytes = 4 << 20;

    readonly ClassRecord record;

    public string className => record.TypeName.FullName;
    public string libraryName => record.TypeName.AssemblyName?.FullName ?? "";

    NrbfRecordReader(ClassRecord record) => this.record = record;

    public static NrbfRecordReader Decode(byte[] bytes)
    {
        if (bytes.Length > MaxBytes) throw new FormatException($"{bytes.Length} bytes is more than a record can hold");
        try
        {
            using var ms = new MemoryStream(bytes, false);
            var root = NrbfDecoder.Decode(ms, out _, new PayloadOptions(), leaveOpen: false);
            if (root is not ClassRecord c) throw new FormatException($"the root is a {root.RecordType}, not a class record");
            return new NrbfRecordReader(c);
        }
        catch (Exception e) when (e is not FormatException and not OutOfMemoryException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    public bool Has(string member) => record.HasMember(member);

    public int Int(string member) => Read(member, () => record.GetInt32(member));

    public float Float(string member) => Read(member, () => record.GetSingle(member));

    public List<int> IntList(string member) => List<int>(member);

    public List<bool> BoolList(string member) => List<bool>(member);

    T Read<T>(string member, Func<T> get)
    {
        if (!record.HasMember(member)) return default;
        try { return get(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"member '{member}': {e.Message}", e);
        }
    }

    List<T> List<T>(string member) where T : unmanaged => Read(member, () =>
    {
        var list = record.GetClassRecord(member);
        if (list == null) return null;
        if (!list.TypeNameMatches(typeof(List<T>))) throw new FormatException($"holds a {list.TypeName.FullName}");
        if (list.GetArrayRecord("_items") is not SZArrayRecord<T> items) throw new FormatException("its items are not an array");
        int size = list.GetInt32("_size");
        T[] all = items.GetArray();
        if (size < 0 || size > all.Length) throw new FormatException($"size {size} outside its {all.Length} items");
        var result = new List<T>(size);
        for (int i = 0; i < size; i++) result.Add(all[i]);
        return result;
    });
}
