using System.Diagnostics;
using Vornak.Platform;

namespace Vornak.Tests.Host;

/// <summary>Where the program finds its content, and a built program that runs away from the source tree.</summary>
public class ReleaseLayoutTests
{
    static string NewDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vornak-release-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    static void MakeContent(string dir, bool withMarker = true)
    {
        Directory.CreateDirectory(dir);
        if (withMarker) File.WriteAllText(Path.Combine(dir, ResourceStore.marker), "");
    }

    [Theory]
    // what the tree holds (a: content beside the program, a0: the same without its marker, t: content at
    // the tree's top, r: in ../Resources as an app bundle holds it, n: none anywhere) -> which is found
    // (beside, top, bundle, none)
    [InlineData("a t", "beside")]
    [InlineData("r t", "bundle")]
    [InlineData("a r", "beside")]
    [InlineData("a", "beside")]
    [InlineData("t", "top")]
    [InlineData("a0 t", "top")]
    [InlineData("a0", "none")]
    [InlineData("n", "none")]
    public void TheCopyBesideTheProgramComesFirstAndTheSourceTreeIsTheFallback(string layout, string found)
    {
        var root = NewDir();
        try
        {
            var program = Path.Combine(root, "app", "bin", "Release");
            Directory.CreateDirectory(program);
            var parts = layout.Split(' ');
            if (parts.Contains("a")) MakeContent(Path.Combine(program, "content"));
            if (parts.Contains("a0")) MakeContent(Path.Combine(program, "content"), withMarker: false);
            if (parts.Contains("t")) MakeContent(Path.Combine(root, "content"));
            if (parts.Contains("r")) MakeContent(Path.Combine(root, "app", "bin", "Resources", "content"));

            if (found == "none")
            {
                // Only when nothing above the temporary folder holds a content folder of its own.
                if (Ancestors(root).Any(d => File.Exists(Path.Combine(d, "content", ResourceStore.marker)))) return;
                var e = Assert.Throws<DirectoryNotFoundException>(() => ResourceStore.FindContentRoot(program));
                Assert.Contains(program, e.Message);
                return;
            }
            var expected = found switch
            {
                "beside" => Path.Combine(program, "content"),
                "bundle" => Path.Combine(root, "app", "bin", "Resources", "content"),
                _ => Path.Combine(root, "content"),
            };
            Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(ResourceStore.FindContentRoot(program)));
        }
        finally { Directory.Delete(root, true); }
    }

    static IEnumerable<string> Ancestors(string dir)
    {
        for (var d = new DirectoryInfo(dir).Parent; d != null; d = d.Parent) yield return d.FullName;
    }

    [Fact]
    public void TheBuildCarriesTheContentBesideTheProgram()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        Assert.True(File.Exists(Path.Combine(beside, "Scene", "main.scene")), $"no content copy in {AppContext.BaseDirectory}");
        Assert.Equal(Path.GetFullPath(beside), ResourceStore.FindContentRoot());
        // Every content file travels, not only the ones the scene names today.
        var source = ResourceStore.FindContentRoot(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", ".."));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            Assert.True(File.Exists(Path.Combine(beside, Path.GetRelativePath(source, file))), $"{file} is not in the build");
    }

    /// <summary>
    /// The program's files moved out of the source tree run from another working folder: the content
    /// is found beside the program, the save and the launch's log go to the data folder.
    /// </summary>
    [Fact]
    public void AMovedBuildRunsFromAnotherFolderAndLogsWhereItsContentIs()
    {
        var root = NewDir();
        try
        {
            string program = Path.Combine(root, "vornak"), work = Path.Combine(root, "elsewhere"), data = Path.Combine(root, "data");
            Directory.CreateDirectory(program);
            Directory.CreateDirectory(work);
            foreach (var file in Directory.GetFiles(AppContext.BaseDirectory))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(".dll") || name.EndsWith(".json")) File.Copy(file, Path.Combine(program, name));
            }
            CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(program, "content"));

            var start = new ProcessStartInfo("dotnet") { WorkingDirectory = work, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(program, "vornak.dll"), "--headless", "--frames", "120", "--data-dir", data })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            string err = p.StandardError.ReadToEnd();
            p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000), "the program did not finish");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {err}");

            Assert.True(File.Exists(Path.Combine(data, "gameProgress.dat")));
            var logs = Directory.GetFiles(Path.Combine(data, LogFile.folderName), "vornak-*.log");
            var log = File.ReadAllText(Assert.Single(logs));
            Assert.Contains($"content {Path.Combine(program, "content")}", log);
            Assert.Empty(Directory.GetFileSystemEntries(work));
        }
        finally { Directory.Delete(root, true); }
    }

    static void CopyTree(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public static string CopyOfContent(string into)
    {
        var copy = Path.Combine(into, "content");
        CopyTree(ResourceStore.FindContentRoot(), copy);
        return copy;
    }
}
