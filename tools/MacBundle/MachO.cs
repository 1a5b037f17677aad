using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Vornak.MacBundle;

/// <summary>What a bundle check needs from a 64-bit Mach-O file's header, load commands and code signature.</summary>
public sealed record MachO(uint cpuType, uint fileType, bool signed, bool signatureIntact, Version minimumMacOS)
{
    public const uint arm64 = 0x0100000C, x86_64 = 0x01000007;
    public const uint executable = 2, library = 6;
    const uint magic64 = 0xFEEDFACF, codeSignature = 0x1D, buildVersion = 0x32, minMacOSVersion = 0x24;
    const uint superBlob = 0xFADE0CC0, codeDirectory = 0xFADE0C02;

    /// <summary>The file's Mach-O facts, or null when it is not a thin little-endian 64-bit Mach-O file.</summary>
    public static MachO Read(string path)
    {
        using (var f = File.OpenRead(path))
        {
            Span<byte> magic = stackalloc byte[4];
            if (f.Length < 32 || f.Read(magic) < 4 || BinaryPrimitives.ReadUInt32LittleEndian(magic) != magic64) return null;
        }
        var b = File.ReadAllBytes(path).AsSpan();
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(b[4..]);
        uint type = BinaryPrimitives.ReadUInt32LittleEndian(b[12..]);
        uint commands = BinaryPrimitives.ReadUInt32LittleEndian(b[16..]);
        bool signed = false, intact = false;
        Version minimum = null;
        int at = 32;
        for (uint i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 4)..]);
            if (size < 8 || at + size > b.Length) break;
            if (cmd == codeSignature && size >= 16)
            {
                signed = true;
                long offset = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 8)..]), length = BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 12)..]);
                intact = offset + length <= b.Length && PagesMatch(b, b.Slice((int)offset, (int)length));
            }
            // The build version carries the platform first; the older command has the version first.
            if (cmd == buildVersion && size >= 16) minimum = Packed(BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 12)..]));
            if (cmd == minMacOSVersion && size >= 12) minimum = Packed(BinaryPrimitives.ReadUInt32LittleEndian(b[(at + 8)..]));
            at += size;
        }
        return new MachO(cpu, type, signed, intact, minimum);
    }

    /// <summary>
    /// Whether the signature's code directory holds the hash of every page of the code as it is now:
    /// Apple silicon kills a program whose pages do not match. Big-endian, unlike the rest of the file.
    /// </summary>
    static bool PagesMatch(ReadOnlySpan<byte> file, ReadOnlySpan<byte> sig)
    {
        if (sig.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(sig) != superBlob) return false;
        int count = (int)BinaryPrimitives.ReadUInt32BigEndian(sig[8..]);
        for (int i = 0; i < count && 12 + 8 * i + 8 <= sig.Length; i++)
        {
            // Slot 0 is the code directory; others are requirements, entitlements, the CMS signature.
            if (BinaryPrimitives.ReadUInt32BigEndian(sig[(12 + 8 * i)..]) != 0) continue;
            int o = (int)BinaryPrimitives.ReadUInt32BigEndian(sig[(16 + 8 * i)..]);
            if (o + 40 > sig.Length) return false;
            var cd = sig[o..];
            if (BinaryPrimitives.ReadUInt32BigEndian(cd) != codeDirectory) return false;
            int hashOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[16..]);
            int slots = (int)BinaryPrimitives.ReadUInt32BigEndian(cd[28..]);
            long limit = BinaryPrimitives.ReadUInt32BigEndian(cd[32..]);
            int hashSize = cd[36], hashType = cd[37], page = 1 << cd[39];
            if (!(hashType == 2 && hashSize == 32) && !(hashType == 1 && hashSize == 20)) return false;
            if (limit > file.Length || hashOffset + (long)slots * hashSize > cd.Length || slots != (limit + page - 1) / page) return false;
            Span<byte> hash = stackalloc byte[32];
            for (int s = 0; s < slots; s++)
            {
                var chunk = file.Slice(s * page, (int)Math.Min(page, limit - (long)s * page));
                int n = hashType == 2 ? SHA256.HashData(chunk, hash) : SHA1.HashData(chunk, hash);
                if (!hash[..n].SequenceEqual(cd.Slice(hashOffset + s * hashSize, hashSize))) return false;
            }
            return true;
        }
        return false;
    }

    /// <summary>xxxx.yy.zz packed in 16.8.8 bits.</summary>
    static Version Packed(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF));
}
