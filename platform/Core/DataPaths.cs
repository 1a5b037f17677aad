namespace Vornak.Platform;

/// <summary>The per-user data and cache folders (XDG on Linux), overridable for tests and the driver.</summary>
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
        persistentDataPath = dataDir ?? Xdg("XDG_DATA_HOME", ".local/share");
        temporaryCachePath = cacheDir ?? Xdg("XDG_CACHE_HOME", ".cache");
        picturesOverride = picturesDir;
        dataOverridden = dataDir != null;
    }

    static string Xdg(string variable, string fallback)
    {
        var baseDir = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Home, fallback);
        return Path.Combine(baseDir, "vornak");
    }

    static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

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
