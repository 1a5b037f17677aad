namespace Vornak.Platform;

/// <summary>
/// Resources by path under the content folder. Sprite lists are cached: a list is loaded once. The
/// game loads on a worker while the window's thread reads the lists loaded so far, so the caches are locked.
/// </summary>
public sealed class ResourceStore
{
    public string contentRoot { get; }
    readonly Dictionary<string, Sprite[]> spriteLists = new();
    readonly Dictionary<string, string> texts = new();
    readonly object gate = new();

    public ResourceStore(string contentRoot) => this.contentRoot = contentRoot;

    public string FilePath(string resourcePath, string extension) =>
        Path.Combine(contentRoot, resourcePath.TrimEnd('/').Replace('/', Path.DirectorySeparatorChar) + extension);

    /// <summary>The whole text of a text resource; throws FileNotFoundException naming the path when missing.</summary>
    public string LoadText(string path)
    {
        lock (gate)
        {
            if (texts.TryGetValue(path, out var t)) return t;
            var file = FilePath(path, ".txt");
            if (!File.Exists(file)) throw new FileNotFoundException($"text resource '{path}' not found", file);
            t = File.ReadAllText(file);
            texts[path] = t;
            return t;
        }
    }

    /// <summary>Told each sprite list as it is first loaded, on the thread that loaded it (a window decodes its sheet meanwhile).</summary>
    public Action<Sprite[]> listLoaded;

    public bool HasSprites(string path) => File.Exists(FilePath(path, ".atlas"));

    /// <summary>Every sprite of a list, in index order. The array is shared: callers must not change it.</summary>
    public Sprite[] LoadSprites(string path)
    {
        Sprite[] list;
        lock (gate)
        {
            if (spriteLists.TryGetValue(path, out list)) return list;
            var file = FilePath(path, ".atlas");
            if (!File.Exists(file)) throw new FileNotFoundException($"sprite list '{path}' not found", file);
            list = AtlasReader.Read(file, path.TrimEnd('/'));
            spriteLists[path] = list;
        }
        listLoaded?.Invoke(list);
        return list;
    }

    /// <summary>The sheet files of every sprite list loaded so far.</summary>
    public string[] LoadedSheets()
    {
        lock (gate) return spriteLists.Values.SelectMany(l => l).Select(s => s.sheetFile).Where(f => !string.IsNullOrEmpty(f)).Distinct().ToArray();
    }

    /// <summary>The sprites of the lists loaded so far that lie on that sheet.</summary>
    public IEnumerable<Sprite> SpritesOn(string sheet)
    {
        lock (gate) return spriteLists.Values.SelectMany(l => l).Where(s => s.sheetFile == sheet).ToArray();
    }

    /// <summary>The file every content folder holds; a folder named content without it is someone else's.</summary>
    public const string marker = "README.md";

    /// <summary>
    /// The content folder for the running program: the copy beside it first (a build or a published
    /// release carries one), or the one in an app bundle's Resources, then, for development, the source
    /// tree's content/ above it.
    /// </summary>
    public static string FindContentRoot() => FindContentRoot(AppContext.BaseDirectory);

    public static string FindContentRoot(string programDir)
    {
        var beside = Path.Combine(programDir, "content");
        if (IsContentRoot(beside)) return Path.GetFullPath(beside);
        // A macOS app bundle keeps the program in Contents/MacOS and what it reads in Contents/Resources.
        var bundled = Path.Combine(programDir, "..", "Resources", "content");
        if (IsContentRoot(bundled)) return Path.GetFullPath(bundled);
        for (var dir = new DirectoryInfo(programDir).Parent; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (IsContentRoot(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException($"content folder not found beside {programDir} or above it; a release keeps content/ next to the program");
    }

    static bool IsContentRoot(string dir) => File.Exists(Path.Combine(dir, marker));
}
