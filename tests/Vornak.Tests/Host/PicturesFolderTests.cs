/*
 * Tests where the game keeps its data, cache and pictures on each desktop, and how folders given
 * on the command line change that. The lookups take the environment values, the user-dirs.dirs
 * text and the home folder as arguments, so Linux, macOS and Windows answers can be tested on one
 * machine without touching its real settings. The remaining tests build DataPaths from given
 * folders or pass options through HostOptions.Parse.
 */
using Vornak.Platform;

namespace Vornak.Tests.Host;

public class PicturesFolderTests
{
    /// <summary>
    /// The environment value wins over the file, but a relative one is not accepted. From the file,
    /// a value must be quoted and absolute once $HOME is replaced, and the home folder itself, with
    /// or without a trailing slash, gives null.
    /// </summary>
    [Theory]
    // environment value, user-dirs.dirs text, expected folder (null: not set)
    [InlineData("/srv/pics", null, "/srv/pics")]
    [InlineData("/srv/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/srv/pics")]
    [InlineData("pics", null, null)]
    [InlineData(null, "# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/p/Bilder")]
    [InlineData(null, "XDG_PICTURES_DIR=\"/data/Photos\"", "/data/Photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/\"", null)]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME\"", null)]
    [InlineData(null, "XDG_PICTURES_DIR=Bilder", null)]
    [InlineData(null, "XDG_PICTURES_DIR=\"Bilder\"", null)]
    [InlineData(null, "XDG_MUSIC_DIR=\"$HOME/Music\"", null)]
    [InlineData(null, null, null)]
    public void TheDesktopsPicturesFolderIsReadWhereItIsSet(string environment, string userDirs, string expected)
    {
        Assert.Equal(expected, DataPaths.XdgPicturesDir(environment, userDirs, "/home/p"));
    }

    [Fact]
    public void AGivenFolderWinsAndAGivenDataFolderKeepsPicturesOutOfTheProfile()
    {
        Assert.Equal("/x/pics", new DataPaths("/x/data", "/x/cache", "/x/pics").picturesPath);
        // Without a pictures folder, pictures go into the data folder itself, not a subfolder.
        Assert.Equal("/x/data", new DataPaths("/x/data", "/x/cache").picturesPath);
    }
}

public class DataFolderTests
{
    /// <summary>
    /// A relative XDG value such as rel/d is passed over for the home default, macOS and Windows
    /// ignore the XDG variables, and an empty local application data falls back to AppData/Local
    /// under the home folder.
    /// </summary>
    [Theory]
    // desktop, which, XDG_DATA_HOME, XDG_CACHE_HOME, local application data, expected
    [InlineData(DataPaths.Desktop.Linux, "data", null, null, null, "/home/p/.local/share/vornak")]
    [InlineData(DataPaths.Desktop.Linux, "cache", null, null, null, "/home/p/.cache/vornak")]
    [InlineData(DataPaths.Desktop.Linux, "data", "/srv/d", "/srv/c", null, "/srv/d/vornak")]
    [InlineData(DataPaths.Desktop.Linux, "cache", "/srv/d", "/srv/c", null, "/srv/c/vornak")]
    [InlineData(DataPaths.Desktop.Linux, "data", "rel/d", null, null, "/home/p/.local/share/vornak")]
    [InlineData(DataPaths.Desktop.MacOS, "data", "/srv/d", null, null, "/home/p/Library/Application Support/Vornak")]
    [InlineData(DataPaths.Desktop.MacOS, "cache", null, "/srv/c", null, "/home/p/Library/Caches/Vornak")]
    [InlineData(DataPaths.Desktop.Windows, "data", "/srv/d", null, "/w/Local", "/w/Local/Vornak")]
    [InlineData(DataPaths.Desktop.Windows, "cache", null, null, "/w/Local", "/w/Local/Vornak/Cache")]
    [InlineData(DataPaths.Desktop.Windows, "data", null, null, "", "/home/p/AppData/Local/Vornak")]
    public void EachDesktopKeepsTheGamesFilesWhereItsPlayersLook(DataPaths.Desktop desktop, string which,
        string xdgData, string xdgCache, string localAppData, string expected)
    {
        string Env(string name) => name switch { "XDG_DATA_HOME" => xdgData, "XDG_CACHE_HOME" => xdgCache, _ => null };
        Assert.Equal(expected, DataPaths.DefaultFolder(desktop, which, Env, "/home/p", localAppData));
    }

    [Theory]
    [InlineData("--data-dir", "")]
    [InlineData("--cache-dir", " ")]
    [InlineData("--pictures-dir", "")]
    public void AnEmptyFolderIsRefusedByTheCommandLine(string option, string value)
    {
        // A value of only spaces is refused like an empty one; Parse then returns null and gives
        // the reason in error.
        Assert.Null(HostOptions.Parse(new[] { "--headless", option, value }, out var error));
        Assert.Equal($"{option} needs a folder, not an empty name", error);
    }

    [Fact]
    public void AGivenDataFolderHoldsTheCacheUnlessOneIsGivenAndGivenFoldersAreMadeAbsolute()
    {
        var data = Path.Combine(Path.GetTempPath(), "given", "data");
        Assert.Equal(Path.Combine(data, "cache"), new DataPaths(data).temporaryCachePath);
        Assert.Equal("/elsewhere/c", new DataPaths(data, "/elsewhere/c").temporaryCachePath);
        var relative = new DataPaths(Path.Combine("rel", "d"));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "rel", "d"), relative.persistentDataPath);
        // The relative folder was already joined to the current directory, so there is nothing
        // left to complain of.
        Assert.Null(relative.WhyUnrooted());
    }
}
