/*
 * Builds a macOS app bundle from a published folder and tests both the making and the check that
 * follows it. Published lays out a fresh temporary folder with a program and a library from
 * MachOFile, and its disposal removes that folder along with the bundle placed beside it. The
 * tests call Bundle.Make on it, then either inspect the result, damage one thing and expect
 * Bundle.Check to name it, or spoil the published folder and expect Make to refuse. Program and
 * library carry different minimum versions, 12 and 15, so the tests can tell which of them decided
 * the bundle's.
 */
using System.Buffers.Binary;
using Vornak.MacBundle;
using Vornak.Platform;

namespace Vornak.Tests.Host;

/// <summary>
/// The macOS app bundle made from a published folder. No Mac runs here: the published folder is a small
/// stand-in whose program and library are Mach-O headers with the load commands the check reads.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class MacBundleTests
{
    /// <summary>
    /// A Mach-O header with a build version command (minimum macOS), a page of code and, if signed, a
    /// code signature over it: a super blob holding one code directory with the SHA-256 of each page.
    /// </summary>
    static byte[] MachOFile(uint cpu, uint type, int minimumMajor, bool signed)
    {
        // The code ends 100 bytes short of two pages, at 8092, so the last page is partial and its
        // hash must cover 3996 bytes rather than 4096.
        const int page = 4096, codeEnd = 2 * page - 100;
        int commands = signed ? 2 : 1, size = 24 + (signed ? 16 : 0);
        // Rounding up gives (8092 + 4095) / 4096 = 2 slots, so the directory takes 40 + 64 = 104
        // bytes and the whole signature 12 + 8 + 104 = 124.
        int slots = (codeEnd + page - 1) / page, directory = 40 + 32 * slots, blob = 12 + 8 + directory;
        var b = new byte[codeEnd + (signed ? blob : 0)];
        // The seed makes the filler the same on each run; it starts after the load commands, so
        // header fields not written below stay zero.
        new Random(minimumMajor).NextBytes(b.AsSpan(32 + size, codeEnd - 32 - size));
        BinaryPrimitives.WriteUInt32LittleEndian(b, 0xFEEDFACF);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(4), cpu);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(12), type);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), commands);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(20), size);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(32), 0x32);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(36), 24);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 1);
        // The version packs its major number above 16 bits of minor and patch, so 15 becomes
        // 0x000F0000, read as 15.0.0.
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(44), (uint)minimumMajor << 16);
        if (!signed) return b[..codeEnd];
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(56), 0x1D);
        BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(60), 16);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(64), codeEnd);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(68), blob);
        // From here numbers are big-endian, as code signatures are stored that way even in a
        // little-endian Mach-O file.
        var sig = b.AsSpan(codeEnd);
        BinaryPrimitives.WriteUInt32BigEndian(sig, 0xFADE0CC0);
        BinaryPrimitives.WriteInt32BigEndian(sig[4..], blob);
        BinaryPrimitives.WriteInt32BigEndian(sig[8..], 1);
        // Offset of the code directory within the signature: 12 bytes of super blob header plus
        // one 8-byte index entry.
        BinaryPrimitives.WriteInt32BigEndian(sig[16..], 20);
        var cd = sig[20..];
        BinaryPrimitives.WriteUInt32BigEndian(cd, 0xFADE0C02);
        BinaryPrimitives.WriteInt32BigEndian(cd[4..], directory);
        BinaryPrimitives.WriteInt32BigEndian(cd[16..], 40);
        BinaryPrimitives.WriteInt32BigEndian(cd[28..], slots);
        BinaryPrimitives.WriteInt32BigEndian(cd[32..], codeEnd);
        // Hash length in bytes, then type 2 for SHA-256, then the page size as a power of two:
        // 2^12 = 4096.
        cd[36] = 32;
        cd[37] = 2;
        cd[39] = 12;
        // Hashing comes last because the first page contains the header and load commands written
        // above; a later change to them would break slot 0. The signature itself lies past codeEnd
        // and is in no hash.
        for (int s = 0; s < slots; s++)
            System.Security.Cryptography.SHA256.HashData(b.AsSpan(s * page, Math.Min(page, codeEnd - s * page)), cd.Slice(40 + 32 * s, 32));
        return b;
    }

    sealed class Published : IDisposable
    {
        public readonly string root = Path.Combine(Path.GetTempPath(), "vornak-mac-" + Guid.NewGuid().ToString("N"));
        public string folder => Path.Combine(root, "osx-arm64");
        public string app => Path.Combine(root, "Vornak.app");
        public string macos => Path.Combine(app, "Contents", "MacOS");
        public string resources => Path.Combine(app, "Contents", "Resources");

        /// <summary>The program, its managed assembly, the native library and the real content, as a publish leaves them.</summary>
        public Published()
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, "vornak"), MachOFile(MachO.arm64, MachO.executable, 12, signed: true));
            // The real assembly is copied from the tests' own output folder, so it must have been
            // built there; Make refuses a folder without it.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "vornak.dll"), Path.Combine(folder, "vornak.dll"));
            File.WriteAllBytes(Path.Combine(folder, "libraylib.dylib"), MachOFile(MachO.arm64, MachO.library, 15, signed: true));
            ReleaseLayoutTests.CopyOfContent(folder);
        }

        public void Dispose() => Directory.Delete(root, true);
    }

    [UnixFact]
    public void ABundleHoldsTheProgramTheContentAndACrispIconAndPassesItsCheck()
    {
        using var p = new Published();
        Bundle.Make(p.folder, p.app, "org.vornak.game");
        Assert.Empty(Bundle.Check(p.app));

        var plist = Bundle.ReadPlist(Path.Combine(p.app, "Contents", "Info.plist"));
        Assert.Equal("vornak", plist["CFBundleExecutable"]);
        Assert.Equal("0.1.0", plist["CFBundleShortVersionString"]);
        // The newest minimum among the bundle's code: the library's, not the program's.
        Assert.Equal("15.0", plist["LSMinimumSystemVersion"]);
        Assert.NotEqual(0, (int)(File.GetUnixFileMode(Path.Combine(p.macos, "vornak")) & UnixFileMode.OtherExecute));
        Assert.Equal(Path.Combine(p.resources, "content"), ResourceStore.FindContentRoot(p.macos));
        Assert.False(Directory.Exists(Path.Combine(p.macos, "content")));

        var (side, _, icon) = PngDecoder.DecodeRgba(File.ReadAllBytes(Path.Combine(p.folder, "content", "icon.png")));
        var entries = Icns.Read(File.ReadAllBytes(Path.Combine(p.resources, Bundle.iconName)));
        Assert.Equal(Icns.entries.Select(e => e.type), entries.Select(e => e.type));
        var (w, _, big) = PngDecoder.DecodeRgba(entries.Single(e => e.type == "ic10").data);
        Assert.Equal(1024, w);
        // Every big pixel is one of the icon's, repeated: no blur between the pixels of the art.
        int k = 1024 / side;
        // Steps of 7 and 5 sample about 30,000 of the million pixels. Each is traced back by
        // dividing by k: with a 32-pixel icon k is 32, and big pixel (40, 70) must equal icon
        // pixel (1, 2).
        for (int y = 0; y < 1024; y += 7)
            for (int x = 0; x < 1024; x += 5)
                Assert.True(big.AsSpan((y * 1024 + x) * 4, 4).SequenceEqual(icon.AsSpan(((y / k) * side + x / k) * 4, 4)), $"pixel {x},{y}");
        // The smallest keeps the picture's overall colour.
        var (s, _, small) = PngDecoder.DecodeRgba(entries.Single(e => e.type == "icp4").data);
        Assert.Equal(16, s);
        for (int c = 0; c < 3; c++)
            Assert.InRange(Mean(small, c) - Mean(icon, c), -2.0, 2.0);
    }

    /// <summary>
    /// Picks one byte out of each four-byte pixel; an empty image would throw, since Average has
    /// nothing to work on.
    /// </summary>
    static double Mean(byte[] rgba, int channel) => Enumerable.Range(0, rgba.Length / 4).Average(i => rgba[i * 4 + channel]);

    [UnixTheory]
    // what is wrong with the bundle, what the check says
    [InlineData("intel library", "is not arm64 code")]
    [InlineData("unsigned library", "has no code signature")]
    [InlineData("program changed after signing", "code signature does not match its code")]
    [InlineData("program not executable", "not marked executable")]
    [InlineData("minimum too old", "older than the 15.0 its code needs")]
    [InlineData("content among the code", "content/ is in Contents/MacOS")]
    [InlineData("no content", "no content folder in Contents/Resources")]
    [InlineData("icon cut short", "the icon file is damaged")]
    [InlineData("stray file at the root", "a bundle's root holds only Contents")]
    public void TheCheckNamesWhatWouldKeepTheBundleFromRunning(string fault, string said)
    {
        using var p = new Published();
        Bundle.Make(p.folder, p.app, "org.vornak.game");
        string plist = Path.Combine(p.app, "Contents", "Info.plist"), icon = Path.Combine(p.resources, Bundle.iconName);
        switch (fault)
        {
            case "intel library":
                // Added beside the good library with a minimum of 12, under the bundle's 15.0, and
                // signed, so only the processor type is wrong.
                File.WriteAllBytes(Path.Combine(p.macos, "libextra.dylib"), MachOFile(MachO.x86_64, MachO.library, 12, signed: true));
                break;
            case "unsigned library":
                File.WriteAllBytes(Path.Combine(p.macos, "libraylib.dylib"), MachOFile(MachO.arm64, MachO.library, 15, signed: false));
                break;
            case "program changed after signing":
                string program = Path.Combine(p.macos, "vornak");
                var bytes = File.ReadAllBytes(program);
                // Byte 5000 lies in the second page, past the header, so the file still parses but
                // the hash in slot 1 no longer fits.
                bytes[5000] ^= 1;
                File.WriteAllBytes(program, bytes);
                break;
            case "program not executable":
                File.SetUnixFileMode(Path.Combine(p.macos, "vornak"), UnixFileMode.UserRead | UnixFileMode.UserWrite);
                break;
            case "minimum too old":
                // Relies on the exact text Make writes for the version; if that changed, nothing
                // would be replaced and the case would fail for lack of a problem.
                File.WriteAllText(plist, File.ReadAllText(plist).Replace("<string>15.0</string>", "<string>11.0</string>"));
                break;
            case "content among the code":
                Directory.Move(Path.Combine(p.resources, "content"), Path.Combine(p.macos, "content"));
                break;
            case "no content":
                Directory.Delete(Path.Combine(p.resources, "content"), true);
                break;
            case "icon cut short":
                File.WriteAllBytes(icon, File.ReadAllBytes(icon)[..1000]);
                break;
            case "stray file at the root":
                File.WriteAllText(Path.Combine(p.app, "notes.txt"), "");
                break;
        }
        var problems = Bundle.Check(p.app);
        // One matching message is enough; a fault may bring others with it, as moving the content
        // also leaves Resources without any.
        Assert.Contains(problems, m => m.Contains(said));
    }

    [UnixTheory]
    // what is wrong with the published folder, found only while the bundle is being made; a bundle made from it before
    [InlineData("icon", false)]
    [InlineData("icon", true)]
    [InlineData("assembly", false)]
    [InlineData("assembly", true)]
    public void AFolderRefusedHalfwayLeavesNoHalfMadeBundle(string fault, bool madeBefore)
    {
        using var p = new Published();
        if (madeBefore) Bundle.Make(p.folder, p.app, "org.vornak.game");
        if (fault == "icon") File.WriteAllBytes(Path.Combine(p.folder, "content", "icon.png"), new byte[] { 1, 2, 3 });
        else File.Delete(Path.Combine(p.folder, "vornak.dll"));
        var e = Assert.ThrowsAny<Exception>(() => Bundle.Make(p.folder, p.app, "org.vornak.game"));
        Assert.True(e is IOException or InvalidDataException, e.ToString()); // what the tool reports as a refusal
        // Listing the whole root also catches a temporary folder left beside the bundle. Ordinal
        // order puts the capital V before the small o.
        Assert.Equal(madeBefore ? new[] { "Vornak.app", "osx-arm64" } : new[] { "osx-arm64" },
            Directory.GetFileSystemEntries(p.root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        if (madeBefore) Assert.Empty(Bundle.Check(p.app));
    }

    [UnixFact]
    public void AFolderThatWasNotPublishedForMacIsRefusedWithItsName()
    {
        using var p = new Published();
        File.Delete(Path.Combine(p.folder, "vornak"));
        var e = Assert.Throws<FileNotFoundException>(() => Bundle.Make(p.folder, p.app, "org.vornak.game"));
        Assert.Contains(p.folder, e.Message);
        Assert.False(Directory.Exists(p.app));
    }
}
