/*
 * Turns the command line into calls on Bundle and the outcome into an exit code: 0 for a bundle
 * without problems, 1 for a failed make or any problem found, 2 for wrong usage. A new bundle goes
 * through the same Report as --check, so making one succeeds only if it also passes.
 */
namespace Vornak.MacBundle;

/// <summary>
/// macbundle PUBLISHED APP [--id IDENTIFIER]: makes APP (e.g. release/Vornak.app) from the folder of
/// `dotnet publish app -r osx-arm64 --self-contained`, then checks it. macbundle --check APP: only checks.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Tested first, since the making form also takes two arguments and would read --check as
        // the published folder.
        if (args.Length == 2 && args[0] == "--check") return Report(args[1]);
        if (args.Length is not (2 or 4) || (args.Length == 4 && args[2] != "--id"))
        {
            Console.Error.WriteLine("usage: macbundle PUBLISHED-FOLDER NAME.app [--id IDENTIFIER] | macbundle --check NAME.app");
            return 2;
        }
        try { Bundle.Make(args[0], args[1], args.Length == 4 ? args[3] : "org.vornak.game"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Console.Error.WriteLine($"macbundle: {e.Message}");
            return 1;
        }
        return Report(args[1]);
    }

    static int Report(string app)
    {
        var problems = Bundle.Check(app);
        foreach (var p in problems) Console.Error.WriteLine($"macbundle: {p}");
        if (problems.Count > 0) return 1;
        // The keys indexed below are ones Check has just found present, so the early return above
        // must stay ahead of them.
        var plist = Bundle.ReadPlist(Path.Combine(app, "Contents", "Info.plist"));
        int files = Directory.GetFiles(app, "*", SearchOption.AllDirectories).Length;
        Console.WriteLine($"{app}: layout checked ({files} files, {plist["CFBundleIdentifier"]} {plist["CFBundleShortVersionString"]}, "
            + $"macOS {plist["LSMinimumSystemVersion"]} or later, arm64, every Mach-O file signed and its pages matching); not run here: that needs a Mac");
        return 0;
    }
}
