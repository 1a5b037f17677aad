namespace Vornak.Platform;

/// <summary>The per-user data and cache folders where each desktop keeps them, overridable for tests and the driver.</summary>
public sealed class DataPaths
{
    public string persistentDataPath { get; }
    public string temporaryCachePath { get; }
    readonly string picturesOverride;
    readonly bool dataOverridden;

    /// <param name="picturesDir">Where shared pictures go; by default the desktop's pictures folder, or the data
    /// folder when that was given, so a run with its own data folder leaves the player's pictures alone.</param>
    public DataPaths(string dataDir = null, string cacheDir = null, string picturesDir = null)
    {
        var desktop = CurrentDesktop;
        persistentDataPath = dataDir != null ? Path.GetFullPath(dataDir) : DefaultFolder(desktop, "data", Environment.GetEnvironmentVariable, Home, LocalAppData);
        // A launch given its own data folder keeps its cache there too, away from the player's.
        temporaryCachePath = cacheDir != null ? Path.GetFullPath(cacheDir)
            : dataDir != null ? Path.Combine(persistentDataPath, "cache")
            : DefaultFolder(desktop, "cache", Environment.GetEnvironmentVariable, Home, LocalAppData);
        picturesOverride = picturesDir;
        dataOverridden = dataDir != null;
    }

    public enum Desktop { Linux, Windows, MacOS }

    /// <summary>
    /// Why the folders cannot be used, naming what to set; null when both are absolute. A folder made
    /// from an unset or missing home would be relative: each working directory would get its own profile.
    /// </summary>
    public string WhyUnrooted()
    {
        if (Path.IsPathRooted(persistentDataPath) && Path.IsPathRooted(temporaryCachePath)) return null;
        string vars = CurrentDesktop switch
        {
            Desktop.Windows => "LOCALAPPDATA or USERPROFILE",
            Desktop.MacOS => "HOME",
            _ => "HOME (or XDG_DATA_HOME and XDG_CACHE_HOME)",
        };
        string home = Environment.GetEnvironmentVariable(CurrentDesktop == Desktop.Windows ? "USERPROFILE" : "HOME");
        string seen = string.IsNullOrEmpty(home) ? "it is not set" : $"'{home}' is not an existing folder";
        return $"no folder for the save and cache: the home folder is unknown ({seen}); set {vars} to an existing folder, or give --data-dir and --cache-dir";
    }

    static Desktop CurrentDesktop =>
        OperatingSystem.IsWindows() ? Desktop.Windows : OperatingSystem.IsMacOS() ? Desktop.MacOS : Desktop.Linux;

    /// <summary>
    /// Where a desktop's players look for a program's files: XDG folders on Linux (and any other Unix),
    /// the local application data folder on Windows, ~/Library on macOS.
    /// </summary>
    /// <param name="which">"data" or "cache".</param>
    public static string DefaultFolder(Desktop desktop, string which, Func<string, string> environment, string home, string localAppData)
    {
        bool cache = which == "cache";
        switch (desktop)
        {
            case Desktop.Windows:
                var local = string.IsNullOrEmpty(localAppData) ? Path.Combine(home, "AppData", "Local") : localAppData;
                return cache ? Path.Combine(local, "Vornak", "Cache") : Path.Combine(local, "Vornak");
            case Desktop.MacOS:
                return Path.Combine(home, "Library", cache ? "Caches" : "Application Support", "Vornak");
            default:
                var baseDir = environment(cache ? "XDG_CACHE_HOME" : "XDG_DATA_HOME");
                // A relative XDG folder is invalid by the desktop's own rule and is ignored.
                if (string.IsNullOrEmpty(baseDir) || !Path.IsPathRooted(baseDir))
                    baseDir = Path.Combine(home, cache ? ".cache" : ".local/share");
                return Path.Combine(baseDir, "vornak");
        }
    }

    static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    static string LocalAppData => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);

    /// <summary>
    /// The folder for pictures the player keeps: the XDG pictures folder where one is set, else
    /// ~/Pictures when it exists, else the data folder. Looked up each time; the desktop may change it.
    /// </summary>
    public string picturesPath
    {
        get
        {
            if (picturesOverride != null) return picturesOverride;
            if (dataOverridden) return persistentDataPath;
            var xdg = XdgPicturesDir(Environment.GetEnvironmentVariable("XDG_PICTURES_DIR"), ReadUserDirs(), Home);
            if (xdg != null) return xdg;
            var home = Path.Combine(Home, "Pictures");
            return Directory.Exists(home) ? home : persistentDataPath;
        }
    }

    static string ReadUserDirs()
    {
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config)) config = Path.Combine(Home, ".config");
        try { return File.ReadAllText(Path.Combine(config, "user-dirs.dirs")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>
    /// The pictures folder from the environment or from user-dirs.dirs text (XDG_PICTURES_DIR="$HOME/Pictures");
    /// null when neither names an absolute folder. A folder equal to the home itself counts as unset,
    /// as the desktop treats it.
    /// </summary>
    public static string XdgPicturesDir(string environment, string userDirs, string home)
    {
        if (!string.IsNullOrEmpty(environment)) return Path.IsPathRooted(environment) ? environment : null;
        if (userDirs == null) return null;
        foreach (var raw in userDirs.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line.Substring("XDG_PICTURES_DIR=".Length).Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') return null;
            value = value[1..^1];
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value.Substring(5);
            if (!Path.IsPathRooted(value)) return null;
            return Path.TrimEndingDirectorySeparator(value) == Path.TrimEndingDirectorySeparator(home) ? null : value;
        }
        return null;
    }

    /// <summary>Makes both folders; one that cannot be made throws an <see cref="IOException"/> naming it and why.</summary>
    public void EnsureExist()
    {
        Make("data", persistentDataPath);
        Make("cache", temporaryCachePath);
    }

    static void Make(string which, string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException($"the {which} folder '{dir}' cannot be made: {e.Message}", e);
        }
    }

    /// <summary>Why nothing can be written in <paramref name="dir"/>, found by making and removing a file there; null when it can.</summary>
    public static string WhyNotWritable(string dir)
    {
        string probe = Path.Combine(dir, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }
}
