/*
 * Runs the shell script that installs a desktop entry and checks what it leaves under a temporary
 * XDG data folder. A test builds a small release folder with Release, passes its path to the
 * script through Run, then compares exit code, output and files. Run sets XDG_DATA_HOME for the
 * child alone, which points the script at the test's folder and leaves the environment of the test
 * process as it was.
 */
using System.Diagnostics;

namespace Vornak.Tests.Host;

/// <summary>The Linux install step: a desktop entry and its icon in the XDG folders, and away again.</summary>
public class DesktopEntryTests
{
    /// <summary>
    /// Five levels up from the folder of the test binaries: from
    /// tests/Vornak.Tests/bin/Debug/&lt;framework&gt; that is framework, Debug, bin, Vornak.Tests
    /// and tests, which ends at the repository root. An output folder of another depth breaks the
    /// path.
    /// </summary>
    static readonly string Script = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..",
        "tools", "scripts", "install-desktop.sh"));

    static (int code, string output) Run(string xdg, params string[] args)
    {
        var start = new ProcessStartInfo("sh") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Script);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = xdg;
        using var p = Process.Start(start)!;
        // Both streams are joined, standard output first, so a caller can look for a message
        // without knowing which stream carried it.
        string text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(20_000));
        return (p.ExitCode, text);
    }

    /// <summary>A release folder as a publish makes it, as far as the step looks: the program and the icon.</summary>
    static string Release(string dir, string name = "release")
    {
        var r = Path.Combine(dir, name);
        Directory.CreateDirectory(Path.Combine(r, "content"));
        File.Copy(Path.Combine(Vornak.Platform.ResourceStore.FindContentRoot(), "icon.png"), Path.Combine(r, "content", "icon.png"));
        File.WriteAllText(Path.Combine(r, "vornak"), "#!/bin/sh\n");
        // Setting a Unix file mode throws on Windows, hence the check. Elsewhere the stub needs
        // the execute bit to pass for a program.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(Path.Combine(r, "vornak"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return r;
    }

    [UnixFact]
    public void InstallPutsTheEntryAndIconInTheXdgFoldersAndUninstallTakesOnlyThemAway()
    {
        using var w = new TestWorld();
        var xdg = Path.Combine(w.dir, "share");
        // The space in the folder name makes the quotes around the Exec path below matter.
        var release = Release(w.dir, "my games");
        // A neighbour in the same folder, there before the install, shows that uninstalling
        // removes by name and does not clear the folder.
        var other = Path.Combine(xdg, "applications", "other.desktop");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        File.WriteAllText(other, "[Desktop Entry]\n");

        var (code, output) = Run(xdg, release);
        Assert.True(code == 0, output);
        var entry = Path.Combine(xdg, "applications", "vornak.desktop");
        var icon = Path.Combine(xdg, "icons", "hicolor", "64x64", "apps", "vornak.png");
        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        Assert.Contains($"Exec=\"{Path.Combine(release, "vornak")}\"", lines);
        Assert.Contains("Icon=vornak", lines);
        Assert.Contains("Type=Application", lines);
        Assert.Equal(File.ReadAllBytes(Path.Combine(release, "content", "icon.png")), File.ReadAllBytes(icon));

        // Installing again replaces, it does not add.
        Assert.Equal(0, Run(xdg, release).code);
        Assert.Equal(lines, File.ReadAllLines(entry));

        (code, output) = Run(xdg, "--uninstall");
        Assert.True(code == 0, output);
        Assert.False(File.Exists(entry));
        Assert.False(File.Exists(icon));
        Assert.True(File.Exists(other), "another program's entry went too");
    }

    [UnixFact]
    public void AFolderWithoutTheProgramIsRefusedAndNothingIsWritten()
    {
        using var w = new TestWorld();
        var xdg = Path.Combine(w.dir, "share");
        var release = Release(w.dir);
        // Only the program goes and the icon stays, so the first case is a folder that exists but
        // has no program; the second is a folder that does not exist.
        File.Delete(Path.Combine(release, "vornak"));
        foreach (var args in new[] { new[] { release }, new[] { Path.Combine(w.dir, "missing") } })
        {
            var (code, output) = Run(xdg, args);
            Assert.NotEqual(0, code);
            Assert.Contains("install-desktop:", output);
        }
        // Even the data folder is absent, so both refusals came before the script created
        // anything.
        Assert.False(Directory.Exists(xdg));
        Assert.NotEqual(0, Run("relative/share", release).code);
    }
}
