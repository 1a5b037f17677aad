namespace Vornak.Platform;

/// <summary>The per-user data and cache folders (XDG on Linux), overridable for tests and the driver.</summary>
public sealed class DataPaths
{
    public string persistentDataPath { get; }
    public string temporaryCachePath { get; }

    public DataPaths(string dataDir = null, string cacheDir = null)
    {
        persistentDataPath = dataDir ?? Xdg("XDG_DATA_HOME", ".local/share");
        temporaryCachePath = cacheDir ?? Xdg("XDG_CACHE_HOME", ".cache");
    }

    static string Xdg(string variable, string fallback)
    {
        var baseDir = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), fallback);
        return Path.Combine(baseDir, "vornak");
    }

    public void EnsureExist()
    {
        Directory.CreateDirectory(persistentDataPath);
        Directory.CreateDirectory(temporaryCachePath);
    }
}
