/*
 * Builds a macOS app bundle out of a publish folder, and inspects a finished bundle for faults.
 * Make tests its input, has Fill write the whole tree into a sibling folder, then swaps that
 * folder into place. Fill uses MachO to tell code from other files, PngDecoder and Icns for the
 * icon, and InfoPlist for the property list. Check works from the bundle on disk alone, reading
 * the list back through ReadPlist and gathering its findings as text. No state is kept between
 * calls, so a bundle made earlier can be checked by itself.
 */
using System.Reflection;
using System.Xml.Linq;
using Vornak.Platform;

namespace Vornak.MacBundle;

/// <summary>
/// A macOS app bundle from a published osx folder: the program and the runtime in Contents/MacOS, the
/// content and the icon in Contents/Resources, Info.plist and PkgInfo in Contents.
/// </summary>
public static class Bundle
{
    /// <summary>
    /// The program name serves for the native file, for the .dll beside it and for
    /// CFBundleExecutable, so Make, Fill and Check all change with it.
    /// </summary>
    public const string executable = "vornak", iconName = "vornak.icns";
    /// <summary>
    /// rwxr-xr-x, or 755 in octal.
    /// </summary>
    const UnixFileMode runnable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute
        | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;

    /// <summary>
    /// Replaces any bundle already at app. The two refusals below come before anything is written,
    /// and both exceptions are IOExceptions, which the command line reports as a plain message.
    /// </summary>
    public static void Make(string published, string app, string identifier)
    {
        if (!File.Exists(Path.Combine(published, executable)))
            throw new FileNotFoundException($"'{published}' holds no program '{executable}': publish with -r osx-arm64 first");
        var content = Path.Combine(published, "content");
        // The marker file must be there, so an empty or unrelated folder named content is refused
        // too.
        if (!File.Exists(Path.Combine(content, ResourceStore.marker)))
            throw new DirectoryNotFoundException($"'{published}' holds no content folder");
        // Made beside the bundle and put in its place only when whole: a refusal halfway leaves no
        // half-made bundle, and an earlier bundle stays as it was.
        string building = Path.TrimEndingDirectorySeparator(Path.GetFullPath(app)) + ".partial";
        // A run that was killed can leave this folder behind, and File.Copy in Fill throws on a
        // file that already exists.
        if (Directory.Exists(building)) Directory.Delete(building, true);
        try
        {
            Fill(published, building, identifier, content);
            // Directory.Move refuses an existing target, so the earlier bundle goes first, and
            // only after Fill has succeeded. The sibling location also keeps the move on one
            // volume, which Directory.Move needs.
            if (Directory.Exists(app)) Directory.Delete(app, true);
            Directory.Move(building, app);
        }
        catch
        {
            if (Directory.Exists(building)) Directory.Delete(building, true);
            throw;
        }
    }

