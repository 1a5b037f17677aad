namespace Vornak.Tools;

/// <summary>The repository the tools write into: the folder with Vornak.slnx and content/ beside it.</summary>
public static class RepoRoot
{
    /// <summary>Looks up from the working folder, then from the program's own folder.</summary>
    public static string Find()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            if (Above(start) is { } root) return root;
        throw new DirectoryNotFoundException("run from inside the Vornak repository (no Vornak.slnx with content/ beside it above the working folder or the program)");
    }

    /// <summary>The repository at or above <paramref name="start"/>, or null.</summary>
    public static string Above(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Vornak.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return dir.FullName;
        return null;
    }
}
