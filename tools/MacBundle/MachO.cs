using System.Buffers.Binary;

namespace Vornak.MacBundle;

/// <summary>What a bundle check needs from a 64-bit Mach-O file's header and load commands.</summary>
public sealed record MachO(uint cpuType, uint fileType, bool signed, Version minimumMacOS)
{
    public const uint arm64 = 0x0100000C, x86_64 = 0x01000007;
    public const uint executable = 2, library = 6;
    const uint magic64 = 0xFEEDFACF, codeSignature = 0x1D, buildVersion = 0x32, minMacOSVersion = 0x24;

    /// <summary>The file's Mach-O facts, or null when it is not a thin little-endian 64-bit Mach-O file.</summary>
    public static MachO Read(string path)
    {
        byte[] head;
        using (var f = File.OpenRead(path))
        {
            if (f.Length < 32) return null;
            head = new byte[Math.Min(f.Length, 64 * 1024)];
            f.ReadExactly(head);
        }
        var b = head.AsSpan();
        if (BinaryPrimitives.ReadUInt32LittleEndian(b) != magic64) return null;
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(b[4..]);
        uint type = BinaryPrimitives.ReadUInt32LittleEndian(b[12..]);
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(b[16..]);
        bool signed = false;
        Version minimum = null;
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            if (size < 8 || at + size > b.Length) break;
            if (cmd == codeSignature) signed = true;
            // The build version carries the platform first; the older command has the version first.
            if (cmd == buildVersion && size >= 16) minimum = Packed(BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 12)..]));
            if (cmd == minMacOSVersion && size >= 12) minimum = Packed(BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 8)..]));
            at += size;
        }
        return new MachO(cpu, type, signed, minimum);
    }

    /// <summary>xxxx.yy.zz packed in 16.8.8 bits.</summary>
    static Version Packed(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF));
}