    static void Fill(string published, string app, string identifier, string content)
    {
        string contents = Path.Combine(app, "Contents"), macos = Path.Combine(contents, "MacOS"), resources = Path.Combine(contents, "Resources");

        // The relative path is kept whole under either root: content/icon.png lands in
        // Contents/Resources/content/icon.png, and vornak.dll in Contents/MacOS/vornak.dll.
        foreach (var file in Directory.GetFiles(published, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(published, file);
            // The separator is part of the prefix so that a file such as content.dll still counts
            // as code.
            bool isContent = relative.StartsWith("content" + Path.DirectorySeparatorChar, StringComparison.Ordinal);
            string target = Path.Combine(isContent ? resources : macos, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target));
            File.Copy(file, target);
            // Set outright, so that code is runnable even if the published copy had lost its
            // execute bits. Windows has no such modes and the call throws there.
            if (!OperatingSystem.IsWindows() && MachO.Read(file) != null) File.SetUnixFileMode(target, runnable);
        }

        // Only the width is passed on, so the picture has to be square. It must also divide, or be
        // a multiple of, each size in Icns.entries: 32 works, but 48 makes Icns.Scaled throw,
        // since 64 % 48 is 16. Resources exists by now because the marker file was copied into it.
        var (side, _, rgba) = PngDecoder.DecodeRgba(File.ReadAllBytes(Path.Combine(content, "icon.png")));
        File.WriteAllBytes(Path.Combine(resources, iconName), Icns.Make(side, rgba));

        string version = AssemblyName.GetAssemblyName(Path.Combine(published, executable + ".dll")).Version?.ToString(3) ?? "0.0.0";
        // The newest system any of its code was built for: the oldest the bundle can run on.
        var minimum = Directory.GetFiles(macos, "*", SearchOption.AllDirectories).Select(MachO.Read)
            .Where(m => m?.minimumMacOS != null).Select(m => m.minimumMacOS).DefaultIfEmpty(new Version(11, 0)).Max();
        File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist(identifier, version, minimum));
        File.WriteAllText(Path.Combine(contents, "PkgInfo"), "APPL????");
    }

    static string InfoPlist(string identifier, string version, Version minimum)
    {
        var keys = new (string key, string value)[]
        {
            ("CFBundleDevelopmentRegion", "en"),
            ("CFBundleDisplayName", "Vornak"),
            ("CFBundleExecutable", executable),
            ("CFBundleIconFile", iconName),
            ("CFBundleIdentifier", identifier),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundleName", "Vornak"),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", version),
            ("CFBundleVersion", version),
            ("LSApplicationCategoryType", "public.app-category.arcade-games"),
            ("LSMinimumSystemVersion", $"{minimum.Major}.{Math.Max(0, minimum.Minor)}"),
        };
        // Flattens the pairs into alternating key and string siblings, the shape ReadPlist steps
        // through. XElement escapes the values, so an & in the identifier stays valid XML.
        var dict = new XElement("dict", keys.SelectMany(k => new[] { new XElement("key", k.key), new XElement("string", k.value) }));
        var doc = new XDocument(new XDeclaration("1.0", "UTF-8", null),
            new XDocumentType("plist", "-//Apple//DTD PLIST 1.0//EN", "http://www.apple.com/DTDs/PropertyList-1.0.dtd", null),
            new XElement("plist", new XAttribute("version", "1.0"), dict));
        using var w = new StringWriter();
        doc.Save(w);
        // StringWriter says UTF-16; the file is UTF-8, as the declaration must say.
        return w.ToString().Replace("encoding=\"utf-16\"", "encoding=\"UTF-8\"") + "\n";
    }

    /// <summary>The string values of a plist's top dictionary.</summary>
    public static Dictionary<string, string> ReadPlist(string path)
    {
        var dict = XDocument.Load(path).Root?.Element("dict") ?? throw new InvalidDataException("no top dictionary");
        var values = new Dictionary<string, string>();
        var items = dict.Elements().ToList();
        // Steps over key and value together. A last key without a value is ignored, a repeated key
        // keeps its last value, and an element without text, such as true, reads as an empty
        // string.
        for (int i = 0; i + 1 < items.Count; i += 2)
            if (items[i].Name == "key") values[items[i].Value] = items[i + 1].Value;
        return values;
    }

    /// <summary>What is wrong with a bundle's layout for an Apple silicon Mac; empty when nothing is.</summary>
    public static List<string> Check(string app)
    {
        var problems = new List<string>();
        string contents = Path.Combine(app, "Contents"), macos = Path.Combine(contents, "MacOS"), resources = Path.Combine(contents, "Resources");
        var extra = Directory.GetFileSystemEntries(app).Select(Path.GetFileName).Where(n => n != "Contents");
        foreach (var e in extra) problems.Add($"'{e}' beside Contents: a bundle's root holds only Contents");

        Dictionary<string, string> plist;
        // Without a readable list there are no names or versions to test against, so this one
        // failure ends the check with what was found so far.
        try { plist = ReadPlist(Path.Combine(contents, "Info.plist")); }
        catch (Exception e) when (e is IOException or System.Xml.XmlException or InvalidDataException)
        {
            problems.Add($"Info.plist does not read: {e.Message}");
            return problems;
        }
        // Report indexes three of these keys directly once Check finds nothing wrong; dropping one
        // of them here would let it throw instead.
        foreach (var key in new[] { "CFBundleExecutable", "CFBundleIdentifier", "CFBundleIconFile", "CFBundleShortVersionString", "LSMinimumSystemVersion" })
            if (!plist.ContainsKey(key)) problems.Add($"Info.plist has no {key}");
        if (plist.GetValueOrDefault("CFBundlePackageType") != "APPL") problems.Add("Info.plist's CFBundlePackageType is not APPL");
        // A missing PkgInfo is accepted; only one with other text is a problem.
        if (File.Exists(Path.Combine(contents, "PkgInfo")) && File.ReadAllText(Path.Combine(contents, "PkgInfo")) != "APPL????")
            problems.Add("PkgInfo is not APPL????");

        // Falls back to the usual name when the key is missing, which is already reported, so the
        // remaining tests still have a file to look at.
        string program = Path.Combine(macos, plist.GetValueOrDefault("CFBundleExecutable") ?? executable);
        var main = File.Exists(program) ? MachO.Read(program) : null;
        if (main == null) problems.Add($"no Mach-O program at {Path.GetRelativePath(app, program)}");
        else
        {
            if (main.fileType != MachO.executable) problems.Add("the program is not a Mach-O executable");
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(program) & UnixFileMode.UserExecute) == 0)
                problems.Add("the program is not marked executable");
        }
        if (!File.Exists(Path.Combine(macos, executable + ".dll"))) problems.Add($"no {executable}.dll beside the program");

        // Ends as the highest minimum among the code files: with files built for 11.0 and 12.3 it
        // is 12.3, and a stated 11.0 is then reported below.
        Version needed = null;
        foreach (var file in Directory.Exists(macos) ? Directory.GetFiles(macos, "*", SearchOption.AllDirectories) : Array.Empty<string>())
        {
            var m = MachO.Read(file);
            // Managed .dll files and other data are not Mach-O and need no architecture or
            // signature.
            if (m == null) continue;
            string name = Path.GetRelativePath(app, file);
            // Apple silicon loads no unsigned code and no other architecture's.
            if (m.cpuType != MachO.arm64) problems.Add($"{name} is not arm64 code");
            if (!m.signed) problems.Add($"{name} has no code signature");
            else if (!m.signatureIntact) problems.Add($"{name}'s code signature does not match its code");
            if (m.minimumMacOS != null && (needed == null || m.minimumMacOS > needed)) needed = m.minimumMacOS;
        }
        if (needed != null && Version.TryParse(plist.GetValueOrDefault("LSMinimumSystemVersion") ?? "", out var stated) && stated < needed)
            problems.Add($"LSMinimumSystemVersion {stated} is older than the {needed} its code needs");

        if (Directory.Exists(Path.Combine(macos, "content"))) problems.Add("content/ is in Contents/MacOS, which is for code only");
        // Asked first: the program's search goes on up the folders, where some other content may lie.
        string bundled = Path.Combine(resources, "content");
        if (!Directory.Exists(bundled)) problems.Add("no content folder in Contents/Resources");
        else
        {
            try
            {
                // Searches from the program's own folder and compares full paths, so a relative
                // app argument does not cause a false mismatch.
                if (Path.GetFullPath(ResourceStore.FindContentRoot(macos)) != Path.GetFullPath(bundled))
                    problems.Add("the program would not find Contents/Resources/content");
            }
            catch (DirectoryNotFoundException) { problems.Add("the program would not find Contents/Resources/content"); }
        }

        string icon = Path.Combine(resources, plist.GetValueOrDefault("CFBundleIconFile") ?? iconName);
        if (!File.Exists(icon)) problems.Add($"no icon file {Path.GetRelativePath(app, icon)}");
        else problems.AddRange(IconProblems(File.ReadAllBytes(icon)));
        return problems;
    }

    /// <summary>
    /// A damaged container gives a single problem, as no entry can be relied on. Otherwise each
    /// expected entry is judged separately, and one missing or bad entry does not hide the next.
    /// </summary>
    static IEnumerable<string> IconProblems(byte[] file)
    {
        List<(string type, byte[] data)> found;
        try { found = Icns.Read(file); }
        catch (InvalidDataException e) { return new[] { $"the icon file is damaged: {e.Message}" }; }
        var problems = new List<string>();
        foreach (var (type, size) in Icns.entries)
        {
            // The default of this tuple has null data, which is how a missing type shows. With
            // duplicates the first counts, and types outside Icns.entries are not looked at.
            var entry = found.FirstOrDefault(f => f.type == type);
            if (entry.data == null) { problems.Add($"the icon has no {type} entry ({size} px)"); continue; }
            try
            {
                var (w, h, _) = PngDecoder.DecodeRgba(entry.data);
                if (w != size || h != size) problems.Add($"the icon's {type} entry is {w}x{h}, not {size}x{size}");
            }
            catch (InvalidDataException e) { problems.Add($"the icon's {type} entry is not a PNG: {e.Message}"); }
        }
        return problems;
    }
}
